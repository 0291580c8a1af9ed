// Frame times of a headless app while log batches take, post and save back 10,000 kept events, against the same frames with no send.
using System.Diagnostics;
using System.Globalization;
using ChimeCall.Framework.Analytics;
using Engine.Hosting;

namespace AnalyticsBench;

/// <summary>
/// Compares two sets of frame times from one host: a floor with nothing sent, and the frames while
/// three sends run. Run gives every run a new data folder, calls Once for the two lists and keeps
/// the longest frame of each for the closing summary. Once must settle the scene, then fill the
/// failed-event file, then time the floor, then start the sends; Frames steps and times the host in
/// both phases.
/// </summary>
public static class SendFrames
{
    private const int Kept = 10_000;
    private const int FloorFrames = 120;

    /// <summary>Each run: frames with nothing sent (the floor), then frames while three batches go out to an unreachable service and are saved back.</summary>
    public static void Run(string root, int runs)
    {
        Console.WriteLine($"frames of a headless app at home (paced at 60 per second) while three log batches each take {Kept:N0} kept events, fail to post and save them back; floor: {FloorFrames} frames with no send; {runs} runs");
        var worst = new List<double>();
        var floorWorst = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var data = Path.Combine(Path.GetTempPath(), "chimecall-sendframes-" + Guid.NewGuid().ToString("N"));
            try
            {
                var (floor, sending) = Once(root, data);
                worst.Add(sending.Max());
                floorWorst.Add(floor.Max());
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run}: {sending.Count} frames while sending: median {Median(sending):0.00} ms, longest {sending.Max():0.00} ms, over 16.7 ms: {sending.Count(t => t > 16.7)}; " +
                    $"floor: median {Median(floor):0.00} ms, longest {floor.Max():0.00} ms"));
            }
            finally
            {
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"longest frame while sending: median {Median(worst):0.00} ms (min {worst.Min():0.00}, max {worst.Max():0.00}); floor's longest {Median(floorWorst):0.00} ms (min {floorWorst.Min():0.00}, max {floorWorst.Max():0.00}); " +
            $"ratio {Median(worst) / Median(floorWorst):0.0}; limit 16.7 ms"));
    }

    private static (List<double> Floor, List<double> Sending) Once(string root, string data)
    {
        // The server address is a local port expected to refuse the connection, so the posts fail
        // and the events take the save-back path being measured.
        var options = ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", data, "--resources", Path.Combine(root, "build", "content", "Resources"), "--server", "http://127.0.0.1:9"]);
        using var host = new HeadlessHost(options);
        using var context = host.Runtime.MainThread.Enter();
        // The home screen, settled (its own start-up sends done), so the floor is a real frame.
        host.Runtime.Scenes.LoadScene("MainScene");
        for (var i = 0; i < 180; i++) host.StepFrame();
        var file = new FailedEventFile(data, host.Runtime.Log);
        Directory.CreateDirectory(file.Folder);
        // Saved after the start-up sends are over, so that those don't take these events, and
        // before the floor, so that both phases begin with the file in place.
        file.Save(Enumerable.Range(0, Kept)
            .Select(i => new VTEventLog("patcher_event", new Dictionary<string, object?> { ["event_id"] = "welcome_" + i, ["button"] = "ok" }))
            .ToList());
        var floor = Frames(host, () => false, FloorFrames);
        // ToList starts the three steps here, once. Left lazy, the query would start new steps
        // each time the done check below walked it.
        var steps = new[] { "start_app", "start_app", "ubid" }.Select(name => host.Runtime.GlobalSteps.StartStep(VTLogSender.SendEventLog(name))).ToList();
        var sending = Frames(host, () => steps.All(s => s.IsDone), int.MaxValue);
        // Ten more frames catch work that lands just after the last step reports done.
        sending.AddRange(Frames(host, () => false, 10));
        // A lower bound, not a count: 10,000 events at 20 bytes each make 200,000 bytes, less than
        // the events' names and ids alone take up.
        if (!File.Exists(file.FilePath) || new FileInfo(file.FilePath).Length < Kept * 20) throw new InvalidOperationException("the kept events did not come back to the file");
        return (floor, sending);
    }

    /// <summary>Times frames, paced at 60 per second, until <paramref name="done"/> (checked after each) or <paramref name="limit"/> frames.</summary>
    private static List<double> Frames(HeadlessHost host, Func<bool> done, int limit)
    {
        var times = new List<double>();
        var clock = new Stopwatch();
        var give = Stopwatch.StartNew();
        do
        {
            // The pause total is for the whole process, so the difference across StepFrame shows
            // how much of a slow frame was garbage collection.
            var paused = GC.GetTotalPauseDuration();
            clock.Restart();
            host.StepFrame();
            times.Add(clock.Elapsed.TotalMilliseconds);
            var gc = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            if (times[^1] > 16.7) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  a {times[^1]:0.0} ms frame, of which {gc:0.0} ms the collector's pauses"));
            // A 5.7 ms frame counts as 5 and sleeps 11 ms; a frame of 17 ms or more gives a
            // negative number, which Max turns into no sleep.
            Thread.Sleep(Math.Max(0, 16 - (int)clock.ElapsedMilliseconds));
            if (give.Elapsed.TotalSeconds > 60) throw new TimeoutException("the sends did not finish in a minute");
        }
        while (!done() && times.Count < limit);
        return times;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
