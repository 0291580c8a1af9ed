// Validators and cache lifetimes that let a CDN or any cache in front of the servers keep the static files.
using System.Net;
using System.Net.Http.Headers;
using System.Security.Cryptography;
using ContentServer.StaticContent;

namespace ContentServer.Tests;

/// <summary>
/// Starts a real server on a folder of fixture files and checks the caching headers it sends over
/// HTTP. One test covers how long kinds of files may be kept; the others follow the validators,
/// first how the ETag is made and then how conditional requests are answered with 304 or 200. Tests
/// write into the server's folder while it is running, so it has to notice new and changed files.
/// </summary>
public sealed class CachingTests : IAsyncLifetime
{
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. Each test gets its own
    /// instance and so its own server, which lets it change files without upsetting the others.
    /// </summary>
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Fact]
    public async Task EachKindOfFileGetsItsCacheLifetime()
    {
        var sha = FixtureRoot.Sha256(server.Files.Media);
        // The name carries the first 16 hex digits of the file's real SHA-256, which is what earns
        // the immutable lifetime below.
        server.Files.Write($"media/0_EN.{sha[..16]}.mp4", server.Files.Media);
        // The same bytes under a name that has the right shape but not the right digits.
        server.Files.Write("media/0_EN.0123456789abcdef.mp4", server.Files.Media);
        var expected = new (string Path, string CacheControl)[]
        {
            ("/version/chimecall_phone", CachePolicy.Short),
            ("/contents/list.json", CachePolicy.Short),
            ("/bundles/catalog.json", CachePolicy.Short),
            ("/moreapps/booklist.json", CachePolicy.Short),
            // Names that stay when the content changes: kept, but asked about again every time.
            ("/media/0_EN.mp4", CachePolicy.Revalidate),
            ("/bundles/keypad.bundle", CachePolicy.Revalidate),
            ("/popups/welcome.png", CachePolicy.Revalidate),
            // A name carrying the file's own hash never changes content; one with a wrong hash is not trusted.
            ($"/media/0_EN.{sha[..16]}.mp4", CachePolicy.Immutable),
            ("/media/0_EN.0123456789abcdef.mp4", CachePolicy.Revalidate),
        };
        foreach (var (path, cacheControl) in expected)
        {
            using var response = await server.Client.GetAsync(path);
            Assert.True(response.StatusCode == HttpStatusCode.OK, path);
            Assert.True(response.Headers.CacheControl?.ToString() == cacheControl,
                $"{path}: Cache-Control '{response.Headers.CacheControl}', expected '{cacheControl}'");
        }
    }

    [Fact]
    public async Task TheTagIsTheHashOfTheBytesSoEveryServerAgrees()
    {
        using var media = await server.Client.GetAsync("/media/0_EN.mp4");
        // The quotes are part of an ETag in HTTP, so the expected text includes them around the
        // hash.
        Assert.Equal($"\"{FixtureRoot.Sha256(server.Files.Media)}\"", media.Headers.ETag!.Tag);
        Assert.False(media.Headers.ETag.IsWeak);
        using var list = await server.Client.GetAsync("/contents/list.json");
        // The list's hash is taken over the bytes received, so the tag must describe what is
        // actually sent.
        Assert.Equal($"\"{Convert.ToHexStringLower(SHA256.HashData(await list.Content.ReadAsByteArrayAsync()))}\"", list.Headers.ETag!.Tag);

        // The same files copied to another machine (other modification times) behind another server process.
        using var copy = FixtureRoot.Create();
        copy.Write("media/0_EN.mp4", server.Files.Media);
        // A very different modification time shows that the tag depends on the bytes and not on
        // the date.
        File.SetLastWriteTimeUtc(copy.PathOf("media/0_EN.mp4"), new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        await using var other = await ServerFixture.StartAsync(copy);
        using var again = await other.Client.GetAsync("/media/0_EN.mp4");
        Assert.Equal(media.Headers.ETag, again.Headers.ETag);

        // New bytes under the same name: a new tag, and the old one no longer answers 304.
        server.Files.Write("media/0_EN.mp4", FixtureRoot.Pattern(FixtureRoot.MediaSize, 99));
        // Moving the time a minute ahead makes the change show in the modification time even when
        // both writes happen almost at once.
        File.SetLastWriteTimeUtc(server.Files.PathOf("media/0_EN.mp4"), DateTime.UtcNow.AddMinutes(1));
        using var stale = new HttpRequestMessage(HttpMethod.Get, "/media/0_EN.mp4");
        // The client still offers the old tag; a 304 here would leave it with the old bytes.
        stale.Headers.IfNoneMatch.Add(media.Headers.ETag);
        using var changed = await server.Client.SendAsync(stale);
        Assert.Equal(HttpStatusCode.OK, changed.StatusCode);
        Assert.NotEqual(media.Headers.ETag, changed.Headers.ETag);
    }

    [Theory]
    [InlineData("/version/chimecall_phone")]
    [InlineData("/contents/list.json")]
    [InlineData("/bundles/catalog.json")]
    public async Task AStoredCopyThatIsStillCurrentGets304WithItsValidators(string path)
    {
        using var first = await server.Client.GetAsync(path);
        var tag = first.Headers.ETag!;
        // Four ways to match: the tag itself, its weak form, a list in which the second entry
        // matches, and the wildcard. If-None-Match compares weakly, so the W/ prefix must make no
        // difference.
        foreach (var condition in new[] { tag.Tag, "W/" + tag.Tag, "\"other\", " + tag.Tag, "*" })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, path);
            // Adding the header without validation sends the text exactly as written.
            request.Headers.TryAddWithoutValidation("If-None-Match", condition);
            using var response = await server.Client.SendAsync(request);
            Assert.True(response.StatusCode == HttpStatusCode.NotModified, $"If-None-Match: {condition} gave {(int)response.StatusCode}");
            // The 304 repeats the tag and the cache lifetime so that a cache can renew its stored
            // copy without the body.
            Assert.Equal(tag, response.Headers.ETag);
            Assert.Equal(CachePolicy.Short, response.Headers.CacheControl!.ToString());
            Assert.Empty(await response.Content.ReadAsByteArrayAsync());
        }
    }

    [Fact]
    public async Task ADateIsAskedAboutOnlyWithoutATag()
    {
        using var first = await server.Client.GetAsync("/media/0_EN.mp4");
        var lastModified = first.Content.Headers.LastModified!.Value;
        // An equal date means nothing newer, so 304; a date one second older than the file means
        // it has changed since, so 200. Whole seconds are used because HTTP dates carry nothing
        // finer.
        var cases = new (string? Tag, DateTimeOffset Since, HttpStatusCode Expected)[]
        {
            (null, lastModified, HttpStatusCode.NotModified),
            (null, lastModified.AddSeconds(-1), HttpStatusCode.OK),
            // A tag that does not match decides, whatever the date says.
            ("\"other\"", lastModified.AddDays(1), HttpStatusCode.OK),
        };
        foreach (var (tag, since, expected) in cases)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "/media/0_EN.mp4");
            request.Headers.IfModifiedSince = since;
            // Without a tag the date decides alone; with one, both headers are sent and the tag
            // must win.
            if (tag != null) request.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(tag));
            using var response = await server.Client.SendAsync(request);
            Assert.True(response.StatusCode == expected, $"tag {tag}, since {since}: {(int)response.StatusCode}");
        }
    }
}
