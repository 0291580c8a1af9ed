// Bundles, the catalogue, the authored-data copy and the content server's files.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text.Json;
using ContentBuilder.Packaging;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Runs the real packaging steps in a temporary output folder of each test's own, then reads the
/// archives and JSON back from disk. Sizes, hashes and the catalogue version are worked out again
/// here from the written bytes, so the files must agree with each other and not just exist. The
/// mapping of authored files is tested on path strings alone, without any build.
/// </summary>
public class PackagingTests
{
    [Fact]
    public void Bundles_pack_their_staging_folders_and_the_catalogue_describes_them()
    {
        using var output = new TempOutput();
        // Staging files are made for keypad alone, which leaves puzzle with nothing to pack for
        // the last check.
        Directory.CreateDirectory(output.Full("BundleSources/keypad/images/keypad/keys"));
        File.WriteAllText(output.Full("BundleSources/keypad/images/keypad/keys/b.txt"), "b");
        File.WriteAllText(output.Full("BundleSources/keypad/a.template.json"), "{}");
        output.Runner().Run(new BundleStep());

        using (var zip = ZipFile.OpenRead(output.Full("Bundles/keypad.bundle")))
        {
            // Entry names are relative to the bundle's staging folder, use forward slashes and
            // come sorted: a.template.json is first although b.txt was written before it.
            Assert.Equal(["a.template.json", "images/keypad/keys/b.txt"], zip.Entries.Select(e => e.FullName));
            // Entries carry the fixed EntryTime instead of the time of the files written a moment
            // ago, so the archive's bytes don't depend on when it is built.
            Assert.All(zip.Entries, e => Assert.Equal(DeterministicZip.EntryTime.Year, e.LastWriteTime.Year));
        }

        using var catalog = JsonDocument.Parse(File.ReadAllText(output.Full("Bundles/catalog.json")));
        var bundles = catalog.RootElement.GetProperty("bundles").EnumerateArray().ToList();
        // The catalogue must list the bundles in the order of BundleStep.Keys; the version check
        // below depends on that order as well.
        Assert.Equal(BundleStep.Keys, bundles.Select(b => b.GetProperty("key").GetString()));
        var hashes = "";
        foreach (var b in bundles)
        {
            var file = output.Full("Bundles/" + b.GetProperty("file").GetString());
            var bytes = File.ReadAllBytes(file);
            Assert.Equal(bytes.LongLength, b.GetProperty("size").GetInt64());
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(bytes)), b.GetProperty("sha256").GetString());
            Assert.Equal(0, b.GetProperty("dependencies").GetArrayLength());
            hashes += b.GetProperty("sha256").GetString() + "\n";
        }
        // The version is the fingerprint of the bundle hashes in catalogue order, each followed by
        // a newline, the last one included. A change to any bundle's bytes or to the order
        // therefore changes the version.
        Assert.Equal(Pipeline.Fingerprint.Of(hashes), catalog.RootElement.GetProperty("catalogVersion").GetString());

        // An empty play app still gets an archive that opens.
        using var empty = ZipFile.OpenRead(output.Full("Bundles/puzzle.bundle"));
        Assert.Empty(empty.Entries);
    }

    [Fact]
    public void Server_root_holds_version_files_contents_list_and_bundle_copies()
    {
        using var output = new TempOutput();
        Directory.CreateDirectory(output.Full("Server/media"));
        // Item 3 is written before item 0 but expected after it, so the list must be sorted by id.
        // The id and language come from the file name, 3_EN giving 3 and EN, and notes.txt must
        // not be listed.
        File.WriteAllBytes(output.Full("Server/media/3_EN.mp4"), [1, 2, 3, 4, 5]);
        File.WriteAllBytes(output.Full("Server/media/0_EN.mp4"), [9]);
        File.WriteAllBytes(output.Full("Server/media/notes.txt"), [0]);
        // BundleStep runs first because it writes the Bundles folder whose copies are checked
        // under Server/bundles at the end.
        output.Runner().Run(new BundleStep());
        output.Runner().Run(new ServerStep());

        foreach (var device in new[] { "phone", "tablet" })
        {
            using var version = JsonDocument.Parse(File.ReadAllText(output.Full($"Server/version/chimecall_{device}")));
            var root = version.RootElement;
            Assert.Equal("1.0", root.GetProperty("app_info").GetProperty("version").GetString());
            Assert.Equal(0, root.GetProperty("app_info").GetProperty("force_update").GetInt32());
            // The {{BASE_URL}} marker must stay in the file as it is, here and in the media
            // addresses below; the builder puts no host in.
            Assert.Equal("{{BASE_URL}}/contents/list.json", root.GetProperty("listdata").GetProperty("url").GetString());
            // For these three fields the JSON type is the contract under test; their contents may
            // change freely.
            Assert.Equal(JsonValueKind.Array, root.GetProperty("event").ValueKind);
            Assert.Equal(JsonValueKind.String, root.GetProperty("notice").ValueKind);
            Assert.Equal(JsonValueKind.Number, root.GetProperty("version").ValueKind);
        }

        using var list = JsonDocument.Parse(File.ReadAllText(output.Full("Server/contents/list.json")));
        var items = list.RootElement.GetProperty("data").GetProperty("album_list").EnumerateArray().ToList();
        Assert.Equal([0, 3], items.Select(i => i.GetProperty("album_item_id").GetInt32()));
        var three = items[1];
        Assert.Equal("EN", three.GetProperty("lang").GetString());
        Assert.Equal(5UL, three.GetProperty("data").GetProperty("size").GetUInt64());
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(new byte[] { 1, 2, 3, 4, 5 })), three.GetProperty("data").GetProperty("checksum").GetString());
        Assert.Equal("{{BASE_URL}}/media/3_EN.mp4", three.GetProperty("data").GetProperty("url").GetString());

        Assert.Equal(File.ReadAllBytes(output.Full("Bundles/catalog.json")), File.ReadAllBytes(output.Full("Server/bundles/catalog.json")));
        Assert.True(File.Exists(output.Full("Server/bundles/keypad.bundle")));
    }

    /// <summary>
    /// A file under bundles/ needs a bundle folder to belong to, so bundles/loose.json has no
    /// target. README.md files give null as well, meaning they are not copied. Files under server/
    /// go to Server/, and the other cases keep their path under Resources/.
    /// </summary>
    [Theory]
    [InlineData("scenes/MainScene.scene.json", "Resources/scenes/MainScene.scene.json")]
    [InlineData("I2Languages.json", "Resources/I2Languages.json")]
    [InlineData("bundles/keypad/KeyPadDepth.template.json", "BundleSources/keypad/KeyPadDepth.template.json")]
    [InlineData("bundles/README.md", null)]
    [InlineData("bundles/loose.json", null)]
    [InlineData("server/config/remote_config.json", "Server/config/remote_config.json")]
    [InlineData("scenes/README.md", null)]
    public void Authored_files_go_to_resources_or_their_bundle(string asset, string? target) =>
        Assert.Equal(target, AuthoredDataStep.TargetFor(asset));
}
