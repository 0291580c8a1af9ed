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

    [Fact]
    public void Json_from_outside_with_a_repeated_key_fails_at_once_as_malformed_text()
    {
        Assert.Throws<System.Text.Json.JsonException>(() => JsonText.Parse("""{"a":1,"b":{"c":2,"c":3}}"""));
        Assert.Equal(2, (int)JsonText.Parse("""{"a":1,"b":{"c":2}}""")!["b"]!["c"]!);
    }
}
