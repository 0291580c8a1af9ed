// The desktop sound paths, through SDL's dummy audio driver: output queued to a device stream, and a recording device read each frame.
using Engine.Audio;

namespace Engine.Tests.Media;

public class DeviceAudioTests
{
    private static Runtime Desktop()
    {
        var options = new RuntimeOptions { Headless = false };
        options.Settings["audio-driver"] = "dummy";
        return new Runtime(options);
    }

    [Fact]
    public void OnADeviceVoicesAdvanceWithWhatTheDeviceTakesAndAreStillRecorded()
    {
        using var rt = Desktop();
        var audio = rt.Audio();
        Assert.True(audio.HasDevice);
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tone", MediaFixtures.Sine(440, 5f, 44100), 1, 44100);
        source.Play();
        for (var i = 0; i < 30; i++)
        {
            rt.Tick(1 / 60.0);
            Thread.Sleep(16);
        }

        // At least the queue's latency was mixed, and no more than the wall time allows plus that latency.
        Assert.InRange(audio.Capture.FramesWritten, (long)(0.06 * AudioSystem.OutputRate), (long)(2.0 * AudioSystem.OutputRate));
        Assert.True(source.IsPlaying);
        Assert.True(source.Time > 0);
        Assert.Contains(rt.Sounds.Since(0), s => s.Clip == "tone" && s.Voice == "Music");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARecordingDeviceFillsTheClipAsTheDeviceDelivers(bool systemDefault)
    {
        using var rt = Desktop();
        var devices = Microphone.Devices;
        Assert.NotEmpty(devices);
        var name = systemDefault ? "" : devices[^1];
        var clip = Microphone.Start(name, true, 1, 16000);
        Assert.NotNull(clip);
        Assert.True(MediaFixtures.WaitFor(() =>
        {
            rt.Tick(1 / 60.0);
            return Microphone.GetPosition(name) > 1600;
        }, 5000));
        Microphone.End(name);
        Assert.False(Microphone.IsRecording(name));
    }
}
