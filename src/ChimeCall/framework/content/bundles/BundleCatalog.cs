// The bundle catalogue: per key, the archive's file, size, SHA-256 and dependencies, read from the content server's catalog.json.
using System.Text.Json;

namespace ChimeCall.Framework.Content;

public sealed record BundleCatalogEntry(string Key, string File, long Size, string Sha256, IReadOnlyList<string> Dependencies);

public sealed class BundleCatalog
{
    private readonly Dictionary<string, BundleCatalogEntry> entries;

    private BundleCatalog(string version, Dictionary<string, BundleCatalogEntry> entries, string text)
    {
        Version = version;
        this.entries = entries;
        Text = text;
    }

    public string Version { get; }
    /// <summary>The catalogue as received, for the stored copy.</summary>
    public string Text { get; }
    public IEnumerable<BundleCatalogEntry> Entries => entries.Values;
    public bool Contains(string key) => entries.ContainsKey(key);
    public BundleCatalogEntry? Find(string key) => entries.GetValueOrDefault(key);

    /// <summary>
    /// Reads a catalogue. Entries whose key or file could reach outside their folder, or whose size
    /// or hash is malformed, are left out with a line through <paramref name="log"/>; a text that is
    /// not a catalogue at all raises <see cref="FormatException"/>.
    /// </summary>
    public static BundleCatalog Parse(string text, Action<string> log)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e) { throw new FormatException("bundle catalogue is not JSON: " + e.Message, e); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("bundles", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new FormatException("bundle catalogue has no \"bundles\" array");
            var version = root.TryGetProperty("catalogVersion", out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()! : "";
            var map = new Dictionary<string, BundleCatalogEntry>(StringComparer.Ordinal);
            foreach (var item in list.EnumerateArray())
            {
                var entry = ReadEntry(item, out var problem);
                if (entry == null) { log($"[Error] bundle catalogue entry skipped: {problem}"); continue; }
                if (!map.TryAdd(entry.Key, entry)) log($"[Error] bundle catalogue entry skipped: key '{entry.Key}' listed twice");
            }
            return new BundleCatalog(version, map, text);
        }
    }

    private static BundleCatalogEntry? ReadEntry(JsonElement item, out string problem)
    {
        problem = "";
        if (item.ValueKind != JsonValueKind.Object) { problem = "not an object"; return null; }
        var key = Str(item, "key");
        var file = Str(item, "file");
        var sha = Str(item, "sha256");
        if (key == null || !IsSafeKey(key)) { problem = $"key '{key}' is not a plain name"; return null; }
        if (file == null || !IsSafeRelativePath(file)) { problem = $"file '{file}' of '{key}' is not a relative path inside the bundle folder"; return null; }
        if (!item.TryGetProperty("size", out var s) || s.ValueKind != JsonValueKind.Number || !s.TryGetInt64(out var size) || size < 0)
        { problem = $"size of '{key}' is not a byte count"; return null; }
        if (sha == null || sha.Length != 64 || !sha.All(Uri.IsHexDigit)) { problem = $"sha256 of '{key}' is not a SHA-256 in hex"; return null; }
        var deps = new List<string>();
        if (item.TryGetProperty("dependencies", out var d) && d.ValueKind == JsonValueKind.Array)
            foreach (var dep in d.EnumerateArray())
                if (dep.ValueKind == JsonValueKind.String) deps.Add(dep.GetString()!);
        return new BundleCatalogEntry(key, file, size, sha.ToLowerInvariant(), deps);
    }

    private static string? Str(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>A key becomes a folder name in the cache: one plain segment of letters, digits, '-', '_' and '.', not "." or "..".</summary>
    public static bool IsSafeKey(string key) =>
        key.Length is > 0 and <= 128 && key != "." && key != ".."
        && key.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.');

    /// <summary>A '/'-separated path of plain segments, so the archive's address stays under the bundle folder.</summary>
    public static bool IsSafeRelativePath(string path) =>
        path.Length > 0 && path.Split('/').All(IsSafeKey);

    /// <summary>The archive's address under <paramref name="baseAddress"/>.</summary>
    public static string AddressOf(string baseAddress, BundleCatalogEntry entry) =>
        baseAddress.TrimEnd('/') + "/" + string.Join('/', entry.File.Split('/').Select(Uri.EscapeDataString));

    /// <summary>The key followed by its dependencies, depth first, each once; unknown dependencies raise <see cref="KeyNotFoundException"/>.</summary>
    public List<BundleCatalogEntry> WithDependencies(string key)
    {
        var result = new List<BundleCatalogEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Visit(string k, string? from)
        {
            if (!seen.Add(k)) return;
            var e = Find(k) ?? throw new KeyNotFoundException(from == null ? $"no bundle '{k}' in the catalogue" : $"bundle '{from}' depends on '{k}', which is not in the catalogue");
            result.Add(e);
            foreach (var dep in e.Dependencies) Visit(dep, k);
        }
        Visit(key, null);
        return result;
    }
}
