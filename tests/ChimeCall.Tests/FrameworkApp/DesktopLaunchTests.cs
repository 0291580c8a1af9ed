// ChimeCall on the desktop: a link opened by a second launch reaches the running app, and the desktop entry makes the app the handler of its links.
using System.Diagnostics;
using ChimeCall.Framework.App;
using ChimeCall.Tests.Support;
using Engine.Hosting;
using Engine.Tests.Support;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Drives the real app as separate processes and the desktop integration inside the test process.
/// The launch test keeps one app running under JSON commands, starts others on the same data folder
/// through Launch, and reads from the first app what the later ones passed on. The integration
/// tests run DesktopIntegration against a PrivateSchemeRegistry and then read the files and the
/// default handler it leaves there. In both integration tests the registry must be bound to the
/// runtime before its Opener is taken.
/// </summary>
public sealed class DesktopLaunchTests
{
    /// <summary>
    /// Runs the app to its end and returns its exit code with what it wrote to standard error. Both
    /// output streams are read while it runs, because a child that fills an unread pipe would block
    /// and never exit.
    /// </summary>
    private static (int Code, string Error) Launch(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        psi.ArgumentList.Add(AppProcess.AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.StandardInput.Close();
        var error = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        // Kill(true) takes down child processes too, so a launch that hangs past 30 seconds leaves
        // nothing running behind the failed test.
        if (!p.WaitForExit(30000)) { p.Kill(true); throw new TimeoutException("the second launch did not end"); }
        return (p.ExitCode, error.Result);
    }

    [Fact]
    public void A_link_opened_in_a_second_launch_reaches_the_running_app_and_the_second_launch_ends()
    {
        // Every launch in this test names this folder, and the fresh GUID keeps it apart from the
        // folders of other runs.
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        using var first = AppProcess.Start("--data", data, "--resources", AppWorld.ResourcesRoot, "--server", "http://127.0.0.1:9", "--deeplink", "chimecall://api?first=1");
        first.Send("""{"cmd":"advance","seconds":0.1}""");
        // Asks the first process for the field over its command channel, so the assertions see the
        // running app's state and not what a second launch claims.
        string DeepLink() => (string)first.Send("""{"cmd":"get","object":"VTDesktopApplication","component":"VTDesktopApplication","field":"deepLinkURL"}""")["value"]!;
        Assert.Equal("chimecall://api?first=1", DeepLink());

        // The way a link handler starts it: the link as the last word; not headless, yet no window opens.
        var second = Launch("--data", data, "chimecall://api?second=2&x=y");
        Assert.Equal(0, second.Code);
        Assert.Contains("the link went to it", second.Error);

        // The handed-over link is looked for after the running app has been advanced by 0.1
        // seconds, not straight after the second launch ends.
        first.Send("""{"cmd":"advance","seconds":0.1}""");
        Assert.Equal("chimecall://api?second=2&x=y", DeepLink());
        var log = first.Send("""{"cmd":"log","since":0}""")["lines"]!.AsArray().Select(l => (string)l!["text"]!).ToList();
        Assert.Contains(log, l => l.Contains("link received: chimecall://api?second=2&x=y", StringComparison.Ordinal));

        // A launch without a link only brings the running one forward; the link stays.
        Assert.Equal(0, Launch("--data", data).Code);
        first.Send("""{"cmd":"advance","seconds":0.1}""");
        Assert.Equal("chimecall://api?second=2&x=y", DeepLink());
        first.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, first.WaitForExit());
    }

    [Fact]
    public void The_desktop_entry_installs_the_icon_and_makes_the_app_the_handler_of_its_links_and_goes_again()
    {
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var registry = new PrivateSchemeRegistry("chimetest");
        using var runtime = new Engine.Runtime(new Engine.RuntimeOptions());
        var opener = registry.Use(runtime).Opener;
        // The folder is worked out from the opener's own environment, so the test looks where the
        // integration writes and not in the user's data folder.
        var dataHome = DesktopEntry.DataHome(opener.Environment);
        var options = ChimeCallCommandLine.Parse(["--resources", AppWorld.ResourcesRoot]);
        var output = new StringWriter();

        Assert.Equal(0, DesktopIntegration.Run(options, install: true, output, opener));
        var entry = File.ReadAllText(Path.Combine(dataHome, "applications", "chimecall.desktop"));
        // The line breaks on both sides make each of these checks match a whole line, so a longer
        // name starting with ChimeCall would not pass.
        Assert.Contains("\nName=ChimeCall\n", entry);
        Assert.Contains("\nIcon=chimecall\n", entry);
        Assert.Contains("\nMimeType=x-scheme-handler/chimecall;\n", entry);
        // Single also fails when the entry holds no Exec line or more than one. In a desktop
        // entry, %u marks where the opened link is put.
        var exec = entry.Split('\n').Single(l => l.StartsWith("Exec=", StringComparison.Ordinal));
        Assert.Equal($"Exec={Path.Combine(AppWorld.RepositoryRoot(), "scripts", "launch.sh")} %u", exec);
        Assert.Equal(File.ReadAllBytes(Path.Combine(AppWorld.ResourcesRoot, DesktopIntegration.IconResource + ".png")),
            File.ReadAllBytes(Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "chimecall.png")));
        Assert.Equal("chimecall.desktop", opener.DefaultHandler("x-scheme-handler/chimecall"));
        Assert.Contains("chimecall: links open ChimeCall", output.ToString());

        // The same call with install set to false takes away both files that the first call wrote.
        Assert.Equal(0, DesktopIntegration.Run(options, install: false, output, opener));
        Assert.False(File.Exists(Path.Combine(dataHome, "applications", "chimecall.desktop")));
        Assert.False(File.Exists(Path.Combine(dataHome, "icons", "hicolor", "256x256", "apps", "chimecall.png")));
    }

    [Fact]
    public void Without_the_built_icon_nothing_is_installed()
    {
        using var registry = new PrivateSchemeRegistry("chimetest");
        using var runtime = new Engine.Runtime(new Engine.RuntimeOptions());
        var opener = registry.Use(runtime).Opener;
        var empty = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(empty);
        // The resources folder exists but is empty, so the icon cannot be found. Run answers 1 and
        // writes no desktop entry, so a failed install leaves no half-made handler.
        Assert.Equal(1, DesktopIntegration.Run(ChimeCallCommandLine.Parse(["--resources", empty]), install: true, new StringWriter(), opener));
        Assert.False(File.Exists(Path.Combine(DesktopEntry.DataHome(opener.Environment), "applications", "chimecall.desktop")));
    }
}
