// Follows the served files the way the app does and checks them against the keys and types it reads.
using System.IO.Compression;
using System.Net;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

/// <summary>
/// Walks from one served file to the next by the addresses found in the JSON, as a client would,
/// and checks key names, value types, media types, sizes and checksums on the way. The content
/// comes from FixtureRoot, so the expected values here and the ones written there must change
/// together. The remaining tests cover the remote configuration with its overrides, the status
/// answer and the start-up check of the content.
/// </summary>
public sealed class ServedFormatTests : IAsyncLifetime
{
    private ServerFixture server = null!;

    public async Task InitializeAsync() => server = await ServerFixture.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    [Theory]
    [InlineData("phone")]
    [InlineData("tablet")]
    public async Task VersionFileLeadsToContentsListAndMediaOfTheListedSizeAndChecksum(string device)
    {
        var response = await server.Client.GetAsync($"/version/chimecall_{device}");
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("application/json", response.Content.Headers.ContentType?.MediaType);
        var text = await response.Content.ReadAsStringAsync();
        // A placeholder left in the text would give the client addresses it cannot follow.
        Assert.DoesNotContain("{{BASE_URL}}", text, StringComparison.Ordinal);
        var version = (JsonObject)JsonNode.Parse(text)!;

        var appInfo = version["app_info"]!.AsObject();
        // The kind is checked separately because this version is a string, while the top-level one
        // below is read as a number.
        Assert.Equal(JsonValueKind.String, appInfo["version"]!.GetValueKind());
        Assert.Equal(0, appInfo["force_update"]!.GetValue<int>());
        Assert.Equal(JsonValueKind.Array, version["event"]!.GetValueKind());
        Assert.Equal(JsonValueKind.String, version["notice"]!.GetValueKind());
        Assert.Equal(1, version["version"]!.GetValue<int>());

        // Addresses in served files point back at this very server, whatever port it got.
        var listUrl = version["listdata"]!["url"]!.GetValue<string>();
        // The port is chosen at start, so the expected prefix has to come from the running server.
        // The added slash keeps a longer port with the same leading digits from matching.
        Assert.StartsWith(server.Server.BaseUrl + "/", listUrl, StringComparison.Ordinal);
        // The address is absolute, so HttpClient uses it as it stands and ignores its own base
        // address. This makes the step a real test of the address in the file.
        var list = (JsonObject)JsonNode.Parse(await server.Client.GetStringAsync(listUrl))!;
        var item = Assert.Single(list["data"]!["album_list"]!.AsArray())!.AsObject();
        Assert.Equal(0, item["album_item_id"]!.GetValue<int>());
        Assert.Equal("EN", item["lang"]!.GetValue<string>());
        // Read as an unsigned 64-bit number, so a negative or fractional size would fail here.
        var size = item["data"]!["size"]!.GetValue<ulong>();
        var checksum = item["data"]!["checksum"]!.GetValue<string>();
        var mediaUrl = item["data"]!["url"]!.GetValue<string>();
        Assert.EndsWith(".mp4", mediaUrl, StringComparison.Ordinal);

        using var media = await server.Client.GetAsync(mediaUrl);
        Assert.Equal("video/mp4", media.Content.Headers.ContentType?.MediaType);
        var bytes = await media.Content.ReadAsByteArrayAsync();
        Assert.Equal(size, (ulong)bytes.Length);
        // The comparison is by string, so the checksum in the list has to be lower-case hex
        // without separators.
        Assert.Equal(checksum, Convert.ToHexStringLower(SHA256.HashData(bytes)));
    }

