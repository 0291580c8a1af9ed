// Media benchmarks: decoding a 1080p H.264 file against real time (raw decoder and a headless player), and mixing 32 voices.
using System.Diagnostics;
using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.Video;

var runs = args.Length > 0 && int.TryParse(args[0], out var r) ? r : 5;
var folder = Path.Combine(Path.GetTempPath(), "mediabench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
try
{
    var video = Path.Combine(folder, "call-1080p.mp4");
    Console.WriteLine("making a 30 s 1920x1080 30 fps H.264 file ...");
    Tools.Run("ffmpeg", "-v", "error", "-y", "-f", "lavfi", "-i", "testsrc2=size=1920x1080:rate=30:duration=30",
        "-f", "lavfi", "-i", "sine=frequency=440:duration=30", "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
        "-c:a", "aac", "-shortest", video);

    var decode = new List<double>();
    var player = new List<double>();
    var shown = new List<double>();
    var mixing = new List<double>();
    var mixingWithEffects = new List<double>();
    for (var run = 1; run <= runs; run++)
    {
        var d = VideoBench.RawDecode(video);
        var (speed, share) = VideoBench.HeadlessPlayer(video);
        var m = MixBench.Run(withEffects: false);
        var e = MixBench.Run(withEffects: true);
        // A runtime leaves its main-thread context on the thread; the next run starts clean.
        SynchronizationContext.SetSynchronizationContext(null);
        decode.Add(d);
        player.Add(speed);
        shown.Add(share);
        mixing.Add(m);
        mixingWithEffects.Add(e);
        Console.WriteLine(Tools.F($"run {run} (load average {Tools.Load()}): decode {d:F1}x real time; headless player {speed:F1}x real time showing {share:P1} of frames; 32 voices {m:P2} of a core, with group pitch shift and auto-tune {e:P2}"));
    }
    Console.WriteLine();
    Console.WriteLine(Tools.F($"median of {runs} runs:"));
    Console.WriteLine(Tools.F($"  1080p H.264 decode to RGBA frames: {Tools.Median(decode):F1}x real time (goal at least 4x)"));
    Console.WriteLine(Tools.F($"  headless video player, ticking as fast as frames arrive: {Tools.Median(player):F1}x real time, {Tools.Median(shown):P1} of frames shown"));
    Console.WriteLine(Tools.F($"  mixing 32 voices: {Tools.Median(mixing):P2} of one core (goal under 5%)"));
    Console.WriteLine(Tools.F($"  mixing 32 voices, 8 of them through pitch-shift and auto-tune groups: {Tools.Median(mixingWithEffects):P2} of one core"));
}
finally
{
    Directory.Delete(folder, recursive: true);
}

internal static class Tools
{
    public static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException(program + " failed: " + err);
    }

    /// <summary>The machine's one-minute load average, since other work on the machine moves the figures.</summary>
    public static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";

    public static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);

    public static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
