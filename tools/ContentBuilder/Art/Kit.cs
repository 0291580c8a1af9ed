// The drawing kit: shaded rounded shapes with thick outlines, soft shadows, eyes, sparkles and outlined words.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Kit
{
    /// <summary>Outline width of the standard shapes, in the character's local units.</summary>
    public const float Outline = 9f;

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPath Circle(float x, float y, float r)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>A stadium from <paramref name="a"/> to <paramref name="b"/>: arms, legs, handles.</summary>
    public static SKPath Capsule(SKPoint a, SKPoint b, float radius)
    {
        var d = b - a;
        var len = MathF.Max(0.001f, d.Length);
        var angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
        var p = new SKPath();
        p.AddRoundRect(new SKRect(-radius, -radius, len + radius, radius), radius, radius);
        p.Transform(SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(a.X, a.Y)));
        return p;
    }

    /// <summary>A rounded polygon: straight sides with the corners rounded off.</summary>
    public static SKPath RoundPolygon(IReadOnlyList<SKPoint> points, float corner)
    {
        var path = new SKPath();
        path.AddPoly(points.ToArray(), close: true);
        using var effect = SKPathEffect.CreateCorner(corner);
        using var paint = new SKPaint { PathEffect = effect, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        paint.GetFillPath(path, rounded);
        return rounded;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotationDeg = -90)
    {
        var pts = new List<SKPoint>();
        for (var i = 0; i < points * 2; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotationDeg + i * 180f / points) * MathF.PI / 180;
            pts.Add(new SKPoint(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a)));
        }
        return RoundPolygon(pts, outer * 0.12f);
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var p = new SKPath();
        var s = size;
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.05f, cx - s * 0.95f, cy - s * 0.95f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.95f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.05f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>
    /// A round, lit shape: a radial gradient from a light spot at the upper left to a slightly darker rim,
    /// then a thick outline in a darker shade of the same colour.
    /// </summary>
    public static void Shape(SKCanvas canvas, SKPath path, SKColor color, float outline = Outline,
        SKColor? outlineColor = null, float light = 0.4f)
    {
        var b = path.Bounds;
        var centre = new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f);
        var radius = MathF.Max(b.Width, b.Height) * 0.9f;
        using (var shader = SKShader.CreateRadialGradient(centre, MathF.Max(1, radius),
                   [Palette.Lighter(color, light), color, Palette.Darker(color, 0.12f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawPath(path, fill);
        if (outline > 0)
        {
            using var stroke = Stroke(outlineColor ?? Palette.Darker(color, 0.5f), outline);
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>
    /// Overlapping parts drawn as one lit shape with one outline around them all, without path
    /// operations (which are slow to run every video frame): every part's outline first, at twice the
    /// width, then every part's fill on top, which hides the outlines' inner halves and the seams.
    /// </summary>
    public static void ShapeGroup(SKCanvas canvas, IReadOnlyList<SKPath> parts, SKColor color, float outline = Outline,
        SKColor? outlineColor = null, float light = 0.4f)
    {
        var b = parts[0].Bounds;
        foreach (var part in parts) b.Union(part.Bounds);
        if (outline > 0)
        {
            using var stroke = Stroke(outlineColor ?? Palette.Darker(color, 0.5f), outline * 2);
            foreach (var part in parts) canvas.DrawPath(part, stroke);
        }
        var centre = new SKPoint(b.Left + b.Width * 0.36f, b.Top + b.Height * 0.3f);
        var radius = MathF.Max(b.Width, b.Height) * 0.9f;
        using var shader = SKShader.CreateRadialGradient(centre, MathF.Max(1, radius),
            [Palette.Lighter(color, light), color, Palette.Darker(color, 0.12f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var fill = new SKPaint { IsAntialias = true, Shader = shader };
        foreach (var part in parts) canvas.DrawPath(part, fill);
    }

    /// <summary>A flat fill with no shading (small details: noses, pupils, inner ears).</summary>
    public static void Flat(SKCanvas canvas, SKPath path, SKColor color, float outline = 0, SKColor? outlineColor = null)
    {
        using (var fill = Fill(color)) canvas.DrawPath(path, fill);
        if (outline > 0)
        {
            using var stroke = Stroke(outlineColor ?? Palette.Darker(color, 0.5f), outline);
            canvas.DrawPath(path, stroke);
        }
    }

    /// <summary>A blurred, offset copy of the shape underneath it.</summary>
    public static void SoftShadow(SKCanvas canvas, SKPath path, float dx, float dy, float blur, byte alpha = 70)
    {
        using var mask = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, MathF.Max(0.5f, blur));
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(40, 20, 60, alpha), MaskFilter = mask };
        canvas.Save();
        canvas.Translate(dx, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>A gloss highlight: a soft white oval near the top of a round shape.</summary>
    public static void Gloss(SKCanvas canvas, float cx, float cy, float rx, float ry, byte alpha = 120)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), MathF.Max(rx, ry),
            [new SKColor(255, 255, 255, alpha), new SKColor(255, 255, 255, 0)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.Save();
        canvas.Translate(cx, cy);
        canvas.Scale(1, ry / rx);
        canvas.Translate(-cx, -cy);
        canvas.DrawCircle(cx, cy, rx, paint);
        canvas.Restore();
    }

    /// <summary>
    /// A big friendly eye. <paramref name="open"/> 1 is wide open, 0 is shut; <paramref name="happy"/> draws
    /// the closed smiling arc instead. The pupil looks towards (lookX, lookY) in -1..1.
    /// </summary>
    public static void Eye(SKCanvas canvas, float x, float y, float r, float open = 1, bool happy = false,
        float lookX = 0, float lookY = 0, SKColor? ink = null)
    {
        var dark = ink ?? Palette.Ink;
        if (happy)
        {
            using var arc = Stroke(dark, r * 0.32f);
            var p = new SKPath();
            p.MoveTo(x - r * 0.85f, y + r * 0.2f);
            p.QuadTo(x, y - r * 0.9f, x + r * 0.85f, y + r * 0.2f);
            canvas.DrawPath(p, arc);
            return;
        }
        open = Math.Clamp(open, 0, 1);
        if (open < 0.15f)
        {
            using var lid = Stroke(dark, r * 0.28f);
            canvas.DrawLine(x - r * 0.8f, y, x + r * 0.8f, y, lid);
            return;
        }
        canvas.Save();
        canvas.Translate(x, y);
        canvas.Scale(1, open);
        using (var white = Fill(Palette.White)) canvas.DrawOval(0, 0, r * 0.86f, r, white);
        using (var rim = Stroke(dark, r * 0.16f)) canvas.DrawOval(0, 0, r * 0.86f, r, rim);
        var px = lookX * r * 0.22f;
        var py = lookY * r * 0.22f + r * 0.08f;
        using (var pupil = Fill(dark)) canvas.DrawOval(px, py, r * 0.6f, r * 0.68f, pupil);
        using (var shine = Fill(Palette.White))
        {
            canvas.DrawCircle(px - r * 0.22f, py - r * 0.28f, r * 0.24f, shine);
            canvas.DrawCircle(px + r * 0.2f, py + r * 0.22f, r * 0.1f, shine);
        }
        canvas.Restore();
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(SKCanvas canvas, float x, float y, float r, SKColor color)
    {
        var p = new SKPath();
        p.MoveTo(x, y - r);
        p.QuadTo(x + r * 0.18f, y - r * 0.18f, x + r, y);
        p.QuadTo(x + r * 0.18f, y + r * 0.18f, x, y + r);
        p.QuadTo(x - r * 0.18f, y + r * 0.18f, x - r, y);
        p.QuadTo(x - r * 0.18f, y - r * 0.18f, x, y - r);
        p.Close();
        using var paint = Fill(color);
        canvas.DrawPath(p, paint);
    }

    /// <summary>A fluffy cloud of overlapping circles, flat white with a faint lower shade.</summary>
    public static void Cloud(SKCanvas canvas, float cx, float cy, float w, byte alpha = 255)
    {
        var p = new SKPath();
        var h = w * 0.32f;
        p.AddRoundRect(new SKRect(cx - w / 2, cy - h / 2, cx + w / 2, cy + h / 2), h / 2, h / 2);
        p.AddCircle(cx - w * 0.18f, cy - h * 0.45f, w * 0.2f);
        p.AddCircle(cx + w * 0.12f, cy - h * 0.6f, w * 0.26f);
        using var union = p.Simplify() ?? p;
        using var shader = SKShader.CreateLinearGradient(new SKPoint(cx, cy - w * 0.4f), new SKPoint(cx, cy + h / 2),
            [new SKColor(255, 255, 255, alpha), new SKColor(225, 240, 255, alpha)], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawPath(union, paint);
    }

    /// <summary>The eighth note at size 1, made once: its union is too slow to redo for every video frame.</summary>
    private static readonly Lazy<SKPath> UnitNote = new(() =>
    {
        var p = new SKPath();
        p.AddOval(new SKRect(-0.42f, -0.3f, 0.42f, 0.3f));
        p.AddRect(new SKRect(0.28f, -1.5f, 0.44f, 0));
        var flag = new SKPath();
        flag.MoveTo(0.3f, -1.5f);
        flag.QuadTo(1.0f, -1.2f, 0.85f, -0.55f);
        flag.QuadTo(0.75f, -0.95f, 0.3f, -1.05f);
        flag.Close();
        p.AddPath(flag);
        var shape = p.Simplify() ?? p;
        shape.Transform(SKMatrix.CreateRotationDegrees(-12));
        return shape;
    });

    /// <summary>A musical note (eighth note) for songs and instruments; (x, y) is the middle of its head.</summary>
    public static void Note(SKCanvas canvas, float x, float y, float size, SKColor color, float outline = 0)
    {
        var shape = new SKPath(UnitNote.Value);
        shape.Transform(SKMatrix.CreateScale(size, size).PostConcat(SKMatrix.CreateTranslation(x, y)));
        Flat(canvas, shape, color, outline, Palette.Darker(color, 0.5f));
    }

    /// <summary>A vertical gradient filling a rectangle.</summary>
    public static void VerticalGradient(SKCanvas canvas, SKRect rect, params SKColor[] colors)
    {
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), colors, SKShaderTileMode.Clamp);
        using var paint = new SKPaint { Shader = shader };
        canvas.DrawRect(rect, paint);
    }

    /// <summary>
    /// Words as a friendly sticker: a thick rounded outline, a white halo and a top-to-bottom gradient fill.
    /// The text is scaled down to fit <paramref name="maxWidth"/>. <paramref name="cy"/> is its visual middle.
    /// </summary>
    public static void Title(SKCanvas canvas, string text, string language, float cx, float cy, float size,
        SKColor top, SKColor bottom, SKColor outline, float maxWidth)
    {
        using var font = new SKFont(Fonts.For(language), size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        var width = font.MeasureText(text);
        if (width > maxWidth) font.Size = size * maxWidth / width;
        using var path = font.GetTextPath(text, new SKPoint(0, 0));
        var b = path.Bounds;
        path.Transform(SKMatrix.CreateTranslation(cx - b.MidX, cy - b.MidY));
        var s = font.Size;
        // The outline runs round the outside of the letters only: stroked round a counter (the hole of an
        // O), it would fill the hole and leave a small dark shape in it, so that "OK" reads "0K".
        using var silhouette = Silhouette(path);
        // The shadow falls outside the letters only; under them it would darken the counters.
        canvas.Save();
        canvas.ClipPath(silhouette, SKClipOperation.Difference, antialias: true);
        SoftShadow(canvas, silhouette, 0, s * 0.06f, s * 0.05f, 90);
        canvas.Restore();
        // Korean and Chinese letters have narrow gaps between their strokes: a thinner outline keeps them open.
        var weight = language is "ko" or "zh" ? 0.65f : 1f;
        using (var halo = Stroke(outline, s * 0.26f * weight)) canvas.DrawPath(silhouette, halo);
        using (var white = Stroke(Palette.White, s * 0.12f * weight)) canvas.DrawPath(silhouette, white);
        var nb = path.Bounds;
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, nb.Top), new SKPoint(0, nb.Bottom), [top, bottom], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            canvas.DrawPath(path, fill);
    }

    /// <summary>The outline of <paramref name="path"/> with every hole filled: the union of each of its contours taken as a solid shape.</summary>
    public static SKPath Silhouette(SKPath path)
    {
        var result = new SKPath();
        using var iterator = path.CreateRawIterator();
        var points = new SKPoint[4];
        SKPath? contour = null;
        void Flush()
        {
            if (contour == null) return;
            contour.FillType = SKPathFillType.Winding;
            using (var merged = result.Op(contour, SKPathOp.Union))
                if (merged != null) { result.Dispose(); result = new SKPath(merged); }
            contour.Dispose();
            contour = null;
        }
        SKPathVerb verb;
        while ((verb = iterator.Next(points)) != SKPathVerb.Done)
        {
            switch (verb)
            {
                case SKPathVerb.Move: Flush(); contour = new SKPath(); contour.MoveTo(points[0]); break;
                case SKPathVerb.Line: contour?.LineTo(points[1]); break;
                case SKPathVerb.Quad: contour?.QuadTo(points[1], points[2]); break;
                case SKPathVerb.Conic: contour?.ConicTo(points[1], points[2], iterator.ConicWeight()); break;
                case SKPathVerb.Cubic: contour?.CubicTo(points[1], points[2], points[3]); break;
                case SKPathVerb.Close: contour?.Close(); break;
            }
        }
        Flush();
        return result;
    }

    /// <summary>Plain readable words (for grown-up notices): one colour, left or centre aligned, wrapped to a width.</summary>
    public static float Paragraph(SKCanvas canvas, string text, string language, float x, float y, float size,
        SKColor color, float maxWidth, bool centre = false)
    {
        using var font = new SKFont(Fonts.For(language), size) { Edging = SKFontEdging.Antialias };
        using var paint = Fill(color);
        var lines = Wrap(text, font, maxWidth, language);
        var lineHeight = size * 1.3f;
        foreach (var line in lines)
        {
            var w = font.MeasureText(line);
            canvas.DrawText(line, centre ? x + (maxWidth - w) / 2 : x, y + size, SKTextAlign.Left, font, paint);
            y += lineHeight;
        }
        return lines.Count * lineHeight;
    }

    private static List<string> Wrap(string text, SKFont font, float maxWidth, string language)
    {
        // Chinese has no spaces: it may break between any two characters.
        var words = language == "zh" ? text.Select(c => c.ToString()).ToList() : text.Split(' ').ToList();
        var glue = language == "zh" ? "" : " ";
        var lines = new List<string>();
        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + glue + word;
            if (current.Length > 0 && font.MeasureText(candidate) > maxWidth)
            {
                lines.Add(current);
                current = word;
            }
            else current = candidate;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    public static SKBitmap NewBitmap(int width, int height) =>
        new(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));

    /// <summary>PNG bytes of a bitmap; Skia's encoder writes no time or other varying data.</summary>
    public static byte[] Png(SKBitmap bitmap)
    {
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>Draws a picture of the given size onto a transparent bitmap and returns its PNG bytes.</summary>
    public static byte[] Render(int width, int height, Action<SKCanvas> draw)
    {
        using var bitmap = NewBitmap(width, height);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            draw(canvas);
        }
        return Png(bitmap);
    }
}
