// Plays whole video calls in the desktop window (the built app as a child process, driven over automation, against the real
// content server) and counts the call video's frames shown, dropped and late, with the window's frame rate and the CPU used.
using System.Globalization;
using CallBench;
using ContentServer;

var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
var clip = args.Length > 1 ? args[1] : "0";
if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
{
    Console.Error.WriteLine("CallBench needs a display for the window: run it with DISPLAY set (e.g. Xvfb :12 -screen 0 1200x2000x24 & DISPLAY=:12).");
    return 2;
}
var root = Paths.Root();
var work = Path.Combine(Path.GetTempPath(), "callbench-" + Guid.NewGuid().ToString("N")[..8]);
var data = Path.Combine(work, "data");
Directory.CreateDirectory(data);
// A second start: the policy was agreed and the permission notice confirmed before.
File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
var options = new ContentServerOptions { Root = Path.Combine(root, "build", "content", "Server"), DatabasePath = Path.Combine(work, "events.sqlite") };
options.Urls.Add("http://127.0.0.1:0");
await using var server = await ContentServerApp.StartAsync(options);

Console.WriteLine($"CallBench: {runs} whole calls of clip {clip} in a 1080x1920 window on DISPLAY={Environment.GetEnvironmentVariable("DISPLAY")} (load average {Paths.Load()})");
var results = new List<CallRun>();
try
{
    for (var run = 1; run <= runs; run++)
    {
        // The first run downloads the eight videos; the later ones find them in the data folder.
        using var app = WindowApp.Start(Path.Combine(root, "src", "ChimeCall", "bin", "Release", "net10.0", "ChimeCall.dll"),
            "--automation", "--size", "1080x1920", "--data", data, "--server", server.BaseUrl, "--camera", "virtual", "--grant", "camera",
            "--language", "en", "--country", "US");
        var result = CallRun.Measure(app, clip);
        results.Add(result);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {run}: {result.Renderer}; video {result.VideoFrames} frames; shown {result.Shown}, dropped {result.Dropped}, late updates {result.Late}; " +
            $"window {result.WindowFps:0.0} fps over {result.Seconds:0.0} s; app CPU {result.CpuPercent:0} % of one core (load average {Paths.Load()})"));
        app.Quit();
    }
}
finally
{
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}
Console.WriteLine();
Console.WriteLine($"over {runs} calls: median [min..max]");
Report("video frames shown of the call's", results.Select(r => 100.0 * r.Shown / r.VideoFrames), "%");
Report("frames dropped", results.Select(r => (double)r.Dropped), "");
Report("late updates (the frame due not decoded yet)", results.Select(r => (double)r.Late), "");
Report("window frame rate", results.Select(r => r.WindowFps), "fps");
Report("app CPU (with its decoder)", results.Select(r => r.CpuPercent), "% of one core");
Console.WriteLine("goal: every frame shown, none dropped");
return results.All(r => r.Dropped == 0) ? 0 : 1;

static void Report(string what, IEnumerable<double> values, string unit)
{
    var v = values.OrderBy(x => x).ToList();
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {what}: {v[v.Count / 2]:0.#} [{v[0]:0.#}..{v[^1]:0.#}] {unit}"));
}
