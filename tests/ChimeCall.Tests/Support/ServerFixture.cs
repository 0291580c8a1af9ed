// Starts the real content server on a free loopback port over a copy of the built server folder.
using ContentServer;

namespace ChimeCall.Tests.Support;

public sealed class ServerFixture : IAsyncDisposable
{
    private ServerFixture(ContentServerApp server, string root, string work)
    {
        Server = server;
        Root = root;
        this.work = work;
    }

    private readonly string work;
    public ContentServerApp Server { get; }
    /// <summary>The static root this server serves (a private copy: tests may change it).</summary>
    public string Root { get; }
    public string BaseUrl => Server.BaseUrl;

    /// <summary>Waits (within a bound) until latency faults hold at least <paramref name="count"/> requests: they have reached the server.</summary>
    public void WaitUntilHeld(int count)
    {
        for (var i = 0; i < 4000 && Server.Faults.Held < count; i++) Thread.Sleep(5);
        Assert.True(Server.Faults.Held >= count, $"{Server.Faults.Held} of {count} requests reached the server");
    }

    /// <summary>A server over a copy of <paramref name="sourceRoot"/> (the built server folder when null) whose latency faults wait on <paramref name="time"/> (the system's clock when null).</summary>
    public static async Task<ServerFixture> StartAsync(string? sourceRoot = null, TimeProvider? time = null)
    {
        var work = Path.Combine(Path.GetTempPath(), "chimecall-server", Guid.NewGuid().ToString("N"));
        var root = Path.Combine(work, "root");
        CopyDirectory(sourceRoot ?? AppWorld.ServerRoot, root);
        var options = new ContentServerOptions { Root = root, DatabasePath = Path.Combine(work, "events.sqlite"), Time = time ?? TimeProvider.System };
        options.Urls.Add("http://127.0.0.1:0");
        return new ServerFixture(await ContentServerApp.StartAsync(options), root, work);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
    }
}
