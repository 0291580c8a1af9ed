// Content step: the spoken keypad numbers, hello and bye in every content language (espeak-ng).
using ContentBuilder.Audio.Speech;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Audio;

public sealed class SpeechStep : AudioStep
{
    public override string Name => "SpokenNumbers";
    public override IReadOnlyList<ClipSpec> Clips() => SpeechCatalog.All();
    protected override string ToolVersion(BuildContext context) => Speaker.Version();
}
