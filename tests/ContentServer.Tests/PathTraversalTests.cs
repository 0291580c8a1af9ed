// Requests that try to reach files outside the static root get 404, however they are spelled.
namespace ContentServer.Tests;

/// <summary>
/// Tries to read a secret file next to the static root through dot segments, encodings,
/// backslashes, absolute paths and symbolic links. InitializeAsync builds the fixture and its links
/// before starting the server on it. Most tests send raw request targets, because HttpClient would
/// tidy a path such as /../ before sending it; one test calls ContentRoot.Resolve directly to check
/// the resolver without the HTTP layer in front.
/// </summary>
public sealed class PathTraversalTests : IAsyncLifetime
{
    private ServerFixture server = null!;

    public async Task InitializeAsync()
    {
        var files = FixtureRoot.Create();
        var outside = Path.Combine(files.Folder, "secret.txt");
        File.CreateSymbolicLink(files.PathOf("media/link_out.mp4"), outside);
        // Points at the parent of the root. So /linkdir/secret.txt ends outside, while
        // /linkdir/root/media/0_EN.mp4 comes back in and must be served.
        Directory.CreateSymbolicLink(files.PathOf("linkdir"), files.Folder);
        // A relative target is resolved from the folder holding the link: two steps up from
        // root/media is Folder, where the secret lies.
        File.CreateSymbolicLink(files.PathOf("media/relative_out.mp4"), "../../secret.txt");
        // Links that stay inside the root are ordinary content.
        File.CreateSymbolicLink(files.PathOf("media/alias.mp4"), files.PathOf("media/0_EN.mp4"));
        Directory.CreateSymbolicLink(files.PathOf("videos"), "media");
        server = await ServerFixture.StartAsync(files);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// Besides escapes in plain, once-encoded and twice-encoded form, the cases include folders, a
    /// missing file and real files with a trailing slash. All get the same 404.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/media/../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/media/%2E%2E/%2E%2E/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/media/..%2F..%2Fsecret.txt")]
    [InlineData("/%252e%252e/secret.txt")]
    [InlineData("/media/%252e%252e%252f%252e%252e%252fsecret.txt")]
    [InlineData("/media\\..\\..\\secret.txt")]
    [InlineData("/media/%5c..%5c..%5csecret.txt")]
    [InlineData("/media/..%5c..%5csecret.txt")]
    [InlineData("//etc/passwd")]
    [InlineData("/%2fetc/passwd")]
    [InlineData("/C:/Windows/win.ini")]
    [InlineData("/media/link_out.mp4")]
    [InlineData("/media/relative_out.mp4")]
    [InlineData("/linkdir/secret.txt")]
    [InlineData("/media/")]
    [InlineData("/media")]
    [InlineData("/media/0_EN.mp4/")]
    [InlineData("/media/0_EN.mp4//")]
    [InlineData("/contents/list.json/")]
    [InlineData("/media/missing.mp4")]
    public async Task OutsideOrUnknownPathsGet404(string target)
    {
        var response = await server.SendRawAsync(target);
        Assert.Equal(404, response.Status);
        // Latin1 maps each byte to one character, so any body can be searched without decoding
        // errors.
        Assert.DoesNotContain(FixtureRoot.SecretText, System.Text.Encoding.Latin1.GetString(response.Body), StringComparison.Ordinal);
    }

    [Fact]
    public async Task EncodedNulIsRefusedBeforeItReachesTheFiles()
    {
        // The HTTP layer itself rejects a NUL in the target as a malformed request.
        var response = await server.SendRawAsync("/media/0_EN.mp4%00");
        Assert.Equal(400, response.Status);
        // A body shorter than the media file shows that the file was not sent along with the
        // error.
        Assert.True(response.Body.Length < FixtureRoot.MediaSize);
    }

    /// <summary>
    /// These spellings look unusual but name a file inside the root; %30, for instance, decodes to
    /// the digit 0.
    /// </summary>
    [Theory]
    [InlineData("/media/alias.mp4")]
    [InlineData("/videos/0_EN.mp4")]
    [InlineData("/media/./0_EN.mp4")]
    [InlineData("/media/%30_EN.mp4")]
    // The link leaves the root, but the file finally opened lies inside it.
    [InlineData("/linkdir/root/media/0_EN.mp4")]
    public async Task LinksAndSpellingsThatStayInsideAreServed(string target)
    {
        var response = await server.SendRawAsync(target);
        Assert.Equal(200, response.Status);
        Assert.Equal(server.Files.Media, response.Body);
    }

    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/media/../../secret.txt")]
    [InlineData("/media/..\\..\\secret.txt")]
    [InlineData("/media/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/media/0_EN.mp4\u0000")]
    [InlineData("/C:/secret.txt")]
    [InlineData("/media/link_out.mp4")]
    [InlineData("/linkdir/secret.txt")]
    public void ResolverRefusesPathsTheHttpLayerWouldHaveTidied(string decodedPath)
    {
        // The resolver must hold on its own, not only behind the HTTP layer's normalisation.
        var root = new ContentServer.StaticContent.ContentRoot(server.Files.Root);
        Assert.Null(root.Resolve(decodedPath));
        // Resolving a good path shows that the null above is a refusal of this path and not of
        // everything.
        Assert.NotNull(root.Resolve("/media/0_EN.mp4"));
    }
}
