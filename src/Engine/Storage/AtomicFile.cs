// Writes a whole file through a temporary file and a rename, so a reader sees the old content or the new, never half of it.
using System.Collections.Concurrent;
using System.Text;

namespace Engine;

/// <summary>
/// The temporary file is the target's name followed by <see cref="TempSuffix"/>; a write that fails
/// (a full disk, a folder that cannot be made) removes it again and raises the error, leaving the
/// target as it was. Writers of the same path take turns.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly ConcurrentDictionary<string, object> Gates = new(StringComparer.Ordinal);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark.</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, Utf8.GetBytes(text));

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>. When <paramref name="previousCopy"/> is given,
    /// the file being replaced is kept under that name (a reader can fall back to it).
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? previousCopy = null)
    {
        var full = Path.GetFullPath(path);
        var temp = full + TempSuffix;
        lock (Gates.GetOrAdd(full, _ => new object()))
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                if (previousCopy != null && File.Exists(full)) File.Replace(temp, full, previousCopy, ignoreMetadataErrors: true);
                else File.Move(temp, full, overwrite: true);
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    /// <summary>
    /// The same as <see cref="WriteAllText"/>, but a failure becomes a line in <paramref name="log"/>
    /// naming <paramref name="what"/>; true when the file was written.
    /// </summary>
    public static bool TryWriteAllText(string path, string text, EngineLog log, string what)
    {
        try
        {
            WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"[Error] {what} not written to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a new hidden file in <paramref name="folder"/> and returns its
    /// path, for a caller that chooses the final name itself (a free one, say); on failure nothing is left.
    /// </summary>
    public static string WriteTemporary(string folder, ReadOnlySpan<byte> bytes)
    {
        var temp = Path.Combine(folder, $".{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 1);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            return temp;
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Deletes the file if it is there; a failure to delete is ignored.</summary>
    public static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
