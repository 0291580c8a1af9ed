// The checks an address or a file passes before the host hands it to the system's opener.
using System.Text.RegularExpressions;

namespace Engine.Hosting;

/// <summary>
/// Addresses come from downloaded data (popups, promotion pages) and links, so only plain absolute
/// addresses of a known shape reach the opener: no schemes that open local files or run script
/// text, no spaces or control characters, and a bounded length.
/// </summary>
public static partial class OpenTargets
{
    public const int MaxUrlLength = 2048;

    // Schemes that would open local files or run script text rather than another program.
    private static readonly HashSet<string> Refused = new(StringComparer.Ordinal) { "file", "data", "javascript", "vbscript", "about", "blob" };

    /// <summary>The scheme of an address (or a bare scheme such as "mailto"), lower case, when it passes the check; else null.</summary>
    public static string? CheckedScheme(string? urlOrScheme)
    {
        if (string.IsNullOrEmpty(urlOrScheme) || urlOrScheme.Length > MaxUrlLength) return null;
        var colon = urlOrScheme.IndexOf(':');
        var scheme = (colon < 0 ? urlOrScheme : urlOrScheme[..colon]).ToLowerInvariant();
        if (!SchemePattern().IsMatch(scheme) || Refused.Contains(scheme)) return null;
        return scheme;
    }

    /// <summary>The address when an opener may be given it: absolute, checked scheme, no spaces or control characters; else null.</summary>
    public static string? CheckedUrl(string? url)
    {
        if (CheckedScheme(url) == null || url == null) return null;
        foreach (var c in url) if (char.IsControl(c) || char.IsWhiteSpace(c)) return null;
        if (!url.Contains(':', StringComparison.Ordinal)) url += "://";
        return Uri.TryCreate(url, UriKind.Absolute, out _) ? url : null;
    }

    /// <summary>The full path of an existing file without control characters in its name; else null.</summary>
    public static string? CheckedFile(string? path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 4096 || path.Any(char.IsControl)) return null;
        try
        {
            var full = Path.GetFullPath(path);
            return File.Exists(full) ? full : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>A text short enough for a log line.</summary>
    public static string Shorten(string? text) => text == null ? "" : text.Length > 80 ? text[..80] + "…" : text;

    [GeneratedRegex("^[a-z][a-z0-9+.-]{0,31}$")]
    private static partial Regex SchemePattern();
}
