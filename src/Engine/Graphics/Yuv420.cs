// Planar YUV 4:2:0 pictures (what video decoders deliver): their size, and their conversion to RGBA for code that reads pixels.
namespace Engine.Graphics;

/// <summary>
/// The layout is I420: the full-size Y plane, then the U and V planes at half width and half height
/// (rounded up). Colours are BT.601 limited range, what ffmpeg assumes for untagged video and what the
/// renderer's YUV textures use, so a picture converted here matches one the renderer converts.
/// </summary>
public static class Yuv420
{
    public static int ChromaWidth(int width) => (width + 1) / 2;
    public static int ChromaHeight(int height) => (height + 1) / 2;

    /// <summary>Bytes of one picture: the Y plane and the two chroma planes.</summary>
    public static int Size(int width, int height) => width * height + 2 * ChromaWidth(width) * ChromaHeight(height);

    // Fixed point through tables.
    private static readonly int[] LumaTable = Enumerable.Range(0, 256).Select(y => 298 * (y - 16) + 128).ToArray();
    private static readonly int[] RedFromV = Enumerable.Range(0, 256).Select(v => 409 * (v - 128)).ToArray();
    private static readonly int[] GreenFromU = Enumerable.Range(0, 256).Select(u => -100 * (u - 128)).ToArray();
    private static readonly int[] GreenFromV = Enumerable.Range(0, 256).Select(v => -208 * (v - 128)).ToArray();
    private static readonly int[] BlueFromU = Enumerable.Range(0, 256).Select(u => 516 * (u - 128)).ToArray();
    private const int ClampOffset = 512;
    private static readonly byte[] ClampTable = Enumerable.Range(-ClampOffset, 1536).Select(v => (byte)Math.Clamp(v, 0, 255)).ToArray();

    /// <summary>Converts one picture to RGBA rows from the top (alpha 255), bands of rows in parallel.</summary>
    public static unsafe void ToRgba(ReadOnlySpan<byte> source, Span<byte> rgba, int width, int height)
    {
        if (source.Length < Size(width, height)) throw new ArgumentException($"a {width} x {height} YUV picture needs {Size(width, height)} bytes, got {source.Length}");
        if (rgba.Length < width * height * 4) throw new ArgumentException($"a {width} x {height} RGBA picture needs {width * height * 4} bytes, got {rgba.Length}");
        var cw = ChromaWidth(width);
        var uOffset = width * height;
        var vOffset = uOffset + cw * ChromaHeight(height);
        const int band = 36;
        fixed (byte* src = source, dst = rgba)
        {
            var s = (IntPtr)src;
            var d = (IntPtr)dst;
            Parallel.For(0, (height + band - 1) / band, b =>
            {
                var yp = (byte*)s;
                var end = Math.Min(height, (b + 1) * band);
                fixed (int* luma = LumaTable, rv = RedFromV, gu = GreenFromU, gv = GreenFromV, bu = BlueFromU)
                fixed (byte* clampBase = ClampTable)
                {
                    var clamp = clampBase + ClampOffset;
                    for (var y = b * band; y < end; y++)
                    {
                        var row = yp + y * width;
                        var u = yp + uOffset + (y >> 1) * cw;
                        var v = yp + vOffset + (y >> 1) * cw;
                        var o = (uint*)((byte*)d + (long)y * width * 4);
                        for (var x = 0; x < width; x++)
                        {
                            var c = luma[row[x]];
                            var cu = u[x >> 1];
                            var cv = v[x >> 1];
                            uint r = clamp[(c + rv[cv]) >> 8];
                            uint g = clamp[(c + gu[cu] + gv[cv]) >> 8];
                            uint bl = clamp[(c + bu[cu]) >> 8];
                            // Bytes R, G, B, A in memory on a little-endian machine.
                            o[x] = r | g << 8 | bl << 16 | 0xFF000000u;
                        }
                    }
                }
            });
        }
    }
}
