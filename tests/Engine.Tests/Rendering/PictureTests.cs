// Picture pixels: coordinates, PNG round trip, decoding, bilinear resize and frame updates.
using Engine.Graphics;
using SkiaSharp;

namespace Engine.Tests.Rendering;

/// <summary>
/// Checks picture pixels at the byte level, without a rig or a drawn frame: row order, encoding and
/// decoding, resizing, and replacing the contents from a buffer. Small pictures with known values
/// are compared exactly, apart from lossy JPEG. The optimised PixelOps routines are instead
/// compared with the slow, literal versions PlainBleed and PlainResize on repeatable random pixels.
/// When a fast path changes, its output must still match those two byte for byte.
/// </summary>
public class PictureTests
{
    /// <summary>
    /// Gives six different pixels, all translucent, so a swapped row, column or channel shows up in
    /// a comparison. Across c = 0 to 5 red rises from 0 to 200, green falls from 250 to 100 and
    /// alpha rises from 60 to 235.
    /// </summary>
    private static Texture2D Checker()
    {
        var t = new Texture2D(3, 2);
        var c = 0;
        for (var y = 0; y < 2; y++)
            for (var x = 0; x < 3; x++, c++)
                t.SetPixel32(x, y, new Color32((byte)(c * 40), (byte)(250 - c * 30), (byte)(x * 100), (byte)(60 + c * 35)));
        return t;
    }

    [Fact]
    public void PixelCoordinatesStartAtTheBottomLeftAndRawRowsAtTheTop()
    {
        var t = new Texture2D(2, 2);
        t.SetPixel32(0, 0, new Color32(255, 0, 0));
        t.SetPixel32(1, 1, new Color32(0, 0, 255));
        // Raw row 0 is the top row: blue at its right end; the bottom row starts red.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, t.RawPixels[4..8].ToArray());
        // Each row takes 2 × 4 = 8 bytes, so the bottom row starts at byte 8, while GetPixels32
        // puts that same pixel first.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, t.RawPixels[8..12].ToArray());
        Assert.Equal(new Color32(255, 0, 0), t.GetPixels32()[0]);
        // Valid x values are 0 and 1; an x equal to the width must throw rather than wrap into the
        // next row.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.GetPixel32(2, 0));
    }

    [Fact]
    public void PngRoundTripKeepsEveryPixelIncludingTranslucentOnes()
    {
        var original = Checker();
        var png = original.EncodeToPng();
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        var back = Texture2D.FromEncoded(png)!;
        Assert.Equal(3, back.Width);
        Assert.Equal(2, back.Height);
        Assert.Equal(original.GetPixels32(), back.GetPixels32());

        // Loading into an existing texture replaces its 1 × 1 size with the file's, and the
        // version must change so that a holder can tell the pixels are new.
        var reloaded = new Texture2D(1, 1);
        var version = reloaded.Version;
        Assert.True(reloaded.LoadImage(png));
        Assert.Equal(original.GetPixels32(), reloaded.GetPixels32());
        Assert.NotEqual(version, reloaded.Version);
    }

