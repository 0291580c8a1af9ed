// A headless engine for app tests: temporary data folder, the built content, and frame helpers.
using Engine;
using Engine.Hosting;

namespace ChimeCall.Tests.Support;

public sealed class AppWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    /// <summary>Makes a headless host on the built resources (build/content/Resources) with extra command-line options.</summary>
    public AppWorld(params string[] options)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        var args = new List<string> { "--headless", "--data", DataPath, "--resources", ResourcesRoot };
        args.AddRange(options);
        Host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(LaterWins(args)));
    }

    /// <summary>
    /// The command line with an option given twice kept at its last value only, so a test's options
    /// override a world's defaults (the app refuses an option given twice); --resources adds up.
    /// </summary>
    public static List<string> LaterWins(IReadOnlyList<string> args)
    {
        var pairs = new List<(string Name, string? Value)>();
        for (var i = 0; i < args.Count; i++)
        {
            var hasValue = args[i].StartsWith("--", StringComparison.Ordinal) && i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal);
            pairs.Add((args[i], hasValue ? args[++i] : null));
        }
        var kept = pairs.Where((p, i) => p.Name == "--resources" || !pairs.Skip(i + 1).Any(later => later.Name == p.Name));
        return kept.SelectMany(p => p.Value == null ? [p.Name] : new[] { p.Name, p.Value }).ToList();
    }

    /// <summary>
    /// The app on its main scene at home: the home screen's class-wide state reset, every log line added to
    /// <paramref name="log"/> (under its lock), and <paramref name="beforeScene"/> run before the scene loads.
    /// </summary>
    public static AppWorld AtHome(IEnumerable<string> options, List<string> log, Action<AppWorld>? beforeScene = null)
    {
        ChimeCall.Phone.AutoCall.ResetFlags();
        ChimeCall.App.SwipeTest.curState = 0;
        ChimeCall.App.SwipeTest.swipeStep = null;
        var world = new AppWorld(options.ToArray());
        world.Runtime.Log.LineWritten += line => { lock (log) log.Add(line.Text); };
        beforeScene?.Invoke(world);
        world.Runtime.Scenes.LoadScene("MainScene");
        world.Frames(3);
        return world;
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath { get; }

    public static string RepositoryRoot() => Engine.Tests.Support.AppProcess.RepositoryRoot();

    /// <summary>The content build's resources; ./test builds them before the tests run.</summary>
    public static string ResourcesRoot => Path.Combine(RepositoryRoot(), "build", "content", "Resources");
    public static string ServerRoot => Path.Combine(RepositoryRoot(), "build", "content", "Server");

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.StepFrame();
    }

    public void Seconds(double seconds) => Host.Advance(seconds);

    /// <summary>The object's rectangle in engine screen pixels (origin bottom left).</summary>
    public static Rect ScreenRect(GameObject go) => ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle");

    /// <summary>A finger down on the object's centre for one frame, then up for one.</summary>
    public void Tap(GameObject go) => Tap(ScreenRect(go).Center);

    public void Tap(System.Numerics.Vector2 at)
    {
        Runtime.Input.FingerDown(0, at.X, at.Y);
        Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        Frames(1);
    }

    /// <summary>The back key pressed for one frame, then released.</summary>
    public void BackKey()
    {
        Runtime.Input.KeyDown(Key.Back);
        Frames(1);
        Runtime.Input.KeyUp(Key.Back);
        Frames(1);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of game time pass;
    /// a millisecond of real time passes with each frame, so network answers arrive on a busy machine too.
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frames = (int)(maxSeconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Host.StepFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }
}
