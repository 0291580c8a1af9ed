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
        var sx = (float)sw / dw;
        var sy = (float)sh / dh;
        for (var y = 0; y < dh; y++)
        {
            var fy = Math.Clamp((y + 0.5f) * sy - 0.5f, 0f, sh - 1);
            var y0 = (int)fy;
            var y1 = Math.Min(y0 + 1, sh - 1);
            var ty = fy - y0;
            for (var x = 0; x < dw; x++)
            {
                var fx = Math.Clamp((x + 0.5f) * sx - 0.5f, 0f, sw - 1);
                var x0 = (int)fx;
                var x1 = Math.Min(x0 + 1, sw - 1);
                var tx = fx - x0;
                var a = (y0 * sw + x0) * 4;
                var b = (y0 * sw + x1) * 4;
                var c = (y1 * sw + x0) * 4;
                var d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                {
                    var top = src[a + k] + (src[b + k] - src[a + k]) * tx;
                    var bottom = src[c + k] + (src[d + k] - src[c + k]) * tx;
                    dst[o + k] = (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
                }
            }
        }
        return dst;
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
