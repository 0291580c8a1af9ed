// Writes ZIP archives whose bytes depend only on the entries: sorted names, one fixed timestamp.
using System.IO.Compression;

namespace ContentBuilder.Packaging;

public static class DeterministicZip
{
    /// <summary>The timestamp every entry carries (ZIP stores local DOS time, so no zone is involved).</summary>
    public static readonly DateTimeOffset EntryTime = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Packs every file under <paramref name="sourceRoot"/> with '/'-separated relative entry names.</summary>
    public static byte[] Pack(string sourceRoot)
    {
        var entries = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (Directory.Exists(sourceRoot))
            foreach (var file in Directory.GetFiles(sourceRoot, "*", SearchOption.AllDirectories))
                entries[Path.GetRelativePath(sourceRoot, file).Replace('\\', '/')] = file;
        return Pack(entries.Select(e => (e.Key, File.ReadAllBytes(e.Value))));
    }

    public static byte[] Pack(IEnumerable<(string Name, byte[] Bytes)> files)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in files.OrderBy(f => f.Name, StringComparer.Ordinal))
            {
                // Pictures and videos are compressed already; storing them keeps packing fast.
                var level = IsCompressed(name) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = EntryTime;
                entry.ExternalAttributes = 0;
                using var stream = entry.Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    private static bool IsCompressed(string name) =>
        name.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ||
        name.EndsWith(".mp4", StringComparison.OrdinalIgnoreCase) ||
        name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);
}
