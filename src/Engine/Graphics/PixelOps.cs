// Whole-picture pixel operations on RGBA buffers (rows from the top).
namespace Engine.Graphics;

public static class PixelOps
{
    /// <summary>
    /// Bilinear scaling with pixel centres aligned (the centre of the destination's first and last
    /// pixels map to the source's); edges clamp. Equal sizes copy the buffer unchanged.
    /// </summary>
    public static byte[] ResizeBilinear(ReadOnlySpan<byte> src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        if (sw == dw && sh == dh) { src[..dst.Length].CopyTo(dst); return dst; }
        var columns = BilinearAxis(sw, dw);
        var rows = BilinearAxis(sh, dh);
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, ty) = rows[y];
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, tx) = columns[x];
                var a = (y0 * sw + x0) * 4;
                var b = (y0 * sw + x1) * 4;
                var c = (y1 * sw + x0) * 4;
                var d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = BilinearBlend(src[a + k], src[b + k], src[c + k], src[d + k], tx, ty);
            }
        }
        return dst;
    }

    /// <summary>One destination pixel of a bilinear resize along one axis: the two source pixels it lies between and the weight of the second.</summary>
    public readonly record struct BilinearTap(int First, int Second, float Weight);

    /// <summary>Where each of <paramref name="destinationSize"/> pixels samples a line of <paramref name="sourceSize"/> pixels, as <see cref="ResizeBilinear"/> does.</summary>
    public static BilinearTap[] BilinearAxis(int sourceSize, int destinationSize)
    {
        var taps = new BilinearTap[destinationSize];
        var step = (float)sourceSize / destinationSize;
        for (var i = 0; i < destinationSize; i++)
        {
            var f = Math.Clamp((i + 0.5f) * step - 0.5f, 0f, sourceSize - 1);
            var first = (int)f;
            taps[i] = new BilinearTap(first, Math.Min(first + 1, sourceSize - 1), f - first);
        }
        return taps;
    }

    /// <summary>One channel of a bilinear sample: <paramref name="a"/>, <paramref name="b"/> the upper pair, <paramref name="c"/>, <paramref name="d"/> the lower.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static byte BilinearBlend(int a, int b, int c, int d, float tx, float ty)
    {
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
    }

    /// <summary>
    /// Copies the pixels, giving every fully transparent pixel next to a visible one the average
    /// colour of its visible neighbours (alpha stays 0). Filtering then blends an edge with its own
    /// colour instead of the black that transparent pixels usually hold, so scaled pictures get no
    /// dark fringe while blending stays straight alpha.
    /// </summary>
    /// <summary>
    /// The rectangle <paramref name="source"/> (pixels, origin top left) of an RGBA picture, edge colours
    /// bled into its transparent pixels, resized bilinearly to <paramref name="dw"/> × <paramref name="dh"/>.
    /// </summary>
    public static byte[] ResizeRegion(ReadOnlySpan<byte> src, int sw, int sh, Rect source, int dw, int dh)
    {
        var bled = new byte[sw * sh * 4];
        CopyWithBledEdges(src, bled, sw, sh);
        var x0 = Math.Clamp((int)MathF.Round(source.X), 0, sw);
        var y0 = Math.Clamp((int)MathF.Round(source.Y), 0, sh);
        var cw = Math.Clamp((int)MathF.Round(source.Width), 1, sw - x0);
        var ch = Math.Clamp((int)MathF.Round(source.Height), 1, sh - y0);
        if (x0 == 0 && y0 == 0 && cw == sw && ch == sh) return ResizeBilinear(bled, sw, sh, dw, dh);
        var crop = new byte[cw * ch * 4];
        for (var y = 0; y < ch; y++)
            bled.AsSpan(((y0 + y) * sw + x0) * 4, cw * 4).CopyTo(crop.AsSpan(y * cw * 4));
        return ResizeBilinear(crop, cw, ch, dw, dh);
    }

    public static void CopyWithBledEdges(ReadOnlySpan<byte> src, Span<byte> dst, int width, int height)
    {
        src.CopyTo(dst);
        for (var y = 0; y < height; y++)
        {
            var row = y * width;
            for (var x = 0; x < width; x++)
            {
                var i = (row + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (var dy = -1; dy <= 1; dy++)
                {
                    var yy = y + dy;
                    if ((uint)yy >= (uint)height) continue;
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        var xx = x + dx;
                        if ((uint)xx >= (uint)width) continue;
                        var j = (yy * width + xx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
                    }
                }
                if (n == 0) continue;
                dst[i] = (byte)(r / n);
                dst[i + 1] = (byte)(g / n);
                dst[i + 2] = (byte)(b / n);
            }
        }
    }
}
