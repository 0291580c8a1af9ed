// The content check names each way a root can break what the app expects to read.
using System.Text.Json.Nodes;
using ContentServer.StaticContent;
using ContentServer.Validation;

namespace ContentServer.Tests;

public sealed class ContentCheckerTests
{
    public static TheoryData<string, string> Breakages => new()
    {
        { "lowercase-lang", "must be upper case" },
        { "size-mismatch", "size 5 given" },
        { "checksum-mismatch", "hashes to" },
        { "checksum-underscore", "without '_'" },
        { "missing-force-update", "\"force_update\" is missing" },
        { "version-as-text", "\"version\" must be a number" },
        { "bad-date", "end_date must be yyyyMMddHHmmss" },
        { "missing-popup-picture", "popups/welcome.png does not exist" },
        { "media-url-without-extension", "must end in the file's extension" },
        { "bundle-hash", "hashes to" },
        { "banner-size-zero", "size is 0" },
        { "no-tablet-file", "no tablet version file" },
        { "broken-json", "contents/list.json is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void EachBreakageIsReported(string breakage, string expected)
    {
        using var files = FixtureRoot.Create();
        Assert.Empty(ContentChecker.Check(new ContentRoot(files.Root)));
        Break(files, breakage);
        var problems = ContentChecker.Check(new ContentRoot(files.Root));
        Assert.Contains(problems, p => p.Contains(expected, StringComparison.Ordinal));
    }

    private static void Break(FixtureRoot files, string breakage)
    {
        const string list = "contents/list.json";
        const string phone = "version/chimecall_phone";
        static JsonObject Item(JsonObject l) => l["data"]!["album_list"]![0]!.AsObject();
        switch (breakage)
        {
            case "lowercase-lang": Edit(files, list, l => Item(l)["lang"] = "en"); break;
            case "size-mismatch": Edit(files, list, l => Item(l)["data"]!["size"] = 5); break;
            case "checksum-mismatch": Edit(files, list, l => Item(l)["data"]!["checksum"] = new string('0', 64)); break;
            case "checksum-underscore": Edit(files, list, l => Item(l)["data"]!["checksum"] = "ab_cd"); break;
            case "missing-force-update": Edit(files, phone, v => v["app_info"]!.AsObject().Remove("force_update")); break;
            case "version-as-text": Edit(files, phone, v => v["version"] = "1"); break;
            case "bad-date": Edit(files, phone, v => v["event"]![0]!["end_date"] = "2030-12-31"); break;
            case "missing-popup-picture": File.Delete(files.PathOf("popups/welcome.png")); break;
            case "media-url-without-extension":
                File.Copy(files.PathOf("media/0_EN.mp4"), files.PathOf("media/0_EN"));
                Edit(files, list, l => Item(l)["data"]!["url"] = "{{BASE_URL}}/media/0_EN");
                break;
            case "bundle-hash": files.Write("bundles/keypad.bundle", FixtureRoot.Pattern(files.Bundle.Length, 9)); break;
            case "banner-size-zero": Edit(files, "moreapps/booklist.json", b => b["banners"]![0]!["img_banner"]!["size"] = 0); break;
            case "no-tablet-file": File.Delete(files.PathOf("version/chimecall_tablet")); break;
            case "broken-json": files.Write(list, "{\"data\": "u8.ToArray()); break;
            default: throw new ArgumentException(breakage);
        }
    }

    private static void Edit(FixtureRoot files, string relative, Action<JsonObject> change)
    {
        var node = files.ReadJson(relative);
        change(node);
        files.WriteJson(relative, node);
    }
}
