// Content step: the character songs, the screens' music loops and the dance pieces.
namespace ContentBuilder.Audio;

public sealed class MusicStep : AudioStep
{
    public override string Name => "Music";
    public override IReadOnlyList<ClipSpec> Clips() => MusicCatalog.All();
}
