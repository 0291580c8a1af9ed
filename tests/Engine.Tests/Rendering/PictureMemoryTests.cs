// Pictures from built files keep their file's bytes and decode on demand; the asset cache lets large assets go once unused.
using System.Runtime.CompilerServices;
using Engine.Graphics;

namespace Engine.Tests.Rendering;

public class PictureMemoryTests
{
    private static byte[] CheckerPng()
    {
        var t = new Texture2D(5, 3);
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 5; x++)
                t.SetPixel32(x, y, new Color32((byte)(x * 50), (byte)(y * 80), 200, (byte)(40 + x * 40)));
        return t.EncodeToPng();
    }

    [Fact]
    public void ADeferredPictureDecodesWhenAskedAndAgainAfterItsPixelsWereLetGo()
    {
        var png = CheckerPng();
        var expected = Texture2D.FromEncoded(png)!.GetPixels32();
        var t = Texture2D.FromEncodedDeferred(png, "checker")!;
        Assert.Equal((5, 3), (t.Width, t.Height));
        Assert.False(t.IsDecoded);
        Assert.Equal(expected, t.GetPixels32());
        Assert.True(t.IsDecoded);

        Assert.True(t.ReleaseDecoded());
        Assert.False(t.IsDecoded);
        Assert.Equal(expected, t.GetPixels32());

        // Once written, the pixels are the picture's only copy and stay.
        t.SetPixel32(0, 0, new Color32(1, 2, 3, 4));
        Assert.False(t.ReleaseDecoded());
        Assert.Equal(new Color32(1, 2, 3, 4), t.GetPixel32(0, 0));
    }

    [Fact]
    public void ADamagedFileIsRefusedEagerlyAndShowsClearWhenDeferred()
    {
        // The compressed pixels overwritten: the header still reads, the rows do not.
        var cut = CheckerPng();
        var data = cut.AsSpan().IndexOf("IDAT"u8) + 4;
        cut.AsSpan(data, 8).Fill(0xFF);
        Assert.Null(Texture2D.FromEncoded(cut));
        Assert.Null(Texture2D.FromEncodedDeferred([1, 2, 3, 4, 5, 6, 7, 8]));

        var deferred = Texture2D.FromEncodedDeferred(cut)!;
        Assert.Equal((5, 3), (deferred.Width, deferred.Height));
        Assert.All(deferred.GetPixels32(), c => Assert.Equal(default, c));
        Assert.False(deferred.ReleaseDecoded());
    }

    private sealed class Blob(long bytes) : Asset
    {
        public override long PayloadBytes => bytes;
    }

    // Out of line, so no reference to the blob stays in the test's own frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference AddUnheld(AssetCache cache, string path, long bytes)
    {
        var blob = new Blob(bytes);
        cache.Add(path, typeof(Blob), blob);
        return new WeakReference(blob);
    }

    private static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    [Fact]
    public void TheCacheKeepsSmallAssetsAndRecentLargeOnesButLetsOlderUnusedLargeOnesGo()
    {
        var cache = new AssetCache();
        AddUnheld(cache, "small", AssetCache.SmallBytes);
        var old = AddUnheld(cache, "old", AssetCache.KeptBytes / 2);
        var held = new Blob(AssetCache.KeptBytes / 2);
        cache.Add("held", typeof(Blob), held);
        AddUnheld(cache, "recent", AssetCache.KeptBytes / 2);
        cache.Add("missing", typeof(Blob), null);
        Collect();

        Assert.True(cache.TryGet("small", typeof(Blob), out var small) && small != null);
        Assert.True(cache.TryGet("held", typeof(Blob), out var again) && ReferenceEquals(held, again));
        Assert.True(cache.TryGet("recent", typeof(Blob), out var recent) && recent != null);
        // Beyond the budget and held by nothing: gone, and asked for again it must be loaded anew.
        Assert.False(old.IsAlive);
        Assert.False(cache.TryGet("old", typeof(Blob), out _));
        // A path that loaded nothing is remembered as such.
        Assert.True(cache.TryGet("missing", typeof(Blob), out var none));
        Assert.Null(none);
        GC.KeepAlive(held);
    }

    [Fact]
    public void ReleasingTheKeptAssetsLetsUnheldLargeOnesGoAndKeepsWhatIsHeld()
    {
        var cache = new AssetCache();
        var recent = AddUnheld(cache, "recent", AssetCache.KeptBytes / 4);
        var held = new Blob(AssetCache.KeptBytes / 4);
        cache.Add("held", typeof(Blob), held);
        AddUnheld(cache, "small", AssetCache.SmallBytes);
        cache.ReleaseKept();
        Collect();

        Assert.False(recent.IsAlive);
        Assert.False(cache.TryGet("recent", typeof(Blob), out _));
        Assert.True(cache.TryGet("held", typeof(Blob), out var again) && ReferenceEquals(held, again));
        Assert.True(cache.TryGet("small", typeof(Blob), out var small) && small != null);
        // The budget starts afresh: the next large asset is kept again.
        var next = AddUnheld(cache, "next", AssetCache.KeptBytes / 4);
        Collect();
        Assert.True(next.IsAlive);
        GC.KeepAlive(held);
    }
}
