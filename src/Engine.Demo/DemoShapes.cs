// Friendly shapes drawn in code for demos: rounded cards, circles, stars, hearts, check marks.
using System.Numerics;
using Engine.Graphics;
using SkiaSharp;

namespace Engine.Demo;

/// <summary>
/// Draws white pictures with SkiaSharp and hands them out as sprites. Get looks in a cache keyed by
/// kind, size and radius, and calls Make only on a miss; Make draws a bitmap, copies it to a
/// texture and wraps that in a sprite. Callers with equal arguments share one sprite object, so a
/// change made to it shows for all of them.
/// </summary>
public enum ShapeKind { RoundedRect, Circle, Star, Heart, Check, Pill }

/// <summary>
/// Shapes are white on transparent so that a colour tints them; rounded rectangles and pills come
/// with a slicing border the size of their corner radius, so one small picture fits any panel.
/// </summary>
public static class DemoShapes
{
    private static readonly object Gate = new();
    /// <summary>
    /// Read and written only while Gate is held. Entries are not removed. The radius counts even
    /// for shapes that ignore it, so circles with radius 32 and 40 are two entries.
    /// </summary>
    private static readonly Dictionary<(ShapeKind, int, int), Sprite> Made = new();

    public static Sprite Get(ShapeKind kind, int size = 128, int radius = 32)
    {
        // Drawing happens inside the lock too, so two threads cannot make the same sprite twice.
        lock (Gate)
        {
            if (Made.TryGetValue((kind, size, radius), out var s)) return s;
            s = Make(kind, size, radius);
            Made[(kind, size, radius)] = s;
            return s;
        }
    }

    private static Sprite Make(ShapeKind kind, int size, int radius)
    {
        // A pill is twice as wide as high: size 128 gives 256 by 128.
        var w = kind == ShapeKind.Pill ? size * 2 : size;
        var h = size;
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(new SKColor(255, 255, 255, 0));
            switch (kind)
            {
                case ShapeKind.RoundedRect:
                    // The one-pixel inset leaves room for the smoothed edge.
                    canvas.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), radius, radius, paint);
                    break;
                case ShapeKind.Pill:
                    // The radius is half the inset height, 63 of 126 for size 128, which makes the
                    // ends half circles.
                    canvas.DrawRoundRect(new SKRect(1, 1, w - 1, h - 1), h / 2f - 1, h / 2f - 1, paint);
                    break;
                case ShapeKind.Circle:
                    canvas.DrawCircle(w / 2f, h / 2f, size / 2f - 1, paint);
                    break;
                case ShapeKind.Star:
                    using (var path = StarPath(w / 2f, h / 2f, size * 0.48f, size * 0.22f)) { paint.StrokeJoin = SKStrokeJoin.Round; canvas.DrawPath(path, paint); }
                    break;
                case ShapeKind.Heart:
                    using (var path = HeartPath(size)) canvas.DrawPath(path, paint);
                    break;
                case ShapeKind.Check:
                    // The check is an open line, so it needs a stroking paint; the shared paint
                    // would fill it as a triangle.
                    using (var stroke = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = size * 0.16f, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round })
                    using (var path = new SKPath())
                    {
                        path.MoveTo(size * 0.2f, size * 0.52f);
                        path.LineTo(size * 0.42f, size * 0.74f);
                        path.LineTo(size * 0.8f, size * 0.28f);
                        canvas.DrawPath(path, stroke);
                    }
                    break;
            }
        }
        var texture = new Texture2D(w, h) { Name = kind.ToString() };
        texture.UpdatePixels(bitmap.GetPixelSpan(), w, h);
        // For a rounded rectangle the border covers the inset, the radius and one spare pixel:
        // radius 32 gives 34. Twice that must stay below the size to leave a middle to stretch.
        var border = kind switch
        {
            ShapeKind.RoundedRect => new Vector4(radius + 2),
            ShapeKind.Pill => new Vector4(h / 2f),
            _ => Vector4.Zero,
        };
        return Sprite.Create(texture, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), 100f, border);
    }

    /// <summary>
    /// Ten points, 36 degrees apart, alternate between the outer and inner radius. Starting at -90
    /// degrees puts the first tip on top, as y grows downwards. The caller disposes the path.
    /// </summary>
    private static SKPath StarPath(float cx, float cy, float outer, float inner)
    {
        var path = new SKPath();
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = -MathF.PI / 2 + i * MathF.PI / 5;
            var p = new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            if (i == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path;
    }

    /// <summary>
    /// Coordinates are fractions of the size. The curves run from the bottom tip up the left side
    /// and down the right, mirrored around x = 0.5 (0.02 against 0.98), so a change to one side
    /// needs its match on the other.
    /// </summary>
    private static SKPath HeartPath(int s)
    {
        var path = new SKPath();
        path.MoveTo(s * 0.5f, s * 0.9f);
        path.CubicTo(s * 0.1f, s * 0.62f, s * 0.02f, s * 0.38f, s * 0.12f, s * 0.22f);
        path.CubicTo(s * 0.24f, s * 0.04f, s * 0.46f, s * 0.08f, s * 0.5f, s * 0.26f);
        path.CubicTo(s * 0.54f, s * 0.08f, s * 0.76f, s * 0.04f, s * 0.88f, s * 0.22f);
        path.CubicTo(s * 0.98f, s * 0.38f, s * 0.9f, s * 0.62f, s * 0.5f, s * 0.9f);
        path.Close();
        return path;
    }
}
