// What the automation's "sounds" command reports for the sound manager's plays on a headless app host.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using ChimeCall.Tests.Support;
using Engine.Audio;
using Engine.Automation;

namespace ChimeCall.Tests.Sound;

/// <summary>
/// Plays sounds through VTSoundManager, then runs the "sounds" command against the same host and
/// compares its JSON reply with the expected starts in order. The world must exist before the
/// manager or a clip is used, since both live in its runtime.
/// </summary>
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
        // The first pop lasts 0.1 s and no frame has passed, so this one overlaps it; both are
        // still reported under the manager's own name, because effect voices sit on its object.
        m.PlaySound(clip, 0.6f);
        m.PlaySoundOnce(clip, 1f);
        m.PauseBGM();
        m.ResumeBGM();
        world.Frames(2);
        m.StopBGM();
        // Starting stopped music is a new start, unlike the resume above, so theme appears a
        // second time at its old volume of 0.9.
        m.ReStartBGM();

        var reply = new AutomationCommands(world.Host).Run("sounds", new JsonObject()).Reply!;
        var sounds = reply["sounds"]!.AsArray().Select(s => (
            Clip: s!["clip"]!.GetValue<string>(), Voice: s["voice"]!.GetValue<string>(), Volume: s["volume"]!.GetValue<float>())).ToList();
        Assert.Equal(
            [("theme", "AudioSource_BGM", 0.9f), ("pop", "VTSoundManager", 0.4f), ("pop", "VTSoundManager", 0.6f), ("pop", "AudioSource_Once", 1f), ("theme", "AudioSource_BGM", 0.9f)],
            sounds);
        Assert.Equal(5, reply["last"]!.GetValue<long>());
        Assert.All(reply["sounds"]!.AsArray(), s => Assert.Equal("", s!["path"]!.GetValue<string>())); // made in code
    }

    [Fact]
    public void A_loaded_clip_is_reported_with_its_resource_path_so_its_language_folder_shows()
    {
        using var world = new AppWorld();
        var m = VTSoundManager.Instance;
        // Taken before the plays, so that the reply holds only what starts after this point.
        var mark = world.Runtime.Sounds.Count;
        m.PlaySound(VTResourceLoader.Load<AudioClip>("Sounds/talking/voice/hello", SystemLanguage.Korean)!, 1f);
        m.PlaySound(VTResourceLoader.Load<AudioClip>("Sounds/talking/voice/hello", SystemLanguage.Japanese)!, 1f); // no Japanese copy: English
        m.PlaySound(VTResourceLoader.Load<AudioClip>("Sounds/common/mover")!, 1f);

        var reply = new AutomationCommands(world.Host).Run("sounds", new JsonObject { ["since"] = (double)mark }).Reply!;
        // Both greetings have the clip name hello; only the path tells them apart, with the
        // language folder placed just before the file name. The mover clip was loaded without a
        // language and has no such folder.
        Assert.Equal(
            [("hello", "Sounds/talking/voice/res-ko/hello"), ("hello", "Sounds/talking/voice/res-en/hello"), ("mover", "Sounds/common/mover")],
            reply["sounds"]!.AsArray().Select(s => (s!["clip"]!.GetValue<string>(), s["path"]!.GetValue<string>())));
    }
}
