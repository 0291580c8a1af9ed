// Builds a small static root in a temp folder, shaped like the content builder's output.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace ContentServer.Tests;

/// <summary>
/// Creates a throwaway static root with media, version files, a bundle catalogue, more-apps lists
/// and remote configuration, and deletes it on Dispose. Create is the way in: the constructor makes
/// the folders, then Populate writes the files and keeps Media, Bundle and Banner in memory so
/// tests can compare served bytes with them. Sizes and checksums in the JSON are computed from
/// those same arrays, so they agree with the files on disk. Addresses carry the {{BASE_URL}}
/// placeholder, which the tests expect the server to fill in.
/// </summary>
public sealed class FixtureRoot : IDisposable
{
    /// <summary>
    /// Comes to 307217 bytes. RangeRequestTests writes 307216 and 307217 as literals for the last
    /// byte and the first offset past the end, so a change here must be made there too.
    /// </summary>
    public const int MediaSize = 300 * 1024 + 17;
    /// <summary>
    /// Written beside the root; PathTraversalTests looks for this text in response bodies to detect
    /// a leak.
    /// </summary>
    public const string SecretText = "TOP-SECRET-OUTSIDE-THE-ROOT";

    /// <summary>
    /// Creating Root also creates Folder above it, which Populate needs before it can write the
    /// secret file.
    /// </summary>
    private FixtureRoot(string folder)
    {
        Folder = folder;
        Root = Path.Combine(folder, "root");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The temp folder; the root lies inside it, beside a file that must never be served.</summary>
    public string Folder { get; }
    public string Root { get; }
    /// <summary>
    /// Empty until Populate has run, so it is filled by the time Create returns.
    /// </summary>
    public byte[] Media { get; private set; } = [];
    public byte[] Bundle { get; private set; } = [];
    public byte[] Banner { get; private set; } = [];
    /// <summary>
    /// Lies in Folder but outside Root, so the database is not part of the static content and goes
    /// away with the same Dispose.
    /// </summary>
    public string DatabasePath => Path.Combine(Folder, "data", "events.sqlite");

    /// <summary>
    /// The GUID gives each fixture its own folder, so test classes running in parallel do not touch
    /// each other's files.
    /// </summary>
    public static FixtureRoot Create()
    {
        var fixture = new FixtureRoot(Path.Combine(Path.GetTempPath(), "contentserver-" + Guid.NewGuid().ToString("N")));
        fixture.Populate();
        return fixture;
    }

    /// <summary>
    /// Takes a relative path with forward slashes. It must not begin with a slash, because
    /// Path.Combine drops Root when the second part is rooted.
    /// </summary>
    public string PathOf(string relative) => Path.Combine(Root, relative.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>
    /// Creates missing parent folders first and overwrites an existing file, so a test can also use
    /// it to change content.
    /// </summary>
    public void Write(string relative, byte[] bytes)
    {
        var path = PathOf(relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void WriteJson(string relative, JsonNode node) => Write(relative, Encoding.UTF8.GetBytes(node.ToJsonString()));

    /// <summary>
    /// Reads the file from disk, so placeholders are still unfilled here. The cast throws if the
    /// top level is not an object.
    /// </summary>
    public JsonObject ReadJson(string relative) => (JsonObject)JsonNode.Parse(File.ReadAllText(PathOf(relative)))!;

    /// <summary>
    /// Lower-case hex, the same form in which ServedFormatTests computes the hashes it compares as
    /// strings.
    /// </summary>
    public static string Sha256(byte[] bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));

    /// <summary>
    /// The same length and seed give the same bytes, and different seeds keep the files distinct.
    /// Random-looking content also exposes a range that starts one byte off, which a constant fill
    /// would hide.
    /// </summary>
    public static byte[] Pattern(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    private void Populate()
    {
        File.WriteAllText(Path.Combine(Folder, "secret.txt"), SecretText);

        // Must be set before the contents list is built, since the list takes its size and
        // checksum from this array.
        Media = Pattern(MediaSize, 1);
        Write("media/0_EN.mp4", Media);
        WriteJson("contents/list.json", new JsonObject
        {
            ["data"] = new JsonObject
            {
                ["album_list"] = new JsonArray(new JsonObject
                {
                    ["album_item_id"] = 0,
                    ["lang"] = "EN",
                    ["data"] = new JsonObject
                    {
                        ["size"] = Media.Length,
                        ["checksum"] = Sha256(Media),
                        ["url"] = "{{BASE_URL}}/media/0_EN.mp4",
                    },
                }),
            },
        });

        Write("popups/welcome.png", Pattern(2048, 2));
        // Both devices get files with equal content, so the same test can follow either one.
        foreach (var device in new[] { "phone", "tablet" }) WriteJson($"version/chimecall_{device}", VersionFile());

        // The catalogue below takes the archive's size, its sha256 and the catalogVersion from
        // these bytes, so the archive has to be built first.
        Bundle = MakeZip(("templates/keypad.template.json", "{\"name\":\"KeyPadDepth\"}"), ("images/key.png", "png-bytes"));
        Write("bundles/keypad.bundle", Bundle);
        WriteJson("bundles/catalog.json", new JsonObject
        {
            ["catalogVersion"] = Sha256(Bundle),
            ["bundles"] = new JsonArray(new JsonObject
            {
                ["key"] = "keypad",
                ["file"] = "keypad.bundle",
                ["size"] = Bundle.Length,
                ["sha256"] = Sha256(Bundle),
                ["dependencies"] = new JsonArray(),
            }),
        });

        Banner = Pattern(4000, 3);
        var icon = Pattern(900, 4);
        Write("moreapps/banner_tunes_en.png", Banner);
        Write("moreapps/icon_tunes.png", icon);
        // Both store files point to the one booklist written next, so the two paths lead to the
        // same banners and icons.
        foreach (var store in new[] { "google", "amazon" })
        {
            WriteJson($"moreapps/version_{store}.json", new JsonObject
            {
                ["listdata"] = new JsonObject { ["url"] = "{{BASE_URL}}/moreapps/booklist.json" },
            });
        }
        WriteJson("moreapps/booklist.json", new JsonObject
        {
            ["banners"] = new JsonArray(new JsonObject
            {
                ["id"] = "tunes",
                ["cond"] = new JsonObject { ["lang"] = "en" },
                ["img_banner"] = new JsonObject
                {
                    ["url"] = "{{BASE_URL}}/moreapps/banner_tunes_en.png",
                    ["checksum"] = Sha256(Banner),
                    ["color"] = "#FFB347",
                    ["size"] = Banner.Length,
                },
            }),
            ["icons"] = new JsonArray(new JsonObject
            {
                ["id"] = "tunes",
                ["img_icon"] = new JsonObject
                {
                    ["url"] = "{{BASE_URL}}/moreapps/icon_tunes.png",
                    ["checksum"] = Sha256(icon),
                    ["size"] = icon.Length,
                },
            }),
            ["linkinfo"] = new JsonArray(new JsonObject
            {
                ["id"] = "tunes",
                ["cond"] = new JsonObject { ["lang"] = "en" },
                ["urlscheme"] = "chimetunes://",
                ["store_id"] = "com.example.chimetunes",
            }),
        });

        // ServedFormatTests expects these two values back from /analytics/config, with the
        // placeholder filled, and checks that an override of one leaves the other alone.
        WriteJson("config/remote_config.json", new JsonObject
        {
            ["vela_crm_value"] = "crm#promo_c_tunes#{{BASE_URL}}/moreapps/booklist.json",
            ["call_count"] = 8,
        });
    }

    /// <summary>
    /// The types matter as much as the values: app_info.version is a string while the top-level
    /// version is a number, and ServedFormatTests checks both.
    /// </summary>
    private static JsonObject VersionFile() => new()
    {
        ["app_info"] = new JsonObject { ["version"] = "1.0", ["force_update"] = 0, ["notice"] = "" },
        ["listdata"] = new JsonObject { ["url"] = "{{BASE_URL}}/contents/list.json" },
        ["event"] = new JsonArray(new JsonObject
        {
            ["event_id"] = "welcome",
            ["start_date"] = "20260101000000",
            ["end_date"] = "20301231235959",
            ["url"] = "",
            ["language"] = new JsonArray("en", "ko"),
            ["expose"] = new JsonObject { ["type"] = "times", ["value"] = 2 },
            ["dialog"] = new JsonObject
            {
                ["type"] = "image",
                ["image"] = new JsonObject { ["url"] = "{{BASE_URL}}/popups/welcome.png" },
                ["ok_rect"] = new JsonArray(100, 600, 400, 120),
                ["close_rect"] = new JsonArray(520, 20, 80, 80),
            },
        }),
        ["notice"] = "",
        ["version"] = 1,
    };

    private static byte[] MakeZip(params (string Name, string Text)[] entries)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the archive before the buffer is read, because the zip
        // directory is written only then; ToArray inside the block would return an incomplete
        // file. leaveOpen keeps the buffer usable afterwards.
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, text) in entries)
            {
                var entry = zip.CreateEntry(name);
                // A fixed time keeps the archive bytes, and so their hash, from depending on the
                // clock. It has to be set before Open, because an entry in a newly created archive
                // cannot be changed once writing has begun.
                entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
                // Disposed at the end of each round, as Create mode allows only one entry to be
                // open for writing at a time.
                using var stream = entry.Open();
                stream.Write(Encoding.UTF8.GetBytes(text));
            }
        }
        return buffer.ToArray();
    }

    public void Dispose()
    {
        // A second Dispose also passes quietly, because the exception for a missing directory is a
        // kind of IOException.
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // A temp folder left behind is harmless.
        }
    }
}
