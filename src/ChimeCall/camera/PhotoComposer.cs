// Composes a framed picture: the camera picture shows through the frame's see-through pixels, turned as the live view shows it.
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Graphics;

namespace ChimeCall.Photos;

/// <summary>
/// Frame pixel (i, j), counted from the bottom left, shows camera pixel
/// (trunc(-<see cref="TurnCos"/>·u - <see cref="TurnSin"/>·v), trunc(<see cref="TurnSin"/>·u - <see cref="TurnCos"/>·v))
/// with u = oy + i and v = ox + j (single-precision arithmetic; x negated for the front camera;
/// coordinates wrap around the camera picture) where its alpha is below the threshold, and keeps
/// its own colour elsewhere. The camera picture is opaque and, when enlarged, resized bilinearly
/// exactly as <see cref="PixelOps.ResizeBilinear"/> does, but only at the pixels the frame shows.
/// Rows are composed in parallel; every pixel depends on its inputs alone, so the result does not
/// depend on how the rows are shared out. The inputs are read in place, not copied: the caller
/// keeps them unchanged until the picture is made.
/// </summary>
public static class PhotoComposer
{
    /// <summary>The weights of a turn of a little over a quarter turn, the live view's turn (cos -0.00238894, sin 0.99999714).</summary>
    public const float TurnCos = 0.00238894f;
    public const float TurnSin = 0.99999714f;

    /// <summary>The camera picture's size once enlarged to <paramref name="wantedHeight"/>; unchanged when it is that high already.</summary>
    public static (int Width, int Height) EnlargedSize(int width, int height, float wantedHeight)
    {
        if (!(wantedHeight > height)) return (width, height);
        var s = wantedHeight / height;
        return ((int)(s * width), (int)(s * height));
    }

    /// <summary>The frame's alpha values (0 to 255) that let the camera show through, for a threshold in 0..1.</summary>
    public static bool[] SeeThrough(float threshold)
    {
        var table = new bool[256];
        for (var a = 0; a < 256; a++) table[a] = a / 255f < threshold;
        return table;
    }

    /// <summary>
    /// The framed picture (the frame's size, RGBA rows from the top) from a camera picture
    /// <paramref name="feed"/> (<paramref name="width"/> × <paramref name="height"/>, RGBA rows from
    /// the top) enlarged to <paramref name="composeWidth"/> × <paramref name="composeHeight"/>.
    /// </summary>
    public static byte[] Compose(ReadOnlyMemory<byte> feed, int width, int height, int composeWidth, int composeHeight,
        ReadOnlyMemory<byte> frame, int frameWidth, int frameHeight, float threshold, bool front)
    {
        if (width <= 0 || height <= 0 || feed.Length < width * height * 4) throw new ArgumentException($"the camera picture does not fill {width} x {height}");
        if (frameWidth <= 0 || frameHeight <= 0 || frame.Length < frameWidth * frameHeight * 4) throw new ArgumentException($"the frame does not fill {frameWidth} x {frameHeight}");
        if (composeWidth <= 0 || composeHeight <= 0) throw new ArgumentException($"cannot compose on {composeWidth} x {composeHeight}");

        var result = new byte[frameWidth * frameHeight * 4];
        var job = new Job(feed, width, height, composeWidth, composeHeight, frame, frameWidth, frameHeight, SeeThrough(threshold), front, result);
        Parallel.For(0, frameHeight, job.Row);
        return result;
    }

    private const int Run = 16;

    /// <summary>Everything one row needs, worked out once: the turn's products, the wrap-around and the resize taps.</summary>
    private sealed class Job
    {
        private readonly ReadOnlyMemory<byte> feed, frame;
        private readonly byte[] result;
        private readonly int width, height, frameWidth, frameHeight;
        // Per frame alpha: all ones where the camera shows through, else zero.
        private readonly uint[] seeThrough;
        private readonly bool front, enlarged;
        private readonly int ox;
        // Per frame column i (u = oy + i): the products of u; per camera coordinate: where it wraps to.
        private readonly float[] cosU, sinU;
        private readonly int[] wrapX, wrapY;
        private readonly int minX, minY;
        // Per camera column and per camera row counted from the bottom: the bilinear taps into the feed.
        private readonly PixelOps.BilinearTap[] columnTaps, rowTaps;

