// More-apps data: records from the promotion list, the list language, the cache of the real server's files and pictures, and picture names that are refused.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.MoreApps;
using ChimeCall.Tests.ContentDelivery;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Tests the more-apps data in layers. Hand-made lists show which records `m_bannerData` and
/// `m_iconData` keep; a live server then shows how `SetData` fetches and caches the list, and how
/// `CheckAndUpdateFile` does so for a picture. `Run` steps a world until such a routine ends, and
/// `Check` adds the answer it reported. `SetData` has to finish before the records are read in the
/// server tests. Tests that span two starts give both worlds the same data folder, so the second
/// one finds the first one's cache.
/// </summary>
public sealed class MoreAppsDataTests
{
    /// <summary>
    /// Builds a picture record that is complete by default; a size of 0 or a left-out checksum
    /// makes it incomplete. Port 9 on the local machine is only a filler, since the test of the
    /// records downloads nothing.
    /// </summary>
    private static JsonObject Picture(string file, long size = 100, string? color = null, bool checksum = true)
    {
        var o = new JsonObject { ["url"] = "http://127.0.0.1:9/moreapps/" + file, ["size"] = size };
        if (checksum) o["checksum"] = "c";
        if (color != null) o["color"] = color;
        return o;
    }

    /// <summary>
    /// `key` is `img_banner` or `img_icon`, depending on the list the entry goes into. Without a
    /// language there is no `cond` at all, which means the entry is for everyone.
    /// </summary>
    private static JsonObject Entry(string id, string key, JsonObject picture, string? lang = null)
    {
        var e = new JsonObject { ["id"] = id, [key] = picture };
        if (lang != null) e["cond"] = new JsonObject { ["lang"] = lang };
        return e;
    }

    /// <summary>
    /// Joined to a banner by its id, and limited to a language in the same way as an entry.
    /// </summary>
    private static JsonObject Link(string id, string? lang = null)
    {
        var e = new JsonObject { ["id"] = id, ["urlscheme"] = id + "://", ["store_id"] = "com.example." + id };
        if (lang != null) e["cond"] = new JsonObject { ["lang"] = lang };
        return e;
    }

