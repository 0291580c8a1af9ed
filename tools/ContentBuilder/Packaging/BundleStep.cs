// Packs each play app's staging folder into a deterministic archive and writes the catalogue.
using System.Text;
using System.Text.Json.Nodes;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Packaging;

/// <summary>
/// Packs each staging folder under the bundle sources root into a .bundle file, then writes a
/// catalogue giving its size and SHA-256. Run merges Keys with the folders it finds, OrderedKeys
/// fixes their order, and DeterministicZip makes equal sources give equal bytes, which keeps the
/// hashes and the catalogue version stable. AuthoredDataStep, ten lower in Order, writes files into
/// these staging folders.
/// </summary>
public sealed class BundleStep : IContentStep
{
    private const string Version = "bundles-1";

    /// <summary>The play apps kept in bundles; each gets an archive even while its staging folder is empty.</summary>
    public static readonly IReadOnlyList<string> Keys = ["keypad", "talking", "photo", "icecream", "puzzle"];

    public string Name => "Bundles";
    public int Order => StepOrder.Package + 10;

    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of(Version, Pipeline.Fingerprint.OfDirectory(context.BundleSourcesRoot));

    public void Run(BuildContext context, IProgress<double> progress)
    {
        // The set merges folders that are already in Keys, and its ordinal sorting makes the
        // result independent of the order in which the file system lists directories.
        var keys = new SortedSet<string>(Keys, StringComparer.Ordinal);
        if (Directory.Exists(context.BundleSourcesRoot))
            foreach (var dir in Directory.GetDirectories(context.BundleSourcesRoot))
                keys.Add(Path.GetFileName(dir));

        var list = new JsonArray();
        var hashes = new StringBuilder();
        var done = 0;
        foreach (var key in OrderedKeys(keys))
        {
            // A key without a folder still yields a valid empty archive, because Pack checks that
            // the directory exists.
            var bytes = DeterministicZip.Pack(Path.Combine(context.BundleSourcesRoot, key));
            var file = key + ".bundle";
            context.WriteFile("Bundles/" + file, bytes);
            var sha = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
            // Hashes are joined in catalogue order, so changed content or a changed order gives a
            // new catalogVersion.
            hashes.Append(sha).Append('\n');
            list.Add(new JsonObject
            {
                ["key"] = key,
                ["file"] = file,
                ["size"] = bytes.LongLength,
                ["sha256"] = sha,
                ["dependencies"] = new JsonArray(),
            });
            progress.Report(++done / (double)keys.Count);
        }
        var catalog = new JsonObject
        {
            ["catalogVersion"] = Pipeline.Fingerprint.Of(hashes.ToString()),
            ["bundles"] = list,
        };
        context.WriteFile("Bundles/catalog.json", Json.Bytes(catalog));
    }

    /// <summary>The known keys in their load order first, then any others by name.</summary>
    private static IEnumerable<string> OrderedKeys(IEnumerable<string> keys)
    {
        var all = keys.ToList();
        // With an extra folder "abc", the result is keypad, talking, photo, icecream, puzzle, abc.
        return Keys.Where(all.Contains).Concat(all.Where(k => !Keys.Contains(k)));
    }
}
