// Command-line options shared by both hosts; unknown "--key value" pairs are kept for the app.
using System.Globalization;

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
    public string Title { get; set; } = "ChimeCall";
    /// <summary>Every option as given, for the app and for systems made on demand ("mic", "camera", "language", ...).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) throw new ArgumentException($"unexpected argument '{a}'");
            var key = a[2..];
            string? value = null;
            var eq = key.IndexOf('=');
            if (eq >= 0) { value = key[(eq + 1)..]; key = key[..eq]; }
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && !IsFlag(key)) value = args[++i];
            switch (key)
            {
                case "headless": o.Headless = true; break;
                case "automation": o.Automation = true; break;
                case "fullscreen": o.Fullscreen = true; break;
                case "size":
                    (o.Width, o.Height) = ParseSize("size", value);
                    o.SizeGiven = true;
                    break;
                case "display":
                    (o.DisplayWidth, o.DisplayHeight) = ParseSize("display", value);
                    break;
                case "data": o.DataPath = value ?? throw new ArgumentException("--data needs a folder"); break;
                case "resources": o.ResourceRoots.Add(value ?? throw new ArgumentException("--resources needs a folder")); break;
                case "scene": o.Scene = value ?? throw new ArgumentException("--scene needs a name"); break;
                case "seconds":
                    o.RunSeconds = double.TryParse(value, CultureInfo.InvariantCulture, out var s) && s >= 0 ? s : throw new ArgumentException("--seconds needs a number");
                    break;
            }
            o.Settings[key] = value ?? "true";
        }
        if (o.Width == 0) { o.Width = o.Headless ? 1080 : 540; o.Height = o.Headless ? 1920 : 960; }
        return o;
    }

    private static (int Width, int Height) ParseSize(string option, string? value)
    {
        var parts = (value ?? throw new ArgumentException($"--{option} needs WxH")).Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], CultureInfo.InvariantCulture, out var h) || w < 16 || h < 16 || w > 16384 || h > 16384)
            throw new ArgumentException($"--{option} must be WxH, got '{value}'");
        return (w, h);
    }

    private static bool IsFlag(string key) => key is "headless" or "automation" or "fullscreen" or "test-mode";

    /// <summary>The XDG data folder for the app, unless --data chose one.</summary>
    public string ResolveDataPath()
    {
        if (!string.IsNullOrEmpty(DataPath)) return Path.GetFullPath(DataPath);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var root = !string.IsNullOrEmpty(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(root, "chimecall");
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
            LogFile = Path.Combine(data, "logs", "chimecall.log"),
            EchoLogToStandardError = true,
            ScreenWidth = Width,
            ScreenHeight = Height,
            Headless = Headless,
        };
        foreach (var (k, v) in Settings) r.Settings[k] = v;
        return r;
    }
}
