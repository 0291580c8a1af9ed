// Nothing listens beyond loopback unless asked, and the control endpoints refuse callers from elsewhere.
using System.Net;
using ContentServer.Endpoints;
using Microsoft.AspNetCore.Http;

namespace ContentServer.Tests;

/// <summary>
/// Checks the two layers that keep the server local: which addresses it agrees to listen on, and
/// which callers may reach its control endpoints. Listening is tested through ListenAddress.Parse
/// and through ContentServerApp.StartAsync. The caller check runs LoopbackGuard directly on a
/// hand-made HttpContext, because a real connection from a test would come from loopback and could
/// not show a foreign address.
/// </summary>
public sealed class LoopbackTests
{
    [Theory]
    [InlineData("http://0.0.0.0:0")]
    [InlineData("http://[::]:0")]
    [InlineData("http://*:8765")]
    [InlineData("http://+:8765")]
    [InlineData("http://192.0.2.10:8765")]
    public async Task NonLoopbackAddressNeedsExplicitPermission(string url)
    {
        using var files = FixtureRoot.Create();
        var options = new ContentServerOptions { Root = files.Root, DatabasePath = files.DatabasePath };
        options.Urls.Add(url);
        // The refusal has to come from StartAsync itself, and its message must name the switch
        // that grants permission.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => ContentServerApp.StartAsync(options));
        Assert.Contains("--allow-non-loopback", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("http://127.0.0.1:8765", true)]
    [InlineData("http://127.4.5.6:8765", true)]
    [InlineData("http://[::1]:8765", true)]
    [InlineData("http://localhost:8765", true)]
    [InlineData("http://10.1.2.3:8765", false)]
    [InlineData("http://0.0.0.0:8765", false)]
    public void ListenAddressKnowsLoopback(string url, bool loopback) =>
        Assert.Equal(loopback, ListenAddress.Parse(url).IsLoopback);

    /// <summary>
    /// Each case breaks one rule: an https scheme, a path after the port, a host name other than
    /// localhost, and a missing scheme.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:8765")]
    [InlineData("http://127.0.0.1:8765/sub")]
    [InlineData("http://example.com:8765")]
    [InlineData("127.0.0.1:8765")]
    public void UnusableListenAddressesAreRefused(string url) =>
        Assert.Throws<ArgumentException>(() => ListenAddress.Parse(url));

    [Fact]
    public async Task DefaultOptionsListenOnLoopbackOnly()
    {
        using var files = FixtureRoot.Create();
        var options = new ContentServerOptions { Root = files.Root, DatabasePath = files.DatabasePath };
        // Port 0 lets the system pick a free port, and Addresses then reports the one actually
        // bound.
        options.Urls.Add("http://127.0.0.1:0");
        await using var server = await ContentServerApp.StartAsync(options);
        Assert.All(server.Addresses, a => Assert.True(ListenAddress.Parse(a).IsLoopback, a));
        // Options without any Urls fall back to the default address alone.
        Assert.Equal([ContentServerOptions.DefaultUrl], new ContentServerOptions().EffectiveUrls);
    }

    /// <summary>
    /// The guard ignores case, sees through IPv4 addresses mapped into IPv6, and compares whole
    /// path segments: /administrator.png begins with /admin but stays open to outside callers.
    /// </summary>
    [Theory]
    [InlineData("/admin/faults", "10.0.0.5", 403)]
    [InlineData("/admin/config", "2001:db8::1", 403)]
    [InlineData("/query/logs", "192.168.1.20", 403)]
    [InlineData("/ADMIN/faults", "10.0.0.5", 403)]
    [InlineData("/admin/faults", "127.0.0.1", 200)]
    [InlineData("/admin/faults", "::1", 200)]
    [InlineData("/admin/faults", "::ffff:127.0.0.1", 200)]
    [InlineData("/query/logs", "::ffff:10.0.0.5", 403)]
    [InlineData("/media/0_EN.mp4", "10.0.0.5", 200)]
    [InlineData("/administrator.png", "10.0.0.5", 200)]
    public async Task ControlEndpointsAnswerOnlyLoopbackCallers(string path, string caller, int expected)
    {
        var reached = false;
        // Stands in for the rest of the pipeline and records whether the guard let the request
        // through.
        var guard = new LoopbackGuard(_ =>
        {
            reached = true;
            return Task.CompletedTask;
        });
        var context = new DefaultHttpContext();
        context.Request.Path = path;
        context.Connection.RemoteIpAddress = IPAddress.Parse(caller);
        await guard.InvokeAsync(context);
        // A new DefaultHttpContext already has status 200, so the status alone would not prove
        // that the request was passed on; the reached flag does.
        Assert.Equal(expected, context.Response.StatusCode);
        Assert.Equal(expected == 200, reached);
    }

    [Fact]
    public async Task CallerWithoutAnAddressIsRefused()
    {
        var guard = new LoopbackGuard(_ => throw new InvalidOperationException("must not be reached"));
        // RemoteIpAddress is left null here, and the guard must treat an unknown caller as a
        // foreign one.
        var context = new DefaultHttpContext();
        context.Request.Path = "/admin/faults";
        await guard.InvokeAsync(context);
        Assert.Equal(403, context.Response.StatusCode);
    }
}