    [Fact]
    public async Task EventPopupPictureOfTheVersionFileIsServed()
    {
        var version = await server.GetJsonAsync("/version/chimecall_phone");
        // Only the first event is followed; the fixture defines just one.
        var dialog = version["event"]![0]!["dialog"]!;
        var url = dialog["image"]!["url"]!.GetValue<string>();
        using var picture = await server.Client.GetAsync(url);
        Assert.Equal(HttpStatusCode.OK, picture.StatusCode);
        Assert.Equal("image/png", picture.Content.Headers.ContentType?.MediaType);
        // Compared with the file on disk, since the fixture keeps no copy of this picture in
        // memory.
        Assert.Equal(File.ReadAllBytes(server.Files.PathOf("popups/welcome.png")), await picture.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task CatalogueListsArchivesWithTheirSizeAndHash()
    {
        var catalog = await server.GetJsonAsync("/bundles/catalog.json");
        var entry = Assert.Single(catalog["bundles"]!.AsArray())!.AsObject();
        Assert.Equal("keypad", entry["key"]!.GetValue<string>());
        // The file entry is a bare name relative to the catalogue's folder, unlike the full
        // addresses in the other lists, so the folder is put in front here.
        using var response = await server.Client.GetAsync("/bundles/" + entry["file"]!.GetValue<string>());
        Assert.Equal("application/zip", response.Content.Headers.ContentType?.MediaType);
        var archive = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(entry["size"]!.GetValue<long>(), archive.Length);
        Assert.Equal(entry["sha256"]!.GetValue<string>(), Convert.ToHexStringLower(SHA256.HashData(archive)));
        // Opening the bytes as a zip proves more than the hash does: the catalogue describes a
        // readable archive that holds the expected template.
        using var zip = new ZipArchive(new MemoryStream(archive));
        Assert.Contains(zip.Entries, e => e.FullName == "templates/keypad.template.json");
    }

    [Theory]
    [InlineData("google")]
    [InlineData("amazon")]
    public async Task MoreAppsVersionFileLeadsToListAndPicturesOfTheListedSize(string store)
    {
        var version = await server.GetJsonAsync($"/moreapps/version_{store}.json");
        // The store file supplies the full address of the booklist, so a wrong link fails here
        // before any picture is requested.
        var booklist = await server.GetJsonAsync(version["listdata"]!["url"]!.GetValue<string>());
        // Banners and icons have the same shape but keep the picture under different keys, so each
        // list name is paired with its key.
        foreach (var (list, picture) in new[] { ("banners", "img_banner"), ("icons", "img_icon") })
        {
            var img = Assert.Single(booklist[list]!.AsArray())![picture]!;
            var bytes = await server.Client.GetByteArrayAsync(img["url"]!.GetValue<string>());
            Assert.Equal(img["size"]!.GetValue<long>(), bytes.Length);
        }
        var link = Assert.Single(booklist["linkinfo"]!.AsArray())!;
        Assert.Equal("tunes", link["id"]!.GetValue<string>());
    }

    [Fact]
    public async Task RemoteConfigurationComesFromTheFileAndAdminOverrides()
    {
        var values = await server.GetJsonAsync("/analytics/config");
        // The placeholder sits in the middle of the value here, not at its start, and must still
        // be filled.
        Assert.Equal($"crm#promo_c_tunes#{server.Server.BaseUrl}/moreapps/booklist.json", values["vela_crm_value"]!.GetValue<string>());
        Assert.Equal(8, values["call_count"]!.GetValue<int>());

        // The body replaces one key of the file and adds a new one, but leaves out call_count, so
        // the test can tell merging from replacing.
        using var put = await server.Client.PutAsync("/admin/config",
            new StringContent("{\"vela_crm_value\":\"x#promo_a#https://example.com/a\",\"extra\":true}", System.Text.Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.OK, put.StatusCode);
        values = await server.GetJsonAsync("/analytics/config");
        Assert.Equal("x#promo_a#https://example.com/a", values["vela_crm_value"]!.GetValue<string>());
        Assert.True(values["extra"]!.GetValue<bool>());
        // A key missing from the override keeps the value from the file.
        Assert.Equal(8, values["call_count"]!.GetValue<int>());

        // Deleting the overrides brings back the file's value for vela_crm_value and removes
        // extra, which existed only as an override.
        Assert.Equal(HttpStatusCode.NoContent, (await server.Client.DeleteAsync("/admin/config")).StatusCode);
        values = await server.GetJsonAsync("/analytics/config");
        Assert.StartsWith("crm#", values["vela_crm_value"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Null(values["extra"]);
    }

    [Fact]
    public async Task AnalyticsStatusAnswersAvailable()
    {
        var status = await server.GetJsonAsync("/analytics/status");
        Assert.Equal("available", status["status"]!.GetValue<string>());
    }

    /// <summary>
    /// The server's own content check must find nothing wrong with the fixture. If FixtureRoot
    /// gains a file that breaks its rules, this test reports it directly.
    /// </summary>
    [Fact]
    public void TheFixtureRootPassesTheContentCheck() => Assert.Empty(server.Server.ContentProblems);
}
