// Content step: the message screen's sticker sounds, one for every sticker.
namespace ContentBuilder.Audio;

public sealed class StickerSoundsStep : AudioStep
{
    public override string Name => "StickerSounds";
    public override IReadOnlyList<ClipSpec> Clips() => StickerCatalog.All();
}
