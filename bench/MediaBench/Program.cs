// Media benchmarks: decoding a 1080p H.264 file against real time (raw decoder and a headless player), the CPU per frame of a
// portrait call video against ffmpeg's own decoding, and mixing 32 voices.
using System.Diagnostics;
using System.Globalization;
using Engine.Video;

// Makes its clips in a temporary folder, takes every measurement once per run, then prints medians
// over the runs. The 1080p clip feeds the wall-clock speeds from VideoBench, while the call clip
// feeds the CPU figures from VideoCpuBench, which collect in a dictionary keyed by the label that
// is printed. Two of those labels are looked up again at the end as divisors, so their text must
// stay the same in both places. The run count is the first argument, or 5 when that is missing or
// not a number.
var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
var folder = Path.Combine(Path.GetTempPath(), "mediabench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
try
{
    var video = Path.Combine(folder, "call-1080p.mp4");
    Console.WriteLine("making a 30 s 1920x1080 30 fps H.264 file ...");
    // Thirty seconds at 30 fps gives 900 frames. ffmpeg is started by its bare name, so it has to
    // be on the search path.
    Tools.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=30:duration=30",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=30", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
        "-c:a", "aac", "-shortest", video);

    // A call video as the app plays it: the built one when the content is there, else one made like it.
    var call = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "build", "content", "Server", "media", "2_EN.mp4");
    if (!File.Exists(call))
    {
        call = Path.Combine(folder, "call-portrait.mp4");
        Console.WriteLine("making a 20 s 1080x1920 24 fps H.264 file (no built call video found) ...");
        Tools.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1080x1920:rate=24:duration=20",
            "-c:v", "libx264", "-preset", "veryfast", "-crf", "28", "-pix_fmt", "yuv420p", call);
    }
    // The frame count found here divides the ffmpeg figures, and the frame reader's measurements
    // throw when they receive a different number of frames.
    var callInfo = VideoInfo.ProbeAsync(new MediaTools(null, null).FfprobePath!, call, CancellationToken.None).GetAwaiter().GetResult();
    Console.WriteLine(Tools.F($"call video: {Path.GetFileName(call)}, {callInfo.Width}x{callInfo.Height}, {callInfo.FrameCount} frames at {callInfo.FrameRate} fps"));
    var cpu = new Dictionary<string, List<double>>();
    // The first value under a label creates its list. Each label gets one value per run, so the
    // last entry is the current run's.
    void Cpu(string what, double ms) => (cpu.TryGetValue(what, out var l) ? l : cpu[what] = new List<double>()).Add(ms);

    var decode = new List<double>();
    var player = new List<double>();
    var shown = new List<double>();
    var mixing = new List<double>();
    var mixingWithEffects = new List<double>();
    for (var run = 1; run <= runs; run++)
    {
        // Speeds are the video's length over wall time: 30 s of video received in 5 s gives 6.0x.
        var d = VideoBench.RawDecode(video);
        var (speed, share) = VideoBench.HeadlessPlayer(video);
        // CPU time is read for the whole process and its finished children, so these measurements
        // must follow one another; work running alongside would be charged to whichever one is
        // measuring.
        Cpu("ffmpeg decode (-f null)", VideoCpuBench.FfmpegNull(call, callInfo.FrameCount, rgba: false));
        Cpu("ffmpeg decode + its RGBA conversion", VideoCpuBench.FfmpegNull(call, callInfo.FrameCount, rgba: true));
        Cpu("frame reader, RGBA converted in managed code", VideoCpuBench.Reader(call, callInfo, VideoFrameFormat.Rgba));
        Cpu("frame reader, YUV planes", VideoCpuBench.Reader(call, callInfo, VideoFrameFormat.Yuv420));
        Cpu("frames drawn: RGBA converted in managed code and uploaded (the player before)", VideoCpuBench.ReaderDrawn(call, callInfo, VideoFrameFormat.Rgba));
        Cpu("frames drawn: YUV planes to a YUV texture", VideoCpuBench.ReaderDrawn(call, callInfo, VideoFrameFormat.Yuv420));
        var (drawnMs, drawnShare) = VideoCpuBench.PlayerDrawn(call, callInfo);
        Cpu("the player now, drawn every frame", drawnMs);
        // This is a percentage kept among millisecond figures: a share of 0.985 is stored as 98.5.
        // The report recognises it by the label's first word, so renaming the label means changing
        // that test too.
        Cpu("share of frames shown", drawnShare * 100);
        var m = MixBench.Run(withEffects: false);
        var e = MixBench.Run(withEffects: true);
        // A runtime leaves its main-thread context on the thread; the next run starts clean.
        SynchronizationContext.SetSynchronizationContext(null);
        decode.Add(d);
        player.Add(speed);
        shown.Add(share);
        mixing.Add(m);
        mixingWithEffects.Add(e);
        Console.WriteLine($"run {run}: call CPU per frame ms: " + string.Join(", ", cpu.Select(c => Tools.F($"{c.Key} {c.Value[^1]:F2}"))));
        Console.WriteLine(Tools.F($"run {run} (load average {Tools.Load()}): decode {d:F1}x real time; headless player {speed:F1}x real time showing {share:P1} of frames; 32 voices {m:P2} of a core, with group pitch shift and auto-tune {e:P2}"));
    }
    Console.WriteLine();
    Console.WriteLine(Tools.F($"median of {runs} runs:"));
    Console.WriteLine(Tools.F($"  1080p H.264 decode to RGBA frames: {Tools.Median(decode):F1}x real time (goal at least 4x)"));
    Console.WriteLine(Tools.F($"  headless video player, ticking as fast as frames arrive: {Tools.Median(player):F1}x real time, {Tools.Median(shown):P1} of frames shown"));
    Console.WriteLine(Tools.F($"  mixing 32 voices: {Tools.Median(mixing):P2} of one core (goal under 5%)"));
    Console.WriteLine(Tools.F($"  CPU per frame of {Path.GetFileName(call)} ({callInfo.Width}x{callInfo.Height}), ms: median [min..max], and times the ffmpeg decode floor:"));
    // Both medians serve as divisors below: a row at 3.00 ms against a floor of 2.00 ms prints as
    // 1.50x decode.
    var floor = Tools.Median(cpu["ffmpeg decode (-f null)"]);
    var ffmpegRgba = Tools.Median(cpu["ffmpeg decode + its RGBA conversion"]);
    foreach (var (what, values) in cpu)
    {
        // Ratios to a decoding time mean nothing for a percentage, so this row is printed alone
        // and skips them.
        if (what.StartsWith("share", StringComparison.Ordinal)) { Console.WriteLine(Tools.F($"    {what}: {Tools.Median(values):F1} %")); continue; }
        var med = Tools.Median(values);
        Console.WriteLine(Tools.F($"    {what}: {med:F2} [{values.Min():F2}..{values.Max():F2}]  {med / floor:F2}x decode, {med / ffmpegRgba:F2}x ffmpeg's RGBA"));
    }
    Console.WriteLine(Tools.F($"  mixing 32 voices, 8 of them through pitch-shift and auto-tune groups: {Tools.Median(mixingWithEffects):P2} of one core"));
}
finally
{
    // Runs after a failure as well, so the generated clips do not pile up in the temporary folder.
    Directory.Delete(folder, recursive: true);
}

internal static class Tools
{
    /// <summary>
    /// Blocks until the program ends and turns a non-zero exit code into an exception carrying its
    /// error output, so a failed ffmpeg run stops the benchmark instead of yielding a figure.
    /// </summary>
    public static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        // Read to the end before waiting: a child that filled the error pipe would block on
        // writing while this process blocked on its exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + err);
    }

    /// <summary>The machine's one-minute load average, since other work on the machine moves the figures.</summary>
    public static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    /// <summary>
    /// Sorts a copy and takes the element at half the count: the third smallest of 5, and the upper
    /// of the two middle values for an even count, with no averaging. An empty list throws.
    /// </summary>
    public static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// Takes the interpolated string unformatted, so that the invariant culture applies to its
    /// numbers and the decimal separator is a point on every machine.
    /// </summary>
    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
