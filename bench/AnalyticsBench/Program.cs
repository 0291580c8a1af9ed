// Times what a log send does before and after its post (take the failed-event file, build the body, save a failed batch) and what PlaySound costs with a busy pool;
// then the frame times of a headless app while batches carry 10,000 kept events. Prints medians.
using System.Diagnostics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;

// Sets up a Runtime on a unique temporary folder and uses it for two timings: Take, BuildBody and
// Failed on one FailedEventFile, then PlaySound on a new VTSoundManager per run. Samples go into
// lists, and Median reduces them for printing. The runtime is disposed as the try block ends,
// before the finally deletes its folder. SendFrames.Run comes last, when that first runtime is
// gone, and makes hosts of its own.
const int Runs = 21;
var data = Path.Combine(Path.GetTempPath(), "chimecall-analytics-bench", Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(data);
try
{
    using var rt = new Runtime(new RuntimeOptions { DataPath = data });
    var file = new FailedEventFile(data, rt.Log);
    Directory.CreateDirectory(file.Folder);
    Console.WriteLine("failed-event file (events in the file: take + body + save after a failed post, each now off the engine thread), median of " + Runs + " runs");
    foreach (var count in new[] { 10, 1_000, 10_000 })
    {
        var saved = Enumerable.Range(0, count)
            .Select(i => new VTEventLog("patcher_event", new Dictionary<string, object?> { ["event_id"] = "welcome_" + i, ["button"] = "ok" }))
            .ToList();
        var take = new List<double>();
        var body = new List<double>();
        var save = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            // The run before ended with Failed writing to this file, so it is deleted and saved
            // again: Take then starts from exactly count events. Delete accepts a missing file, as
            // in the very first run, but not a missing folder, hence the CreateDirectory above.
            File.Delete(file.FilePath);
            file.Save(saved);
            // One new event goes ahead of the kept ones, so with 10 kept events the body is built
            // from 11.
            var batch = new List<VTEventLog> { new("start_app") };
            var sw = Stopwatch.StartNew();
            var claim = file.Take();
            take.Add(sw.Elapsed.TotalMilliseconds);
            batch.AddRange(claim.Events);
            sw.Restart();
            var text = VTLogSender.BuildBody(batch);
            body.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            file.Failed(batch, claim);
            save.Add(sw.Elapsed.TotalMilliseconds);
            if (text.Length == 0 || claim.Events.Count != count) throw new InvalidOperationException("bench setup is wrong");
        }
        Console.WriteLine($"  {count,6} events ({new FileInfo(file.FilePath).Length / 1024.0,8:F1} KiB): take {Median(take),8:F3} ms   body {Median(body),8:F3} ms   save {Median(save),8:F3} ms");
    }

    Console.WriteLine("PlaySound with every pool voice busy (the walk, then a new voice) and with voice 0 free, median per call over " + Runs + " runs");
    var clip = AudioClip.Create("tick", new float[48000 * 5], 1, 48000);
    foreach (var pool in new[] { 8, 64 })
    {
        var busy = new List<double>();
        var reuse = new List<double>();
        for (var run = 0; run < Runs; run++)
        {
            var manager = new GameObject("bench" + run).AddComponent<VTSoundManager>();
            // For a pool of 8, seven untimed calls come first and the timed call is the eighth.
            // Stopping source 0 then gives the next timed call a free voice at the front.
            for (var i = 0; i < pool - 1; i++) manager.PlaySound(clip, 1f);
            var sw = Stopwatch.StartNew();
            manager.PlaySound(clip, 1f);
            busy.Add(sw.Elapsed.TotalMilliseconds * 1000);
            manager.StopSound(manager.effectSources[0]);
            sw.Restart();
            manager.PlaySound(clip, 1f);
            reuse.Add(sw.Elapsed.TotalMilliseconds * 1000);
            manager.GameObject.Destroy();
            rt.Tick(1 / 60.0);
        }
        Console.WriteLine($"  pool {pool,3}: busy {Median(busy),8:F1} µs   reuse {Median(reuse),8:F1} µs");
    }
}
finally
{
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

AnalyticsBench.SendFrames.Run(RepositoryRoot(), 5);

static string RepositoryRoot()
{
    for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("repository root not found");
}

static double Median(List<double> values)
{
    // With 21 runs this is index 10, the eleventh smallest; an even count would give the upper of
    // the two middle values.
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2];
}
