// Web requests always end: refused connections and addresses the client cannot use become connection errors.
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class WebRequestTests
{
    [Theory]
    [InlineData("http://127.0.0.1:9/nothing")]
    [InlineData("relative/path.json")]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("http://exa mple/file")]
    [InlineData("")]
    public void A_request_that_cannot_be_made_ends_as_a_connection_error_on_the_main_thread(string url)
    {
        using var w = new TestWorld();
        var request = WebRequest.Get(url).Send(w.Runtime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            w.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone, url);
        Assert.True(request.IsConnectionError);
        Assert.Equal(0, request.ResponseCode);
        Assert.NotEmpty(request.Error);
    }

    /// <summary>A one-shot HTTP server that answers with <paramref name="megabytes"/> MB, with or without a Content-Length.</summary>
    private static string LargeAnswer(int megabytes, bool sayLength)
    {
        var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        var url = $"http://127.0.0.1:{((System.Net.IPEndPoint)listener.LocalEndpoint).Port}/big.json";
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = await listener.AcceptTcpClientAsync();
                using var stream = client.GetStream();
                using var reader = new StreamReader(stream, leaveOpen: true);
                while (!string.IsNullOrEmpty(await reader.ReadLineAsync())) { }
                var head = sayLength
                    ? $"HTTP/1.1 200 OK\r\nContent-Length: {megabytes << 20}\r\nConnection: close\r\n\r\n"
                    : "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\nConnection: close\r\n\r\n";
                await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(head));
                var chunk = new byte[1 << 16];
                Array.Fill(chunk, (byte)' ');
                for (var i = 0; i < megabytes * 16; i++)
                {
                    if (!sayLength) await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes($"{chunk.Length:x}\r\n"));
                    await stream.WriteAsync(chunk);
                    if (!sayLength) await stream.WriteAsync("\r\n"u8.ToArray());
                }
                if (!sayLength) await stream.WriteAsync("0\r\n\r\n"u8.ToArray());
            }
            catch (IOException) { } // the client went away at its limit
            finally { listener.Stop(); }
        });
        return url;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_answer_over_the_size_limit_ends_as_an_error_without_reading_it_all(bool sayLength)
    {
        using var w = new TestWorld();
        var url = LargeAnswer(64, sayLength);
        var request = WebRequest.Get(url);
        request.MaxBytes = 1 << 20;
        request.Send(w.Runtime);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!request.IsDone && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            w.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(request.IsDone);
        Assert.Contains("larger than the limit of 1048576 bytes", request.Error);
        Assert.Empty(request.Bytes);
        Assert.InRange(request.DownloadedBytes, 0, 1 << 20);
    }

    [Fact]
    public void Json_from_outside_with_a_repeated_key_fails_at_once_as_malformed_text()
    {
        Assert.Throws<System.Text.Json.JsonException>(() => JsonText.Parse("""{"a":1,"b":{"c":2,"c":3}}"""));
        Assert.Equal(2, (int)JsonText.Parse("""{"a":1,"b":{"c":2}}""")!["b"]!["c"]!);
    }
}
