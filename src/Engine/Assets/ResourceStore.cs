// The built-in resources: files under one or more root folders, loaded by path without extension.

namespace Engine;

/// <summary>
/// A resource path uses '/' (a '\' is accepted and turned into '/'), has no extension and is case
/// sensitive. Loaded assets are cached by path and type (<see cref="AssetCache"/>: large ones only
/// while something uses them). A folder's assets are listed in ordinal file-name order, direct
/// children only.
/// </summary>
public sealed class ResourceStore : IAssetSource
{
    private readonly Runtime? runtime;
    private readonly List<string> roots;
    private readonly AssetCache cache = new();
    private Dictionary<string, List<IndexedFile>>? index;
    private readonly object gate = new();

    public ResourceStore(Runtime? runtime, IEnumerable<string> roots)
    {
        this.runtime = runtime;
        this.roots = roots.Select(Path.GetFullPath).ToList();
    }

    public IReadOnlyList<string> Roots => roots;

    public void AddRoot(string root)
    {
        lock (gate)
        {
            roots.Add(Path.GetFullPath(root));
            index = null;
            cache.Clear();
        }
    }

    public void ReleaseUnused()
    {
        lock (gate) cache.ReleaseKept();
    }

    public IReadOnlyList<Asset> Loaded()
    {
        lock (gate) return cache.Alive();
    }

    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/');

    public T? Load<T>(string path) where T : Asset => Load(path, typeof(T)) as T;

    public Asset? Load(string path, Type type)
    {
        path = Normalize(path);
        lock (gate)
        {
            if (cache.TryGet(path, type, out var cached)) return cached;
            var asset = LoadUncached(path, type);
            cache.Add(path, type, asset);
            return asset;
        }
    }

    private Asset? LoadUncached(string path, Type type)
    {
        if (!Index().TryGetValue(path, out var files)) return null;
        foreach (var file in files)
        {
            foreach (var importer in AssetImporters.For(file.Extension))
            {
                if (!type.IsAssignableFrom(importer.AssetType)) continue;
                try
                {
                    var asset = importer.Import(file.Name, path + file.Extension, () => File.OpenRead(file.FullPath), this);
                    if (asset != null) return asset;
                }
                catch (Exception e) when (e is IOException or InvalidDataException or SceneFileException or FormatException or UnauthorizedAccessException)
                {
                    runtime?.Log.Error($"[Error] cannot load resource '{path}' ({file.FullPath}): {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    /// <summary>Whether anything, of any type, exists at the path.</summary>
    public bool Exists(string path)
    {
        lock (gate) return Index().ContainsKey(Normalize(path));
    }

    /// <summary>The file behind a resource path (for players that stream from disk), or null.</summary>
    public string? FilePath(string path)
    {
        lock (gate) return Index().TryGetValue(Normalize(path), out var files) ? files[0].FullPath : null;
    }

    /// <summary>Every asset of type <typeparamref name="T"/> directly in <paramref name="folder"/>, in ordinal file-name order.</summary>
    public List<T> LoadAll<T>(string folder) where T : Asset
    {
        var result = new List<T>();
        foreach (var p in PathsIn(folder))
            if (Load<T>(p) is { } asset) result.Add(asset);
        return result;
    }

    /// <summary>The resource paths directly in <paramref name="folder"/>, in ordinal file-name order (the order <see cref="LoadAll{T}"/> loads them), without loading anything.</summary>
    public List<string> PathsIn(string folder)
    {
        folder = Normalize(folder);
        lock (gate)
        {
            return Index().Where(kv => ParentOf(kv.Key) == folder)
                .Select(kv => (kv.Key, File: Path.GetFileName(kv.Value[0].FullPath)))
                .OrderBy(p => p.File, StringComparer.Ordinal)
                .Select(p => p.Key).ToList();
        }
    }

    public string Describe() => "resources " + string.Join(", ", roots);

    private static string ParentOf(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? "" : path[..slash];
    }

    private Dictionary<string, List<IndexedFile>> Index()
    {
        if (index != null) return index;
        var map = new Dictionary<string, List<IndexedFile>>(StringComparer.Ordinal);
        foreach (var root in roots)
        {
            if (!Directory.Exists(root)) continue;
            foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var rel = Path.GetRelativePath(root, full).Replace('\\', '/');
                var ext = AssetImporters.MatchExtension(rel);
                if (ext == null) continue;
                var key = rel[..^ext.Length];
                if (!map.TryGetValue(key, out var list)) map[key] = list = new List<IndexedFile>();
                list.Add(new IndexedFile(full, ext, Path.GetFileName(key)));
            }
        }
        return index = map;
    }

    private readonly record struct IndexedFile(string FullPath, string Extension, string Name);
}

/// <summary>Every importer in the loaded assemblies, by file ending.</summary>
public static class AssetImporters
{
    private static readonly object Gate = new();
    private static List<IAssetImporter>? all;

    public static IEnumerable<IAssetImporter> For(string extension) =>
        All().Where(i => i.Extensions.Contains(extension, StringComparer.OrdinalIgnoreCase));

    /// <summary>The longest known ending of <paramref name="fileName"/>, or null.</summary>
    public static string? MatchExtension(string fileName)
    {
        string? best = null;
        foreach (var importer in All())
            foreach (var ext in importer.Extensions)
                if (fileName.EndsWith(ext, StringComparison.OrdinalIgnoreCase) && fileName.Length > ext.Length && (best == null || ext.Length > best.Length))
                    best = fileName[^ext.Length..];
        return best;
    }

    /// <summary>Adds an importer by hand (tests, or one that needs constructor arguments).</summary>
    public static void Register(IAssetImporter importer)
    {
        lock (Gate) { All(); all!.Add(importer); }
    }

    private static List<IAssetImporter> All()
    {
        lock (Gate)
        {
            if (all != null) return all;
            all = new List<IAssetImporter>();
            foreach (var t in LoadedAssemblies.EngineTypes())
                if (typeof(IAssetImporter).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface && t.GetConstructor(Type.EmptyTypes) != null)
                    all.Add((IAssetImporter)Activator.CreateInstance(t)!);
            return all;
        }
    }

}

/// <summary>The current runtime's built-in resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => Runtime.Current.Resources.Load<T>(path);
    public static List<T> LoadAll<T>(string folder) where T : Asset => Runtime.Current.Resources.LoadAll<T>(folder);
    public static bool Exists(string path) => Runtime.Current.Resources.Exists(path);
}
