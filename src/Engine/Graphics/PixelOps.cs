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

    /// <summary>A copy with colour channels multiplied by alpha, as the renderer blends.</summary>
    public static void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        for (var i = 0; i < src.Length; i += 4)
        {
            var a = src[i + 3];
            if (a == 255) { dst[i] = src[i]; dst[i + 1] = src[i + 1]; dst[i + 2] = src[i + 2]; dst[i + 3] = 255; continue; }
            dst[i] = (byte)((src[i] * a + 127) / 255);
            dst[i + 1] = (byte)((src[i + 1] * a + 127) / 255);
            dst[i + 2] = (byte)((src[i + 2] * a + 127) / 255);
            dst[i + 3] = a;
        }
    }
}
