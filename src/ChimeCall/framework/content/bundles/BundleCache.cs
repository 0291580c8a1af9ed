// The on-disk bundle cache in the data folder: one verified archive per key, named by its SHA-256, and the stored catalogue.
using System.Collections.Concurrent;
using System.Security.Cryptography;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// Layout under the root: "&lt;key&gt;/&lt;sha256&gt;.bundle" for each cached archive, "catalog.json" for the
/// last good catalogue received (and "catalog.json.etag" for its ETag), ".download/" for archives
/// still arriving. Only an archive whose size and hash match its catalogue entry and that opens as
/// an archive is ever moved into place. Safe to use from several threads.
/// </summary>
public sealed class BundleCache
{
    private const string DownloadFolder = ".download";
    private const string CatalogFile = "catalog.json";
    private const string TagSuffix = ".etag";
    // Archives already hashed in this run, by path, with the length and write time they had then.
    private readonly ConcurrentDictionary<string, (long Length, DateTime Written)> verified = new(StringComparer.Ordinal);

    public BundleCache(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>The cached archive's path for an entry, or null when the key would leave the cache folder.</summary>
    public string? PathFor(BundleCatalogEntry entry)
    {
        var folder = KeyFolder(entry.Key);
        return folder == null ? null : Path.Combine(folder, entry.Sha256 + ".bundle");
    }

    /// <summary>The key's folder inside the root, or null for a key that is not one plain name.</summary>
    public string? KeyFolder(string key)
    {
        if (!BundleCatalog.IsSafeKey(key)) return null;
        var folder = Path.GetFullPath(Path.Combine(Root, key));
        return Path.GetDirectoryName(folder) == Root.TrimEnd(Path.DirectorySeparatorChar) ? folder : null;
    }

    /// <summary>Whether a good copy of the entry's archive is cached; hashes the file the first time in a run (blocking: call off the main thread).</summary>
    public bool IsValid(BundleCatalogEntry entry)
    {
        var path = PathFor(entry);
        if (path == null) return false;
        var info = new FileInfo(path);
        if (!info.Exists || info.Length != entry.Size) return false;
        var stamp = (info.Length, info.LastWriteTimeUtc);
        if (verified.TryGetValue(path, out var known) && known == stamp) return true;
        string hash;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            hash = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        if (hash != entry.Sha256) return false;
        verified[path] = stamp;
        return true;
    }

    /// <summary>
    /// A cached archive of the key that is whole in itself (its content hashes to its file name and
    /// it opens), for when the catalogue's archive of the key cannot be had; the newest such, or null.
    /// Blocking: call off the main thread.
    /// </summary>
    public string? VerifiedFallback(string key)
    {
        var folder = KeyFolder(key);
        if (folder == null || !Directory.Exists(folder)) return null;
        string[] files;
        try { files = Directory.GetFiles(folder, "*.bundle"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        foreach (var path in files.OrderByDescending(File.GetLastWriteTimeUtc))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            if (name.Length != 64 || !name.All(Uri.IsHexDigit)) continue;
            var info = new FileInfo(path);
            var entry = new BundleCatalogEntry(key, "", info.Length, name.ToLowerInvariant(), []);
            if (IsValid(entry) && BundleArchive.IsReadable(path, out _)) return path;
        }
        return null;
    }

    /// <summary>Removes archives left half-downloaded by an earlier run (one that was ended while downloading).</summary>
    public void RemoveUnfinishedDownloads()
    {
        var folder = Path.Combine(Root, DownloadFolder);
        if (!Directory.Exists(folder)) return;
        try
        {
            foreach (var part in Directory.GetFiles(folder, "*.part")) TryDelete(part);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>A fresh temporary file name for an archive on its way in.</summary>
    public string NewDownloadPath(BundleCatalogEntry entry)
    {
        var folder = Path.Combine(Root, DownloadFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, $"{entry.Key}-{Guid.NewGuid():N}.part");
    }

    /// <summary>
    /// Moves a downloaded file into place after checking it against the entry; older archives of the
    /// key are removed. A mismatch raises <see cref="InvalidDataException"/> and leaves the cache as it was.
    /// </summary>
    public void Commit(BundleCatalogEntry entry, string downloaded, long length, string sha256)
    {
        var target = PathFor(entry) ?? throw new InvalidDataException($"bundle key '{entry.Key}' is not a plain name");
        if (length != entry.Size)
            throw new InvalidDataException($"bundle '{entry.Key}' has {length} bytes, the catalogue says {entry.Size}");
        if (!string.Equals(sha256, entry.Sha256, StringComparison.Ordinal))
            throw new InvalidDataException($"bundle '{entry.Key}' has SHA-256 {sha256}, the catalogue says {entry.Sha256}");
        // A catalogue can describe a broken archive exactly; one that does not open never replaces a good one.
        if (!BundleArchive.IsReadable(downloaded, out var problem))
            throw new InvalidDataException($"bundle '{entry.Key}' matches its checksum but is not a readable archive ({problem})");
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(downloaded, target, overwrite: true);
        var info = new FileInfo(target);
        verified[target] = (info.Length, info.LastWriteTimeUtc);
        foreach (var old in Directory.GetFiles(Path.GetDirectoryName(target)!, "*.bundle"))
        {
            if (old == target) continue;
            verified.TryRemove(old, out _);
            TryDelete(old);
        }
    }

    /// <summary>Removes every cached archive of the key; false when the key is not a plain name.</summary>
    public bool Clear(string key)
    {
        var folder = KeyFolder(key);
        if (folder == null) return false;
        foreach (var p in verified.Keys.Where(p => p.StartsWith(folder + Path.DirectorySeparatorChar, StringComparison.Ordinal)))
            verified.TryRemove(p, out _);
        try { if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true); }
        catch (IOException) { return false; }
        return true;
    }

    public string? ReadCatalog()
    {
        var path = Path.Combine(Root, CatalogFile);
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>The ETag the stored catalogue came with, or null.</summary>
    public string? ReadCatalogTag()
    {
        var path = Path.Combine(Root, CatalogFile + TagSuffix);
        try
        {
            var tag = File.Exists(path) ? File.ReadAllText(path).Trim() : "";
            return tag.Length is > 2 and < 256 && tag.EndsWith('"') && !tag.Any(char.IsControl) ? tag : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Stores a good catalogue (and its ETag, when it came with one) through temporary files; the old tag goes first.</summary>
    public void WriteCatalog(string text, string? etag = null)
    {
        var path = Path.Combine(Root, CatalogFile);
        var tagPath = path + TagSuffix;
        if (File.Exists(tagPath)) File.Delete(tagPath);
        AtomicFile.WriteAllText(path, text);
        if (!string.IsNullOrEmpty(etag)) AtomicFile.WriteAllText(tagPath, etag);
    }

    public static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
