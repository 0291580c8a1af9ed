// A cached bundle archive opened as an asset source: its entries are resource paths with extensions, imported by the engine's importers.
using System.IO.Compression;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// Templates loaded from the archive keep it as their source, so their asset references resolve
/// inside the bundle first (then in the built-in resources). Loaded assets are cached by path and
/// type (large ones only while something uses them). Entries whose names are not plain relative paths are ignored.
/// </summary>
public sealed class BundleArchive : IAssetSource, IDisposable
{
    private readonly object gate = new();
    private readonly ZipArchive zip;
    private readonly Dictionary<string, List<(ZipArchiveEntry Entry, string Extension)>> index = new(StringComparer.Ordinal);
    private readonly AssetCache cache = new();
    private readonly Action<string>? log;
    private bool disposed;

    public BundleArchive(string key, string file, Action<string>? log = null)
    {
        Key = key;
        FilePath = file;
        this.log = log;
        var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        try { zip = new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false); }
        catch { stream.Dispose(); throw; }
        foreach (var entry in zip.Entries.OrderBy(e => e.FullName, StringComparer.Ordinal))
        {
            var name = entry.FullName;
            if (name.EndsWith('/') || !IsPlainPath(name)) continue;
            var ext = AssetImporters.MatchExtension(name);
            if (ext == null) continue;
            var path = name[..^ext.Length];
            if (!index.TryGetValue(path, out var list)) index[path] = list = new();
            list.Add((entry, ext));
        }
    }

    public string Key { get; }
    public string FilePath { get; }

    /// <summary>Whether the file opens as an archive whose directory can be read; <paramref name="problem"/> says why not.</summary>
    public static bool IsReadable(string file, out string problem)
    {
        problem = "";
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            using var zip = new ZipArchive(stream, ZipArchiveMode.Read);
            _ = zip.Entries.Count;
            return true;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return false;
        }
    }
    /// <summary>Every resource path in the archive, in ordinal order.</summary>
    public IEnumerable<string> Paths => index.Keys.Order(StringComparer.Ordinal);

    /// <summary>Archives searched after this one: every bundle it depends on, directly or not (their own lists are not followed).</summary>
    public List<BundleArchive> Dependencies { get; } = new();

    public bool Exists(string path) => ExistsOwn(path) || Dependencies.Any(d => d.ExistsOwn(path));

    private bool ExistsOwn(string path)
    {
        lock (gate) return index.ContainsKey(ResourceStore.Normalize(path));
    }

    public Asset? Load(string path, Type type)
    {
        if (LoadOwn(path, type) is { } own) return own;
        foreach (var dep in Dependencies)
            if (dep.LoadOwn(path, type) is { } found) return found;
        return null;
    }

    private Asset? LoadOwn(string path, Type type)
    {
        path = ResourceStore.Normalize(path);
        lock (gate)
        {
            if (disposed)
            {
                log?.Invoke($"[Error] '{path}' asked of bundle '{Key}' after it was released");
                return null;
            }
            if (cache.TryGet(path, type, out var cached)) return cached;
            var asset = LoadUncached(path, type);
            cache.Add(path, type, asset);
            return asset;
        }
    }

    /// <summary>Every asset of the type directly in <paramref name="folder"/>, in ordinal path order.</summary>
    public List<T> LoadAll<T>(string folder) where T : Asset
    {
        folder = ResourceStore.Normalize(folder);
        var result = new List<T>();
        foreach (var p in Paths.Where(p => ParentOf(p) == folder).ToList())
            if (Load(p, typeof(T)) is T asset) result.Add(asset);
        return result;
    }

    /// <summary>
    /// The asset of the type that stands for the whole bundle: the one at the key's own path, else the
    /// one whose file name is the key, else the only one of that type. Null when none or several fit.
    /// </summary>
    public Asset? LoadMain(Type type)
    {
        var candidates = Paths.Where(p => index[p].Any(f => AssetImporters.For(f.Extension).Any(i => type.IsAssignableFrom(i.AssetType)))).ToList();
        string? chosen = candidates.Contains(Key) ? Key : null;
        if (chosen == null)
        {
            var named = candidates.Where(p => string.Equals(NameOf(p), Key, StringComparison.OrdinalIgnoreCase)).ToList();
            if (named.Count == 1) chosen = named[0];
            else if (candidates.Count == 1) chosen = candidates[0];
        }
        if (chosen == null)
        {
            log?.Invoke(candidates.Count == 0
                ? $"[Error] bundle '{Key}' holds no {type.Name}"
                : $"[Error] bundle '{Key}' holds {candidates.Count} of type {type.Name} and none named '{Key}'");
            return null;
        }
        return Load(chosen, type);
    }

    public string Describe() => $"bundle '{Key}' ({FilePath})";

    private Asset? LoadUncached(string path, Type type)
    {
        if (!index.TryGetValue(path, out var files)) return null;
        foreach (var (entry, ext) in files)
        {
            foreach (var importer in AssetImporters.For(ext))
            {
                if (!type.IsAssignableFrom(importer.AssetType)) continue;
                try
                {
                    var bytes = ReadAll(entry);
                    var asset = importer.Import(NameOf(path), path + ext, () => new MemoryStream(bytes, writable: false), this);
                    if (asset != null) return asset;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or SceneFileException or FormatException or ArgumentException)
                {
                    log?.Invoke($"[Error] cannot load '{path}' from bundle '{Key}': {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    private static byte[] ReadAll(ZipArchiveEntry entry)
    {
        using var s = entry.Open();
        using var ms = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static bool IsPlainPath(string name) =>
        !name.StartsWith('/') && !name.Contains('\\') && !name.Contains(':')
        && name.Split('/').All(s => s.Length > 0 && s != "." && s != "..");

    private static string NameOf(string path) => path[(path.LastIndexOf('/') + 1)..];
    private static string ParentOf(string path) { var i = path.LastIndexOf('/'); return i < 0 ? "" : path[..i]; }

    public void ReleaseUnused()
    {
        lock (gate) cache.ReleaseKept();
    }

    public IReadOnlyList<Asset> Loaded()
    {
        lock (gate) return cache.Alive();
    }

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            zip.Dispose();
            cache.Clear();
        }
    }
}
