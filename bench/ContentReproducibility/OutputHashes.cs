// SHA-256 of every file in a build's output, and the paths on which several builds disagree.
using System.Security.Cryptography;

public static class OutputHashes
{
    /// <summary>Relative path → hash, for every file except the lock file that only says a build was running.</summary>
    public static IReadOnlyDictionary<string, string> Of(string root)
    {
        var hashes = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(root, "*", new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = 0 }))
        {
            var relative = Path.GetRelativePath(root, file).Replace('\\', '/');
            if (relative == ".build.lock") continue;
            using var stream = File.OpenRead(file);
            hashes[relative] = Convert.ToHexStringLower(SHA256.HashData(stream));
        }
        return hashes;
    }

    /// <summary>Paths missing from some build or with different bytes in some build, in ordinal order.</summary>
    public static IReadOnlyList<string> Differences(IReadOnlyList<IReadOnlyDictionary<string, string>> builds) =>
        builds.SelectMany(b => b.Keys).Distinct()
            .Where(path => builds.Select(b => b.GetValueOrDefault(path)).Distinct().Count() != 1)
            .Order(StringComparer.Ordinal).ToList();
}
