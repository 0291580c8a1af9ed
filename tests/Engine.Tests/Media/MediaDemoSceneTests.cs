// The media demo scene run headless: music and tap effects are heard, the video and the virtual camera are shown, the microphone echoes higher.
using Engine.Demo;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.Media;

public class MediaDemoSceneTests
{
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) dir = dir.Parent;
        return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
    }

    [Fact]
    public void TheDemoPlaysMusicAndEffectsShowsVideoAndCameraAndEchoesTheMicrophone()
    {
        var voiceFile = Path.Combine(MediaFixtures.TempFolder("demo"), "voice.wav");
        File.WriteAllBytes(voiceFile, MediaFixtures.Wave(MediaFixtures.Sine(300, 2f, 44100, 0.4f), 1, 44100, 16));
        var options = new HostOptions { Headless = true, DataPath = MediaFixtures.TempFolder("demo-data"), Width = 1080, Height = 1920 };
        options.ResourceRoots.Add(Path.Combine(RepositoryRoot(), "assets"));
        options.Settings["mic"] = voiceFile;
        using var host = new HeadlessHost(options);
        var rt = host.Runtime;
        rt.Scenes.LoadSceneNow("demo/media", rt.Resources.Load<SceneAsset>("Scenes/demo/media")!.Data);
        var video = GameObject.Find("Canvas/VideoFrame/Video")!.GetComponent<RawImage>()!;
        // The demo makes its video with ffmpeg in the background; frames wait for it (a wall-clock grace, not game time).
        for (var i = 0; i < 900 && video.Texture == null; i++)
        {
            host.StepFrame();
            Thread.Sleep(5);
        }
        host.Advance(1.0);

        var camera = GameObject.Find("Canvas/CameraFrame/Camera")!.GetComponent<RawImage>()!;
        Assert.NotNull(video.Texture);
        Assert.NotNull(camera.Texture);
        Assert.Equal((1280, 960), (camera.Texture.Width, camera.Texture.Height));

        var pad = GameObject.Find("Canvas/TapPad")!;
        var corners = pad.RectTransform!.GetWorldCorners();
        var centre = (corners[0] + corners[2]) / 2;
        var before = rt.Sounds.Count;
        rt.Input.FingerDown(0, centre.X, centre.Y);
        host.StepFrame();
        rt.Input.FingerUp(0, centre.X, centre.Y);
        host.StepFrame();
        host.Advance(0.2);

        var sounds = rt.Sounds.Since(0);
        Assert.Contains(sounds, s => s.Clip == "demo tune");
        Assert.Contains(rt.Sounds.Since(before), s => s.Clip == "pop");
        Assert.Contains(sounds, s => s.Clip == "Microphone" && s.Group == "HighPitch");
        Assert.Equal(1, pad.GetComponent<MediaDemoSounds>()!.Taps);
        Assert.True(GameObject.Find("Echo")!.GetComponent<MediaDemoEcho>()!.Level > 0.3f);

        var shot = Path.Combine(RepositoryRoot(), "build", "screenshots", "demo-media-1080x1920.png");
        Assert.Null(host.Screenshot(shot));
        var errors = rt.Log.Since(0).Where(l => l.Text.StartsWith("[Error]", StringComparison.Ordinal) || l.Text.StartsWith("[Exception]", StringComparison.Ordinal)).ToList();
        Assert.Empty(errors);
    }
}
