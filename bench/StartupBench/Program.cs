// Times process start to the first drawn intro frame of the built app, optionally of a second build, and a floor: a bare .NET program's whole run.
// dotnet run -c Release --project bench/StartupBench -- [RUNS] [OTHER_APP_DLL]
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Engine.Tests.Support;

// The floor run: the runtime's start and exit, nothing else.
if (args is ["--floor"]) return;
var root = AppProcess.RepositoryRoot();
var runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 9;
var apps = new List<(string Name, string Dll)> { ("this build", Path.Combine(root, "src", "ChimeCall", "bin", "Release", "net10.0", "ChimeCall.dll")) };
if (args.Length > 1) apps.Add(("other build", Path.GetFullPath(args[1])));
var resources = Path.Combine(root, "build", "content", "Resources");
var floor = typeof(Program).Assembly.Location;

// Runs in turn (floor, then each app), so a machine whose speed drifts affects all alike.
var times = apps.ToDictionary(a => a.Name, _ => new List<double>());
var floors = new List<double>();
for (var i = 0; i < runs + 1; i++)
{
    var f = TimeFloor(floor);
    foreach (var (name, dll) in apps)
    {
        var t = TimeFirstFrame(dll, resources);
        if (i > 0) times[name].Add(t);
    }
    if (i > 0) floors.Add(f);
}

Console.WriteLine($"load average at the end: {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; {runs} runs each after one warm-up");
Console.WriteLine(Line("floor: a bare .NET program, start to exit", floors, null));
foreach (var (name, _) in apps) Console.WriteLine(Line($"{name}: start to the first intro frame", times[name], floors));
return;

static string Line(string what, List<double> v, List<double>? floor) =>
    FormattableString.Invariant($"{what}: median {Median(v):0} ms (min {v.Min():0}, max {v.Max():0})")
    + (floor == null ? "" : FormattableString.Invariant($", {Median(v) / Median(floor):0.0}x the floor"));

static double TimeFirstFrame(string dll, string resources)
{
    var data = Path.Combine(Path.GetTempPath(), "startupbench-" + Guid.NewGuid().ToString("N"));
    var clock = Stopwatch.StartNew();
    using var app = AppProcess.StartBuild(dll, "--data", data, "--resources", resources, "--country", "US", "--server", "http://127.0.0.1:9");
    app.Send("""{"cmd":"advance","seconds":0.0167}""");
    app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Path.Combine(data, "first.png") });
    var ms = clock.Elapsed.TotalMilliseconds;
    app.Send("""{"cmd":"quit"}""");
    app.WaitForExit();
    try { Directory.Delete(data, true); } catch (IOException) { }
    return ms;
}

static double TimeFloor(string dll)
{
    var clock = Stopwatch.StartNew();
    using var p = Process.Start("dotnet", [dll, "--floor"]);
    p.WaitForExit();
    return clock.Elapsed.TotalMilliseconds;
}

static double Median(List<double> v)
{
    var s = v.Order().ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}
