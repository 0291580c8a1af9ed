// Whole-picture pixel operations on RGBA buffers (rows from the top).
using System.Buffers;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Engine.Graphics;

public static class PixelOps
{
    /// <summary>
    /// Bilinear scaling with pixel centres aligned (the centre of the destination's first and last
    /// pixels map to the source's); edges clamp. Equal sizes copy the buffer unchanged.
    /// </summary>
    // Pixel loops run a few times per picture, too seldom for the runtime to optimise them on its own.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static byte[] ResizeBilinear(ReadOnlySpan<byte> src, int sw, int sh, int dw, int dh)
    {
        var dst = new byte[dw * dh * 4];
        if (sw == dw && sh == dh) { src[..dst.Length].CopyTo(dst); return dst; }
        var columns = BilinearAxis(sw, dw);
        var rows = BilinearAxis(sh, dh);
        var source = MemoryMarshal.Cast<byte, uint>(src);
        var target = MemoryMarshal.Cast<byte, uint>(dst.AsSpan());
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, ty) = rows[y];
            var upper = source.Slice(y0 * sw, sw);
            var lower = source.Slice(y1 * sw, sw);
            var line = target.Slice(y * dw, dw);
            for (var x = 0; x < line.Length; x++)
            {
                var (x0, x1, tx) = columns[x];
                line[x] = BilinearPixel(upper[x0], upper[x1], lower[x0], lower[x1], tx, ty);
            }
        }
        return dst;
    }

    /// <summary>
    /// <see cref="BilinearBlend"/> on the four channels of RGBA pixels (<paramref name="a"/>, <paramref name="b"/>
    /// the upper pair, <paramref name="c"/>, <paramref name="d"/> the lower) at once: the same single-precision
    /// operations in each lane and the same rounding (to nearest, ties to even), so the same bytes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint BilinearPixel(uint a, uint b, uint c, uint d, float tx, float ty) =>
        BilinearBetweenRows(BilinearAlongRow(a, b, tx), BilinearAlongRow(c, d, tx), ty);

    /// <summary>The first half of <see cref="BilinearPixel"/>: two pixels of one row blended by <paramref name="tx"/>, per channel, not yet rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector128<float> BilinearAlongRow(uint first, uint second, float tx)
    {
        var a = Channels(first);
        return a + (Channels(second) - a) * Vector128.Create(tx);
    }

    /// <summary>The second half of <see cref="BilinearPixel"/>: the upper and lower row blends blended by <paramref name="ty"/>, rounded to an RGBA pixel.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint BilinearBetweenRows(Vector128<float> top, Vector128<float> bottom, float ty)
    {
        var blended = Vector128.Round(top + (bottom - top) * Vector128.Create(ty));
        var ints = Vector128.Clamp(Vector128.ConvertToInt32(blended), Vector128<int>.Zero, Vector128.Create(255));
        var bytes = Vector128.Narrow(Vector128.Narrow(ints, ints), Vector128.Narrow(ints, ints));
        return bytes.AsUInt32().ToScalar();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Channels(uint pixel)
    {
        var bytes = Vector128.CreateScalarUnsafe(pixel).AsByte();
        var words = Vector128.WidenLower(bytes);
        return Vector128.ConvertToSingle(Vector128.WidenLower(words).AsInt32());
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static byte BilinearBlend(int a, int b, int c, int d, float tx, float ty)
    {
        var top = a + (b - a) * tx;
        var bottom = c + (d - c) * tx;
        return (byte)Math.Clamp((int)MathF.Round(top + (bottom - top) * ty), 0, 255);
    }

    /// <summary>
    /// The rectangle <paramref name="source"/> (pixels, origin top left) of an RGBA picture, edge colours
    /// bled into its transparent pixels, resized bilinearly to <paramref name="dw"/> × <paramref name="dh"/>.
    /// </summary>
    public static byte[] ResizeRegion(ReadOnlySpan<byte> src, int sw, int sh, Rect source, int dw, int dh)
    {
        var bled = ArrayPool<byte>.Shared.Rent(sw * sh * 4);
        try
        {
            CopyWithBledEdges(src, bled.AsSpan(0, sw * sh * 4), sw, sh);
            return ResizeRegionOf(bled, sw, sh, source, dw, dh);
        }
        finally { ArrayPool<byte>.Shared.Return(bled); }
    }

    /// <summary>As <see cref="ResizeRegion"/>, for pixels whose edges are already bled (<see cref="BleedEdges"/>); <paramref name="bled"/> may be longer than the picture.</summary>
    public static byte[] ResizeBledRegion(byte[] bled, int sw, int sh, Rect source, int dw, int dh) => ResizeRegionOf(bled, sw, sh, source, dw, dh);

    private static byte[] ResizeRegionOf(byte[] bled, int sw, int sh, Rect source, int dw, int dh)
    {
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

    /// <summary>
    /// Copies the pixels, giving every fully transparent pixel next to a visible one the average
    /// colour of its visible neighbours (alpha stays 0). Filtering then blends an edge with its own
    /// colour instead of the black that transparent pixels usually hold, so scaled pictures get no
    /// dark fringe while blending stays straight alpha.
    /// </summary>
    public static void CopyWithBledEdges(ReadOnlySpan<byte> src, Span<byte> dst, int width, int height)
    {
        src.CopyTo(dst);
        BleedEdges(dst, width, height);
    }

    /// <summary>
    /// <see cref="CopyWithBledEdges"/> in place. Only clear pixels change, they stay clear, and their
    /// colour comes from visible ones only, so the result is the same as bleeding into a copy.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void BleedEdges(Span<byte> pixels, int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        var target = MemoryMarshal.Cast<byte, uint>(pixels)[..(width * height)];
        ReadOnlySpan<uint> source = target;
        // Per row, which columns have a visible pixel within one column: a clear pixel is bled only
        // when one of its three rows says so there (most clear pixels of a text's raster are far from
        // any glyph), and a row with no visible pixel near it is skipped whole.
        var near = ArrayPool<bool>.Shared.Rent(width * 3);
        try
        {
            var any = new bool[3];
            for (var y = -1; y < height; y++)
            {
                if (y + 1 < height) any[(y + 2) % 3] = MarkNear(source.Slice((y + 1) * width, width), near.AsSpan((y + 2) % 3 * width, width));
                else any[(y + 2) % 3] = false;
                if (y < 0 || !(any[0] || any[1] || any[2])) continue;
                // Slot (y + 1) % 3 holds row y, (y + 2) % 3 row y + 1 and y % 3 row y - 1 (nothing at the top).
                var above = y > 0 ? near.AsSpan(y % 3 * width, width) : default;
                var here = near.AsSpan((y + 1) % 3 * width, width);
                var below = y + 1 < height ? near.AsSpan((y + 2) % 3 * width, width) : default;
                var line = source.Slice(y * width, width);
                for (var x = 0; x < width; x++)
                {
                    if (line[x] >= Visible || !(here[x] || (y > 0 && above[x]) || (y + 1 < height && below[x]))) continue;
                    target[y * width + x] = Average(source, width, height, x, y);
                }
            }
        }
        finally { ArrayPool<bool>.Shared.Return(near); }
    }

    /// <summary>Marks the columns of a row that have a visible pixel in them or beside them; whether any has.</summary>
    private static bool MarkNear(ReadOnlySpan<uint> row, Span<bool> near)
    {
        near.Clear();
        var first = row.IndexOfAnyInRange(Visible, uint.MaxValue);
        if (first < 0) return false;
        for (var x = first; x < row.Length; x++)
        {
            if (row[x] < Visible) continue;
            if (x > 0) near[x - 1] = true;
            near[x] = true;
            if (x + 1 < row.Length) near[x + 1] = true;
        }
        return true;
    }

    /// <summary>The average colour of the visible pixels around (x, y) (alpha 0), or the pixel itself when none is.</summary>
    private static uint Average(ReadOnlySpan<uint> source, int width, int height, int x, int y)
    {
        int r = 0, g = 0, b = 0, n = 0;
        var x0 = Math.Max(0, x - 1);
        var x1 = Math.Min(width - 1, x + 1);
        for (var yy = Math.Max(0, y - 1); yy <= Math.Min(height - 1, y + 1); yy++)
        {
            var row = source.Slice(yy * width, width);
            for (var xx = x0; xx <= x1; xx++)
            {
                var p = row[xx];
                if (p < Visible) continue;
                r += (int)(p & 0xFF); g += (int)(p >> 8 & 0xFF); b += (int)(p >> 16 & 0xFF); n++;
            }
        }
        return n == 0 ? source[y * width + x] : (uint)(r / n) | (uint)(g / n) << 8 | (uint)(b / n) << 16;
    }

    // An RGBA pixel read as a little-endian number is at least this when its alpha is not zero.
    private const uint Visible = 0x01000000u;
}
