// Resident memory of the headless app: at home just after start (the floor), at home after a stretch of play through every app, and around screenshots.
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using ContentServer;
using Engine.Tests.Support;

namespace MemoryBench;

public static class Program
{
    private static readonly string[] Apps = ["Call", "KeyPad", "Message", "Photo", "TalkingBuddy", "IceCream", "Game"];

    public static async Task<int> Main(string[] args)
    {
        // MemoryBench [seconds of play, 600] [runs, 5]
        var seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 600;
        var runs = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5;
        var root = AppProcess.RepositoryRoot();
        // The real content server, in this process on a free loopback port, for the app's downloads.
        var serverData = Path.Combine(Path.GetTempPath(), "chimecall-memorybench-server-" + Guid.NewGuid().ToString("N"));
        var options = new ContentServerOptions { Root = Path.Combine(root, "build", "content", "Server"), DatabasePath = Path.Combine(serverData, "events.sqlite") };
        options.Urls.Add("http://127.0.0.1:0");
        await using var server = await ContentServerApp.StartAsync(options);
        Console.WriteLine($"MemoryBench: headless app, {seconds:0} s of play through {string.Join(", ", Apps)}; {runs} runs; content server at {server.BaseUrl}");
        var floors = new List<double>();
        var played = new List<double>();
        var shotPeaks = new List<double>();
        var shotAfter = new List<double>();
        var pauses = new List<double>();
        for (var run = 1; run <= runs; run++)
        {
            var work = Path.Combine(Path.GetTempPath(), "chimecall-memorybench-" + Guid.NewGuid().ToString("N"));
            try
            {
                var r = Once(root, work, server.BaseUrl, seconds);
                floors.Add(r.Home);
                played.Add(r.AfterPlay);
                shotPeaks.Add(r.ShotPeak);
                shotAfter.Add(r.AfterShots);
                pauses.AddRange(r.Releases);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"run {run}: at home after start {r.Home:0} MB; after {seconds:0} s of play ({r.Opened} apps opened) {r.AfterPlay:0} MB (managed heap {r.Managed:0} MB); " +
                    $"screenshots: {r.BeforeShots:0} MB before, {r.ShotPeak:0} MB at most while taking 5, {r.AfterShots:0} MB a second after"));
            }
            finally
            {
                try { Directory.Delete(work, recursive: true); } catch (IOException) { }
            }
        }
        var ratio = played.Zip(floors, (p, f) => p / f).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"resident at home after play: median {Median(played):0} MB (min {played.Min():0}, max {played.Max():0}); floor (at home just after start) median {Median(floors):0} MB " +
            $"(min {floors.Min():0}, max {floors.Max():0}); ratio {Median(ratio):0.00}; goal 150 MB"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"screenshots: peak median {Median(shotPeaks):0} MB, a second after median {Median(shotAfter):0} MB (against {Median(played):0} MB before)"));
        // The frame that gives memory back at home is longer by this much; against it, the slide home it follows (a third of a second).
        if (pauses.Count > 0)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"giving back at home ({pauses.Count} times): median {Median(pauses):0} ms (min {pauses.Min():0}, max {pauses.Max():0}); the slide home {SlideMs:0} ms; ratio {Median(pauses) / SlideMs:0.00}"));
        try { Directory.Delete(serverData, recursive: true); } catch (IOException) { }
        return 0;
    }

    private sealed record Result(double Home, double AfterPlay, double Managed, double BeforeShots, double ShotPeak, double AfterShots, int Opened, List<double> Releases);

    /// <summary>How long each giving back at home took (ms), from the app's log lines.</summary>
    private static List<double> ReleasePauses(AppProcess app)
    {
        var pauses = new List<double>();
        foreach (var line in app.Send("""{"cmd":"log"}""")["lines"]!.AsArray())
        {
            var text = line!["text"]!.GetValue<string>();
            var at = text.IndexOf(ReleaseLine, StringComparison.Ordinal);
            if (at < 0) continue;
            var number = text[(at + ReleaseLine.Length)..].Split(' ')[0];
            if (double.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var ms)) pauses.Add(ms);
        }
        return pauses;
    }

    private const string ReleaseLine = "given back in ";
    // The home strip slides three pages a second.
    private const double SlideMs = 1000.0 / 3;

    private static Result Once(string root, string work, string server, double seconds)
    {
        var data = Path.Combine(work, "data");
        Directory.CreateDirectory(data);
        // A second start: the policy was agreed and the permission notice confirmed before.
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
        using var app = AppProcess.Start("--data", data, "--resources", Path.Combine(root, "build", "content", "Resources"), "--server", server,
            "--camera", "virtual", "--grant", "camera", "--pictures", Path.Combine(work, "pictures"), "--language", "en", "--country", "US");
        // Intro and title to the home screen, the play apps downloading meanwhile.
        var clock = Stopwatch.StartNew();
        while (Scene(app) != "MainScene" || State(app) != 0)
        {
            if (clock.Elapsed.TotalSeconds > 120) throw new TimeoutException("the home screen did not come");
            app.Send("""{"cmd":"advance","seconds":0.5}""");
            Thread.Sleep(20);
        }
        app.Send("""{"cmd":"advance","seconds":3}""");
        var home = Resident(app.Id);
        if (Environment.GetEnvironmentVariable("MEMORYBENCH_HOME") != null) Report(app, "at home after start");

        var random = new Random(5);
        double played = 0;
        var opened = 0;
        for (var k = 0; played < seconds; k++)
        {
            var icon = Apps[k % Apps.Length];
            app.Send(new JsonObject { ["cmd"] = "tap", ["object"] = icon });
            played += Advance(app, 1.5);
            if (State(app) == 0) { played += Advance(app, 1); continue; }
            opened++;
            // Play: taps all over the screen, now and then a drag, for about twenty seconds.
            for (var t = 0; t < 12 && played < seconds; t++)
            {
                var x = random.Next(80, 1000);
                var y = random.Next(300, 1800);
                if (t % 4 == 3) app.Send(new JsonObject { ["cmd"] = "drag", ["from"] = new JsonArray(x, y), ["to"] = new JsonArray(1080 - x, y), ["seconds"] = 0.4 });
                else app.Send(new JsonObject { ["cmd"] = "tap", ["x"] = x, ["y"] = y });
                played += Advance(app, 1.5);
            }
            // Home again: the back key until the icons are in view.
            for (var b = 0; b < 4 && State(app) != 0; b++)
            {
                app.Send("""{"cmd":"key","key":"back"}""");
                played += Advance(app, 1.5);
            }
        }
        for (var b = 0; b < 6 && State(app) != 0; b++) { app.Send("""{"cmd":"key","key":"back"}"""); Advance(app, 1.5); }
        Advance(app, 3);
        var afterPlay = Resident(app.Id);
        if (Environment.GetEnvironmentVariable("MEMORYBENCH_DUMP") is { } dump)
        {
            var smaps = File.ReadAllText($"/proc/{app.Id}/smaps_rollup");
            Console.WriteLine(smaps);
            // The whole map, for a breakdown by mapping afterwards.
            File.Copy($"/proc/{app.Id}/smaps", Path.Combine(Path.GetTempPath(), $"memorybench-{app.Id}.smaps"), overwrite: true);
            Process.Start("/bin/bash", $"-c \"awk '/^[0-9a-f]+-[0-9a-f]+ /{{name=$6}} /^Rss:/{{rss[name]+=$2}} END{{for(n in rss) print rss[n], n}}' /proc/{app.Id}/smaps | sort -rn | head -25\"")!.WaitForExit();
        }
        // A heap dump of what play left (MEMORYBENCH_HEAPDUMP names dotnet-gcdump or dotnet-dump; both take "collect -p -o"), to find the holders.
        if (Environment.GetEnvironmentVariable("MEMORYBENCH_HEAPDUMP") is { } dumpTool)
            Process.Start(dumpTool, ["collect", "-p", app.Id.ToString(CultureInfo.InvariantCulture), "-o", Path.Combine(Path.GetTempPath(), $"memorybench-{app.Id}.dump")])!.WaitForExit();
        var managed = Managed(app);
        var releases = ReleasePauses(app);
        Report(app, "after play");

        // Screenshots: what each one takes, and whether it is given back.
        var before = Resident(app.Id);
        var peak = before;
        for (var i = 0; i < 5; i++)
        {
            app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Path.Combine(work, $"shot{i}.png") });
            peak = Math.Max(peak, Resident(app.Id));
        }
        Advance(app, 1);
        var after = Resident(app.Id);
        if (Environment.GetEnvironmentVariable("MEMORYBENCH_DUMP") != null)
            File.Copy($"/proc/{app.Id}/smaps", Path.Combine(Path.GetTempPath(), $"memorybench-{app.Id}-shots.smaps"), overwrite: true);
        if (Environment.GetEnvironmentVariable("MEMORYBENCH_HOME") != null) Report(app, "after the screenshots");
        app.Send("""{"cmd":"quit"}""");
        app.WaitForExit(20000);
        return new Result(home, afterPlay, managed, before, peak, after, opened, releases);
    }

    /// <summary>Prints resident memory and the managed heap after a full collection: what the app really holds.</summary>
    private static void Report(AppProcess app, string when)
    {
        var collected = app.Send("""{"cmd":"memory","collect":true}""");
        // A build without the memory command (an older one being compared) has no such figures.
        if (collected["managed"] == null) return;
        var committed = collected["committed"] is { } c ? string.Create(CultureInfo.InvariantCulture, $", committed by the collector {c.GetValue<double>():0} MB") : "";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {when}, after a full collection: resident {Resident(app.Id):0} MB, managed heap {collected["managed"]!.GetValue<double>():0} MB, of it in use {collected["live"]!.GetValue<double>():0} MB{committed}"));
    }

    private static double Advance(AppProcess app, double seconds)
    {
        app.Send(new JsonObject { ["cmd"] = "advance", ["seconds"] = seconds });
        return seconds;
    }

    private static string? Scene(AppProcess app) => app.Send("""{"cmd":"scene"}""")["scene"]?.GetValue<string>();

    private static int State(AppProcess app) => app.Send("""{"cmd":"get","type":"SwipeTest","field":"curState"}""")["value"]?.GetValue<int>() ?? -1;

    /// <summary>The managed heap's size in MB, as the app's memory command reports it.</summary>
    private static double Managed(AppProcess app) => app.Send("""{"cmd":"memory"}""")["managed"]?.GetValue<double>() ?? double.NaN;

    /// <summary>Resident memory of a process in MB (VmRSS).</summary>
    private static double Resident(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024.0;
        return double.NaN;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}
