// Installs or removes ChimeCall's desktop entry (--install-desktop, --uninstall-desktop): the menu entry with the app's icon, and the handler of its links.
using Engine;
using Engine.Hosting;

namespace ChimeCall.Framework.App;

public static class DesktopIntegration
{
    /// <summary>The app's icon among the built-in resources.</summary>
    public const string IconResource = "images/app/app_icon";
    public const string Comment = "A pretend smartphone for children of two to five";

    /// <summary>Installs or removes the entry; 0 when done, 1 when the icon is not built or a file could not be written.</summary>
    public static int Run(HostOptions options, bool install, TextWriter? output = null, FreedesktopOpener? opener = null)
    {
        output ??= Console.Out;
        opener ??= new FreedesktopOpener { Error = Console.Error.WriteLine };
        var dataHome = DesktopEntry.DataHome(opener.Environment);
        try
        {
            var entry = Entry(options);
            if (entry == null)
            {
                Console.Error.WriteLine($"chimecall: the app's icon ({IconResource}.png) is not in {string.Join(", ", options.ResolveResourceRoots())}; build the content first (./run does)");
                return 1;
            }
            foreach (var line in install ? entry.Install(opener, dataHome) : entry.Uninstall(opener, dataHome)) output.WriteLine(line);
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"chimecall: the desktop entry could not be {(install ? "installed" : "removed")}: {e.Message}");
            return 1;
        }
    }

    /// <summary>The entry for this build: its icon and link scheme from the built-in resources; null when the icon is missing.</summary>
    public static DesktopEntry? Entry(HostOptions options)
    {
        var roots = options.ResolveResourceRoots();
        var icon = roots.Select(r => Path.Combine(r, IconResource + ".png")).FirstOrDefault(File.Exists);
        if (icon == null) return null;
        // A runtime of its own reads the settings asset; it has no window, no data files and starts nothing.
        using var runtime = new Runtime(new RuntimeOptions { ResourceRoots = roots });
        var scheme = VTSettingAppInfomation.Instance.AppURLScheme.TrimEnd(':', '/');
        return new DesktopEntry(options.Identity, Comment, Launcher(), icon, scheme);
    }

    /// <summary>
    /// What the entry runs: in a repository build, scripts/launch.sh (which starts the content
    /// server when none answers); otherwise this program itself.
    /// </summary>
    public static IReadOnlyList<string> Launcher()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var script = Path.Combine(dir.FullName, "scripts", "launch.sh");
            if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx")) && File.Exists(script)) return [script];
        }
        var process = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(DesktopIntegration).Assembly.Location;
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, dll] : [process];
    }
}
