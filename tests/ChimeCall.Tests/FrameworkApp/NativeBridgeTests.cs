// Other apps by URL scheme through a private freedesktop handler registry: detection, opening, and refusal of unsafe input.
using ChimeCall.Framework.App;
using Engine.Hosting;
using Engine.Tests.Support;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Checks how VTNativeManager finds and opens other apps by scheme, using a handler registry
/// private to the test. PrivateRegistry binds that registry to a world's runtime and must be called
/// before the manager is used. The registry's Opened list and Marker file then tell whether a
/// handler ran. xUnit builds a new instance of this class for each test, so each gets its own
/// registry and disposes it afterwards.
/// </summary>
public sealed class NativeBridgeTests : IDisposable
{
    private readonly PrivateSchemeRegistry registry = new("chimetest");

    public void Dispose() => registry.Dispose();

    private PlatformServices PrivateRegistry(FrameworkWorld w) => registry.Use(w.Runtime);

    private static bool HasXdgUtils => PrivateSchemeRegistry.HasXdgUtils;

    [Fact]
    public void DetectsAndOpensARegisteredScheme()
    {
        Assert.True(HasXdgUtils, "xdg-utils is needed (apt-get install xdg-utils)");
        using var w = new FrameworkWorld();
        PrivateRegistry(w);
        Assert.True(VTNativeManager.DetectAppInstalled("chimetest://"));
        // A bare scheme name is accepted as well as one with ://.
        Assert.True(VTNativeManager.DetectAppInstalled("chimetest"));
        Assert.False(VTNativeManager.DetectAppInstalled("nothere://x"));

        // Shell text in the address reaches the handler as plain characters.
        const string url = "chimetest://open?x=1&y=$(id)`id`;echo";
        Assert.True(VTNativeManager.DetectAppInstalledAndOpen(url));
        // One entry, equal to the input character for character: $(id) was not replaced and the
        // semicolon did not split the address.
        Assert.Equal([url], registry.Opened());
    }

    [Fact]
    public void AnUnhandledSchemeOpensNothing()
    {
        using var w = new FrameworkWorld();
        PrivateRegistry(w);
        Assert.False(VTNativeManager.DetectAppInstalledAndOpen("nothere://page"));
        Assert.False(File.Exists(registry.Marker));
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
        var platform = PrivateRegistry(w);
        // With the PATH leading to an empty folder, a tool that was looked for could not be found.
        // The missing "is not available" line at the end therefore shows that the address was
        // turned down before that point.
        platform.Opener.Environment["PATH"] = registry.EmptyFolder;
        Assert.False(VTNativeManager.DetectAppInstalledAndOpen(url));
        Assert.False(File.Exists(registry.Marker));
        Assert.False(w.Logged("is not available"));
    }

    [Fact]
    public void SchemeCheck()
    {
        // The scheme comes back in lower case, so ChimeCall and chimecall compare equal.
        Assert.Equal("chimecall", OpenTargets.CheckedScheme("ChimeCall://api"));
        Assert.Equal("https", OpenTargets.CheckedScheme("https://example.org"));
        // Length counts too: forty plain letters are refused.
        Assert.Null(OpenTargets.CheckedScheme(new string('a', 40)));
        Assert.Null(OpenTargets.CheckedScheme("data:text/html,x"));
        Assert.Null(OpenTargets.CheckedUrl("chimetest://a\tb"));
        // A bare scheme is completed with :// and not refused.
        Assert.Equal("chimetest://", OpenTargets.CheckedUrl("chimetest"));
    }
}
