// One whole call from the call list in the window: waits for the videos, presses a button, follows the call to its end.
using System.Diagnostics;

namespace CallBench;

/// <summary>
/// Measures one call by sending automation commands through a WindowApp and polling its state with
/// Until. Measure reads the video counters and CPU time before tapping the clip and subtracts them
/// afterwards, so that the result covers this call and not what the app did before. FrameCount, in
/// contrast, is taken as it stands once the video plays.
/// </summary>
internal sealed record CallRun(string Renderer, long VideoFrames, long Shown, long Dropped, long Late, double WindowFps, double Seconds, double CpuPercent)
{
    private const string Video = "Canvas_BG/Phone/Parant/Depth3/VideoDepth/Video";

    public static CallRun Measure(WindowApp app, string clip)
    {
        Until(() => app.Send("""{"cmd":"scene"}""")["scene"]?.GetValue<string>() == "MainScene", app, 60);
        app.Send("""{"cmd":"advance","seconds":0.5}""");
        app.Send("""{"cmd":"tap","object":"Call"}""");
        // Waits up to two minutes, as the videos may have to be downloaded first.
        Until(() => app.Send("""{"cmd":"prefs"}""")["prefs"]?["DownLoadSucess"]?.GetValue<int>() == 1, app, 120);
        app.Send("""{"cmd":"advance","seconds":1.5}""");
        long Counter(string field) => app.Get(Video, "VideoPlayer", field)!.GetValue<long>();
        var shown0 = Counter("FramesShown");
        var dropped0 = Counter("FramesDropped");
        var late0 = Counter("LateUpdates");
        var cpu0 = app.CpuSeconds();
        var clock = Stopwatch.StartNew();
        app.Send($$"""{"cmd":"tap","object":"Canvas_BG/Phone/Parant/Depth2/CallList/{{clip}}"}""");
        Until(() => app.Get(Video, "VideoPlayer", "IsPlaying")!.GetValue<bool>(), app, 30);
        var frames = Counter("FrameCount");
        var start = app.Send("""{"cmd":"scene"}""");
        var playing = Stopwatch.StartNew();
        // The call ends with its song: the strip moves back to the list.
        Until(() => app.Send("""{"cmd":"get","type":"SwipeTest","field":"curState"}""")["value"]!.GetValue<int>() == 1, app, 300);
        var end = app.Send("""{"cmd":"scene"}""");
        var seconds = playing.Elapsed.TotalSeconds;
        app.Send("""{"cmd":"advance","seconds":0.5}""");
        var cpu = app.CpuSeconds() - cpu0;
        // Both differences come from the app's own frame number and time, so 1,800 frames over 30
        // s give 60 fps, whatever this process's clock says.
        var window = (end["frame"]!.GetValue<long>() - start["frame"]!.GetValue<long>()) / (end["time"]!.GetValue<double>() - start["time"]!.GetValue<double>());
        var renderer = app.Log.FirstOrDefault(l => l.Contains("[Debug] window ", StringComparison.Ordinal))?.Replace("[Debug] ", "") ?? "window";
        // CPU use is relative to one core: 45 CPU seconds in 30 s of clock time give 150.
        return new CallRun(renderer, frames, Counter("FramesShown") - shown0, Counter("FramesDropped") - dropped0, Counter("LateUpdates") - late0,
            window, seconds, 100 * cpu / clock.Elapsed.TotalSeconds);
    }

    /// <summary>
    /// Tests before it waits, so a condition that already holds returns at once. The limit is
    /// checked between polls, and on failure the app's last ten error lines go into the exception.
    /// </summary>
    private static void Until(Func<bool> condition, WindowApp app, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds) throw new TimeoutException("the app did not get there: " + string.Join("\n", app.Log.TakeLast(10)));
            Thread.Sleep(100);
        }
    }
}