    [Fact]
    public void Banner_and_icon_records_keep_their_order_and_drop_what_is_incomplete_or_for_another_language()
    {
        using var g = new GateWorld();
        var m = MoreAppsDataManager.instance;
        // Makes the list language `ko`, so conditions for `en` and `ja` drop their entries while
        // `ko` keeps its own.
        m.languageSetting = SystemLanguage.Korean;
        m.m_booklist = new JsonObject
        {
            ["banners"] = new JsonArray(
                Entry("a", "img_banner", Picture("a.png", color: "#FF000080")),
                Entry("b", "img_banner", Picture("b.png", color: "not a colour")),
                Entry("nolink", "img_banner", Picture("n.png")),
                Entry("zero", "img_banner", Picture("z.png", size: 0)),
                Entry("nosum", "img_banner", Picture("s.png", checksum: false)),
                Entry("en", "img_banner", Picture("e.png"), lang: "en"),
                Entry("a", "img_banner", Picture("a2.png", color: "teal"))),
            ["icons"] = new JsonArray(Entry("i1", "img_icon", Picture("i1.png")), Entry("i2", "img_icon", Picture("i2.png", size: 0)), Entry("i3", "img_icon", Picture("i3.png"), lang: "ja")),
            ["linkinfo"] = new JsonArray(Link("a"), Link("b", "ko"), Link("nolink", "en"), Link("zero"), Link("nosum"), Link("en")),
        };
        // Five ids fall away: `nolink` has a link for English only, `zero` has no size, `nosum`
        // has no checksum and `en` is for English. That leaves `a` and `b`, whose link is for
        // Korean.
        Assert.Equal(["a", "b"], m.m_bannerData.Keys);
        // A repeated id takes the later content but keeps its place.
        Assert.EndsWith("a2.png", m.m_bannerData["a"].url);
        // The later `a` brings its own colour too: the name teal is 0, 128, 128 and replaces the
        // earlier hex value.
        Assert.Equal(new Engine.Color(0f, 128f / 255f, 128f / 255f), m.m_bannerData["a"].color);
        // A colour that cannot be read does not drop the banner; it gets the default of 29, 203,
        // 194.
        Assert.Equal(new Engine.Color(29f / 255f, 203f / 255f, 194f / 255f), m.m_bannerData["b"].color);
        Assert.Equal(("b://", "com.example.b"), (m.m_bannerData["b"].urlScheme, m.m_bannerData["b"].stordId));
        // `i2` falls away for its size and `i3` for its language. `i1` stays although no link
        // record has its id, so icons, unlike banners, do not need one.
        Assert.Equal(["i1"], m.m_iconData.Keys);
    }

    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "zh-hans")]
    [InlineData(SystemLanguage.Chinese, "zh-hans")]
    [InlineData(SystemLanguage.Japanese, "ja")]
    [InlineData(SystemLanguage.Korean, "ko")]
    [InlineData(SystemLanguage.Spanish, "en")]
    public void The_list_language_follows_the_language_setting(SystemLanguage language, string code)
    {
        using var g = new GateWorld();
        // The last row shows the fallback: Spanish has no list language of its own and gets `en`.
        // Both Chinese settings share one code.
        Assert.Equal(code, new MoreAppsDataManager { languageSetting = language }.languageCode);
    }

    [Theory]
    [InlineData("http://h/moreapps/..")]
    [InlineData("http://h/moreapps/a..png")]
    [InlineData("http://h/moreapps/")]
    [InlineData("http://h/moreapps/.hidden.png")]
    [InlineData("http://h/moreapps/a\\b.png")]
    [InlineData("http://h/moreapps/C:b.png")]
    [InlineData("http://h/moreapps/pic.png?v=2")]
    [InlineData("http://h/moreapps/%2e%2e%2fpic.png")]
    public void A_picture_whose_address_gives_no_plain_file_name_is_refused_before_any_download(string url)
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        var requests = server.CountRequests("*");
        var answers = new List<bool>();
        // Checksum and size are filled in, so the address is the only thing that can cause the
        // refusal.
        g.Runtime.GlobalSteps.StartStep(MoreAppsDataManager.CheckAndUpdateFile(new VTBannerData { url = url, checksum = "c", size = 10 }, MoreAppsDataManager.localFolderPath, answers.Add));
        g.World.RunUntil(() => answers.Count > 0, 5);
        // One answer, not just a false one: the caller must be told, and told once.
        Assert.Equal([false], answers);
        Assert.Null(MoreAppsDataManager.LocalFileName(url));
        // The counter matches any request, so not even a version or list query may go out for a
        // refused name.
        Assert.Equal(0, requests.Count);
        Assert.True(g.World.Runtime.Log.Contains("no plain file name"));
    }

    [Fact]
    public void The_list_comes_from_the_server_and_a_start_without_internet_reads_the_cached_copies()
    {
        using var server = new LiveServer();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            // The block disposes the first world before the second one opens the same data folder.
            using (var online = new GateWorld(server: server.BaseUrl, extra: ["--data", data]))
            {
                var m = MoreAppsDataManager.instance;
                Assert.True(Run(online, m.SetData(SystemLanguage.Unknown)));
                // With the setting `Unknown`, the language comes from the world's own, which is
                // English here and Korean in the offline start below.
                Assert.Equal("en", m.languageCode);
                Assert.Equal(["tunes", "paint", "zoo", "stars", "abc"], m.m_bannerData.Keys);
                Assert.Equal(["tunes", "paint", "zoo", "stars"], m.m_iconData.Keys);
                Assert.True(File.Exists(Path.Combine(data, MoreAppsDataManager.LocalFolderName, MoreAppsDataManager.VersionFileName)));
            }
            // No internet: the reachability host does not resolve.
            using var offline = new GateWorld(language: "ko_KR", server: "http://no-such-host.invalid", extra: ["--data", data]);
            var cached = MoreAppsDataManager.instance;
            Assert.False(MoreAppsDataManager.EnableInternet());
            Assert.True(Run(offline, cached.SetData(SystemLanguage.Unknown)));
            // The cache holds the unfiltered list: the first start showed `abc` for English, and
            // the same files now give `hangul` for Korean without a download.
            Assert.Equal(["tunes", "paint", "zoo", "stars", "hangul"], cached.m_bannerData.Keys);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("moreapps/booklist.json", "<html>busy</html>")]
    [InlineData("moreapps/booklist.json", """{"banners": {"tunes": 1}}""")]
    [InlineData("moreapps/booklist.json", "oversized")]
    [InlineData("moreapps/version_google.json", """{"listdata": {}}""")]
    public void A_bad_or_oversized_answer_never_replaces_the_cached_files_and_they_serve_the_page(string served, string answer)
    {
        using var server = new LiveServer();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GateWorld(server: server.BaseUrl, extra: ["--data", data]))
                Assert.True(Run(first, MoreAppsDataManager.instance.SetData(SystemLanguage.English)));
            var folder = Path.Combine(data, MoreAppsDataManager.LocalFolderName);
            // Keeps the exact bytes of the cached JSON files by path, so a rewrite with even
            // slightly different content is noticed.
            var cached = Directory.GetFiles(folder, "*.json").ToDictionary(f => f, File.ReadAllBytes);

            var path = Path.Combine(server.Root, served);
            if (answer == "oversized")
            {
                // The right shape, but over the promotion list's limit of 4 MiB.
                var list = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
                // 4 MiB is 4,194,304 bytes, so 4,300,000 spaces exceed it on their own. The JSON
                // stays valid, which leaves the size as the only reason to refuse it.
                list["padding"] = new string(' ', 4_300_000);
                answer = list.ToJsonString();
            }
            // Changes what the server hands out between the two starts; the cache from the first
            // start is untouched by this.
            File.WriteAllText(path, answer);
            using var again = new GateWorld(server: server.BaseUrl, extra: ["--data", data]);
            var m = MoreAppsDataManager.instance;
            Assert.True(Run(again, m.SetData(SystemLanguage.English)));
            foreach (var (file, bytes) in cached) Assert.Equal(bytes, File.ReadAllBytes(file));
            // The page must still be filled from the cache; keeping the files but showing no
            // banners would not be enough.
            Assert.Equal(["tunes", "paint", "zoo", "stars", "abc"], m.m_bannerData.Keys);
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// True means the step ended within 15 seconds, not that it succeeded; what it achieved has to
    /// be checked separately.
    /// </summary>
    private static bool Run(GateWorld g, System.Collections.IEnumerator step)
    {
        var handle = g.Runtime.GlobalSteps.StartStep(step);
        return g.World.RunUntil(() => handle.IsDone, 15);
    }

    /// <summary>
    /// Null means the routine never answered. `Assert.True` and `Assert.False` both fail on null,
    /// so a missing answer cannot pass for either result.
    /// </summary>
    private static bool? Check(GateWorld g, VTFileData data)
    {
        bool? answer = null;
        Run(g, MoreAppsDataManager.CheckAndUpdateFile(data, MoreAppsDataManager.localFolderPath, ok => answer = ok));
        return answer;
    }

    [Fact]
    public void A_cached_picture_of_the_right_size_is_not_fetched_again_one_of_another_size_or_unreadable_is()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        var m = MoreAppsDataManager.instance;
        Assert.True(Run(g, m.SetData(SystemLanguage.English)));
        var tunes = m.m_bannerData["tunes"];
        var requests = server.CountRequests("/moreapps/banner_tunes.png");
        Assert.True(Check(g, tunes));
        // The counter was started after `SetData`, so this one request is the picture's first
        // download.
        Assert.Equal(1, requests.Count);

        tunes.checksum = "changed";
        Assert.True(Check(g, tunes));
        // A new checksum in the record does not trigger a download while the cached file has the
        // expected size.
        Assert.Equal(1, requests.Count);

        tunes.size += 1;
        Assert.True(Check(g, tunes));
        // The record now asks for one byte more than the cached file has, which forces a second
        // download. The fetched file still has the old size and is accepted all the same.
        Assert.Equal(2, requests.Count);
        // The record is the manager's own object, so the true size is put back.
        tunes.size -= 1;

        // A cached file of the right size that is not a picture is dropped and fetched again.
        var path = Path.Combine(MoreAppsDataManager.localFolderPath, "banner_stars.png");
        Directory.CreateDirectory(MoreAppsDataManager.localFolderPath);
        // The zero bytes have exactly the expected length, so the file passes the size comparison
        // and only decoding can expose it.
        File.WriteAllBytes(path, new byte[m.m_bannerData["stars"].size]);
        Assert.True(Check(g, m.m_bannerData["stars"]));
        // Decoding the picture from the cache proves that the fake file was replaced, which the
        // answer alone would not show.
        Assert.NotNull(MoreAppsDataManager.Picture(m.m_bannerData["stars"], MoreAppsDataManager.localFolderPath));
        Assert.True(g.World.Runtime.Log.Contains("cannot be decoded and is dropped"));
    }

    [Fact]
    public void A_download_that_fails_or_is_not_a_picture_reports_unavailable_and_keeps_nothing()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        var m = MoreAppsDataManager.instance;
        Assert.True(Run(g, m.SetData(SystemLanguage.English)));
        // The server still has a file at this address, so the request can succeed and the content
        // itself has to be rejected.
        File.WriteAllText(Path.Combine(server.Root, "moreapps", "banner_zoo.png"), "<html>not a picture</html>");
        Assert.False(Check(g, m.m_bannerData["zoo"]));
        // A rejected file must not stay behind, or a later start could find it in the cache.
        Assert.False(File.Exists(Path.Combine(MoreAppsDataManager.localFolderPath, "banner_zoo.png")));

        // The second way to fail: the picture on the server is intact, but the request is answered
        // with status 500.
        server.AddFault(new { pattern = "/moreapps/banner_paint.png", status = 500 });
        Assert.False(Check(g, m.m_bannerData["paint"]));
        Assert.False(File.Exists(Path.Combine(MoreAppsDataManager.localFolderPath, "banner_paint.png")));
    }
}
