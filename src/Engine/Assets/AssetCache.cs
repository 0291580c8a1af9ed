// Loaded assets by path and type: the same object again while anything uses it, and large ones let go once nothing does.
namespace Engine;

/// <summary>
/// Small assets (texts, templates, scenes) stay for the life of the cache. Large ones (pictures,
/// sounds) stay while anything holds them, and the most recently loaded of them also while they
/// fit a budget of <see cref="KeptBytes"/>; beyond that the cache holds them weakly, so a screen's
/// pictures go when the screen does and a later load reads the file again. Not thread-safe: the
/// stores that use it lock around it.
/// </summary>
public sealed class AssetCache
{
    /// <summary>Bytes of large assets kept even when nothing else holds them.</summary>
    public const long KeptBytes = 8L * 1024 * 1024;
    /// <summary>Assets whose payload is at most this many bytes count as small (a sound effect is already larger).</summary>
    public const long SmallBytes = 16 * 1024;

    private readonly Dictionary<(string, Type), Entry> entries = new();
    // Large assets held strongly, with the size they counted for, most recently loaded last.
    private readonly LinkedList<(Asset Asset, long Bytes)> kept = new();
    private long keptBytes;

    private sealed class Entry
    {
        public Asset? Strong;
        public WeakReference<Asset>? Weak;
        public bool Missing;
    }

    /// <summary>
    /// The cached asset, or whether the path is known to hold none: true with a null asset for a
    /// path that loaded nothing; false when it must be loaded (never, or let go since).
    /// </summary>
    public bool TryGet(string path, Type type, out Asset? asset)
    {
        asset = null;
        if (!entries.TryGetValue((path, type), out var e)) return false;
        if (e.Missing) return true;
        asset = e.Strong;
        if (asset == null && e.Weak != null && e.Weak.TryGetTarget(out var alive)) asset = alive;
        if (asset == null) entries.Remove((path, type));
        return asset != null;
    }

    public void Add(string path, Type type, Asset? asset)
    {
        if (asset == null)
        {
            entries[(path, type)] = new Entry { Missing = true };
            return;
        }
        var size = asset.PayloadBytes;
        if (size <= SmallBytes)
        {
            entries[(path, type)] = new Entry { Strong = asset };
            return;
        }
        entries[(path, type)] = new Entry { Weak = new WeakReference<Asset>(asset) };
        kept.AddLast((asset, size));
        keptBytes += size;
        while (keptBytes > KeptBytes && kept.First is { } oldest && oldest != kept.Last)
        {
            keptBytes -= oldest.Value.Bytes;
            kept.RemoveFirst();
        }
    }

    /// <summary>
    /// Lets go of the large assets held only for a later load (a screen change is a good moment):
    /// those still used elsewhere stay cached, weakly, so the same object comes back while it lives.
    /// </summary>
    public void ReleaseKept()
    {
        kept.Clear();
        keptBytes = 0;
    }

    /// <summary>The cached assets still alive (held here or elsewhere).</summary>
    public List<Asset> Alive()
    {
        var alive = new List<Asset>();
        foreach (var e in entries.Values)
            if (e.Strong is { } strong) alive.Add(strong);
            else if (e.Weak != null && e.Weak.TryGetTarget(out var held)) alive.Add(held);
        return alive;
    }

    public void Clear()
    {
        entries.Clear();
        kept.Clear();
        keptBytes = 0;
    }
}
