// Bundle benchmark: cold cache and warm cache, from the first download request to all five play-app templates registered.
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using BundleBench;
using ContentServer;

// Serves a prepared copy of the built content from an in-process server and times pairs of
// AppStart.Run against it. In each pair the first start gets a new data folder and the second
// reuses it, which is what makes them cold and warm. AddCounter goes in between the two, so Served
// reports the warm start's archive requests alone. The exit code is 2 when the content is not
// built, 1 when a run fails its checks and 0 otherwise.
var runs = 7;
// Stops one short of the end so that a value follows the switch. A value that is no number leaves
// runs as it was, and 100 is cut to 31.
for (var i = 0; i < args.Length - 1; i++)
    if (args[i] == "--runs" && int.TryParse(args[i + 1], out var n)) runs = Math.Clamp(n, 1, 31);

var repo = FindRepository();
var builtServer = Path.Combine(repo, "build", "content", "Server");
var resources = Path.Combine(repo, "build", "content", "Resources");
if (!File.Exists(Path.Combine(builtServer, "bundles", "catalog.json")))
{
    Console.Error.WriteLine("build/content is missing: run `dotnet run -c Release --project tools/ContentBuilder` first");
    return 2;
}
var work = Path.Combine(Path.GetTempPath(), "bundlebench-" + Guid.NewGuid().ToString("N"));
var root = Path.Combine(work, "root");
// Prepare rewrites archives in place, so it works on a copy and the build output stays as built.
Copy(builtServer, root);
var bytes = PlayAppBundles.Prepare(root);

var options = new ContentServerOptions { Root = root, DatabasePath = Path.Combine(work, "events.sqlite") };
// Port 0 lets the system pick a free port; server.BaseUrl is then used to reach the real one.
options.Urls.Add("http://127.0.0.1:0");
// Everything that awaits runs on the thread pool: the engine makes itself this thread's context.
var server = Task.Run(() => ContentServerApp.StartAsync(options)).GetAwaiter().GetResult();
using var http = new HttpClient();
var exit = 0;
try
{
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"server {server.BaseUrl}; five bundles, {bytes / 1e6:F1} MB in all; {runs} runs of a cold start then a warm start (after one uncounted pair); frames run back to back"));
    // One start pair first, not counted: it pays for loading and compiling the code.
    var warmupData = Path.Combine(work, "data-warmup");
    // Two starts on the same folder take both the cold and the warm path through the code before
    // anything is counted.
    AppStart.Run(warmupData, resources, server.BaseUrl, TimeSpan.FromMinutes(2));
    AppStart.Run(warmupData, resources, server.BaseUrl, TimeSpan.FromMinutes(2));
    var cold = new List<double>();
    var warm = new List<double>();
    for (var run = 1; run <= runs; run++)
    {
        var data = Path.Combine(work, "data-" + run);
        var c = AppStart.Run(data, resources, server.BaseUrl, TimeSpan.FromMinutes(2));
        var counter = AddCounter(http, server.BaseUrl);
        var w = AppStart.Run(data, resources, server.BaseUrl, TimeSpan.FromMinutes(2));
        var served = Served(http, server.BaseUrl, counter);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {run}: cold {c.Elapsed.TotalMilliseconds,7:F1} ms ({c.Registered}/5 registered, {c.ArchiveRequests} archives fetched, {c.Frames} frames); " +
            $"warm {w.Elapsed.TotalMilliseconds,6:F1} ms ({w.Registered}/5 registered, {w.ArchiveRequests} archive requests by the app, {served} served)"));
        // The warm start must fetch nothing by two separate counts, the app's own and the
        // server's. A failed run still enters the medians, but sets the exit code.
        if (c.Registered != 5 || w.Registered != 5 || c.ArchiveRequests != 5 || w.ArchiveRequests != 0 || served != 0)
        {
            Console.WriteLine("  FAILED: a start did not register all five, or the warm start downloaded an archive");
            exit = 1;
        }
        cold.Add(c.Elapsed.TotalMilliseconds);
        warm.Add(w.Elapsed.TotalMilliseconds);
        Directory.Delete(data, recursive: true);
    }
    static double Median(List<double> v) { var s = v.Order().ToList(); return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2; }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"median: cold {Median(cold):F1} ms, warm {Median(warm):F1} ms; warm/cold {Median(warm) / Median(cold):F2} (cold is {Median(cold) / Median(warm):F1}x warm)"));
}
finally
{
    // The server goes first, since its root and database lie in the folder deleted next.
    Task.Run(async () => await server.DisposeAsync()).GetAwaiter().GetResult();
    try { Directory.Delete(work, recursive: true); } catch (IOException) { }
}
return exit;

// A do-nothing fault rule on the archives: each request to one uses up one of its "times".
static long AddCounter(HttpClient http, string baseUrl) => Task.Run(async () =>
{
    using var response = await http.PostAsJsonAsync(baseUrl + "/admin/faults", new { pattern = "/bundles/*.bundle", latencyMs = 0, times = 1_000_000 });
    response.EnsureSuccessStatusCode();
    return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["id"]!.GetValue<long>();
}).GetAwaiter().GetResult();

static long Served(HttpClient http, string baseUrl, long id) => Task.Run(async () =>
{
    var rules = JsonNode.Parse(await http.GetStringAsync(baseUrl + "/admin/faults"))!.AsArray();
    var rule = rules.FirstOrDefault(r => r!["id"]!.GetValue<long>() == id);
    await http.DeleteAsync(baseUrl + "/admin/faults/" + id);
    // If 999,995 times are left, 5 requests were served. A rule that is gone counts as 0 left and
    // gives 1,000,000, which fails the caller's check.
    return 1_000_000 - (rule?["times"]?.GetValue<long>() ?? 0);
}).GetAwaiter().GetResult();

static string FindRepository()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    return Directory.GetCurrentDirectory();
}

static void Copy(string from, string to)
{
    foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
    // Covers a source without subfolders, where the loop above creates nothing. File.Copy does not
    // overwrite here, so the target must be new.
    Directory.CreateDirectory(to);
    foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
}
