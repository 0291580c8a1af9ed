// Measures process start to the first intro frame, the home screen's frame time, and resident memory at home.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Hosting;

var root = FindRoot();
var resources = Path.Combine(root, "build", "content", "Resources");
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 7;
// The app's own assembly sits next to this one; its first scene is the intro.
var app = typeof(ChimeCall.Program).Assembly.Location;

// 1. Process start to the first drawn intro frame, and resident memory once home is reached (child processes).
var startups = new List<double>();
var memory = new List<double>();
for (var i = 0; i < runs; i++)
{
    // A new folder for each run, so no start finds anything stored by an earlier one.
    var data = Path.Combine(Path.GetTempPath(), "homebench-" + Guid.NewGuid().ToString("N"));
    var clock = Stopwatch.StartNew();
    using var p = Start(app, "--headless", "--automation", "--data", data, "--resources", resources, "--country", "US", "--server", "http://127.0.0.1:9");
    Send(p, """{"cmd":"advance","seconds":0.0167}""");
    Send(p, new JsonObject { ["cmd"] = "screenshot", ["path"] = Path.Combine(data, "first.png") }.ToJsonString());
    // The clock started before the process was created and is read after the screenshot's reply,
    // so the figure covers runtime start, one advanced frame and the screenshot command.
    startups.Add(clock.Elapsed.TotalMilliseconds);
    Send(p, """{"cmd":"advance","seconds":0.5}""");
    Thread.Sleep(300); // the intro video prepares in real time
    // Each pass advances a quarter of a second of app time and then sleeps 10 ms of real time, for
    // at most 400 passes, or 100 s of app time. A reply without a scene counts as not home yet.
    for (var t = 0; t < 400 && Send(p, """{"cmd":"advance","seconds":0.25}""")["scene"]?.GetValue<string>() != "MainScene"; t++) Thread.Sleep(10);
    Send(p, """{"cmd":"advance","seconds":1}""");
    // Read before quit is sent, because the process's /proc entry goes away with it.
    memory.Add(ResidentMegabytes(p.Id));
    Send(p, """{"cmd":"quit"}""");
    p.WaitForExit(10000);
    try { Directory.Delete(data, true); } catch (IOException) { }
}

// 2. Frame time at home, in process, drawing every frame offscreen at 1080 x 1920.
var frameData = Path.Combine(Path.GetTempPath(), "homebench-frames-" + Environment.ProcessId);
var host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", frameData, "--resources", resources, "--country", "US"]));
host.Runtime.Scenes.LoadScene("MainScene");
// 120 frames without forced drawing and 120 with it pass uncounted, which keeps scene loading and
// first-draw costs out of the 600 samples.
for (var i = 0; i < 120; i++) host.StepFrame();
host.Renderer!.DrawEveryFrame = true;
for (var i = 0; i < 120; i++) host.StepFrame();
var frames = new List<double>();
for (var i = 0; i < 600; i++)
{
    var sw = Stopwatch.StartNew();
    host.StepFrame();
    frames.Add(sw.Elapsed.TotalMilliseconds);
}
host.Dispose();

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"process start to first intro frame: median {Median(startups):0} ms (min {startups.Min():0}, max {startups.Max():0}) over {runs} runs"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resident memory at home: median {Median(memory):0} MB (min {memory.Min():0}, max {memory.Max():0})"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"home frame, update + offscreen render at 1080x1920: median {Median(frames):0.00} ms (p90 {Percentile(frames, 0.9):0.00})"));
return;

static Process Start(string dll, params string[] args)
{
    var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    psi.ArgumentList.Add(dll);
    foreach (var a in args) psi.ArgumentList.Add(a);
    var p = Process.Start(psi)!;
    // The empty handler discards the text, but the reading matters: a child that filled an unread
    // error pipe would stall.
    p.ErrorDataReceived += (_, _) => { };
    p.BeginErrorReadLine();
    return p;
}

// One line out, one line back. Every command's reply has to be read, or the next caller would get
// the reply to an earlier command. If the app has closed its output, the result is an empty
// object, so lookups give null.
static JsonObject Send(Process p, string line)
{
    p.StandardInput.WriteLine(line);
    p.StandardInput.Flush();
    return (JsonObject)JsonNode.Parse(p.StandardOutput.ReadLine() ?? "{}")!;
}

static double ResidentMegabytes(int pid)
{
    // A line such as "VmRSS: 204800 kB" splits into three parts; the second, divided by 1024,
    // gives 200 MB. Without such a line the result is NaN.
    foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
    return double.NaN;
}

static double Median(List<double> v) => Percentile(v, 0.5);

// Picks one sample by nearest rank from a sorted copy, without interpolation: for 600 values and q
// = 0.9, 0.9 x 599 = 539.1 gives index 539. The list must not be empty.
static double Percentile(List<double> v, double q)
{
    var s = v.OrderBy(x => x).ToList();
    return s[(int)Math.Min(s.Count - 1, Math.Round(q * (s.Count - 1)))];
}

static string FindRoot()
{
    // Walks up from the binary's folder, not the current directory, so the bench can be started
    // from anywhere inside or outside the repository.
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root not found");
}
