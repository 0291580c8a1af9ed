// Video decoding speed: the frame reader alone, and a headless runtime playing the file through the video player.
using System.Diagnostics;
using Engine;
using Engine.Video;

internal static class VideoBench
{
    /// <summary>Times of real time: the video's length over the wall time to receive every frame.</summary>
    public static double RawDecode(string file)
    {
        var tools = new MediaTools(null, null);
        var info = VideoInfo.ProbeAsync(tools.FfprobePath!, file, CancellationToken.None).GetAwaiter().GetResult();
        var sw = Stopwatch.StartNew();
        using var reader = new VideoFrameReader(tools.FfmpegPath!, file, info);
        long frames = 0;
        while (!(reader.Finished && reader.Queued == 0))
        {
            if (!reader.TryTake(out var frame, 100)) continue;
            frames++;
            reader.Recycle(frame);
        }
        sw.Stop();
        if (frames != info.FrameCount) throw new InvalidOperationException($"got {frames} of {info.FrameCount} frames");
        return info.Duration / sw.Elapsed.TotalSeconds;
    }

    /// <summary>
    /// A headless runtime ticks in steps of one video frame, moving on as soon as the player has
    /// the next frame up (or after 50 ms), and uploads every frame into the texture as a real run
    /// would. Gives the times of real time and the share of frames shown.
    /// </summary>
    public static (double Speed, double Shown) HeadlessPlayer(string file)
    {
        using var rt = new Runtime(new RuntimeOptions { Headless = true });
        var player = new GameObject("Video").AddComponent<VideoPlayer>();
        player.Url = file;
        player.Prepare();
        var preparing = Stopwatch.StartNew();
        while (!player.IsPrepared)
        {
            if (preparing.Elapsed.TotalSeconds > 30)
                throw new InvalidOperationException("the video did not prepare: " + string.Join(" / ", rt.Log.Since(0).Select(l => l.Text)));
            rt.Tick(0);
            Thread.Sleep(1);
        }
        var sw = Stopwatch.StartNew();
        player.Play();
        var step = 1 / player.FrameRate;
        while (player.IsPlaying)
        {
            var before = player.Frame;
            rt.Tick(step);
            var wait = Stopwatch.StartNew();
            // The next tick wants the next frame: give the decoder until it is queued, as a fast headless run does.
            while (player.IsPlaying && player.Frame == before && wait.ElapsedMilliseconds < 50)
            {
                Thread.SpinWait(200);
                rt.Tick(0);
            }
        }
        sw.Stop();
        return (player.Length / sw.Elapsed.TotalSeconds, player.FramesShown / (double)player.FrameCount);
    }
}
