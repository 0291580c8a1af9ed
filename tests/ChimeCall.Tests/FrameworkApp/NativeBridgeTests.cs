// Other apps by URL scheme through a private freedesktop handler registry: detection, opening, and refusal of unsafe input.
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.FrameworkApp;

public sealed class NativeBridgeTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "chimecall-xdg", Guid.NewGuid().ToString("N"));
    private readonly string marker;

    public NativeBridgeTests()
    {
        marker = Path.Combine(root, "marker");
        Directory.CreateDirectory(Path.Combine(root, "data", "applications"));
        Directory.CreateDirectory(Path.Combine(root, "config"));
        Directory.CreateDirectory(Path.Combine(root, "empty"));
        var handler = Path.Combine(root, "handler.sh");
        File.WriteAllText(handler, $"#!/bin/sh\nprintf '%s' \"$1\" > '{marker}'\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(handler, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        File.WriteAllText(Path.Combine(root, "data", "applications", "chimetest.desktop"),
            $"[Desktop Entry]\nType=Application\nName=Chime test\nExec={handler} %u\nMimeType=x-scheme-handler/chimetest;\n");
        File.WriteAllText(Path.Combine(root, "config", "mimeapps.list"), "[Default Applications]\nx-scheme-handler/chimetest=chimetest.desktop\n");
    }

    public void Dispose() => Directory.Delete(root, true);

    private SchemeHandlers PrivateRegistry(FrameworkWorld w)
    {
        var handlers = new SchemeHandlers();
        handlers.Environment["HOME"] = root;
        handlers.Environment["XDG_CONFIG_HOME"] = Path.Combine(root, "config");
        handlers.Environment["XDG_DATA_HOME"] = Path.Combine(root, "data");
        handlers.Environment["XDG_CONFIG_DIRS"] = Path.Combine(root, "empty");
        handlers.Environment["XDG_DATA_DIRS"] = Path.Combine(root, "empty");
        handlers.Environment["XDG_CURRENT_DESKTOP"] = "";
        handlers.Environment["DISPLAY"] = ":99";
        SchemeHandlers.SetCurrent(w.Runtime, handlers);
        return handlers;
    }

    private static bool HasXdgUtils => File.Exists("/usr/bin/xdg-mime") && File.Exists("/usr/bin/xdg-open");

    [Fact]
    public void DetectsAndOpensARegisteredScheme()
    {
        Assert.True(HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var w = new FrameworkWorld();
        PrivateRegistry(w);
        Assert.True(VTNativeManager.DetectAppInstalled("chimetest://"));
        Assert.True(VTNativeManager.DetectAppInstalled("chimetest"));
        Assert.False(VTNativeManager.DetectAppInstalled("nothere://x"));

        // Shell text in the address reaches the handler as plain characters.
        const string url = "chimetest://open?x=1&y=$(id)`id`;echo";
        Assert.True(VTNativeManager.DetectAppInstalledAndOpen(url));
        Assert.True(SpinUntil(() => File.Exists(marker) && File.ReadAllText(marker).Length > 0));
        Assert.Equal(url, File.ReadAllText(marker));
    }

    [Fact]
    public void AnUnhandledSchemeOpensNothing()
    {
        using var w = new FrameworkWorld();
        PrivateRegistry(w);
        Assert.False(VTNativeManager.DetectAppInstalledAndOpen("nothere://page"));
        Assert.False(File.Exists(marker));
        Assert.False(NativePopupOverlay.Exists);
    }

    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-chimetest://x")]
    [InlineData("chime test://x")]
    [InlineData("chimetest://a b")]
    [InlineData("chimetest://a\nb")]
    [InlineData("x-scheme;rm://a")]
    [InlineData("../../chimetest")]
    public void UnsafeAddressesAreRefusedBeforeAnyProgramRuns(string url)
    {
        using var w = new FrameworkWorld();
        var handlers = PrivateRegistry(w);
        handlers.Environment["PATH"] = Path.Combine(root, "empty");
        Assert.False(VTNativeManager.DetectAppInstalledAndOpen(url));
        Assert.False(File.Exists(marker));
        Assert.False(w.Logged("is not available"));
    }

    [Fact]
    public void SchemeCheck()
    {
        Assert.Equal("chimecall", SchemeHandlers.CheckedScheme("ChimeCall://api"));
        Assert.Equal("https", SchemeHandlers.CheckedScheme("https://example.org"));
        Assert.Null(SchemeHandlers.CheckedScheme(new string('a', 40)));
        Assert.Null(SchemeHandlers.CheckedScheme("data:text/html,x"));
        Assert.Null(SchemeHandlers.CheckedUrl("chimetest://a\tb"));
        Assert.Equal("chimetest://", SchemeHandlers.CheckedUrl("chimetest"));
    }

    private static bool SpinUntil(Func<bool> condition)
    {
        for (var i = 0; i < 100; i++)
        {
            if (condition()) return true;
            Thread.Sleep(50);
        }
        return condition();
    }
}
