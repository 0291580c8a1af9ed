// Simple pictograms (handset, camera, speech bubble, ice cream ...) drawn inside a box of the given size.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Glyphs
{
    /// <summary>The tilt of <see cref="Handset"/> that turns it down, as on every hang-up or decline button.</summary>
    public const float HungUpTilt = 135;

    /// <summary>
    /// A telephone handset centred at (cx, cy), about <paramref name="s"/> across, as phones' call buttons
    /// show it: the earpiece at the upper left, the mouthpiece at the lower right, joined by a grip that
    /// bows towards the lower left; each end swells into a rounded cup facing inwards. At
    /// <paramref name="tilt"/> 0 it is the handset of a call button; 135 turns it down to hang up. The
    /// parts overlap; draw all their outlines first and then all their fills.
    /// </summary>
    public static SKPath[] Handset(float cx, float cy, float s, float tilt = 0)
    {
        var turn = SKMatrix.CreateRotationDegrees(tilt, cx, cy);
        // The grip: a quarter of a circle whose centre lies up and to the right of the glyph's centre.
        var r = s * 0.5f;
        var centre = new SKPoint(cx + s * 0.17f, cy - s * 0.17f);
        var arc = new SKPath();
        arc.AddArc(new SKRect(centre.X - r, centre.Y - r, centre.X + r, centre.Y + r), 96, 78);
        using var pen = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = s * 0.22f, StrokeCap = SKStrokeCap.Round };
        var grip = new SKPath();
        pen.GetFillPath(arc, grip);
        var parts = new List<SKPath> { grip };
        // The cups: rounded blocks at the two ends, longer across the grip, set a little towards the inside of the bow.
        foreach (var angle in new[] { 96f, 174f })
        {
            var a = angle * MathF.PI / 180f;
            var end = new SKPoint(centre.X + r * MathF.Cos(a), centre.Y + r * MathF.Sin(a));
            var inward = new SKPoint(-MathF.Cos(a), -MathF.Sin(a));
            var middle = new SKPoint(end.X + inward.X * s * 0.05f, end.Y + inward.Y * s * 0.05f);
            var cup = Kit.RoundRect(-s * 0.17f, -s * 0.13f, s * 0.34f, s * 0.26f, s * 0.1f);
            // Its long side runs along the radius, so the cup stands across the grip.
            cup.Transform(SKMatrix.CreateRotationDegrees(angle).PostConcat(SKMatrix.CreateTranslation(middle.X, middle.Y)));
            parts.Add(cup);
        }
        // Centred on its own outline, whatever the bow puts off centre.
        var bounds = parts.Select(p => p.Bounds).Aggregate(SKRect.Union);
        var place = SKMatrix.CreateTranslation(cx - bounds.MidX, cy - bounds.MidY).PostConcat(turn);
        foreach (var p in parts) p.Transform(place);
        return parts.ToArray();
    }

    /// <summary>A 3 × 3 grid of round keys.</summary>
    public static SKPath KeyGrid(float cx, float cy, float s)
    {
        var p = new SKPath();
        var step = s * 0.34f;
        for (var row = -1; row <= 1; row++)
            for (var col = -1; col <= 1; col++)
                p.AddCircle(cx + col * step, cy + row * step, s * 0.13f);
        return p;
    }

    public static SKPath SpeechBubble(float cx, float cy, float s)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - s * 0.5f, cy - s * 0.38f, cx + s * 0.5f, cy + s * 0.26f), s * 0.26f, s * 0.26f);
        var tail = Kit.RoundPolygon([new(cx - s * 0.3f, cy + s * 0.1f), new(cx - s * 0.34f, cy + s * 0.46f), new(cx + s * 0.04f, cy + s * 0.14f)], s * 0.05f);
        return p.Op(tail, SKPathOp.Union) ?? p;
    }

    public static SKPath Camera(float cx, float cy, float s)
    {
        var body = new SKPath();
        body.AddRoundRect(new SKRect(cx - s * 0.5f, cy - s * 0.28f, cx + s * 0.5f, cy + s * 0.36f), s * 0.14f, s * 0.14f);
        body.AddRoundRect(new SKRect(cx - s * 0.2f, cy - s * 0.42f, cx + s * 0.2f, cy - s * 0.2f), s * 0.07f, s * 0.07f);
        var shape = body.Simplify() ?? body;
        var lens = Kit.Circle(cx, cy + s * 0.04f, s * 0.2f);
        return shape.Op(lens, SKPathOp.Difference) ?? shape;
    }

    public static void IceCream(SKCanvas canvas, float cx, float cy, float s)
    {
        var cone = Kit.RoundPolygon([new(cx - s * 0.26f, cy), new(cx + s * 0.26f, cy), new(cx, cy + s * 0.55f)], s * 0.05f);
        Kit.Shape(canvas, cone, new SKColor(0xF2, 0xB2, 0x5C), s * 0.035f);
        using (var waffle = Kit.Stroke(new SKColor(0xC9, 0x80, 0x32), s * 0.02f))
        {
            canvas.Save();
            canvas.ClipPath(cone, antialias: true);
            for (var i = -3; i <= 3; i++)
            {
                canvas.DrawLine(cx + i * s * 0.12f - s * 0.3f, cy, cx + i * s * 0.12f + s * 0.3f, cy + s * 0.6f, waffle);
                canvas.DrawLine(cx + i * s * 0.12f + s * 0.3f, cy, cx + i * s * 0.12f - s * 0.3f, cy + s * 0.6f, waffle);
            }
            canvas.Restore();
        }
        Kit.Shape(canvas, Kit.Circle(cx, cy - s * 0.36f, s * 0.22f), new SKColor(0xFF, 0x9C, 0xC8), s * 0.035f);
        Kit.Shape(canvas, Kit.Circle(cx - s * 0.14f, cy - s * 0.08f, s * 0.22f), new SKColor(0xFF, 0xF0, 0xC8), s * 0.035f);
        Kit.Shape(canvas, Kit.Circle(cx + s * 0.15f, cy - s * 0.08f, s * 0.22f), new SKColor(0x8E, 0xE0, 0xB8), s * 0.035f);
        Kit.Shape(canvas, Kit.Circle(cx + s * 0.02f, cy - s * 0.6f, s * 0.07f), Palette.Red, s * 0.03f);
    }

    /// <summary>A jigsaw piece with knobs on the top and right and sockets left and bottom.</summary>
    public static SKPath PuzzlePiece(float cx, float cy, float s)
    {
        var h = s * 0.34f;
        var p = new SKPath();
        p.AddRoundRect(new SKRect(cx - h, cy - h, cx + h, cy + h), s * 0.06f, s * 0.06f);
        p.AddCircle(cx, cy - h, s * 0.13f);
        p.AddCircle(cx + h, cy, s * 0.13f);
        var shape = p.Simplify() ?? p;
        var holes = Kit.Circle(cx - h, cy, s * 0.11f);
        holes.AddCircle(cx, cy + h, s * 0.11f);
        return shape.Op(holes, SKPathOp.Difference) ?? shape;
    }

    /// <summary>Four rounded tiles: "more apps".</summary>
    public static SKPath Tiles(float cx, float cy, float s)
    {
        var p = new SKPath();
        var t = s * 0.34f;
        var gap = s * 0.06f;
        foreach (var (dx, dy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
        {
            var x = cx + (dx < 0 ? -t - gap / 2 : gap / 2);
            var y = cy + (dy < 0 ? -t - gap / 2 : gap / 2);
            p.AddRoundRect(new SKRect(x, y, x + t, y + t), t * 0.3f, t * 0.3f);
        }
        return p;
    }

    /// <summary>A bell with a clapper: the app's mark.</summary>
    public static void Bell(SKCanvas canvas, float cx, float cy, float s, SKColor color)
    {
        var bell = new SKPath();
        bell.MoveTo(cx - s * 0.45f, cy + s * 0.3f);
        bell.CubicTo(cx - s * 0.38f, cy + s * 0.05f, cx - s * 0.4f, cy - s * 0.42f, cx, cy - s * 0.42f);
        bell.CubicTo(cx + s * 0.4f, cy - s * 0.42f, cx + s * 0.38f, cy + s * 0.05f, cx + s * 0.45f, cy + s * 0.3f);
        bell.Close();
        var rim = Kit.RoundRect(cx - s * 0.5f, cy + s * 0.24f, s, s * 0.14f, s * 0.07f);
        Kit.Shape(canvas, Kit.Circle(cx, cy + s * 0.44f, s * 0.1f), Palette.Orange, s * 0.05f);
        Kit.Shape(canvas, bell, color, s * 0.05f);
        Kit.Shape(canvas, rim, Palette.Darker(color, 0.08f), s * 0.05f);
        Kit.Shape(canvas, Kit.Circle(cx, cy - s * 0.46f, s * 0.07f), color, s * 0.04f);
        Kit.Gloss(canvas, cx - s * 0.15f, cy - s * 0.2f, s * 0.1f, s * 0.16f, 160);
    }

    /// <summary>A globe: a circle with a meridian and two parallels.</summary>
    public static void Globe(SKCanvas canvas, float cx, float cy, float s, SKColor ink)
    {
        using var pen = Kit.Stroke(ink, s * 0.08f);
        var r = s * 0.42f;
        canvas.DrawCircle(cx, cy, r, pen);
        canvas.DrawOval(cx, cy, r * 0.45f, r, pen);
        canvas.DrawLine(cx - r, cy, cx + r, cy, pen);
        canvas.DrawLine(cx - r * 0.85f, cy - r * 0.5f, cx + r * 0.85f, cy - r * 0.5f, pen);
        canvas.DrawLine(cx - r * 0.85f, cy + r * 0.5f, cx + r * 0.85f, cy + r * 0.5f, pen);
    }

    /// <summary>Wireless waves over a dot.</summary>
    public static void Waves(SKCanvas canvas, float cx, float cy, float s, SKColor ink)
    {
        using var pen = Kit.Stroke(ink, s * 0.09f);
        for (var i = 1; i <= 3; i++)
        {
            var r = s * 0.16f * i;
            canvas.DrawArc(new SKRect(cx - r, cy + s * 0.3f - r, cx + r, cy + s * 0.3f + r), 225, 90, false, pen);
        }
        using var dot = Kit.Fill(ink);
        canvas.DrawCircle(cx, cy + s * 0.3f, s * 0.08f, dot);
    }

    /// <summary>A microphone on a little stand.</summary>
    public static void Microphone(SKCanvas canvas, float cx, float cy, float s, SKColor ink)
    {
        using (var body = Kit.Fill(ink)) canvas.DrawRoundRect(cx - s * 0.15f, cy - s * 0.45f, s * 0.3f, s * 0.55f, s * 0.15f, s * 0.15f, body);
        using var pen = Kit.Stroke(ink, s * 0.08f);
        canvas.DrawArc(new SKRect(cx - s * 0.28f, cy - s * 0.2f, cx + s * 0.28f, cy + s * 0.28f), 0, 180, false, pen);
        canvas.DrawLine(cx, cy + s * 0.28f, cx, cy + s * 0.42f, pen);
        canvas.DrawLine(cx - s * 0.16f, cy + s * 0.42f, cx + s * 0.16f, cy + s * 0.42f, pen);
    }

    /// <summary>A framed photo with a sun and a hill: pictures kept in the gallery.</summary>
    public static void Photo(SKCanvas canvas, float cx, float cy, float s, SKColor ink)
    {
        using var pen = Kit.Stroke(ink, s * 0.08f);
        var rect = new SKRect(cx - s * 0.42f, cy - s * 0.34f, cx + s * 0.42f, cy + s * 0.34f);
        canvas.DrawRoundRect(rect, s * 0.08f, s * 0.08f, pen);
        using var fill = Kit.Fill(ink);
        canvas.DrawCircle(cx + s * 0.18f, cy - s * 0.12f, s * 0.08f, fill);
        var hill = new SKPath();
        hill.MoveTo(cx - s * 0.36f, cy + s * 0.28f);
        hill.LineTo(cx - s * 0.1f, cy - s * 0.04f);
        hill.LineTo(cx + s * 0.08f, cy + s * 0.14f);
        hill.LineTo(cx + s * 0.2f, cy + s * 0.04f);
        hill.LineTo(cx + s * 0.36f, cy + s * 0.28f);
        hill.Close();
        canvas.DrawPath(hill, fill);
    }

    /// <summary>A padlock: a rounded body with a keyhole under a shackle.</summary>
    public static void Padlock(SKCanvas canvas, float cx, float cy, float s, SKColor ink, SKColor hole)
    {
        using (var pen = Kit.Stroke(ink, s * 0.1f))
            canvas.DrawArc(new SKRect(cx - s * 0.22f, cy - s * 0.44f, cx + s * 0.22f, cy + s * 0.02f), 180, 180, false, pen);
        using (var pen = Kit.Stroke(ink, s * 0.1f))
        {
            canvas.DrawLine(cx - s * 0.22f, cy - s * 0.21f, cx - s * 0.22f, cy - s * 0.02f, pen);
            canvas.DrawLine(cx + s * 0.22f, cy - s * 0.21f, cx + s * 0.22f, cy - s * 0.02f, pen);
        }
        Kit.Flat(canvas, Kit.RoundRect(cx - s * 0.36f, cy - s * 0.06f, s * 0.72f, s * 0.5f, s * 0.1f), ink);
        Kit.Flat(canvas, Kit.Circle(cx, cy + s * 0.14f, s * 0.07f), hole);
        Kit.Flat(canvas, Kit.RoundRect(cx - s * 0.03f, cy + s * 0.16f, s * 0.06f, s * 0.14f, s * 0.03f), hole);
    }

    /// <summary>A clock face with its two hands at ten past ten.</summary>
    public static void Clock(SKCanvas canvas, float cx, float cy, float s, SKColor ink)
    {
        using var pen = Kit.Stroke(ink, s * 0.09f);
        var r = s * 0.4f;
        canvas.DrawCircle(cx, cy, r, pen);
        canvas.DrawLine(cx, cy, cx - r * 0.5f, cy - r * 0.35f, pen);
        canvas.DrawLine(cx, cy, cx + r * 0.35f, cy - r * 0.65f, pen);
        using var dot = Kit.Fill(ink);
        canvas.DrawCircle(cx, cy, s * 0.07f, dot);
    }

    /// <summary>A pointing hand whose fingertip is near the top left of a square of side s.</summary>
    public static void PointingHand(SKCanvas c, float s)
    {
        var skin = new SKColor(0xFF, 0xD5, 0xB0);
        var parts = new List<SKPath>
        {
            Kit.RoundRect(s * 0.36f, s * 0.08f, s * 0.18f, s * 0.5f, s * 0.09f),
            Kit.RoundRect(s * 0.3f, s * 0.42f, s * 0.5f, s * 0.42f, s * 0.16f),
            Kit.RoundRect(s * 0.54f, s * 0.36f, s * 0.14f, s * 0.22f, s * 0.07f),
            Kit.RoundRect(s * 0.66f, s * 0.4f, s * 0.14f, s * 0.2f, s * 0.07f),
        };
        Kit.ShapeGroup(c, parts, skin, s * 0.025f, new SKColor(0xC8, 0x80, 0x60));
        using var nail = Kit.Fill(Palette.Lighter(skin, 0.5f));
        c.DrawOval(s * 0.45f, s * 0.15f, s * 0.05f, s * 0.04f, nail);
    }
}