    [Fact]
    public void OpaquePicturesKeepAlphaFullAndJpegDecodes()
    {
        var rgb = new Texture2D(4, 4, TextureFormat.Rgb24);
        rgb.SetPixel32(1, 1, new Color32(10, 20, 30, 0));
        // The alpha of 0 written above is dropped, and the pixel at (3, 3), which was never
        // written, reads as opaque too.
        Assert.Equal(255, rgb.GetPixel32(1, 1).A);
        Assert.Equal(255, rgb.GetPixel32(3, 3).A);

        using var bitmap = new SKBitmap(8, 8);
        bitmap.Erase(new SKColor(200, 40, 40));
        using var jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 95);
        var decoded = Texture2D.FromEncoded(jpeg.ToArray())!;
        var p = decoded.GetPixel32(4, 4);
        // JPEG is lossy, so the colour may be off by 10 either way; alpha must be exactly 255.
        Assert.InRange(p.R, 190, 210);
        Assert.InRange(p.G, 30, 50);
        Assert.Equal(255, p.A);
    }

    /// <summary>
    /// The cases are no bytes at all, a PNG signature that breaks off, and bytes with no picture
    /// signature.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 })]
    public void BytesThatAreNotAPictureLeaveItUnchanged(byte[] junk)
    {
        Assert.Null(Texture2D.FromEncoded(junk));
        var t = Checker();
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(junk));
        Assert.Equal(before, t.GetPixels32());
    }

    [Fact]
    public void BilinearResizeInterpolatesBetweenPixelCentres()
    {
        // Two pixels, 0 and 200, stretched to four: centres map to −0.25, 0.25, 0.75, 1.25.
        var t = new Texture2D(2, 1);
        t.SetPixel32(0, 0, new Color32(0, 0, 0));
        t.SetPixel32(1, 0, new Color32(200, 0, 0));
        // Target pixel i maps to (i + 0.5) × 2 / 4 − 0.5. The outer two fall outside the centres
        // and are clamped to 0 and 200; 0.25 gives 50 and 0.75 gives 150.
        t.ResizeBilinear(4, 1);
        Assert.Equal(4, t.Width);
        Assert.Equal(new byte[] { 0, 50, 150, 200 }, t.GetPixels32().Select(c => c.R).ToArray());

        // Halving a 4 × 4 averages each 2 × 2 block's centre.
        var big = new Texture2D(4, 4);
        for (var y = 0; y < 4; y++) for (var x = 0; x < 4; x++) big.SetPixel32(x, y, new Color32((byte)(x * 60), (byte)(y * 60), 0));
        big.ResizeBilinear(2, 2);
        // Target pixel 0 maps to source 0.5, halfway between 0 and 60, giving 30; pixel 1 maps to
        // 2.5, between 120 and 180, giving 150.
        Assert.Equal(new Color32(30, 30, 0), big.GetPixel32(0, 0));
        Assert.Equal(new Color32(150, 150, 0), big.GetPixel32(1, 1));

        // Same size: unchanged.
        var same = Checker();
        same.ResizeBilinear(3, 2);
        Assert.Equal(Checker().GetPixels32(), same.GetPixels32());
        Assert.Throws<ArgumentOutOfRangeException>(() => same.ResizeBilinear(0, 5));
    }

    [Theory]
    [InlineData(37, 23, 0.1)]
    [InlineData(64, 64, 0.5)]
    [InlineData(1, 9, 0.3)]
    [InlineData(9, 1, 0.3)]
    [InlineData(300, 40, 0.02)]
    public void FastPixelPathsGiveTheBytesOfThePlainDefinitions(int width, int height, double visibleShare)
    {
        // Sparse visible pixels with clear rows between them, as a text raster has.
        var random = new Random(width * 1000 + height);
        var pixels = new byte[width * height * 4];
        random.NextBytes(pixels);
        // Only alpha is zeroed, so clear pixels keep random colours, and a routine that wrongly
        // counts them as neighbours gives different bytes. Rows 3, 10, 17 and so on are wholly
        // clear.
        for (var i = 0; i < width * height; i++)
            if (random.NextDouble() >= visibleShare || (i / width) % 7 == 3) pixels[i * 4 + 3] = 0;

        var bled = new byte[pixels.Length];
        PixelOps.CopyWithBledEdges(pixels, bled, width, height);
        Assert.Equal(PlainBleed(pixels, width, height), bled);

        // One size enlarges and the other shrinks. Math.Max keeps a side of 1 from becoming 0, as
        // 1 / 3 would.
        foreach (var (w, h) in new[] { (width * 2 + 1, height + 3), (Math.Max(1, width / 3), Math.Max(1, height / 2)) })
            Assert.Equal(PlainResize(pixels, width, height, w, h), PixelOps.ResizeBilinear(pixels, width, height, w, h));
    }

    /// <summary>Clear pixels take the average colour of their visible neighbours, one channel at a time.</summary>
    private static byte[] PlainBleed(byte[] src, int width, int height)
    {
        // Sums are read from src and written to dst, so a pixel that has just been filled never
        // feeds its neighbours and colour spreads by one pixel only. Visible pixels and all alpha
        // values stay as cloned.
        var dst = (byte[])src.Clone();
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var yy = y - 1; yy <= y + 1; yy++)
                    for (var xx = x - 1; xx <= x + 1; xx++)
                    {
                        // Neighbours outside the picture are skipped, not wrapped or repeated, so
                        // a corner pixel has at most three.
                        if (yy < 0 || yy >= height || xx < 0 || xx >= width) continue;
                        var j = (yy * width + xx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                // With no visible neighbour the pixel keeps its own colour, which also avoids
                // dividing by zero.
                if (n == 0) continue;
                // Integer division rounds down: reds of 10 and 15 give 25 / 2 = 12. The fast path
                // must round the same way.
                dst[i] = (byte)(r / n); dst[i + 1] = (byte)(g / n); dst[i + 2] = (byte)(b / n);
            }
        return dst;
    }

    private static byte[] PlainResize(byte[] src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        // The axis tables and the blend come from PixelOps itself, so the comparison covers how
        // the fast path walks pixels and channels; changing the weights or rounding there moves
        // both sides together.
        var columns = PixelOps.BilinearAxis(sw, dw);
        var rows = PixelOps.BilinearAxis(sh, dh);
        for (var y = 0; y < dh; y++)
            for (var x = 0; x < dw; x++)
                for (var k = 0; k < 4; k++)
                {
                    // Each entry holds the two source positions to mix and the weight between
                    // them.
                    var (x0, x1, tx) = columns[x];
                    var (y0, y1, ty) = rows[y];
                    dst[(y * dw + x) * 4 + k] = PixelOps.BilinearBlend(src[(y0 * sw + x0) * 4 + k], src[(y0 * sw + x1) * 4 + k], src[(y1 * sw + x0) * 4 + k], src[(y1 * sw + x1) * 4 + k], tx, ty);
                }
        return dst;
    }

    [Fact]
    public void FrameUpdatesTakeTheFrameSizeAndRejectShortBuffers()
    {
        var t = new Texture2D(2, 2);
        var v = t.Version;
        // 4 × 3 pixels of 4 bytes make 48 bytes, the length that the new size needs.
        var frame = new byte[4 * 3 * 4];
        frame[0] = 77;
        t.UpdatePixels(frame, 4, 3);
        Assert.Equal((4, 3), (t.Width, t.Height));
        Assert.Equal(77, t.GetPixel32(0, 2).R); // first byte: top-left
        Assert.NotEqual(v, t.Version);
        // Ten bytes are too few for 48; the call must throw before it touches the size, which the
        // next line confirms.
        Assert.Throws<ArgumentException>(() => t.UpdatePixels(new byte[10], 4, 3));
        Assert.Equal((4, 3), (t.Width, t.Height));
    }
}
