// CPU spent per video frame: ffmpeg decoding alone (the floor), ffmpeg with its own RGBA conversion, our frame reader both ways, and the player drawn every frame.
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;

internal static class VideoCpuBench
{
    /// <summary>CPU seconds of this process and of its finished children (user and system), from /proc/self/stat.</summary>
    public static double CpuSeconds()
    {
        var stat = File.ReadAllText("/proc/self/stat");
        // Fields after the command name (which may hold spaces) start at the closing parenthesis.
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // utime, stime, cutime, cstime are fields 14 to 17; here counted from field 3.
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)
                    + long.Parse(fields[13], CultureInfo.InvariantCulture) + long.Parse(fields[14], CultureInfo.InvariantCulture);
        return ticks / 100.0;
    }

    /// <summary>Milliseconds of CPU per frame for ffmpeg decoding the file into nothing; with <paramref name="rgba"/> it also converts each frame.</summary>
    public static double FfmpegNull(string file, long frames, bool rgba)
    {
        var before = CpuSeconds();
        var args = new List<string> { "-v", "error", "-nostdin", "-threads", "0", "-i", file, "-an" };
        if (rgba) args.AddRange(["-pix_fmt", "rgba"]);
        args.AddRange(["-f", "null", "-"]);
        Tools.Run("ffmpeg", args.ToArray());
        return (CpuSeconds() - before) * 1000 / frames;
    }

    /// <summary>Milliseconds of CPU per frame for the frame reader (its ffmpeg child included), handing out planes or RGBA.</summary>
    public static double Reader(string file, VideoInfo info, VideoFrameFormat format) => EachFrame(file, info, format, _ => { });

    /// <summary>Runs the frame reader over the whole file, handing each frame to <paramref name="use"/>; CPU milliseconds per frame.</summary>
    private static double EachFrame(string file, VideoInfo info, VideoFrameFormat format, Action<VideoFrame> use)
    {
        var tools = new MediaTools(null, null);
        var before = CpuSeconds();
        long frames = 0;
        using (var reader = new VideoFrameReader(tools.FfmpegPath!, file, info, format: format))
        {
            while (!(reader.Finished && reader.Queued == 0))
            {
                if (!reader.TryTake(out var frame, 100)) continue;
                use(frame);
                reader.Recycle(frame);
                frames++;
            }
        }
        if (frames != info.FrameCount) throw new InvalidOperationException($"got {frames} of {info.FrameCount} frames");
        WaitForChildren();
        return (CpuSeconds() - before) * 1000 / frames;
    }

    /// <summary>
    /// The video player in a runtime that draws every frame offscreen at the video's size (the software
    /// renderer converts the planes); the clock moves one video frame per tick as soon as the frame is up.
    /// Milliseconds of CPU per frame shown, and the share of frames shown.
    /// </summary>
    public static (double CpuMs, double Shown) PlayerDrawn(string file, VideoInfo info)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true, ScreenWidth = info.Width, ScreenHeight = info.Height });
        using var device = GraphicsDevice.Offscreen(info.Width, info.Height);
        runtime.AddSystem(new RenderSystem(device) { DrawEveryFrame = true });
        var image = FullScreenImage();
        var player = image.GameObject.AddComponent<VideoPlayer>();
        player.Url = file;
        player.Prepare();
        var preparing = Stopwatch.StartNew();
        while (!player.IsPrepared)
        {
            if (preparing.Elapsed.TotalSeconds > 30) throw new InvalidOperationException("the video did not prepare");
            runtime.Tick(0);
            Thread.Sleep(1);
        }
        var before = CpuSeconds();
        player.Play();
        var step = 1 / player.FrameRate;
        while (player.IsPlaying)
        {
            image.Texture = player.Texture;
            var shown = player.Frame;
            runtime.Tick(step);
            var wait = Stopwatch.StartNew();
            while (player.IsPlaying && player.Frame == shown && wait.ElapsedMilliseconds < 50) Thread.Sleep(0);
        }
        player.Stop();
        WaitForChildren();
        return ((CpuSeconds() - before) * 1000 / Math.Max(1, player.FramesShown), player.FramesShown / (double)info.FrameCount);
    }

    /// <summary>
    /// The frame reader's frames put into a picture and drawn offscreen one by one, as the player did
    /// before it handed over planes (RGBA: converted in managed code, then uploaded) and as it does now (YUV).
    /// </summary>
    public static double ReaderDrawn(string file, VideoInfo info, VideoFrameFormat format)
    {
        using var runtime = new Runtime(new RuntimeOptions { Headless = true, ScreenWidth = info.Width, ScreenHeight = info.Height });
        using var device = GraphicsDevice.Offscreen(info.Width, info.Height);
        runtime.AddSystem(new RenderSystem(device) { DrawEveryFrame = true });
        var image = FullScreenImage();
        var picture = new Engine.Graphics.Texture2D(info.Width, info.Height);
        image.Texture = picture;
        return EachFrame(file, info, format, frame =>
        {
            if (format == VideoFrameFormat.Yuv420) picture.UpdateYuv420(frame.Pixels, frame.Width, frame.Height);
            else picture.UpdatePixels(frame.Pixels, frame.Width, frame.Height);
            runtime.Tick(1 / info.FrameRate);
        });
    }

    private static RawImage FullScreenImage()
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.AddComponent<Camera>();
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        var screen = new GameObject("Video", canvas, rect: true);
        screen.RectTransform!.AnchorMin = System.Numerics.Vector2.Zero;
        screen.RectTransform.AnchorMax = System.Numerics.Vector2.One;
        screen.RectTransform.SizeDelta = System.Numerics.Vector2.Zero;
        return screen.AddComponent<RawImage>();
    }

    /// <summary>A stopped ffmpeg child counts in this process's children's time once it has been reaped.</summary>
    private static void WaitForChildren() => Thread.Sleep(300);
}
