// The virtual microphone: listed first, writes the file's sound into a looping clip in frame time, and fails cleanly.
using Engine.Audio;

namespace Engine.Tests.Media;

/// <summary>
/// Checks a recording made from a sound file through the static Microphone calls. Each test writes
/// a file, hands its path to a Runtime through the "mic" setting, then starts a recording and ticks
/// frames; the write position follows the ticked time, so expected positions are plain arithmetic.
/// Loading runs in the background, and VirtualMicrophoneLoaded is what a test waits on when the
/// outcome of the load matters.
/// </summary>
public class MicrophoneTests
{
    /// <summary>
    /// The setting goes in before the Runtime is built from the options. The caller owns the result
    /// and disposes it.
    /// </summary>
    private static Runtime WithMicrophone(string file)
    {
        var options = new RuntimeOptions();
        options.Settings["mic"] = file;
        return new Runtime(options);
    }

    private static string ToneFile(float frequency, float seconds, int rate)
    {
        var path = Path.Combine(MediaFixtures.TempFolder("mic"), "voice.wav");
        File.WriteAllBytes(path, MediaFixtures.Wave(MediaFixtures.Sine(frequency, seconds, rate), 1, rate, 16));
        return path;
    }

    [Fact]
    public void TheWritePositionAdvancesWithFrameTimeAndWrapsAroundTheLoopingClip()
    {
        using var rt = WithMicrophone(ToneFile(500, 0.7f, 22050));
        Assert.Equal([MicrophoneSystem.VirtualDeviceName], Microphone.Devices);
        Microphone.GetDeviceCaps(MicrophoneSystem.VirtualDeviceName, out var min, out var max);
        // A range of (0, 0) goes with free choice of rate: 16000 Hz is accepted below although the
        // file holds 22050 Hz.
        Assert.Equal((0, 0), (min, max));
        Assert.True(MediaFixtures.WaitFor(() => rt.GetOrAddSystem<MicrophoneSystem>().VirtualMicrophoneLoaded.IsCompletedSuccessfully));

        var clip = Microphone.Start("", true, 2, 16000);
        Assert.NotNull(clip);
        Assert.Equal((2f, 16000, 1), (clip.Length, clip.Frequency, clip.Channels));
        Assert.True(Microphone.IsRecording(""));
        Assert.True(Microphone.IsRecording(MicrophoneSystem.VirtualDeviceName));
        Assert.Equal(0, Microphone.GetPosition(""));

        // Sixty ticks make one second, so 16000 samples. The 8000 read from 4000 on cover 0.25 to
        // 0.75 s, all of it already written.
        for (var i = 0; i < 60; i++) rt.Tick(1 / 60.0);
        Assert.Equal(16000, Microphone.GetPosition(""));
        // The file's tone, resampled to the clip's rate, is what was written.
        var written = new float[8000];
        clip.GetData(written, 4000);
        Assert.InRange(MediaFixtures.DominantFrequency(written, 16000), 495f, 505f);

        for (var i = 0; i < 75; i++) rt.Tick(1 / 60.0);
        // 135 ticks are 2.25 s or 36000 samples; the clip holds 32000, so the position has wrapped
        // to 4000.
        Assert.Equal(36000 % 32000, Microphone.GetPosition(""));
        Assert.True(Microphone.IsRecording(""));

        Microphone.End("");
        Assert.False(Microphone.IsRecording(""));
        Assert.Equal(0, Microphone.GetPosition(""));
    }

    [Fact]
    public void AOneShotRecordingStopsWhenItsClipIsFull()
    {
        using var rt = WithMicrophone(ToneFile(300, 0.5f, 16000));
        var clip = Microphone.Start(null, false, 1, 8000);
        Assert.NotNull(clip);
        // 59 ticks are 0.98 s of a one-second clip, 62 are 1.03 s. The file lasts only half a
        // second, so its end must not stop the recording.
        for (var i = 0; i < 59; i++) rt.Tick(1 / 60.0);
        Assert.True(Microphone.IsRecording(null));
        for (var i = 0; i < 3; i++) rt.Tick(1 / 60.0);
        Assert.False(Microphone.IsRecording(null));
    }

    /// <summary>
    /// The file is good in each row, so the refusal comes from the arguments: no length, no rate,
    /// or an unknown device.
    /// </summary>
    [Theory]
    [InlineData("Virtual microphone", 0, 44100)]
    [InlineData("Virtual microphone", 2, 0)]
    [InlineData("Some other microphone", 2, 44100)]
    public void StartsThatCannotWorkGiveNoClip(string device, int seconds, int rate)
    {
        using var rt = WithMicrophone(ToneFile(300, 0.5f, 16000));
        Assert.Null(Microphone.Start(device, true, seconds, rate));
        Assert.False(Microphone.IsRecording(device));
    }

    [Fact]
    public void WithoutAnyMicrophoneOrWithAnUnreadableFileStartGivesNoClip()
    {
        using (var rt = new Runtime())
        {
            Assert.Empty(Microphone.Devices);
            Assert.Null(Microphone.Start("", true, 10, 44100));
        }
        var bad = Path.Combine(MediaFixtures.TempFolder("mic"), "noise.wav");
        File.WriteAllText(bad, "not a wave");
        using (var rt = WithMicrophone(bad))
        {
            // Waiting for the fault first makes Start meet a load that has already failed, not one
            // still under way.
            Assert.True(MediaFixtures.WaitFor(() => rt.GetOrAddSystem<MicrophoneSystem>().VirtualMicrophoneLoaded.IsFaulted));
            Assert.Null(Microphone.Start("", true, 10, 44100));
            Assert.True(rt.Log.Contains("virtual microphone cannot read"));
        }
    }
}
