// Load check: many concurrent downloads of one call-video-sized file from a loopback content server.
using System.Globalization;
using System.Security.Cryptography;
using ContentServer;

// Starts a content server on a temporary folder holding one generated file, then has LoadRun
// download that file in several rounds. The hash taken from the bytes in memory is what each
// download is checked against. Each round prints its own line, and the median throughput and the
// error total follow at the end. The exit code is 0 only when no download in any round failed.
var settings = LoadSettings.Parse(args);
var folder = Path.Combine(Path.GetTempPath(), "contentserver-load-" + Guid.NewGuid().ToString("N"));
var root = Path.Combine(folder, "root");
Directory.CreateDirectory(Path.Combine(root, "media"));
try
{
    // Random bytes: nothing along the way can compress them, as with real video.
    var media = new byte[settings.FileBytes];
    // The fixed seed gives the same bytes on each start, so runs can be compared.
    new Random(7).NextBytes(media);
    File.WriteAllBytes(Path.Combine(root, "media", "0_EN.mp4"), media);
    var expectedHash = Convert.ToHexStringLower(SHA256.HashData(media));

    var options = new ContentServerOptions { Root = root, DatabasePath = Path.Combine(folder, "events.sqlite") };
    // Port 0 lets the system pick a free port, so the real address is known only after StartAsync,
    // from server.BaseAddress.
    options.Urls.Add("http://127.0.0.1:0");
    await using var server = await ContentServerApp.StartAsync(options);
    var url = new Uri(server.BaseAddress, "media/0_EN.mp4");

    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"server {server.BaseUrl}; file {settings.FileBytes / 1e6:F1} MB; {settings.Downloads} downloads, {settings.Concurrency} at once; {settings.Runs} runs"));

    var results = new List<RunResult>();
    // One time limit covers all rounds together, not each of them.
    using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(5));
    for (var run = 1; run <= settings.Runs; run++)
    {
        var result = await LoadRun.RunAsync(url, settings, expectedHash, timeout.Token);
        results.Add(result);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"run {run}: {result.ThroughputMBps,8:F1} MB/s aggregate, {result.Elapsed.TotalSeconds:F2} s, " +
            $"per download p50 {result.P50.TotalMilliseconds:F0} ms / p95 {result.P95.TotalMilliseconds:F0} ms, errors {result.Errors}"));
        foreach (var error in result.ErrorSamples) Console.WriteLine("  error: " + error);
    }

    // The middle of the sorted values: index 2 for five rounds, the higher of the two middle ones
    // for an even count.
    var median = results.Select(r => r.ThroughputMBps).Order().ElementAt(results.Count / 2);
    var errors = results.Sum(r => r.Errors);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"median aggregate throughput {median:F1} MB/s over {results.Count} runs; total errors {errors}"));
    return errors == 0 ? 0 : 1;
}
finally
{
    // The server is disposed on leaving the try block, before its root and database are deleted
    // here.
    try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
}
