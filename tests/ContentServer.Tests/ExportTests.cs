// The --export copy for an object store: addresses filled in, media and archives under hashed names, headers listed.
using System.Net;
using System.Text.Json.Nodes;
using ContentServer.StaticContent;
using ContentServer.Validation;

namespace ContentServer.Tests;

public sealed class ExportTests : IDisposable
{
    private const string Cdn = "https://cdn.example/chimecall";
    private readonly FixtureRoot files = FixtureRoot.Create();
    private string Target => Path.Combine(files.Folder, "export");

    public void Dispose() => files.Dispose();

    [Fact]
    public async Task TheCopyNamesMediaAndArchivesByTheirHashAndPointsTheListsAtThem()
    {
        Assert.Equal(0, await Program.Main(["--root", files.Root, "--export", Target, "--base-url", Cdn + "/"]));
        var media = $"media/0_EN.{FixtureRoot.Sha256(files.Media)[..16]}.mp4";
        var bundle = $"bundles/keypad.{FixtureRoot.Sha256(files.Bundle)[..16]}.bundle";
        Assert.Equal(files.Media, File.ReadAllBytes(Path.Combine(Target, media)));
        Assert.Equal(files.Bundle, File.ReadAllBytes(Path.Combine(Target, bundle)));
        Assert.False(File.Exists(Path.Combine(Target, "media", "0_EN.mp4")));

        var item = JsonNode.Parse(File.ReadAllText(Path.Combine(Target, "contents", "list.json")))!["data"]!["album_list"]![0]!["data"]!;
        Assert.Equal(($"{Cdn}/{media}", FixtureRoot.Sha256(files.Media), files.Media.Length),
            (item["url"]!.GetValue<string>(), item["checksum"]!.GetValue<string>(), item["size"]!.GetValue<int>()));
        var entry = JsonNode.Parse(File.ReadAllText(Path.Combine(Target, "bundles", "catalog.json")))!["bundles"]![0]!;
        Assert.Equal(Path.GetFileName(bundle), entry["file"]!.GetValue<string>());
        var version = JsonNode.Parse(File.ReadAllText(Path.Combine(Target, "version", "chimecall_phone")))!;
        Assert.Equal(Cdn + "/contents/list.json", version["listdata"]!["url"]!.GetValue<string>());
        foreach (var file in Directory.GetFiles(Target, "*", SearchOption.AllDirectories).Where(f => StaticFileHandler.IsTemplated(Path.GetRelativePath(Target, f))))
            Assert.DoesNotContain(StaticFileHandler.BaseUrlToken, File.ReadAllText(file), StringComparison.Ordinal);
        Assert.Empty(ContentChecker.Check(new ContentRoot(Target)));

        // The headers an upload should set, one line per exported file.
        var headers = File.ReadAllLines(Target + ".headers.tsv").Skip(1).Select(l => l.Split('\t')).ToDictionary(c => c[0], c => (c[1], c[2]));
        Assert.Equal(Directory.GetFiles(Target, "*", SearchOption.AllDirectories).Length, headers.Count);
        Assert.Equal(("video/mp4", CachePolicy.Immutable), headers[media]);
        Assert.Equal(("application/zip", CachePolicy.Immutable), headers[bundle]);
        Assert.Equal(("application/json; charset=utf-8", CachePolicy.Short), headers["version/chimecall_tablet"]);
        Assert.Equal(("image/png", CachePolicy.Revalidate), headers["popups/welcome.png"]);

        // Served by a server too, the hashed names are immutable.
        using var exported = FixtureRoot.Create();
        await using var server = await ContentServerApp.StartAsync(new ContentServerOptions { Root = Target, DatabasePath = exported.DatabasePath, Urls = { "http://127.0.0.1:0" } });
        using var client = new HttpClient { BaseAddress = server.BaseAddress };
        using var response = await client.GetAsync(media);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(CachePolicy.Immutable, response.Headers.CacheControl!.ToString());
    }

    [Fact]
    public void AFolderInUseOrInsideTheRootIsRefused()
    {
        files.Write("../export/keep.txt", [1]);
        Assert.Throws<IOException>(() => StaticExport.Write(new ContentRoot(files.Root), Target, Cdn));
        Assert.Throws<IOException>(() => StaticExport.Write(new ContentRoot(files.Root), Path.Combine(files.Root, "out"), Cdn));
    }
}
