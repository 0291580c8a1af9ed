// What a host is started with: the window, the data and resource folders, the first scene, and the settings of every option given.

namespace Engine.Hosting;

public sealed class HostOptions
{
    public bool Headless { get; set; }
    public bool Automation { get; set; }
    public int Width { get; set; }
    public int Height { get; set; }
    /// <summary>True when --size chose the size; otherwise the desktop window opens at the size it had when it was closed.</summary>
    public bool SizeGiven { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>The headless host's pretend display, the size full screen takes there (--display WxH).</summary>
    public int DisplayWidth { get; set; } = 1920;
    public int DisplayHeight { get; set; } = 1080;
    public string? DataPath { get; set; }
    public List<string> ResourceRoots { get; } = new();
    public string? Scene { get; set; }
    /// <summary>Headless without automation: stop after this much game time.</summary>
    public double? RunSeconds { get; set; }
    /// <summary>The program's name (the window title) and id (the data folder's and the log's name).</summary>
    public AppIdentity Identity { get; set; } = AppIdentity.FromEntryAssembly();
    /// <summary>Every option as given, for the app and for systems made on demand ("mic", "camera", "language", ...).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>Reads the hosts' own options (no program options); an unknown option or a bad value throws <see cref="ArgumentException"/>.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args) => new HostCommandLine(AppIdentity.FromEntryAssembly(), "").ParseOptions(args);

    /// <summary>The program's XDG data folder, unless --data chose one.</summary>
    public string ResolveDataPath()
    {
        if (!string.IsNullOrEmpty(DataPath)) return Path.GetFullPath(DataPath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, Identity.Id);
    }

    /// <summary>The resource folders: those given, else build/content/Resources found above the program or the working folder.</summary>
    public List<string> ResolveResourceRoots()
    {
        if (ResourceRoots.Count > 0) return ResourceRoots.Select(Path.GetFullPath).ToList();
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "build", "content", "Resources");
                if (Directory.Exists(candidate)) return [candidate];
            }
        }
        return new List<string>();
    }

    public RuntimeOptions ToRuntimeOptions()
    {
        var data = ResolveDataPath();
        var r = new RuntimeOptions
        {
            DataPath = data,
            ResourceRoots = ResolveResourceRoots(),
            PreferencesFile = Path.Combine(data, "preferences.json"),
            LogFile = Path.Combine(data, "logs", Identity.Id + ".log"),
            EchoLogToStandardError = true,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Headless = Headless,
        };
        foreach (var (k, v) in Settings) r.Settings[k] = v;
        return r;
    }
}
