// Voices in the mixer: sounding together, finishing, pausing, muting, volumes, group decibels and the sound record.
using Engine.Audio;

namespace Engine.Tests.Media;

/// <summary>
/// Tests voices by playing clips of constant value, so that the captured output level directly
/// gives the product of the gains, or the sum where voices overlap. Constant and Voice build the
/// sound and its source, ticks of 1/60 s move the mixer, and LastLevel reads the end of the
/// capture. Positions are checked against ticked time, and starts against the runtime's sound
/// record.
/// </summary>
public class VoiceTests
{
    private const int Rate = AudioSystem.OutputRate;

    private static AudioClip Constant(string name, float value, float seconds, int rate = Rate, int channels = 1)
    {
        // Whole frames are counted before multiplying by the channels, so the array does not end
        // in the middle of a frame.
        var data = new float[(int)(seconds * rate) * channels];
        Array.Fill(data, value);
        return AudioClip.Create(name, data, channels, rate);
    }

    private static AudioSource Voice(string name, AudioClip clip, float volume = 1f)
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        return source;
    }

    /// <summary>
    /// A plain mean suits a constant signal and keeps its sign. The default 10 ms is shorter than
    /// one tick of 16.7 ms, so the reading lies wholly inside the latest tick and a change is seen
    /// after a single one.
    /// </summary>
    private static float LastLevel(Runtime rt, float seconds = 0.01f) => MediaFixtures.Left(rt.Audio().Capture.ReadLast(seconds)).Average();

    [Fact]
    public void TwoVoicesSoundTogetherAndAreRecordedAsTwoStarts()
    {
        using var rt = new Runtime();
        var a = Voice("A", Constant("low", 0.1f, 1f));
        var b = Voice("B", Constant("high", 0.25f, 0.5f, rate: 24000), 0.8f);
        var before = rt.Sounds.Count;
        a.Play();
        b.Play();
        rt.Tick(1 / 60.0);
        rt.Tick(1 / 60.0);

        Assert.True(a.IsPlaying && b.IsPlaying);
        // 0.1 + 0.25 × 0.8 = 0.3: voices add up, each after its own volume.
        Assert.Equal(0.1f + 0.25f * 0.8f, LastLevel(rt), 4);
        var starts = rt.Sounds.Since(before);
        Assert.Equal(["low", "high"], starts.Select(s => s.Clip));
        Assert.Equal(["A", "B"], starts.Select(s => s.Voice));
        Assert.Equal(0.8f, starts[1].Volume);

        // The half-second clip at half the output rate lasts half a second of output, then only A is heard.
        for (var i = 0; i < 40; i++) rt.Tick(1 / 60.0);
        // 42 ticks are 0.7 s, past the end of B's half second and inside A's full one.
        Assert.False(b.IsPlaying);
        Assert.Equal(0.1f, LastLevel(rt), 4);
    }

    [Fact]
    public void AFinishedVoiceIsNotPlayingAndItsPositionIsAtTheEnd()
    {
        using var rt = new Runtime();
        var v = Voice("V", Constant("short", 0.5f, 0.2f));
        v.Play();
        for (var i = 0; i < 6; i++) rt.Tick(1 / 60.0);
        Assert.True(v.IsPlaying);
        Assert.InRange(v.Time, 0.09f, 0.11f);

        for (var i = 0; i < 12; i++) rt.Tick(1 / 60.0);
        Assert.False(v.IsPlaying);
        // The position stays at the end instead of returning to zero, so a finished voice can be
        // told from one just started.
        Assert.Equal(v.Clip!.Samples, v.TimeSamples);
        Assert.Equal(v.Clip.Length, v.Time);
        Assert.Equal(0f, LastLevel(rt));

        // Playing again starts over; a looping voice never finishes.
        v.Loop = true;
        v.Play();
        Assert.Equal(0, v.TimeSamples);
        // 30 ticks are 0.5 s: two passes of the 0.2 s clip and 0.1 s of the third.
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);
        Assert.True(v.IsPlaying);
        Assert.InRange(v.Time, 0.09f, 0.11f);
    }

    [Fact]
    public void PauseKeepsThePositionUnpauseGoesOnAndPlayStartsOver()
    {
        using var rt = new Runtime();
        var v = Voice("V", Constant("music", 0.3f, 2f));
        v.Play();
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);
        v.Pause();
        var at = v.TimeSamples;
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);

        Assert.False(v.IsPlaying);
        Assert.True(v.IsPaused);
        Assert.Equal(at, v.TimeSamples);
        Assert.Equal(0f, LastLevel(rt));

        var starts = rt.Sounds.Count;
        v.UnPause();
        rt.Tick(1 / 60.0);
        Assert.True(v.IsPlaying);
        // One tick adds Rate / 60 samples, 800 at 48000 Hz. The unchanged record count below shows
        // that resuming is not a new start.
        Assert.Equal(at + Rate / 60, v.TimeSamples);
        Assert.Equal(starts, rt.Sounds.Count);

        // Play on a paused voice goes back to the beginning; only UnPause continues.
        v.Pause();
        v.Play();
        Assert.Equal(0, v.TimeSamples);

        // A position set while stopped is where the next play starts.
        v.Stop();
        v.Time = 1.5f;
        v.Play();
        Assert.Equal(1.5f, v.Time, 3);
        v.PlayFrom(0.25f);
        Assert.Equal(0.25f, v.Time, 3);
    }

    [Fact]
    public void AMutedVoiceIsSilentButKeepsPlayingAndMoving()
    {
        using var rt = new Runtime();
        var v = Voice("V", Constant("music", 0.4f, 2f));
        v.Mute = true;
        v.Play();
        for (var i = 0; i < 10; i++) rt.Tick(1 / 60.0);
        Assert.True(v.IsPlaying);
        // Ten ticks move the position by 8000 samples at 48000 Hz, just as if the voice were
        // heard.
        Assert.Equal(10 * Rate / 60, v.TimeSamples);
        Assert.Equal(0f, LastLevel(rt));
        v.Mute = false;
        rt.Tick(1 / 60.0);
        Assert.Equal(0.4f, LastLevel(rt), 4);
    }

    /// <summary>
    /// Each decibel value becomes the factor 10^(dB / 20), so -6.0206 halves and 6.0206 doubles.
    /// The fifth row: 0.5 × 0.8 × 2 × 0.25 = 0.2. The last two rows reach the bottom of the range
    /// and must be silent, even with the master raised by 20 dB.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f, 0f, 0.5f)]
    [InlineData(0.5f, 0f, 0f, 0.25f)]
    [InlineData(1.0f, -6.0206f, 0f, 0.25f)]
    [InlineData(1.0f, -6.0206f, -6.0206f, 0.125f)]
    [InlineData(0.8f, 6.0206f, -12.0412f, 0.2f)]
    [InlineData(1.0f, -80f, 0f, 0f)]
    [InlineData(1.0f, -100f, 20f, 0f)]
    public void VoiceVolumeAndGroupDecibelsMultiply(float volume, float groupDb, float masterDb, float expected)
    {
        using var rt = new Runtime();
        var mixer = new AudioMixer("test");
        var sfx = mixer.AddGroup("SFX");
        mixer.Expose("SFXVolume", sfx, "volume");
        mixer.Expose("MasterVolume", mixer.Master, "volume");
        Assert.True(mixer.SetFloat("SFXVolume", groupDb));
        Assert.True(mixer.SetFloat("MasterVolume", masterDb));
        var v = Voice("V", Constant("tone", 0.5f, 1f), volume);
        v.OutputAudioMixerGroup = sfx;
        v.Play();
        rt.Tick(1 / 60.0);

        Assert.Equal(expected, LastLevel(rt), 3);
        Assert.True(mixer.GetFloat("SFXVolume", out var stored));
        // Values below -80 dB are stored as -80, so the last row reads back -80 and not -100.
        Assert.Equal(Math.Max(groupDb, -80f), stored, 3);
    }

    [Fact]
    public void UnknownParametersAndOutOfRangeVolumesAreHandledSafely()
    {
        using var rt = new Runtime();
        var mixer = new AudioMixer("test");
        mixer.Expose("Volume", mixer.Master, "volume");
        Assert.False(mixer.SetFloat("Loudness", 3));
        Assert.False(mixer.GetFloat("Loudness", out _));
        mixer.SetFloat("Volume", 45);
        Assert.True(mixer.GetFloat("Volume", out var db));
        // The top of the range is 20 dB, so 45 is cut to 20 and not refused.
        Assert.Equal(20f, db);

        var v = new GameObject("V").AddComponent<AudioSource>();
        v.Volume = 3f;
        Assert.Equal(1f, v.Volume);
        v.Volume = -1f;
        Assert.Equal(0f, v.Volume);
        // Play without a clip does nothing and does not throw.
        v.Play();
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void ChangingOrRemovingTheClipEndsTheSoundAndDisablingStopsIt()
    {
        using var rt = new Runtime();
        var v = Voice("V", Constant("a", 0.3f, 2f));
        v.Play();
        rt.Tick(1 / 60.0);
        v.Clip = null;
        Assert.False(v.IsPlaying);
        // A new clip does not resume by itself; Play has to be called again.
        v.Clip = Constant("b", 0.3f, 2f);
        v.Play();
        rt.Tick(1 / 60.0);
        v.GameObject.SetActive(false);
        Assert.False(v.IsPlaying);
        // While its object is inactive, a voice ignores Play.
        v.Play();
        Assert.False(v.IsPlaying);
    }

    [Fact]
    public void PitchChangesTheSpeedThroughTheClip()
    {
        using var rt = new Runtime();
        var v = Voice("V", AudioClip.Create("tone", MediaFixtures.Sine(300, 2f, Rate), 1, Rate));
        v.Pitch = 2f;
        v.Play();
        for (var i = 0; i < 30; i++) rt.Tick(1 / 60.0);
        // Half a second of ticks at pitch 2 covers one second of the clip, and the 300 Hz tone is
        // heard at 600 Hz. The whole clip would last one second, so the capture ends well before
        // it does.
        Assert.Equal(1f, v.Time, 2);
        var heard = MediaFixtures.Left(rt.Audio().Capture.ReadLast(0.25f));
        Assert.InRange(MediaFixtures.DominantFrequency(heard, Rate), 594f, 606f);
    }
}
