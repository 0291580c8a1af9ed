// Lays out the content server's static root: version files, contents list, bundle copies.
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Packaging;

/// <summary>
/// The call videos are written straight into Server/media by their own step; this step lists them
/// (size and SHA-256) in contents/list.json and copies Bundles/ to Server/bundles/.
/// </summary>
public sealed partial class ServerStep : IContentStep
{
    /// <summary>
    /// Part of the fingerprint. The layout of the JSON files is not hashed, so a change to it
    /// alters the fingerprint only if this string changes too.
    /// </summary>
    private const string Version = "server-2";
    public const string AppId = "chimecall";
    public const string AppVersion = "1.0";

    public string Name => "Server";
    public int Order => StepOrder.Package + 20;

    /// <summary>
    /// Hashes the two folders that Run reads, so a changed bundle or video gives a new fingerprint.
    /// </summary>
    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of(Version,
            Pipeline.Fingerprint.OfDirectory(context.BundlesRoot),
            Pipeline.Fingerprint.OfDirectory(Path.Combine(context.ServerRoot, "media")));

    /// <summary>
    /// Both input folders must be complete before this runs, because sizes and checksums are taken
    /// from the files as they are now.
    /// </summary>
    public void Run(BuildContext context, IProgress<double> progress)
    {
        var versionFile = Json.Bytes(VersionFile());
        context.WriteFile($"Server/version/{AppId}_phone", versionFile);
        context.WriteFile($"Server/version/{AppId}_tablet", versionFile);
        context.WriteFile("Server/contents/list.json", Json.Bytes(ContentsList(Path.Combine(context.ServerRoot, "media"))));
        progress.Report(0.3);

        var bundles = Pipeline.Fingerprint.ListFiles(context.BundlesRoot);
        // Copying fills the range from 0.3 to 1: with four bundles it reports 0.475, 0.65, 0.825
        // and 1. With no bundles the loop is skipped, so nothing is divided by zero.
        for (var i = 0; i < bundles.Count; i++)
        {
            // Subfolders are kept, and backslashes become slashes: a\b turns into
            // Server/bundles/a/b.
            var relative = Path.GetRelativePath(context.BundlesRoot, bundles[i]).Replace('\\', '/');
            context.WriteFile("Server/bundles/" + relative, File.ReadAllBytes(bundles[i]));
            progress.Report(0.3 + 0.7 * (i + 1) / bundles.Count);
        }
    }

    /// <summary>
    /// {{BASE_URL}} is written out literally, as these strings are not interpolated.
    /// </summary>
    public static JsonObject VersionFile() => new()
    {
        ["app_info"] = new JsonObject { ["version"] = AppVersion, ["force_update"] = 0, ["notice"] = "" },
        ["listdata"] = new JsonObject { ["url"] = "{{BASE_URL}}/contents/list.json" },
        ["event"] = ExampleEvents.List(),
        ["notice"] = "",
        ["version"] = 1,
    };

    /// <summary>One album item per media file named &lt;number&gt;_&lt;LANG&gt;.&lt;ext&gt;, by number then language.</summary>
    public static JsonObject ContentsList(string mediaFolder)
    {
        var items = new List<(int Id, string Lang, string File)>();
        // A missing folder gives an empty album_list rather than an exception.
        if (Directory.Exists(mediaFolder))
        {
            foreach (var file in Directory.GetFiles(mediaFolder))
            {
                var match = MediaName().Match(Path.GetFileName(file));
                // Leading zeros are lost in the id (007 becomes 7) but stay in the url, which uses
                // the file name. A number beyond the int range throws.
                if (match.Success)
                    items.Add((int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), match.Groups[2].Value, file));
            }
        }
        var list = new JsonArray();
        // GetFiles guarantees no order, so sorting keeps the list stable; ids compare as numbers,
        // putting 2 before 10.
        foreach (var (id, lang, file) in items.OrderBy(i => i.Id).ThenBy(i => i.Lang, StringComparer.Ordinal))
        {
            list.Add(new JsonObject
            {
                ["album_item_id"] = id,
                ["lang"] = lang,
                ["data"] = new JsonObject
                {
                    ["size"] = (ulong)new FileInfo(file).Length,
                    ["checksum"] = Pipeline.Fingerprint.Sha256Hex(file),
                    ["url"] = "{{BASE_URL}}/media/" + Path.GetFileName(file),
                },
            });
        }
        return new JsonObject { ["data"] = new JsonObject { ["album_list"] = list } };
    }

    /// <summary>
    /// Case-sensitive: 12_KO.mp4 matches, while 12_ko.mp4 and 12_KO.MP4 are left out of the list.
    /// </summary>
    [GeneratedRegex(@"^([0-9]+)_([A-Z]{2})\.mp4$")]
    private static partial Regex MediaName();
}
