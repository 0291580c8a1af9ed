// Content step: the keypad's vehicle, animal and instrument folders, staged for the "keypad" bundle.
namespace ContentBuilder.Audio;

public sealed class KeypadSoundsStep : AudioStep
{
    public override string Name => "KeypadSounds";
    public override IReadOnlyList<ClipSpec> Clips() => KeypadCatalog.All();
}
