// How long a cache (a CDN, a proxy) may keep each kind of served file.
namespace ContentServer.StaticContent;

public static class CachePolicy
{
    /// <summary>The version file, the contents list, the catalogue and the other JSON: they say what is current, so a minute at most.</summary>
    public const string Short = "public, max-age=60";

    /// <summary>A file whose name carries its own hash can never change under that name.</summary>
    public const string Immutable = "public, max-age=31536000, immutable";

    /// <summary>
    /// Media, archives and pictures under names that stay the same when their content changes: a cache may keep
    /// them but must ask again each time (a 304 when unchanged), or an app would get last release's video under
    /// this release's checksum.
    /// </summary>
    public const string Revalidate = "public, no-cache";

    /// <summary>Shortest hash part a name needs to count as content-addressed: 16 hex digits, 64 bits.</summary>
    public const int NameHashLength = 16;

    public static string For(string relativePath, bool templated, string sha256Hex)
    {
        if (templated) return Short;
        return IsContentAddressed(relativePath, sha256Hex) ? Immutable : Revalidate;
    }

    /// <summary>True for a name "stem.HASH.ext" whose HASH (at least 16 hex digits) begins the file's own SHA-256.</summary>
    public static bool IsContentAddressed(string relativePath, string sha256Hex)
    {
        var parts = Path.GetFileName(relativePath).Split('.');
        if (parts.Length < 3) return false;
        var hash = parts[^2];
        return hash.Length >= NameHashLength && hash.Length <= sha256Hex.Length && hash.All(Uri.IsHexDigit) &&
               sha256Hex.StartsWith(hash, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The content-addressed name of a file: "media/1_EN.mp4" → "media/1_EN.9f86d081884c7d65.mp4".</summary>
    public static string ContentAddressedName(string relativePath, string sha256Hex)
    {
        var folder = Path.GetDirectoryName(relativePath)?.Replace('\\', '/');
        var name = Path.GetFileNameWithoutExtension(relativePath) + "." + sha256Hex[..NameHashLength] + Path.GetExtension(relativePath);
        return string.IsNullOrEmpty(folder) ? name : folder + "/" + name;
    }
}
