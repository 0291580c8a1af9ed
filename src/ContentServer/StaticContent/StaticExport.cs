// Writes a copy of the static root that any object store or CDN can serve as it is: addresses filled in,
// media and bundle archives under names that carry their hash, and the headers each file should be served with.
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ContentServer.StaticContent;

public static class StaticExport
{
    public sealed record ExportedFile(string Path, string ContentType, string CacheControl);

    public const string CatalogFile = "bundles/catalog.json";

    /// <summary>
    /// Exports <paramref name="root"/> into the new or empty folder <paramref name="target"/>, with
    /// <paramref name="baseUrl"/> in place of the base-address token; returns every file written with its headers.
    /// </summary>
    public static IReadOnlyList<ExportedFile> Write(ContentRoot root, string target, string baseUrl)
    {
        if (!root.Exists) throw new IOException($"the static root {root.RealPath} does not exist");
        var folder = Path.GetFullPath(target);
        if (Directory.Exists(folder) && Directory.EnumerateFileSystemEntries(folder).Any())
            throw new IOException($"the export folder {folder} is not empty");
        if ((folder + Path.DirectorySeparatorChar).StartsWith(root.RealPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new IOException($"the export folder {folder} lies inside the static root");
        var address = baseUrl.TrimEnd('/');

        var files = Directory.EnumerateFiles(root.RealPath, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root.RealPath, f).Replace('\\', '/'))
            .Where(relative => root.ResolveRelative(relative) != null)
            .Order(StringComparer.Ordinal).ToList();
        // Media and archives move to names that change with their content, so caches may keep them for good.
        var renamed = new Dictionary<string, string>(StringComparer.Ordinal);
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var relative in files.Where(f => !StaticFileHandler.IsTemplated(f)))
        {
            hashes[relative] = ContentHashes.Of(File.ReadAllBytes(root.ResolveRelative(relative)!));
            var movable = relative.StartsWith("media/", StringComparison.Ordinal) || relative.EndsWith(".bundle", StringComparison.OrdinalIgnoreCase);
            if (movable && !CachePolicy.IsContentAddressed(relative, hashes[relative]))
                renamed[relative] = CachePolicy.ContentAddressedName(relative, hashes[relative]);
        }

        var written = new List<ExportedFile>();
        foreach (var relative in files)
        {
            var source = root.ResolveRelative(relative)!;
            var templated = StaticFileHandler.IsTemplated(relative);
            var name = renamed.GetValueOrDefault(relative, relative);
            var bytes = templated ? Fill(File.ReadAllBytes(source), relative, renamed, address) : File.ReadAllBytes(source);
            var destination = Path.Combine(folder, name.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.WriteAllBytes(destination, bytes);
            var sha = templated ? ContentHashes.Of(bytes) : hashes[relative];
            written.Add(new ExportedFile(name, StaticFileHandler.ContentTypeOf(relative), CachePolicy.For(name, templated, sha)));
        }
        return written;
    }

    /// <summary>Points a JSON file's addresses (and the catalogue's archive names) at the renamed files, then fills in the base address.</summary>
    private static byte[] Fill(byte[] raw, string relative, IReadOnlyDictionary<string, string> renamed, string address)
    {
        var text = Encoding.UTF8.GetString(raw);
        JsonNode? document = null;
        try
        {
            document = JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            // Not JSON after all: only the base address is filled in.
        }
        if (document != null)
        {
            Rewrite(document, renamed);
            if (relative == CatalogFile && document["bundles"] is JsonArray bundles)
                foreach (var bundle in bundles.OfType<JsonObject>())
                    if (bundle["file"] is JsonValue file && file.TryGetValue<string>(out var name) && renamed.TryGetValue("bundles/" + name, out var moved))
                        bundle["file"] = moved["bundles/".Length..];
            text = document.ToJsonString();
        }
        return Encoding.UTF8.GetBytes(text.Replace(StaticFileHandler.BaseUrlToken, address, StringComparison.Ordinal));
    }

    private static void Rewrite(JsonNode node, IReadOnlyDictionary<string, string> renamed)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var (key, child) in o.ToList())
                    if (Moved(child, renamed) is { } moved) o[key] = moved;
                    else if (child != null) Rewrite(child, renamed);
                break;
            case JsonArray a:
                for (var i = 0; i < a.Count; i++)
                    if (Moved(a[i], renamed) is { } moved) a[i] = moved;
                    else if (a[i] is { } child) Rewrite(child, renamed);
                break;
        }
    }

    /// <summary>The new address when <paramref name="node"/> is the address of a renamed file, else null.</summary>
    private static string? Moved(JsonNode? node, IReadOnlyDictionary<string, string> renamed)
    {
        const string prefix = StaticFileHandler.BaseUrlToken + "/";
        return node is JsonValue v && v.TryGetValue<string>(out var s) && s.StartsWith(prefix, StringComparison.Ordinal) &&
               renamed.TryGetValue(s[prefix.Length..], out var moved)
            ? prefix + moved
            : null;
    }
}
