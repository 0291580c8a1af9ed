// Helpers that turn generator versions and input files into a stable fingerprint text.
using System.Security.Cryptography;
using System.Text;

namespace ContentBuilder.Pipeline;

public static class Fingerprint
{
    /// <summary>SHA-256 (lowercase hex) over the given parts, each terminated so that ("ab","c") differs from ("a","bc").</summary>
    public static string Of(params string[] parts)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var part in parts)
        {
            hash.AppendData(Encoding.UTF8.GetBytes(part));
            hash.AppendData([0]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    /// <summary>Hash of one file's bytes, or "missing" when it does not exist.</summary>
    public static string OfFile(string path) =>
        File.Exists(path) ? Sha256Hex(path) : "missing";

    /// <summary>Hash over every file under a folder: relative paths in ordinal order and their contents.</summary>
    public static string OfDirectory(string root)
    {
        if (!Directory.Exists(root)) return "missing";
        var parts = new List<string>();
        foreach (var file in ListFiles(root))
        {
            parts.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
            parts.Add(Sha256Hex(file));
        }
        return Of(parts.ToArray());
    }

    /// <summary>Every file under a folder, in ordinal order of the full path; none when the folder is absent.</summary>
    public static IReadOnlyList<string> ListFiles(string root)
    {
        if (!Directory.Exists(root)) return [];
        var files = Directory.GetFiles(root, "*", SearchOption.AllDirectories);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }

    public static string Sha256Hex(string path)
    {
        using var stream = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }
}
