// SHA-256 of served files, worked out once per version of a file: the strong validator every server and cache agrees on.
using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace ContentServer.StaticContent;

public sealed class ContentHashes
{
    private readonly ConcurrentDictionary<string, (long Length, DateTime Modified, string Hash)> known = new(StringComparer.Ordinal);

    /// <summary>The lowercase hex SHA-256 of the file; read again when its size or modification time changed.</summary>
    public async Task<string> OfAsync(string path, FileInfo info, CancellationToken cancellationToken)
    {
        if (known.TryGetValue(path, out var entry) && entry.Length == info.Length && entry.Modified == info.LastWriteTimeUtc)
            return entry.Hash;
        string hash;
        await using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, useAsync: true))
            hash = Convert.ToHexStringLower(await SHA256.HashDataAsync(stream, cancellationToken));
        known[path] = (info.Length, info.LastWriteTimeUtc, hash);
        return hash;
    }

    public static string Of(ReadOnlySpan<byte> bytes) => Convert.ToHexStringLower(SHA256.HashData(bytes));
}
