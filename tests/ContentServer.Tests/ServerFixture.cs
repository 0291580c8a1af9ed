// A running server over its own fixture root and database, with a client and raw-socket helpers.
using System.Net.Http.Json;
using System.Net.Sockets;
using System.Text;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

public sealed class ServerFixture : IAsyncDisposable
{
    private readonly string? database;
    private readonly TimeProvider? time;

    private ServerFixture(FixtureRoot files, string? database, TimeProvider? time, ContentServerApp server)
    {
        Files = files;
        this.database = database;
        this.time = time;
        Server = server;
        Client = new HttpClient { BaseAddress = server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public FixtureRoot Files { get; }
    public ContentServerApp Server { get; private set; }
    public HttpClient Client { get; private set; }

    /// <summary>
    /// A server over <paramref name="files"/> (a new fixture root when null) with its events in <paramref name="database"/>
    /// (the root's SQLite file when null); its latency faults wait on <paramref name="time"/> (the system's clock when null).
    /// </summary>
    public static async Task<ServerFixture> StartAsync(FixtureRoot? files = null, string? database = null, TimeProvider? time = null)
    {
        files ??= FixtureRoot.Create();
        var server = await ContentServerApp.StartAsync(Options(files, database, time));
        return new ServerFixture(files, database, time, server);
    }

    private static ContentServerOptions Options(FixtureRoot files, string? database, TimeProvider? time)
    {
        var options = new ContentServerOptions { Root = files.Root, DatabasePath = database ?? files.DatabasePath, Time = time ?? TimeProvider.System };
        options.Urls.Add("http://127.0.0.1:0");
        return options;
    }

    /// <summary>Stops the server and starts a new one on the same root and database.</summary>
    public async Task RestartAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Server = await ContentServerApp.StartAsync(Options(Files, database, time));
        Client = new HttpClient { BaseAddress = Server.BaseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    public async Task<JsonObject> GetJsonAsync(string path)
    {
        var node = await Client.GetFromJsonAsync<JsonNode>(path);
        return (JsonObject)node!;
    }

    public async Task<JsonObject> AddFaultAsync(object rule)
    {
        var response = await Client.PostAsJsonAsync("/admin/faults", rule);
        Assert.Equal(System.Net.HttpStatusCode.Created, response.StatusCode);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Sends a request line exactly as written (HttpClient would tidy the path first) and returns
    /// the status code, the header block and the body bytes received before the connection closed.
    /// </summary>
    public async Task<RawResponse> SendRawAsync(string target, string extraHeaders = "")
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(Server.BaseAddress.Host, Server.BaseAddress.Port);
        var stream = tcp.GetStream();
        var request = $"GET {target} HTTP/1.1\r\nHost: {Server.BaseAddress.Authority}\r\nConnection: close\r\n{extraHeaders}\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(request));
        using var received = new MemoryStream();
        try
        {
            await stream.CopyToAsync(received);
        }
        catch (IOException)
        {
            // A reset after a cut body still leaves what arrived before it.
        }
        return RawResponse.Parse(received.ToArray());
    }

    public async ValueTask DisposeAsync()
    {
        Client.Dispose();
        await Server.DisposeAsync();
        Files.Dispose();
    }
}

public sealed record RawResponse(int Status, string Headers, byte[] Body)
{
    public static RawResponse Parse(byte[] bytes)
    {
        var text = Encoding.Latin1.GetString(bytes);
        var end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
        if (end < 0) return new RawResponse(0, text, []);
        var headers = text[..end];
        var status = int.Parse(headers.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return new RawResponse(status, headers, bytes[(end + 4)..]);
    }

    public string? Header(string name)
    {
        foreach (var line in Headers.Split("\r\n"))
        {
            var colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Equals(name, StringComparison.OrdinalIgnoreCase)) return line[(colon + 1)..].Trim();
        }
        return null;
    }
}