        public Job(ReadOnlyMemory<byte> feed, int width, int height, int cw, int ch, ReadOnlyMemory<byte> frame, int tw, int th, bool[] seeThrough, bool front, byte[] result)
        {
            this.seeThrough = seeThrough.Select(shows => shows ? 0xFFFFFFFFu : 0u).ToArray();
            this.feed = feed;
            this.frame = frame;
            this.result = result;
            this.width = width;
            this.height = height;
            frameWidth = tw;
            frameHeight = th;
            this.front = front;
            enlarged = cw != width || ch != height;
            var oy = ch / 2 - tw / 2;
            ox = cw / 2 - th / 2;
            cosU = new float[tw];
            sinU = new float[tw];
            for (var i = 0; i < tw; i++)
            {
                var u = oy + i;
                cosU[i] = -TurnCos * u;
                sinU[i] = TurnSin * u;
            }
            // The coordinates are linear in u and v before truncation, so the corners bound them.
            int loX = int.MaxValue, hiX = int.MinValue, loY = int.MaxValue, hiY = int.MinValue;
            foreach (var i in new[] { 0, tw - 1 })
            foreach (var j in new[] { 0, th - 1 })
            {
                var v = ox + j;
                var x = (int)(cosU[i] - TurnSin * v);
                var y = (int)(sinU[i] - TurnCos * v);
                if (front) x = -x;
                loX = Math.Min(loX, x); hiX = Math.Max(hiX, x);
                loY = Math.Min(loY, y); hiY = Math.Max(hiY, y);
            }
            minX = loX - 1;
            minY = loY - 1;
            wrapX = WrapTable(minX, hiX + 1, cw);
            wrapY = WrapTable(minY, hiY + 1, ch);
            columnTaps = enlarged ? PixelOps.BilinearAxis(width, cw) : [];
            // Camera row y (from the bottom) is row ch - 1 - y of the picture's top-down rows.
            var down = enlarged ? PixelOps.BilinearAxis(height, ch) : [];
            rowTaps = new PixelOps.BilinearTap[down.Length];
            for (var y = 0; y < rowTaps.Length; y++) rowTaps[y] = down[ch - 1 - y];
        }

        private static int[] WrapTable(int from, int to, int size)
        {
            var table = new int[to - from + 1];
            for (var k = 0; k < table.Length; k++) table[k] = (((from + k) % size) + size) % size;
            return table;
        }

        /// <summary>Composes frame row j (counted from the bottom), which is result row th - 1 - j from the top.</summary>
        // A photo is composed now and then, never often enough for the runtime to optimise the loop on its own.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Row(int j)
        {
            var source = MemoryMarshal.Cast<byte, uint>(feed.Span);
            var lineStart = (frameHeight - 1 - j) * frameWidth;
            var frameLine = MemoryMarshal.Cast<byte, uint>(frame.Span).Slice(lineStart, frameWidth);
            var outLine = MemoryMarshal.Cast<byte, uint>(result.AsSpan()).Slice(lineStart, frameWidth);
            var v = ox + j;
            var sinV = TurnSin * v;
            var cosV = TurnCos * v;
            // Within a run of pixels where the camera shows at all, every pixel is worked out and the
            // frame's alpha picks frame or camera: frames mix the two in fine patterns, and a branch per
            // pixel costs more in wrong guesses than the sample. Runs that are all frame are copied.
            for (var start = 0; start < frameLine.Length; start += Run)
            {
                var end = Math.Min(frameLine.Length, start + Run);
                var any = 0u;
                for (var i = start; i < end; i++) any |= seeThrough[frameLine[i] >> 24];
                if (any == 0)
                {
                    frameLine[start..end].CopyTo(outLine[start..end]);
                    continue;
                }
                for (var i = start; i < end; i++)
                {
                    var p = frameLine[i];
                    var x = (int)(cosU[i] - sinV);
                    var y = (int)(sinU[i] - cosV);
                    if (front) x = -x;
                    x = wrapX[x - minX];
                    y = wrapY[y - minY];
                    var camera = (enlarged ? Sample(source, x, y) : source[(height - 1 - y) * width + x]) | 0xFF000000u;
                    var shows = seeThrough[p >> 24];
                    outLine[i] = (camera & shows) | (p & ~shows);
                }
            }
        }

        /// <summary>Camera pixel (x, y) of the enlarged picture, made from the four feed pixels around it.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private uint Sample(ReadOnlySpan<uint> source, int x, int y)
        {
            var (x0, x1, tx) = columnTaps[x];
            var (y0, y1, ty) = rowTaps[y];
            return PixelOps.BilinearPixel(source[y0 * width + x0], source[y0 * width + x1], source[y1 * width + x0], source[y1 * width + x1], tx, ty);
        }
    }
}
