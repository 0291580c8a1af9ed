// A headless app run for the analytics tests: pointed at a server, on a data folder that may outlive it (a second run sees the first one's files).
using System.Text.Json.Nodes;
using ChimeCall.Framework.Analytics;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Analytics;

public sealed class AnalyticsWorld : IDisposable
{
    public AnalyticsWorld(string server, string dataPath, params string[] extra)
    {
        DataPath = dataPath;
        World = new AppWorld(["--server", server, "--data", dataPath, "--language", "en", "--country", "US", .. extra]);
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public string DataPath { get; }
    public string FailedFile => Path.Combine(DataPath, FailedEventFile.FolderName, FailedEventFile.FileName);

    /// <summary>Starts a log send on the long-lived step runner, as the framework's callers do.</summary>
    public TimedStep Send(string name, IReadOnlyDictionary<string, object?>? data = null) =>
        Runtime.GlobalSteps.StartStep(VTLogSender.SendEventLog(name, data));

    /// <summary>Runs frames until the condition holds; the limit is real time, since answers come from a real server.</summary>
    public void Until(Func<bool> condition, double realSeconds = 15)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed.TotalSeconds < realSeconds, "timed out waiting");
            World.Frames();
            Thread.Sleep(1);
        }
    }

    /// <summary>The event names in the failed-event file, in file order; empty when there is no file.</summary>
    public List<string> FailedNames()
    {
        if (!File.Exists(FailedFile)) return [];
        var root = JsonNode.Parse(File.ReadAllText(FailedFile))!;
        return root["failed_event"]!.AsArray().Select(e => e!["name"]!.GetValue<string>()).ToList();
    }

    public bool Logged(string fragment) => Runtime.Log.Contains(fragment);

    public void Dispose() => World.Dispose();
}

/// <summary>A data folder for one test, shared by the runs the test makes.</summary>
public sealed class DataFolder : IDisposable
{
    public DataFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "chimecall-analytics", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
