// Content step: the app's effects (clicks, ring tones, message tone, shutter, game sounds).
namespace ContentBuilder.Audio;

public sealed class SoundEffectsStep : AudioStep
{
    public override string Name => "SoundEffects";
    public override IReadOnlyList<ClipSpec> Clips() => EffectCatalog.All();
}
