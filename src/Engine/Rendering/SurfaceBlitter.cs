// Draws pictures one to one straight onto the offscreen surface, pixel for pixel as the software renderer's own blit does, many pixels at a time.
using System.Runtime.Intrinsics;
using SDL;

namespace Engine.Rendering;

/// <summary>
/// The software renderer blends see-through pixels of a one-to-one copy one at a time, which is
/// most of a busy frame. This blitter gives the same bytes many pixels at a time: clear pixels
/// leave the target as it is, opaque ones replace it, and the others mix each colour channel as
/// <c>d + ((s − d) · a &gt;&gt; 8)</c> on channels packed two to a word (the renderer's own
/// arithmetic) and leave the target opaque. A copy without blending copies rows. Pixels are
/// 32-bit, in the same layout in the picture and the target.
/// </summary>
internal static unsafe class SurfaceBlitter
{
    /// <summary>
    /// Draws <paramref name="source"/>'s pixels of a picture at (<paramref name="x"/>, <paramref name="y"/>)
    /// of the target, cut to the picture, the target and <paramref name="clip"/> exactly as the renderer cuts a blit.
    /// </summary>
    public static void Blit(uint* picture, int picturePitch, int pictureWidth, int pictureHeight, SDL_Rect source,
        uint* target, int targetPitch, SDL_Rect clip, int x, int y, bool blend)
    {
        // The source cut to the picture moves the destination with it.
        int sx = source.x, sy = source.y, w = source.w, h = source.h;
        if (sx < 0) { w += sx; x -= sx; sx = 0; }
        if (sy < 0) { h += sy; y -= sy; sy = 0; }
        w = Math.Min(w, pictureWidth - sx);
        h = Math.Min(h, pictureHeight - sy);
        // Then the destination cut to the clip moves the source.
        var cut = clip.x - x;
        if (cut > 0) { w -= cut; sx += cut; x += cut; }
        cut = x + w - (clip.x + clip.w);
        if (cut > 0) w -= cut;
        cut = clip.y - y;
        if (cut > 0) { h -= cut; sy += cut; y += cut; }
        cut = y + h - (clip.y + clip.h);
        if (cut > 0) h -= cut;
        if (w <= 0 || h <= 0) return;

        for (var row = 0; row < h; row++)
        {
            var from = (uint*)((byte*)picture + (long)(sy + row) * picturePitch) + sx;
            var to = (uint*)((byte*)target + (long)(y + row) * targetPitch) + x;
            if (blend) BlendRow(from, to, w);
            else Buffer.MemoryCopy(from, to, w * 4L, w * 4L);
        }
    }

    /// <summary>Blends one row of straight-alpha pixels over the target, as described on the class.</summary>
    internal static void BlendRow(uint* from, uint* to, int count)
    {
        var i = 0;
        // Sixteen pixels at a time where the processor has 512-bit vectors, then eight, then one by one:
        // the same arithmetic at each width.
        if (Vector512.IsHardwareAccelerated)
        {
            var outer = Vector512.Create(0x00FF00FFu);
            var middle = Vector512.Create(0x0000FF00u);
            var opaque = Vector512.Create(0xFF000000u);
            var full = Vector512.Create(255u);
            for (; i <= count - 16; i += 16)
            {
                var s = Vector512.Load(from + i);
                var a = Vector512.ShiftRightLogical(s, 24);
                if (a == Vector512<uint>.Zero) continue;
                if (a == full)
                {
                    s.Store(to + i);
                    continue;
                }
                var d = Vector512.Load(to + i);
                var d1 = d & outer;
                d1 = (d1 + Vector512.ShiftRightLogical(((s & outer) - d1) * a, 8)) & outer;
                var d2 = d & middle;
                d2 = (d2 + Vector512.ShiftRightLogical(((s & middle) - d2) * a, 8)) & middle;
                var mixed = d1 | d2 | opaque;
                var kept = Vector512.ConditionalSelect(Vector512.Equals(a, full), s, mixed);
                Vector512.ConditionalSelect(Vector512.Equals(a, Vector512<uint>.Zero), d, kept).Store(to + i);
            }
        }
        if (Vector256.IsHardwareAccelerated)
        {
            var outer = Vector256.Create(0x00FF00FFu);
            var middle = Vector256.Create(0x0000FF00u);
            var opaque = Vector256.Create(0xFF000000u);
            var full = Vector256.Create(255u);
            for (; i <= count - 8; i += 8)
            {
                var s = Vector256.Load(from + i);
                var a = Vector256.ShiftRightLogical(s, 24);
                if (a == Vector256<uint>.Zero) continue;
                if (a == full)
                {
                    s.Store(to + i);
                    continue;
                }
                var d = Vector256.Load(to + i);
                var d1 = d & outer;
                d1 = (d1 + Vector256.ShiftRightLogical(((s & outer) - d1) * a, 8)) & outer;
                var d2 = d & middle;
                d2 = (d2 + Vector256.ShiftRightLogical(((s & middle) - d2) * a, 8)) & middle;
                var mixed = d1 | d2 | opaque;
                var kept = Vector256.ConditionalSelect(Vector256.Equals(a, full), s, mixed);
                Vector256.ConditionalSelect(Vector256.Equals(a, Vector256<uint>.Zero), d, kept).Store(to + i);
            }
        }
        for (; i < count; i++)
        {
            var s = from[i];
            var a = s >> 24;
            if (a == 0) continue;
            if (a == 255) { to[i] = s; continue; }
            var d = to[i];
            var d1 = d & 0x00FF00FFu;
            d1 = unchecked(d1 + (((s & 0x00FF00FFu) - d1) * a >> 8)) & 0x00FF00FFu;
            var d2 = d & 0x0000FF00u;
            d2 = unchecked(d2 + (((s & 0x0000FF00u) - d2) * a >> 8)) & 0x0000FF00u;
            to[i] = d1 | d2 | 0xFF000000u;
        }
    }
}
