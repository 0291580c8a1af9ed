// Each fault switch makes the matching requests misbehave in its own way, and only those.
using System.Net;
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Time.Testing;

namespace ContentServer.Tests;

/// <summary>
/// Exercises the fault rules that tests add through /admin/faults, which delay, replace, cut short
/// or drop the answers to matching requests. xUnit makes a new instance per test case and runs
/// InitializeAsync before it, so each case starts with its own server and rules cannot leak between
/// cases. A test adds a rule with AddFaultAsync, sends a matching request and often an unmatched
/// one, and compares both answers. HttpClient serves for ordinary traffic, while SendRawAsync shows
/// answers that HttpClient would turn into an exception.
/// </summary>
public sealed class FaultSwitchTests : IAsyncLifetime
{
    private const string Media = "/media/0_EN.mp4";
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task LatencyHoldsOnlyMatchingPathsForExactlyItsTime()
    {
        // The fake clock moves only when Advance is called, so the 400 ms hold can be tested to
        // the millisecond without depending on machine speed.
        var time = new FakeTimeProvider();
        await using var timed = await ServerFixture.StartAsync(time: time);
        await timed.AddFaultAsync(new { pattern = "/media/*", latencyMs = 400 });
        // Started but not awaited, because the answer cannot arrive before the clock is advanced
        // below; awaiting it here would hang the test.
        var media = timed.Client.GetByteArrayAsync(Media);
        // The request must already be held before the clock moves. Time advanced before the hold
        // begins would not count towards it, and the request would then wait beyond the 400 ms
        // given below.
        await WaitUntil(() => timed.Server.Faults.Held == 1);

        // An unmatched path answers while the media request is held.
        await timed.Client.GetStringAsync("/contents/list.json");
        time.Advance(TimeSpan.FromMilliseconds(399));
        // A short real pause gives the server's threads a chance to finish the request if the hold
        // ended too early, at 399 of 400 ms.
        await Task.Delay(50);
        Assert.False(media.IsCompleted);
        // 399 + 1 reaches exactly 400 ms, which must be enough to release the request.
        time.Advance(TimeSpan.FromMilliseconds(1));
        Assert.Equal(timed.Files.Media, await media);
        Assert.Equal(0, timed.Server.Faults.Held);
    }

    /// <summary>Waits for something the server does on its own threads, within a bound.</summary>
    private static async Task WaitUntil(Func<bool> condition)
    {
        // Polls up to 2000 times with 5 ms pauses, so a condition that is never met fails after
        // roughly ten seconds or more instead of hanging. The assertion evaluates the condition
        // once more after the loop.
        for (var i = 0; i < 2000 && !condition(); i++) await Task.Delay(5);
        Assert.True(condition(), "the server did not get there");
    }

    [Theory]
    [InlineData(503)]
    [InlineData(404)]
    [InlineData(201)]
    public async Task StatusReplacesTheAnswer(int status)
    {
        // The pattern has its wildcard in the middle: it matches chimecall_phone but not
        // chimecall_tablet, which serves below as the untouched control.
        await server.AddFaultAsync(new { pattern = "/version/*_phone", status });
        using var phone = await server.Client.GetAsync("/version/chimecall_phone");
        Assert.Equal(status, (int)phone.StatusCode);
        // app_info is a key of the real version file, so its absence shows that the body was
        // replaced along with the status code.
        Assert.DoesNotContain("app_info", await phone.Content.ReadAsStringAsync(), StringComparison.Ordinal);
        using var tablet = await server.Client.GetAsync("/version/chimecall_tablet");
        Assert.Equal(HttpStatusCode.OK, tablet.StatusCode);
    }

