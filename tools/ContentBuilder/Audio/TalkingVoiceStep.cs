// Content step: the talking character's spoken lines in every content language (espeak-ng).
using ContentBuilder.Audio.Speech;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Audio;

public sealed class TalkingVoiceStep : AudioStep
{
    public override string Name => "TalkingVoice";
    public override IReadOnlyList<ClipSpec> Clips() => TalkingVoiceCatalog.All();
    protected override string ToolVersion(BuildContext context) => Speaker.Version();
}
