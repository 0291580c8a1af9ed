// Prepares the server's bundles for the benchmark: the built archives, each given a template when the build has none yet.
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace BundleBench;

/// <summary>
/// Rewrites a server root's archives in place and writes the catalog that describes them. Prepare
/// reads each archive into a sorted map, adds a template if none is there, has Pack zip the map
/// again, and records the size and SHA-256 of the very bytes it wrote. Sorted names and a fixed
/// entry time keep the hashes from changing with entry order or the clock. The bundles folder must
/// exist already, and callers should pass a copy they can afford to change.
/// </summary>
public static class PlayAppBundles
{
    /// <summary>
    /// AppStart counts down from this length, while the benchmark's checks compare with a literal
    /// 5, so a change in the number of keys needs one there too.
    /// </summary>
    public static readonly string[] Keys = ["keypad", "talking", "photo", "icecream", "puzzle"];

    /// <summary>
    /// Rewrites "bundles/" of <paramref name="root"/>: every key keeps the built archive's entries; a key
    /// with no template gets "&lt;key&gt;/&lt;key&gt;.template.json" drawing its first picture (if any), so loading
    /// the main template does the work registration does. Returns the total archive bytes.
    /// </summary>
    public static long Prepare(string root)
    {
        var folder = Path.Combine(root, "bundles");
        var list = new JsonArray();
        var hashes = new StringBuilder();
        long total = 0;
        foreach (var key in Keys)
        {
            var path = Path.Combine(folder, key + ".bundle");
            var entries = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
            // A key with no archive goes on with an empty map and ends up with a template holding
            // just a named object.
            if (File.Exists(path))
            {
                using var zip = ZipFile.OpenRead(path);
                foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
                {
                    using var s = e.Open();
                    using var ms = new MemoryStream();
                    s.CopyTo(ms);
                    entries[e.FullName] = ms.ToArray();
                }
            }
            if (!entries.Keys.Any(n => n.EndsWith(".template.json", StringComparison.Ordinal)))
            {
                var picture = entries.Keys.FirstOrDefault(n => n.EndsWith(".png", StringComparison.Ordinal));
                // The last four characters, ".png", are cut: a/b.png becomes the asset a/b.
                var sprite = picture == null ? "" : $$""", "components": [ { "type": "SpriteRenderer", "sprite": { "asset": "{{picture[..^4]}}" } } ]""";
                entries[$"{key}/{key}.template.json"] = Encoding.UTF8.GetBytes($$"""{ "objects": [ { "name": "{{key}}Depth"{{sprite}} } ] }""");
            }
            var bytes = Pack(entries);
            File.WriteAllBytes(path, bytes);
            var sha = Convert.ToHexStringLower(SHA256.HashData(bytes));
            hashes.Append(sha).Append('\n');
            total += bytes.LongLength;
            list.Add(new JsonObject { ["key"] = key, ["file"] = key + ".bundle", ["size"] = bytes.LongLength, ["sha256"] = sha, ["dependencies"] = new JsonArray() });
        }
        var catalog = new JsonObject
        {
            ["catalogVersion"] = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(hashes.ToString()))),
            ["bundles"] = list,
        };
        File.WriteAllText(Path.Combine(folder, "catalog.json"), catalog.ToJsonString());
        return total;
    }

    private static byte[] Pack(SortedDictionary<string, byte[]> entries)
    {
        using var ms = new MemoryStream();
        // Disposing the ZipArchive writes the central directory, so this block must close before
        // ToArray; leaveOpen keeps the stream usable after it.
        using (var zip = new ZipArchive(ms, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                var entry = zip.CreateEntry(name, name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal);
                // CreateEntry would otherwise stamp the current time, and the hashes would differ
                // from one preparation to the next.
                entry.LastWriteTime = new DateTimeOffset(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);
                using var s = entry.Open();
                s.Write(bytes);
            }
        return ms.ToArray();
    }
}
