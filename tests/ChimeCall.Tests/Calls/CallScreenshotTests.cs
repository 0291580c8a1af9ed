// Renders the call screens at phone, tall phone, folding phone, tablet and landscape shapes (build/screenshots/calls/) and checks that what a child taps stays inside the window.
using System.Security.Cryptography;
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.Calls;

/// <summary>
/// Walks one app through the call screens in each window shape, saves a picture of each and checks
/// that the buttons lie inside the window. The order is that of a real visit: list downloading,
/// list ready, calling, video call, then home again for a surprise call and a surprise message.
/// Each picture's hash is collected on the way, and the last assertion demands that no two are
/// equal.
/// </summary>
public sealed class CallScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "calls");

    private static void AssertInside(CallWorld w, GameObject go)
    {
        // An object without a screen rectangle is reported as an error, since its position cannot
        // be judged. Touching the window's edge counts as inside.
        var r = ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle");
        Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= w.Runtime.Screen.Width && r.YMax <= w.Runtime.Screen.Height,
            $"'{go.Name}' at {r} leaves the {w.Runtime.Screen.Width} x {w.Runtime.Screen.Height} window");
    }

    [Theory]
    [InlineData("phone", "1080x1920")]
    [InlineData("tall", "1080x2400")]
    [InlineData("fold", "840x2100")]
    [InlineData("tablet", "1536x2048")]
    [InlineData("landscape", "1920x1080")]
    public void Every_call_screen_renders_its_own_picture_and_keeps_its_buttons_in_the_window(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var server = new LiveServer();
        using var data = new DataFolder();
        var shots = new List<string>();
        void Shot(CallWorld w, string name)
        {
            var path = Path.Combine(Folder, $"{shape}_{name}.png");
            // A null result means the picture was written; anything else fails here, before the
            // file is read.
            Assert.Null(w.Host.Screenshot(path));
            shots.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path))));
        }

        using var w = new CallWorld(data.Path, server.BaseUrl, size);
        w.OpenList();
        // Prefers a picture with the bar over 20 % full. If 30 s pass without that being seen, any
        // visible bar on button 1 is accepted.
        Assert.True(w.RunUntil(() => w.BarShown(1) && w.Button(1).FindChild(CallDepth.DownloadBarName)!.GetComponent<Slider>()!.Value > 0.2f, 30)
                    || w.BarShown(1), "no download in view");
        Shot(w, "list_downloading");
        Assert.True(w.RunUntil(() => w.DownloadSuccess == 1, 60));
        w.Frames(30);
        foreach (var n in Enumerable.Range(0, 8)) AssertInside(w, w.Button(n));
        AssertInside(w, SwipeTest.backBtn!.GameObject);
        Shot(w, "list_ready");

        // Six seconds of silence (44100 * 6 samples at 44100 per second) replace the song of
        // caller 0. This must happen before the tap that starts the call.
        w.Player.audioClips[0] = Engine.Audio.AudioClip.Create("short", new float[44100 * 6], 1, 44100);
        w.Tap(w.Button(0));
        w.Seconds(1.2);
        Shot(w, "calling");
        Assert.True(w.RunUntil(() => w.Player.videoPlayer!.IsPlaying, 20));
        w.Seconds(1.5);
        AssertInside(w, CallWorld.Obj("CamFrame"));
        Shot(w, "video_call");
        w.Back();
        w.Seconds(0.6);
        w.Back();
        w.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);

        // The draws are used in order: 0 and 2 give a call from caller 2, then 1 and 0 give a
        // message from caller 0 after the call is declined.
        w.Surprise.random = new FixedRandom(0, 2, 1, 0);
        w.Surprise.ClearRandomCall();
        w.Seconds(20.5);
        foreach (var button in new[] { "Green", "Red" }) AssertInside(w, CallWorld.Obj("Canvas_BG/AutoCall/autoCall/" + button));
        Shot(w, "surprise_call");
        w.Tap(CallWorld.Obj("Canvas_BG/AutoCall/autoCall/Red"));
        w.Seconds(20.5);
        foreach (var button in new[] { "Green", "Red" }) AssertInside(w, CallWorld.Obj("Canvas_BG/AutoCall/autoMSG/" + button));
        Shot(w, "surprise_message");

        // Six pictures need six different hashes, so a screen that failed to appear and left the
        // previous one in view is caught.
        Assert.Equal(shots.Count, shots.Distinct().Count());
    }
}
