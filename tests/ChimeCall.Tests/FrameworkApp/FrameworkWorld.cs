// An in-process engine for the framework tests: authored assets (or a given folder) as resources, a private data folder, settings as on the command line.
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Starts an engine Runtime inside the test process, with its data and preferences in one folder.
/// Tests step time with Frames, search the log with Logged and dispose the world at the end. A
/// folder made here is deleted on disposal, while one passed in is kept, so two worlds can use the
/// same preferences one after the other.
/// </summary>
public sealed class FrameworkWorld : IDisposable
{
    public FrameworkWorld(string[]? settings = null, string? resources = null, string? dataPath = null, int width = 1080, int height = 1920)
    {
        OwnsData = dataPath == null;
        DataPath = dataPath ?? Path.Combine(Path.GetTempPath(), "chimecall-fw-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        var options = new RuntimeOptions
        {
            DataPath = DataPath,
            ResourceRoots = [resources ?? AssetsRoot],
            PreferencesFile = Path.Combine(DataPath, "preferences.json"),
            ScreenWidth = width,
            ScreenHeight = height,
        };
        settings ??= [];
        // Settings come as name, value, name, value. A last name without a value is dropped: of
        // three entries only the first two are used.
        for (var i = 0; i + 1 < settings.Length; i += 2) options.Settings[settings[i]] = settings[i + 1];
        Runtime = new Runtime(options);
    }

    public static string AssetsRoot => Path.Combine(AppWorld.RepositoryRoot(), "assets");

    public Runtime Runtime { get; }
    public string DataPath { get; }
    private bool OwnsData { get; }

    public void Frames(int n = 1)
    {
        for (var i = 0; i < n; i++) Runtime.Tick(1 / 60.0);
    }

    public bool Logged(string fragment) => Runtime.Log.Contains(fragment);

    public void Dispose()
    {
        // The runtime is closed before its folder is deleted. A folder that cannot be deleted is
        // left behind without failing the test.
        Runtime.Dispose();
        if (OwnsData) try { Directory.Delete(DataPath, true); } catch (IOException) { }
    }
}
