// The sound manager on a headless engine: the effect pool, the once voice, music, mutes and the fade, seen through the sound record, the voices and the mixed output.
using ChimeCall.Sound;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.Sound;

public sealed class VTSoundManagerTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly string resources;
    private readonly Runtime rt;

    public VTSoundManagerTests()
    {
        resources = Path.Combine(Path.GetTempPath(), "chimecall-sound-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(resources, "Sounds", "test"));
        File.WriteAllBytes(Path.Combine(resources, "Sounds", "test", "beep.wav"), Wave(0.25f, 0.5f));
        File.WriteAllBytes(Path.Combine(resources, "Sounds", "test", "song.wav"), Wave(0.125f, 2f));
        rt = new Runtime(new RuntimeOptions { ResourceRoots = [resources] });
    }

    public void Dispose()
    {
        rt.Dispose();
        try { Directory.Delete(resources, recursive: true); } catch (IOException) { }
    }

    /// <summary>A clip of one constant sample value, so the mixed output tells which voices are heard.</summary>
    private static AudioClip Constant(string name, float value, float seconds)
    {
        var data = new float[(int)(seconds * AudioSystem.OutputRate)];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, 1, AudioSystem.OutputRate);
    }

    /// <summary>A mono 16-bit WAV file of one constant value.</summary>
    private static byte[] Wave(float value, float seconds)
    {
        const int rate = 48000;
        var frames = (int)(rate * seconds);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(36 + frames * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(frames * 2);
        var sample = (short)(value * 32767);
        for (var i = 0; i < frames; i++) w.Write(sample);
        w.Flush();
        return ms.ToArray();
    }

    private void Ticks(int n)
    {
        for (var i = 0; i < n; i++) rt.Tick(Frame);
    }

    private void Seconds(double s) => Ticks((int)Math.Ceiling(s / Frame));

    /// <summary>The average level of the last few milliseconds of mixed output.</summary>
    private float Level()
    {
        var last = rt.GetSystem<AudioSystem>()!.Capture.ReadLast(0.005f);
        var sum = 0f;
        for (var i = 0; i < last.Length; i += 2) sum += last[i];
        return sum / (last.Length / 2);
    }

    [Fact]
    public void InstanceIsOnePersistentObjectWithTheVoiceTreeMadeOnDemand()
    {
        var m = VTSoundManager.Instance;
        Assert.Same(m, VTSoundManager.Instance);
        Assert.Same(m, VTSoundManager.instance);
        Assert.Equal("VTSoundManager", m.GameObject.Name);
        Assert.Empty(m.GameObject.Children);

        m.PlayBGM(Constant("music", 0.1f, 1f), 1f);
        m.PlaySoundOnce(Constant("ring", 0.1f, 1f), 1f);
        m.PlaySound(Constant("pop", 0.1f, 1f), 1f);
        Assert.Equal(["AudioSource_BGM", "AudioSource_Once"], m.GameObject.Children.Select(c => c.Name));
        Assert.Same(m.bgmSource, m.GameObject.FindChild("AudioSource_BGM")!.GetComponent<AudioSource>());
        Assert.Same(m.onceSource, m.GameObject.FindChild("AudioSource_Once")!.GetComponent<AudioSource>());
        Assert.Same(m.effectSources[0], m.GetComponent<AudioSource>());

        // A scene load leaves the manager and its sounding voices alone.
        rt.Scenes.LoadSceneNow("other", SceneFileData.Parse("""{"objects":[{"name":"Thing"}]}""", "test"));
        Ticks(2);
        Assert.Same(m, VTSoundManager.Instance);
        Assert.True(m.IsAlive());
        Assert.True(m.bgmSource!.IsPlaying && m.onceSource!.IsPlaying && m.effectSources[0].IsPlaying);
        Assert.Equal(["music", "ring", "pop"], rt.Sounds.Since(0).Select(s => s.Clip));
        Assert.Equal(["AudioSource_BGM", "AudioSource_Once", "VTSoundManager"], rt.Sounds.Since(0).Select(s => s.Voice));
    }

    [Fact]
    public void EffectPoolGrowsForOverlapsAndReusesTheLowestFreeVoice()
    {
        var m = VTSoundManager.Instance;
        var a = Constant("a", 0.1f, 0.5f);
        var b = Constant("b", 0.2f, 0.5f);

        var v0 = m.PlaySound(a, 1f);
        var v1 = m.PlaySound(b, 1f);
        Assert.NotSame(v0, v1);
        Assert.Equal(2, m.effectSources.Count);
        Assert.Equal(2, m.corEffectSounds.Count);
        Ticks(2);
        Assert.Equal(0.3f, Level(), 3); // both heard together

        // After both have finished, the clip is removed and voice 0 is taken first.
        Seconds(0.6);
        Assert.All(m.effectSources, s => Assert.Null(s.Clip));
        var v2 = m.PlaySound(b, 1f);
        Assert.Same(v0, v2);
        Assert.Equal(2, m.effectSources.Count);

        // Voice 0 busy: voice 1 is free and taken; a third overlap grows the pool to three.
        Assert.Same(v1, m.PlaySound(a, 1f));
        var v3 = m.PlaySound(a, 1f);
        Assert.Equal(3, m.effectSources.Count);
        Assert.Same(v3, m.effectSources[2]);
        Assert.Equal(3, m.corEffectSounds.Count);
        Assert.Equal(["a", "b", "b", "a", "a"], rt.Sounds.Since(0).Select(s => s.Clip));
    }

    [Fact]
    public void PlaysByPathAtTheRequestedVolumeAndAMissingClipPlaysNothing()
    {
        var m = VTSoundManager.Instance;
        var first = m.PlaySound("Sounds/test/beep", 0.7f);
        Assert.NotNull(first);
        Assert.Equal(0.7f, first.Volume);
        Ticks(2);
        Assert.Equal(0.25f * 0.7f, Level(), 2);
        Assert.Equal(0.7f, rt.Sounds.Since(0).Single().Volume);

        // A new pool voice made while the first still sounds also starts at its own volume.
        var second = m.PlaySound("Sounds/test/beep", 0.3f);
        Assert.NotSame(first, second);
        Assert.Equal(0.3f, second!.Volume);

        var before = rt.Sounds.Count;
        Assert.Null(m.PlaySound("Sounds/test/nothing_here", 1f));
        Assert.Null(m.PlaySound((AudioClip?)null, 1f));
        Assert.Equal(before, rt.Sounds.Count);
        Assert.Equal(2, m.effectSources.Count);
    }

    [Fact]
    public void OnceVoiceIgnoresAnOverlapButTheWaitableStepCutsIn()
    {
        var m = VTSoundManager.Instance;
        var ring = Constant("ring", 0.1f, 1f);
        var tone = Constant("tone", 0.2f, 0.5f);
        m.PlaySoundOnce(ring, 1f);
        Ticks(3);
        m.PlaySoundOnce(tone, 1f);
        Assert.Same(ring, m.onceSource!.Clip);
        Assert.Equal(["ring"], rt.Sounds.Since(0).Select(s => s.Clip));

        // A caller's step waits on the cutting play and goes on when that clip has had time to finish.
        var caller = new GameObject("Caller").AddComponent<StepRunner>();
        var finishedAt = -1.0;
        caller.StartStep(Wait());
        System.Collections.IEnumerator Wait()
        {
            yield return m.CorPlaySoundAsync(tone, 0.6f);
            finishedAt = rt.Clock.Time;
        }
        var startedAt = rt.Clock.Time;
        Assert.Same(tone, m.onceSource.Clip);
        Assert.Equal(0.6f, m.onceSource.Volume);
        Assert.Equal(["ring", "tone"], rt.Sounds.Since(0).Select(s => s.Clip));

        Seconds(0.45);
        Assert.Equal(-1.0, finishedAt);
        Assert.True(m.onceSource.IsPlaying);
        Seconds(0.1);
        Assert.InRange(finishedAt - startedAt, 0.5 - 1e-6, 0.5 + 2 * Frame);
        Assert.Null(m.onceSource.Clip);

        // Once the once voice is quiet, PlaySoundOnce plays again.
        m.PlaySoundOnce(tone, 1f);
        Assert.True(m.onceSource.IsPlaying);
    }

    [Fact]
    public void AnEarlierPlaysCompletionDoesNotCutANewerSoundOnTheSameVoice()
    {
        var m = VTSoundManager.Instance;
        var longRing = Constant("long", 0.1f, 3f);
        var shortRing = Constant("short", 0.1f, 1f);

        // The once voice: a 1 s ring is cut at 0.5 s by a 3 s ring, which must still sound at 2 s.
        m.PlaySoundOnce(shortRing, 1f);
        Seconds(0.5);
        var caller = new GameObject("Caller").AddComponent<StepRunner>();
        caller.StartStep(m.CorPlaySoundAsync(longRing, 1f));
        Seconds(1.5);
        Assert.Same(longRing, m.onceSource!.Clip);
        Assert.True(m.onceSource.IsPlaying);

        // An effect voice: a paused 1 s effect's voice is reused by a 3 s effect, which must not end at the first one's time.
        var pop = Constant("pop", 0.1f, 1f);
        var v0 = m.PlaySound(pop, 1f)!;
        Seconds(0.3);
        m.PauseSound(pop);
        Assert.Same(v0, m.PlaySound(longRing, 1f));
        Seconds(1.5);
        Assert.Same(longRing, v0.Clip);
        Assert.True(v0.IsPlaying);
    }

    [Fact]
    public void StopSoundByClipStopsTheFirstVoiceOnlyAndPauseSoundPausesAll()
    {
        var m = VTSoundManager.Instance;
        var bell = Constant("bell", 0.1f, 2f);
        var drum = Constant("drum", 0.1f, 2f);
        var v0 = m.PlaySound(bell, 1f)!;
        var v1 = m.PlaySound(drum, 1f)!;
        var v2 = m.PlaySound(bell, 1f)!;
        Ticks(2);

        m.PauseSound(bell);
        Assert.True(v0.IsPaused && v2.IsPaused);
        Assert.True(v1.IsPlaying);

        m.StopSound(bell);
        Assert.Null(v0.Clip);
        Assert.False(v0.IsPlaying);
        Assert.True(m.corEffectSounds[0]!.IsDone);
        Assert.Same(bell, v2.Clip);
        Assert.False(m.corEffectSounds[2]!.IsDone);

        m.StopSound(v1);
        Assert.Null(v1.Clip);
        Assert.True(m.corEffectSounds[1]!.IsDone);

        // A paused voice counts as free: voice 0 (stopped) first, then voice 2 (paused) before growing.
        Assert.Same(v0, m.PlaySound(drum, 1f));
        Assert.Same(v1, m.PlaySound(drum, 1f));
        Assert.Same(v2, m.PlaySound(drum, 1f));
        Assert.Equal(3, m.effectSources.Count);
    }

    [Fact]
    public void MusicLoopsStopsResumesAndRestarts()
    {
        var m = VTSoundManager.Instance;
        // Before any music voice exists these do nothing.
        m.PlayBGM(1f);
        m.PauseBGM(); m.ResumeBGM(); m.ReStartBGM(); m.StopBGM(); m.MuteBGM(true);
        Assert.Null(m.bgmSource);
        Assert.Equal("", m.GetNameBGM());

        m.PlayBGM("Sounds/test/song");
        var bgm = m.bgmSource!;
        Assert.Equal("song", m.GetNameBGM());
        Assert.True(bgm.Loop && bgm.IsPlaying);
        Assert.Equal(1f, bgm.Volume);
        Seconds(2.5); // past the 2 s clip: it loops
        Assert.True(bgm.IsPlaying);
        Assert.InRange(bgm.Time, 0.3f, 0.7f);

        // An unknown path leaves the music as it is.
        m.PlayBGM("Sounds/test/missing");
        Assert.Equal("song", m.GetNameBGM());
        Assert.True(bgm.IsPlaying);

        m.PauseBGM();
        var pausedAt = bgm.Time;
        Seconds(0.5);
        Assert.False(bgm.IsPlaying);
        m.ReStartBGM(); // plays from the start, since paused is not playing
        Assert.True(bgm.IsPlaying);
        Ticks(1);
        Assert.True(bgm.Time < pausedAt);
        m.PauseBGM();
        var again = bgm.Time;
        m.ResumeBGM();
        Ticks(6);
        Assert.InRange(bgm.Time, again + 0.05f, again + 0.15f);

        // Stopped music keeps its clip; PlayBGM(volume) starts it again, looping.
        m.StopBGM();
        Assert.False(bgm.IsPlaying);
        Assert.Equal("song", m.GetNameBGM());
        var before = rt.Sounds.Count;
        m.PlayBGM(0.5f);
        Assert.True(bgm.IsPlaying && bgm.Loop);
        Assert.Equal(0.5f, bgm.Volume);
        Assert.Equal(["song"], rt.Sounds.Since(before).Select(s => s.Clip));

        // A new clip replaces the playing one at its own volume.
        m.PlayBGM(Constant("other", 0.1f, 1f), 0.8f);
        Assert.Equal("other", m.GetNameBGM());
        Assert.Equal(0.8f, bgm.Volume);
        Assert.Equal(["song", "other"], rt.Sounds.Since(before).Select(s => s.Clip));
    }

    [Fact]
    public void MuteAllSoundSilencesTheVoicesThatExistAndANewPoolVoiceIsHeard()
    {
        var m = VTSoundManager.Instance;
        m.PlayBGM(Constant("music", 0.1f, 5f), 1f);
        m.PlaySoundOnce(Constant("ring", 0.2f, 5f), 1f);
        var first = m.PlaySound(Constant("pop", 0.05f, 5f), 1f)!;
        Ticks(2);
        Assert.Equal(0.35f, Level(), 3);

        m.MuteAllSound(true);
        Ticks(2);
        Assert.Equal(0f, Level(), 4);
        Assert.True(m.bgmSource!.Mute && m.onceSource!.Mute && first.Mute);
        Assert.True(m.bgmSource.IsPlaying); // muted voices keep running

        var fresh = m.PlaySound(Constant("chime", 0.3f, 1f), 1f)!;
        Assert.NotSame(first, fresh);
        Ticks(2);
        Assert.False(fresh.Mute);
        Assert.Equal(0.3f, Level(), 3);

        m.MuteAllSound(false);
        m.MuteBGM(true);
        Ticks(2);
        Assert.Equal(0.2f + 0.05f + 0.3f, Level(), 3);
    }

    [Fact]
    public void FadeOutTakesAboutOneSecondOfGameTimeAndLeavesVoicesRunning()
    {
        var m = VTSoundManager.Instance;
        m.PlayBGM(Constant("music", 0.2f, 5f), 1f);
        var effect = m.PlaySound(Constant("hum", 0.1f, 5f), 0.5f)!;
        m.PlaySoundOnce(Constant("ring", 0.05f, 5f), 1f);
        Ticks(1);

        // Game time runs at half speed: the fade follows game time, so it takes two seconds of frames.
        rt.Clock.TimeScale = 0.5f;
        m.AllFadeOut();
        Seconds(1.0);
        Assert.InRange(m.bgmSource!.Volume, 0.45f, 0.55f);
        Assert.Equal(m.bgmSource.Volume, effect.Volume); // both set to the same value, whatever they were
        Seconds(1.1);
        Assert.Equal(0f, m.bgmSource.Volume);
        Assert.Equal(0f, effect.Volume);
        Assert.True(m.bgmSource.IsPlaying && effect.IsPlaying);
        Assert.Equal(1f, m.onceSource!.Volume); // the once voice is not faded
        Ticks(2);
        Assert.Equal(0.05f, Level(), 3);
        rt.Clock.TimeScale = 1f;

        // The next play sets the volume again.
        m.PlayBGM(m.bgmSource.Clip, 1f);
        Assert.Equal(1f, m.bgmSource.Volume);
    }

    [Fact]
    public void StopAllSoundEndsTheFadeAndEveryVoiceButStopAllEffectSoundSparesMusicAndOnce()
    {
        var m = VTSoundManager.Instance;
        var music = Constant("music", 0.1f, 5f);
        m.PlayBGM(music, 1f);
        m.PlaySoundOnce(Constant("ring", 0.1f, 5f), 1f);
        var fx = Constant("fx", 0.1f, 5f);
        var v0 = m.PlaySound(fx, 1f)!;
        var v1 = m.PlaySound(fx, 1f)!;
        Ticks(2);

        m.StopAllEffectSound();
        Assert.All(m.corEffectSounds, s => Assert.True(s!.IsDone));
        Assert.True(v0.Clip == null && v1.Clip == null && !v0.IsPlaying && !v1.IsPlaying);
        Assert.True(m.bgmSource!.IsPlaying && m.onceSource!.IsPlaying);

        m.PlaySound(fx, 1f);
        m.AllFadeOut();
        Ticks(10);
        var volumeWhenStopped = m.bgmSource.Volume;
        m.StopAllSound();
        Assert.False(m.bgmSource.IsPlaying || m.onceSource.IsPlaying || v0.IsPlaying);
        Assert.Same(music, m.bgmSource.Clip); // clips stay set
        Assert.Same(fx, v0.Clip);
        Seconds(1.5);
        Assert.Equal(volumeWhenStopped, m.bgmSource.Volume); // the fade was cancelled with the rest
        m.ReStartBGM();
        Assert.True(m.bgmSource.IsPlaying);
    }
}
