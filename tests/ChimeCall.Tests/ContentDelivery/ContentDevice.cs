// A headless app run on a data folder that outlives it, so a test can start the "device" again, online or not.
using ChimeCall.Tests.Support;
using Engine;
using Engine.Hosting;

namespace ChimeCall.Tests.ContentDelivery;

public sealed class ContentDevice : IDisposable
{
    private readonly List<string> log = new();

    /// <summary>Starts a run on <paramref name="dataPath"/> with the app's addresses on <paramref name="serverBase"/>.</summary>
    public ContentDevice(string dataPath, string serverBase, params string[] options)
    {
        DataPath = dataPath;
        var args = new List<string> { "--headless", "--data", dataPath, "--resources", AppWorld.ResourcesRoot, "--server", serverBase };
        args.AddRange(options);
        Host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(AppWorld.LaterWins(args)));
        Runtime.Log.LineWritten += line => { lock (log) log.Add(line.Text); };
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath { get; }

    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }
    public bool Logged(string part) => Log.Any(l => l.Contains(part, StringComparison.Ordinal));

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.StepFrame();
    }

    /// <summary>Runs frames (with real time passing for network answers) until the condition holds; false after <paramref name="maxSeconds"/> of real time.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < maxSeconds)
        {
            if (condition()) return true;
            Host.StepFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A temporary data folder shared by the runs of one test.</summary>
public sealed class DataFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chimecall-content", Guid.NewGuid().ToString("N"));

    public DataFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
