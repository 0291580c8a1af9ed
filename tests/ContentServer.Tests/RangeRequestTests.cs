// Byte ranges on media: partial answers, clamping, unsatisfiable ranges and validators.
using System.Net;
using System.Net.Http.Headers;

namespace ContentServer.Tests;

/// <summary>
/// Checks how the server answers Range, If-Range, If-None-Match and HEAD requests, first on the
/// media file and then on JSON whose placeholders are filled when served. Each test case gets its
/// own server from InitializeAsync and compares the received bytes with the fixture's in-memory
/// copy. Range ends are inclusive in HTTP, while C# slices and lengths are not, which is where the
/// + 1 and - 1 in the expected values come from.
/// </summary>
public sealed class RangeRequestTests : IAsyncLifetime
{
    private const string Media = "/media/0_EN.mp4";
    /// <summary>
    /// A constant so that it can be used inside InlineData, and a long to match the type of the
    /// range bounds.
    /// </summary>
    private const long Length = FixtureRoot.MediaSize;
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// With 307217 bytes, bytes=-500 means 306717 to 307216. An end past the file is clamped to the
    /// last byte, a suffix longer than the file starts at 0, and 307216-307216 asks for the last
    /// byte alone.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-99", 0, 99)]
    [InlineData("bytes=1000-", 1000, Length - 1)]
    [InlineData("bytes=-500", Length - 500, Length - 1)]
    [InlineData("bytes=100-99999999999", 100, Length - 1)]
    [InlineData("bytes=-99999999", 0, Length - 1)]
    [InlineData("bytes=307216-307216", Length - 1, Length - 1)]
    public async Task SatisfiableRangeGetsPartialContent(string range, long start, long end)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Media);
        // Added without validation so that the server receives the exact text of the test case.
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes {start}-{end}/{Length}", response.Content.Headers.GetValues("Content-Range").Single());
        var body = await response.Content.ReadAsByteArrayAsync();
        // Both ends are included, so 0-99 is 100 bytes.
        Assert.Equal(end - start + 1, response.Content.Headers.ContentLength);
        Assert.Equal(server.Files.Media.AsSpan((int)start, (int)(end - start + 1)).ToArray(), body);
    }

    /// <summary>
    /// 307217 is the first offset past the last byte, and a suffix of zero bytes selects nothing;
    /// neither can be satisfied.
    /// </summary>
    [Theory]
    [InlineData("bytes=307217-")]
    [InlineData("bytes=999999999-1000000000")]
    [InlineData("bytes=-0")]
    public async Task RangePastTheEndGets416WithTheLength(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Media);
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // With no range to report, the header gives just the total length, from which a client can
        // correct its request.
        Assert.Equal($"bytes */{Length}", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Several ranges, a range that is not a number, a reversed range and an unknown unit are
    /// ignored rather than refused, so the answer is a plain 200. The typed Range header could not
    /// carry all of these, hence the unvalidated add.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9,20-29")]
    [InlineData("bytes=abc")]
    [InlineData("bytes=10-5")]
    [InlineData("items=0-9")]
    public async Task UnusableRangeHeaderGetsTheWholeFile(string range)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, Media);
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(server.Files.Media, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task DownloadResumedWithRangesEqualsTheFile()
    {
        var parts = new List<byte>();
        // Does not divide the file evenly, so the last piece is short: three pieces of 100000
        // bytes, then 300000-307216 with 7217 bytes.
        const int chunk = 100_000;
        while (parts.Count < Length)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, Media);
            // The number of bytes held so far is also the next offset. Math.Min keeps the last
            // request from asking past the end.
            request.Headers.Range = new RangeHeaderValue(parts.Count, Math.Min(parts.Count + chunk - 1, Length - 1));
            using var response = await server.Client.SendAsync(request);
            // Checked before the bytes are appended, because a 200 would carry the whole file and
            // spoil the joined copy.
            Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
            parts.AddRange(await response.Content.ReadAsByteArrayAsync());
        }
        Assert.Equal(server.Files.Media, parts.ToArray());
    }

    [Fact]
    public async Task HeadGivesHeadersWithoutBody()
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, Media);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // Content-Length in a HEAD answer describes the body that a GET would send, so it is the
        // full size although nothing follows.
        Assert.Equal(Length, response.Content.Headers.ContentLength);
        Assert.Equal("bytes", response.Headers.AcceptRanges.Single());
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task ValidatorsDecideBetweenPartialFullAndNotModified()
    {
        using var first = await server.Client.GetAsync(Media);
        // The tag of this first answer stands for the current file in the next two requests.
        var etag = first.Headers.ETag!;

        using var notModified = new HttpRequestMessage(HttpMethod.Get, Media);
        // The client says it already holds this version, so the server answers 304 instead of
        // sending the file again.
        notModified.Headers.IfNoneMatch.Add(etag);
        Assert.Equal(HttpStatusCode.NotModified, (await server.Client.SendAsync(notModified)).StatusCode);

        using var sameCopy = new HttpRequestMessage(HttpMethod.Get, Media);
        sameCopy.Headers.Range = new RangeHeaderValue(0, 9);
        // If-Range with the current tag means the client's partial copy is still good, so the
        // range is honoured with a 206.
        sameCopy.Headers.IfRange = new RangeConditionHeaderValue(etag);
        Assert.Equal(HttpStatusCode.PartialContent, (await server.Client.SendAsync(sameCopy)).StatusCode);

        // A client resuming a copy of an older file must get the whole new one, not a splice.
        using var staleCopy = new HttpRequestMessage(HttpMethod.Get, Media);
        staleCopy.Headers.Range = new RangeHeaderValue(0, 9);
        // The tag includes its own quotes, as EntityTagHeaderValue requires them. It matches no
        // current file, so the server ignores the range and sends everything.
        staleCopy.Headers.IfRange = new RangeConditionHeaderValue(new EntityTagHeaderValue("\"old-version\""));
        using var full = await server.Client.SendAsync(staleCopy);
        Assert.Equal(HttpStatusCode.OK, full.StatusCode);
        Assert.Equal(Length, (await full.Content.ReadAsByteArrayAsync()).Length);
    }

    [Fact]
    public async Task RangesOfTemplatedJsonReferToTheFilledText()
    {
        var whole = await server.Client.GetByteArrayAsync("/contents/list.json");
        using var request = new HttpRequestMessage(HttpMethod.Get, "/contents/list.json");
        // A null end leaves the range open, as in bytes=10-. The expected total is the length of
        // the text as served, after the placeholder was replaced, not that of the file on disk.
        request.Headers.Range = new RangeHeaderValue(10, null);
        using var response = await server.Client.SendAsync(request);
        Assert.Equal($"bytes 10-{whole.Length - 1}/{whole.Length}", response.Content.Headers.GetValues("Content-Range").Single());
        Assert.Equal(whole[10..], await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task FilledJsonIsNotReportedUnchangedOnceTheBaseAddressChanges()
    {
        // Both servers below read the same files from the same root, so only the base address can
        // make the answers differ. The second one gets its own database file to keep the two
        // apart.
        using var before = await server.Client.GetAsync("/contents/list.json");
        var etag = before.Headers.ETag!;

        // The same files served under another base address are different bytes.
        var options = new ContentServerOptions
        {
            Root = server.Files.Root,
            DatabasePath = Path.Combine(server.Files.Folder, "other.sqlite"),
            BaseUrl = "http://cdn.example",
        };
        options.Urls.Add("http://127.0.0.1:0");
        await using var other = await ContentServerApp.StartAsync(options);
        // Talk to the loopback address it listens on, not to the advertised base address.
        using var client = new HttpClient { BaseAddress = new Uri(other.Addresses[0]) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/contents/list.json");
        // Sends the first server's tag to the second. A tag derived from the disk file alone would
        // match and give a 304, leaving the client with addresses of the old server.
        request.Headers.IfNoneMatch.Add(etag);
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Contains("http://cdn.example/media/0_EN.mp4", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
