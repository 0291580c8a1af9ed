// Maps request paths to files inside the static root, refusing anything that would leave it.
namespace ContentServer.StaticContent;

public sealed class ContentRoot
{
    private const int MaxLinkHops = 40;

    public ContentRoot(string root)
    {
        var full = Path.GetFullPath(root);
        RealPath = ResolveRealPath(full) ?? full;
    }

    /// <summary>The root with every symbolic link in it resolved.</summary>
    public string RealPath { get; }

    public bool Exists => Directory.Exists(RealPath);

    /// <summary>
    /// The real path of the regular file a decoded request path names, or null when the path is
    /// malformed, names no file, names a directory (or is written like one, with a trailing slash),
    /// or ends up outside the root through a link.
    /// </summary>
    public string? Resolve(string? requestPath)
    {
        if (string.IsNullOrEmpty(requestPath) || requestPath.EndsWith('/')) return null;
        var segments = new List<string>();
        foreach (var segment in requestPath.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!IsSafeSegment(segment)) return null;
            segments.Add(segment);
        }
        if (segments.Count == 0) return null;

        var real = ResolveRealPath(Path.Combine([RealPath, .. segments]));
        if (real == null || !IsInside(real) || !File.Exists(real)) return null;
        return real;
    }

    /// <summary>The same resolution for a path relative to the root, '/' separated (used by the content check).</summary>
    public string? ResolveRelative(string relativePath) => Resolve("/" + relativePath);

    private bool IsInside(string real) =>
        real.StartsWith(RealPath + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    // The request path arrives decoded once; a '%' left in it means it was encoded twice, and
    // backslashes, colons and control characters have no business in a content path.
    private static bool IsSafeSegment(string segment)
    {
        if (segment is "." or "..") return false;
        foreach (var c in segment)
        {
            if (c is '\\' or '%' or ':' || char.IsControl(c)) return false;
        }
        return true;
    }

    /// <summary>
    /// Resolves every symbolic link along an absolute path, as the system would when opening it;
    /// null when some part of it does not exist or the links loop.
    /// </summary>
    internal static string? ResolveRealPath(string absolutePath)
    {
        var root = Path.GetPathRoot(absolutePath);
        if (string.IsNullOrEmpty(root)) return null;
        var pending = new LinkedList<string>(SplitSegments(absolutePath[root.Length..]));
        var current = root;
        var hops = 0;
        while (pending.First is { } node)
        {
            pending.RemoveFirst();
            var segment = node.Value;
            if (segment is "" or ".") continue;
            if (segment == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, segment);
            if (!Path.Exists(next)) return null;
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++hops > MaxLinkHops) return null;
            // The link's target replaces it: relative targets continue from the link's folder.
            var targetRoot = Path.GetPathRoot(target);
            if (!string.IsNullOrEmpty(targetRoot))
            {
                current = targetRoot;
                target = target[targetRoot.Length..];
            }
            var segments = SplitSegments(target);
            for (var i = segments.Length - 1; i >= 0; i--) pending.AddFirst(segments[i]);
        }
        return current;
    }

    private static string[] SplitSegments(string path) =>
        path.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
}
