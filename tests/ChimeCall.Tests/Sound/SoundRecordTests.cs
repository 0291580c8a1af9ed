// What the automation's "sounds" command reports for the sound manager's plays on a headless app host.
using System.Text.Json.Nodes;
using ChimeCall.Sound;
using ChimeCall.Tests.Support;
using Engine.Audio;
using Engine.Automation;

namespace ChimeCall.Tests.Sound;

public sealed class SoundRecordTests
{
    [Fact]
    public void EveryClipStartIsReportedWithItsVoiceAndVolumeButAnUnpauseIsNot()
    {
        using var world = new AppWorld();
        var m = VTSoundManager.Instance;
        var clip = AudioClip.Create("pop", new float[4800], 1, 48000);
        m.PlayBGM(AudioClip.Create("theme", new float[48000], 1, 48000), 0.9f);
        m.PlaySound(clip, 0.4f);
        m.PlaySound(clip, 0.6f);
        m.PlaySoundOnce(clip, 1f);
        m.PauseBGM();
        m.ResumeBGM();
        world.Frames(2);
        m.StopBGM();
        m.ReStartBGM();

        var reply = new AutomationCommands(world.Host).Run("sounds", new JsonObject()).Reply!;
        var sounds = reply["sounds"]!.AsArray().Select(s => (
            Clip: s!["clip"]!.GetValue<string>(), Voice: s["voice"]!.GetValue<string>(), Volume: s["volume"]!.GetValue<float>())).ToList();
        Assert.Equal(
            [("theme", "AudioSource_BGM", 0.9f), ("pop", "VTSoundManager", 0.4f), ("pop", "VTSoundManager", 0.6f), ("pop", "AudioSource_Once", 1f), ("theme", "AudioSource_BGM", 0.9f)],
            sounds);
        Assert.Equal(5, reply["last"]!.GetValue<long>());
    }
}
