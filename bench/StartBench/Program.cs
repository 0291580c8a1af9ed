// Times process start to the first frame on screen: a bare SDL window (the floor) and the app, taking turns in one run on a virtual display.
using System.Diagnostics;
using System.Globalization;
using Engine.Tests.Support;

namespace StartBench;

/// <summary>
/// Launches a bare window and the app in turn as child processes on a virtual display, and compares
/// how long each takes to report its first frame. For the floor, Main starts this same assembly
/// again with --bare, which runs BareWindow instead of the benchmark. Time does each launch,
/// watches the child's output for its signal line and ends the child before returning, so launches
/// do not overlap. The app must already be built.
/// </summary>
public static class Program
{
    private const string AppSignal = "[Debug] first frame presented";

    public static int Main(string[] args)
    {
        // StartBench [runs] [--app PATH/ChimeCall.dll]; StartBench --bare is the floor's own child process.
        if (args.Contains("--bare")) return BareWindow.Run();
        // The first argument that is neither an option nor contains a slash is the run count, so a
        // path given after --app is not parsed as a number.
        var runs = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal) && !a.Contains('/')) is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 7;
        var root = RepositoryRoot();
        var app = Option(args, "--app") ?? Path.Combine(root, "src", "ChimeCall", "bin", "Release", "net10.0", "ChimeCall.dll");
        if (!File.Exists(app)) throw new InvalidOperationException("build the app first: " + app);
        using var display = VirtualDisplay.Start();
        Console.WriteLine($"StartBench: process start to the first presented frame on {display.Name}, {runs} runs; floor: a bare SDL window (same binding, default renderer); app: {app}");
        var bare = new List<double>();
        var started = new List<double>();
        var self = typeof(Program).Assembly.Location;
        var resources = Path.Combine(root, "build", "content", "Resources");
        for (var run = 1; run <= runs; run++)
        {
            var b = Time(display.Name, self, ["--bare"], BareWindow.Signal, null);
            // A fresh folder name for each launch keeps data saved by one run from changing the
            // start of the next.
            var data = Path.Combine(Path.GetTempPath(), "chimecall-startbench-" + Guid.NewGuid().ToString("N"));
            double a;
            try
            {
                a = Time(display.Name, app, ["--size", "540x960", "--data", data, "--resources", resources, "--server", "http://127.0.0.1:9", "--country", "US"], null, AppSignal);
            }
            finally
            {
                // A missing folder also raises an IOException, so an app that never created it
                // does not stop the benchmark.
                try { Directory.Delete(data, recursive: true); } catch (IOException) { }
            }
            bare.Add(b);
            started.Add(a);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"run {run}: bare window {b:0} ms, app {a:0} ms, ratio {a / b:0.00}"));
        }
        var ratios = started.Zip(bare, (a, b) => a / b).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame: app median {Median(started):0} ms (min {started.Min():0}, max {started.Max():0}); bare window median {Median(bare):0} ms (min {bare.Min():0}, max {bare.Max():0}); " +
            $"ratio median {Median(ratios):0.00} (min {ratios.Min():0.00}, max {ratios.Max():0.00}); goal 2"));
        return 0;
    }

    /// <summary>Milliseconds from starting <paramref name="dll"/> to the first line that starts with the signal on standard output or error; the process is then ended.</summary>
    private static double Time(string display, string dll, string[] args, string? outSignal, string? errSignal)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        // Without this, a child started from a Wayland session could open its window there instead
        // of on the virtual display.
        psi.Environment.Remove("WAYLAND_DISPLAY");
        // Only the first matching line sets the time, as later TrySetResult calls do nothing.
        var seen = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = new Stopwatch();
        using var p = new Process { StartInfo = psi };
        // Data is null when the stream closes, and the comparison with true treats that as no
        // match. Both streams are read whichever one carries the signal, so the child cannot block
        // on a full pipe.
        p.OutputDataReceived += (_, e) => { if (outSignal != null && e.Data?.StartsWith(outSignal, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalMilliseconds); };
        p.ErrorDataReceived += (_, e) => { if (errSignal != null && e.Data?.StartsWith(errSignal, StringComparison.Ordinal) == true) seen.TrySetResult(clock.Elapsed.TotalMilliseconds); };
        // The clock starts before the process does, so the cost of creating it is included.
        clock.Start();
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            if (!seen.Task.Wait(TimeSpan.FromSeconds(60))) throw new TimeoutException($"{Path.GetFileName(dll)} drew no first frame in a minute");
            return seen.Task.Result;
        }
        finally
        {
            // Closing standard input lets the bare window's ReadToEnd return, so it can shut down
            // by itself. A child still alive after 300 ms is killed with its descendants, also
            // when the wait above timed out.
            try { p.StandardInput.Close(); } catch (IOException) { }
            if (!p.WaitForExit(300)) { try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { } }
            p.WaitForExit(5000);
        }
    }

    /// <summary>
    /// Returns the argument after the name, or null when the name is absent or comes last, which
    /// lets the caller fall back to its default path.
    /// </summary>
    private static string? Option(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Climbs from the folder of the running binary until a parent holds the solution file, so the
    /// result does not depend on the current directory.
    /// </summary>
    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
        throw new InvalidOperationException("repository root not found");
    }
}
