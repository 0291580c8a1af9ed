// The capture of the mixed output: it keeps as much as asked (nothing at all when asked for none) and always counts what was mixed.
using Engine.Audio;

namespace Engine.Tests.Media;

public class AudioCaptureTests
{
    [Theory]
    [InlineData("0", 0f)]
    [InlineData("1", 1f)]
    public void TheCaptureKeepsWhatItIsAskedForAndCountsEverything(string seconds, float kept)
    {
        var options = new RuntimeOptions();
        options.Settings["audio-capture-seconds"] = seconds;
        using var rt = new Runtime(options);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tone", MediaFixtures.Sine(440, 3f, AudioSystem.OutputRate), 1, AudioSystem.OutputRate);
        source.Play();
        for (var i = 0; i < 120; i++) rt.Tick(1 / 60.0);

        var capture = rt.Audio().Capture;
        Assert.Equal(kept, capture.CapacitySeconds);
        Assert.InRange(capture.FramesWritten, (long)(1.95 * AudioSystem.OutputRate), (long)(2.05 * AudioSystem.OutputRate));
        var last = capture.ReadLast(5f);
        Assert.Equal((int)(kept * AudioSystem.OutputRate) * 2, last.Length);
        Assert.Equal(last, capture.ReadSince(0));
        if (kept > 0) Assert.True(MediaFixtures.Left(last).Max() > 0.1f, "the tone should be in what was kept");
    }
}