    [Fact]
    public async Task StatusOnTheLogServiceStoresNothing()
    {
        // The leading wildcard lets the pattern match /log/q.php by its ending. The later read
        // from /query/logs does not match, so it can show that the posted event was not stored.
        await server.AddFaultAsync(new { pattern = "*q.php", status = 500 });
        using var response = await server.Client.PostAsync("/log/q.php",
            new StringContent("data={\"log\":[{\"event\":\"start_app\"}]}", Encoding.UTF8, "application/x-www-form-urlencoded"));
        Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
        Assert.Empty((await server.GetJsonAsync("/query/logs"))["events"]!.AsArray());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    [InlineData(200_000)]
    public async Task TruncationDeclaresTheFullLengthAndSendsOnlyThePrefix(int limit)
    {
        // With a limit of 0 the headers still arrive but no body byte follows. All three limits
        // lie below the media size of 307217, so every case really cuts the body.
        await server.AddFaultAsync(new { pattern = "/media/*", truncateAfterBytes = limit });
        // The raw request makes the mismatch visible: a Content-Length of 307217 next to a body of
        // only limit bytes.
        var raw = await server.SendRawAsync(Media);
        Assert.Equal(200, raw.Status);
        Assert.Equal(FixtureRoot.MediaSize.ToString(System.Globalization.CultureInfo.InvariantCulture), raw.Header("Content-Length"));
        Assert.Equal(server.Files.Media[..limit], raw.Body);

        // An ordinary client sees a body cut short, not a complete download.
        await Assert.ThrowsAnyAsync<Exception>(() => server.Client.GetByteArrayAsync(Media));
    }

    [Fact]
    public async Task TruncationAppliesToRangesToo()
    {
        await server.AddFaultAsync(new { pattern = "/media/*", truncateAfterBytes = 10 });
        // The range asks for 100 bytes, and the limit counts from the start of the range, not of
        // the file. The body is therefore bytes 100 to 109, while Content-Length still says 100.
        var raw = await server.SendRawAsync(Media, "Range: bytes=100-199\r\n");
        Assert.Equal(206, raw.Status);
        Assert.Equal("100", raw.Header("Content-Length"));
        Assert.Equal(server.Files.Media[100..110], raw.Body);
    }

    [Fact]
    public async Task TruncationBeyondTheBodyChangesNothing()
    {
        // The limit equals the body length, which is the boundary where nothing is left to cut and
        // an ordinary client must succeed.
        await server.AddFaultAsync(new { pattern = "/media/*", truncateAfterBytes = FixtureRoot.MediaSize });
        Assert.Equal(server.Files.Media, await server.Client.GetByteArrayAsync(Media));
    }

    [Fact]
    public async Task DroppedConnectionGivesNoAnswerAtAll()
    {
        await server.AddFaultAsync(new { pattern = "/bundles/*", dropConnection = true });
        var raw = await server.SendRawAsync("/bundles/catalog.json");
        // Status 0 with no headers is how the raw helper reports a connection that closed without
        // a response.
        Assert.Equal(0, raw.Status);
        Assert.Empty(raw.Headers);
        await Assert.ThrowsAsync<HttpRequestException>(() => server.Client.GetAsync("/bundles/catalog.json"));
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Media)).StatusCode);
    }

    [Fact]
    public async Task TimesLimitsARuleAndTheNewestMatchingRuleWins()
    {
        // The order of these two additions matters: both patterns match the media path, and the
        // rule added later must be tried first.
        await server.AddFaultAsync(new { pattern = "*", status = 500 });
        await server.AddFaultAsync(new { pattern = "/media/*", status = 503, times = 2 });
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync(Media)).StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await server.Client.GetAsync(Media)).StatusCode);
        // Used up: the older catch-all rule answers now.
        Assert.Equal(HttpStatusCode.InternalServerError, (await server.Client.GetAsync(Media)).StatusCode);
        var rules = (await server.Client.GetFromJsonAsync<JsonArray>("/admin/faults"))!;
        // A rule that has used up its times is also gone from the list, so only the catch-all
        // remains.
        Assert.Equal("*", Assert.Single(rules)!["pattern"]!.GetValue<string>());
    }

    [Fact]
    public async Task ControlEndpointsAreNeverFaultedAndDeleteRestoresService()
    {
        // The pattern matches every path, yet the control endpoints must still answer; otherwise
        // the DELETE below could not reach the server to remove the rule.
        var rule = await server.AddFaultAsync(new { pattern = "*", dropConnection = true });
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/query/logs")).StatusCode);
        await Assert.ThrowsAsync<HttpRequestException>(() => server.Client.GetAsync(Media));

        // The id comes from the answer to AddFaultAsync and removes just that rule.
        Assert.Equal(HttpStatusCode.NoContent, (await server.Client.DeleteAsync($"/admin/faults/{rule["id"]}")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Media)).StatusCode);

        await server.AddFaultAsync(new { pattern = "/media/*", status = 500 });
        await server.AddFaultAsync(new { pattern = "/contents/*", status = 500 });
        // DELETE without an id clears the whole list, so two rules on different paths are set up
        // and both paths are checked afterwards.
        Assert.Equal(HttpStatusCode.NoContent, (await server.Client.DeleteAsync("/admin/faults")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync(Media)).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await server.Client.GetAsync("/contents/list.json")).StatusCode);
    }

    /// <summary>
    /// The cases cover a missing pattern, a rule with no effect, a status below 100, negative
    /// numbers, a times of 0, a number sent as a string, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"pattern\":\"/media/*\"}")]
    [InlineData("{\"pattern\":\"/media/*\",\"status\":99}")]
    [InlineData("{\"pattern\":\"/media/*\",\"latencyMs\":-1}")]
    [InlineData("{\"pattern\":\"/media/*\",\"truncateAfterBytes\":-5}")]
    [InlineData("{\"pattern\":\"/media/*\",\"status\":500,\"times\":0}")]
    [InlineData("{\"pattern\":\"/media/*\",\"status\":\"500\"}")]
    [InlineData("not json")]
    public async Task UnusableRulesAreRefused(string body)
    {
        using var response = await server.Client.PostAsync("/admin/faults", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // A refused rule must leave no trace in the list, not merely return 400.
        Assert.Empty((await server.Client.GetFromJsonAsync<JsonArray>("/admin/faults"))!);
    }
}
