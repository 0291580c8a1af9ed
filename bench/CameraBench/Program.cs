// Times composing a 1414 x 1414 frame over a 1280 x 960 feed against one plain copy of the result's bytes, and the frame times while photos are saved.
using System.Diagnostics;
using System.Globalization;
using ChimeCall.Photos;
using Engine;
using Engine.Graphics;
using Engine.Hosting;
using Engine.UI;

namespace CameraBench;

/// <summary>
/// Runs two measurements in turn. Compose times PhotoComposer.Compose and a plain copy through Time
/// and compares them within each run, so the ratio says more across machines than the milliseconds
/// do. SaveWhileRunning builds a fresh headless host per run, times paced frames with no save as
/// the floor, then times the frames while DeviceCam takes three photos. The goals and limits are
/// printed, not enforced: the exit code is 0 unless something throws.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // CameraBench [runs]: each run composes 40 times and copies 40 times; then saves photos in a headless main scene.
        var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var root = RepositoryRoot();
        Compose(root, runs);
        return SaveWhileRunning(root, runs);
    }

    private static void Compose(string root, int runs)
    {
        var framePath = Path.Combine(root, "build", "content", "BundleSources", "photo", "images", "photo", "frames", "photo_frame_01.png");
        var frame = Texture2D.FromEncoded(File.ReadAllBytes(framePath)) ?? throw new InvalidOperationException("build the content first: " + framePath);
        var framePixels = frame.RawPixels.ToArray();
        var feed = new byte[1280 * 960 * 4];
        // A fixed seed gives the same noise on every start, so timings compare like with like.
        new Random(1).NextBytes(feed);
        // Worked out once, outside the timed call; Compose gets the enlarged size as arguments.
        var (cw, ch) = PhotoComposer.EnlargedSize(1280, 960, DeviceCam.PhotoHeight);
        // At four bytes a pixel, 1414 x 1414 is 7,997,584 bytes, printed as 8.0 MB.
        var copy = new byte[framePixels.Length];
        Console.WriteLine($"CameraBench: compose a {frame.Width} x {frame.Height} frame over a 1280 x 960 feed enlarged to {cw} x {ch}, {Environment.ProcessorCount} cores; floor: one copy of the {framePixels.Length / 1e6:0.0} MB result");
        var composeMedians = new List<double>();
        var ratios = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var compose = Time(40, () => PhotoComposer.Compose(feed, 1280, 960, cw, ch, framePixels, frame.Width, frame.Height, DeviceCam.FrameThreshold, true));
            var floor = Time(40, () => Buffer.BlockCopy(framePixels, 0, copy, 0, copy.Length));
            composeMedians.Add(compose);
            // The ratio is taken per run and its median later, so a slowdown that hits both
            // timings of a run largely cancels out.
            ratios.Add(compose / floor);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: compose median {compose:0.00} ms, copy median {floor:0.00} ms, ratio {compose / floor:0.0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"compose: median of run medians {Median(composeMedians):0.00} ms (min {composeMedians.Min():0.00}, max {composeMedians.Max():0.00}); ratio to the copy {Median(ratios):0.0} (min {ratios.Min():0.0}, max {ratios.Max():0.0}); goal 5 ms"));
    }

    /// <summary>Frame times of a headless main scene while the camera saves framed photos (compose, encode and write off the engine thread).</summary>
    private static int SaveWhileRunning(string root, int runs)
    {
        var work = Path.Combine(Path.GetTempPath(), "chimecall-camerabench-" + Guid.NewGuid().ToString("N"));
        var worst = new List<double>();
        var floorWorst = new List<double>();
        try
        {
            for (var run = 1; run <= runs; run++)
            {
                // Each run has its own data folder, so nothing saved there carries over; the
                // pictures folder is shared by the runs.
                var options = ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", Path.Combine(work, $"data{run}"), "--resources", Path.Combine(root, "build", "content", "Resources"),
                    "--camera", "virtual", "--camera-size", "1280x960", "--grant", "camera", "--pictures", Path.Combine(work, "pictures")]);
                using var host = new HeadlessHost(options);
                using var context = host.Runtime.MainThread.Enter();
                host.Runtime.Scenes.LoadScene("MainScene");
                // DeviceCam.Instance is read below, so the scene first gets a few frames to start
                // up.
                for (var i = 0; i < 3; i++) host.StepFrame();
                var canvas = new GameObject("BenchCanvas", rect: true);
                canvas.AddComponent<Canvas>();
                // SetCameraTexture is given this object's name, so the two strings must match.
                new GameObject("BenchView", canvas, rect: true).AddComponent<RawImage>();
                var cam = DeviceCam.Instance ?? throw new InvalidOperationException("no camera on the main scene");
                cam.SetCameraTexture("BenchView", false);
                // The feed gets ten frames to start before the floor is timed.
                for (var i = 0; i < 10; i++) host.StepFrame();
                // The floor: the same frames, feed playing, with no photo being saved.
                var floor = PacedFrames(host, 60);
                // Decoded before the clock starts, so that reading the PNG is not part of a
                // measured frame.
                var full = Texture2D.FromEncoded(File.ReadAllBytes(Path.Combine(root, "build", "content", "BundleSources", "photo", "images", "photo", "frames", "photo_frame_01.png")))!;
                var times = new List<double>();
                var clock = new Stopwatch();
                for (var photo = 0; photo < 3; photo++)
                {
                    cam.tempTexture = full;
                    // StartStep stands outside the clock; what is timed is the StepFrame calls
                    // made until the step is done.
                    var step = cam.StartStep(cam.corCapture());
                    while (!step.IsDone)
                    {
                        clock.Restart();
                        host.StepFrame();
                        times.Add(clock.Elapsed.TotalMilliseconds);
                        Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
                    }
                }
                // A single stall shows in the longest frame and vanishes in a median, so the worst
                // frame of each run is what the summary works from.
                worst.Add(times.Max());
                floorWorst.Add(floor.Max());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"save run {run}: 3 photos over {times.Count} frames; frame median {Median(times):0.00} ms, longest {times.Max():0.00} ms, over 33 ms: {times.Count(t => t > 33)}; " +
                    $"floor (no save) median {Median(floor):0.00} ms, longest {floor.Max():0.00} ms"));
            }
        }
        finally
        {
            // Each host was disposed at the end of its loop pass. If an IOException still stops
            // the delete, the folder is left behind, so that cleaning up does not hide the
            // results.
            try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"while saving: longest frame per run median {Median(worst):0.00} ms (min {worst.Min():0.00}, max {worst.Max():0.00}); " +
            $"floor (frames with no save): longest per run median {Median(floorWorst):0.00} ms (min {floorWorst.Min():0.00}, max {floorWorst.Max():0.00}); ratio {Median(worst) / Median(floorWorst):0.0}; limit 33 ms"));
        return 0;
    }

    /// <summary>Frame times of <paramref name="count"/> frames paced at 60 per second.</summary>
    private static List<double> PacedFrames(HeadlessHost host, int count)
    {
        var times = new List<double>();
        var clock = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            clock.Restart();
            host.StepFrame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            // The sleep is outside the measured time: a 6 ms frame sleeps 10 ms, and one of 16 ms
            // or more goes straight on.
            Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
        }
        return times;
    }

    private static double Time(int count, Action action)
    {
        // One uncounted call pays for first-time compilation, so a count of 40 makes 41 calls.
        action();
        var times = new double[count];
        var clock = new Stopwatch();
        for (var i = 0; i < count; i++)
        {
            clock.Restart();
            action();
            times[i] = clock.Elapsed.TotalMilliseconds;
        }
        return Median(times);
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        // For 40 values this is the mean of the 20th and 21st smallest; for 5 it is the third. An
        // empty list throws.
        return sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
    }

    private static string RepositoryRoot()
    {
        // The output folder is tried first, then the current directory, each walked up to the root
        // of the drive.
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
