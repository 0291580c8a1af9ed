// Things high up in the sky and beyond it: a rainbow, stars, a smiling moon, a ringed planet and a little rocket.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Paints six separate sky pictures straight onto the caller's canvas, sized only by the width and
/// height or the square side passed in. Each method stands alone: none calls another and no state
/// is kept between calls. Positions are measured from the canvas origin in fractions of the size,
/// so a caller that wants a picture elsewhere has to translate the canvas first. Within a method
/// the drawing order is the depth order, as later shapes cover earlier ones. The two scattered
/// pictures take a seed, so equal arguments repeat the same layout.
/// </summary>
public static class SkyThings
{
    /// <summary>A rainbow arc standing on its two feet at the bottom corners of w × h, with a cloud at each foot.</summary>
    public static void Rainbow(SKCanvas c, float w, float h)
    {
        SKColor[] bands = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple];
        // The radii step inwards by one band each. At w = h = 1000 the band is 45, the outermost
        // radius is min(450, 850) = 450 and the innermost is 450 - 5 × 45 = 225.
        var band = w * 0.045f;
        var cx = w / 2;
        var cy = h * 0.95f;
        var outer = MathF.Min(w * 0.45f, h * 0.85f);
        for (var i = 0; i < bands.Length; i++)
        {
            // One unit wider than the step between radii, so neighbouring bands overlap and no
            // background shows along the seams.
            using var stroke = Kit.Stroke(bands[i], band + 1);
            stroke.StrokeCap = SKStrokeCap.Butt;
            var r = outer - i * band;
            c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180, false, stroke);
        }
        // 2.5 bands in from the outermost radius is the middle of the six bands, which centres
        // each cloud on its foot. The clouds come last to lie over the flat arc ends.
        Kit.Cloud(c, cx - outer + band * 2.5f, cy - h * 0.04f, w * 0.3f);
        Kit.Cloud(c, cx + outer - band * 2.5f, cy - h * 0.04f, w * 0.3f);
    }

    /// <summary>Twinkles and dots of several sizes scattered over w × h (transparent elsewhere).</summary>
    public static void Stars(SKCanvas c, float w, float h, int seed, int count)
    {
        // The layout depends on the order of the calls to this generator: adding, removing or
        // swapping one moves all the stars after it, even with the same seed.
        var random = new Random(seed);
        SKColor[] colors = [Palette.White, new(0xFF, 0xF3, 0xB0), new(0xC8, 0xE6, 0xFF), new(0xFF, 0xD6, 0xF0)];
        // Sizes are given for a shorter side of 1024. At 512 the unit is 0.5, so twinkles measure
        // 8 to 17.5 instead of 16 to 35.
        var unit = MathF.Min(w, h) / 1024f;
        for (var i = 0; i < count; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = (float)random.NextDouble() * h;
            var color = colors[random.Next(colors.Length)];
            // Every fourth item, starting with the first, is a twinkle: a count of 10 gives three
            // (0, 4 and 8) and seven dots. A count of zero draws nothing.
            if (i % 4 == 0) Kit.Sparkle(c, x, y, (16 + random.Next(20)) * unit, color);
            else
            {
                using var dot = Kit.Fill(color.WithAlpha((byte)(150 + random.Next(100))));
                c.DrawCircle(x, y, (3 + random.Next(6)) * unit, dot);
            }
        }
    }

    /// <summary>Soft coloured glows, faint enough to lie over a night sky, so that space is not one flat colour.</summary>
    public static void Haze(SKCanvas c, float w, float h, int seed)
    {
        var random = new Random(seed);
        SKColor[] colors = [Palette.Pink, Palette.Purple, Palette.Teal, Palette.Blue];
        for (var i = 0; i < 5; i++)
        {
            var x = (float)random.NextDouble() * w;
            var y = (float)random.NextDouble() * h;
            var r = MathF.Min(w, h) * (0.25f + (float)random.NextDouble() * 0.2f);
            // There are five glows but four colours, so the last one is pink again.
            var color = colors[i % colors.Length];
            // The gradient reaches zero alpha exactly at the radius of the circle drawn with it,
            // so a glow has no visible rim.
            using var shader = SKShader.CreateRadialGradient(new SKPoint(x, y), r, [color.WithAlpha(60), color.WithAlpha(0)], SKShaderTileMode.Clamp);
            using var paint = new SKPaint { IsAntialias = true, Shader = shader };
            c.DrawCircle(x, y, r, paint);
        }
    }

    /// <summary>A sleepy, smiling crescent moon centred in a square of side s.</summary>
    public static void Moon(SKCanvas c, float s)
    {
        var full = Kit.Circle(s * 0.5f, s * 0.5f, s * 0.42f);
        var bite = Kit.Circle(s * 0.72f, s * 0.36f, s * 0.36f);
        // The path operation can return null when it fails; the moon is then drawn full instead of
        // not at all.
        var crescent = full.Op(bite, SKPathOp.Difference) ?? full;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(s * 0.45f, s * 0.55f), s * 0.5f,
                [new SKColor(255, 245, 180, 110), new SKColor(255, 245, 180, 0)], SKShaderTileMode.Clamp);
            c.DrawCircle(s * 0.45f, s * 0.55f, s * 0.5f, glow);
        }
        Kit.Shape(c, crescent, new SKColor(0xFF, 0xE8, 0x7A), s * 0.02f, new SKColor(0xE0, 0xA8, 0x30));
        // The eye, smile and cheek sit in the thick lower left of the crescent, clear of the bite.
        // Moving or enlarging the bite means checking these positions again.
        Kit.Eye(c, s * 0.3f, s * 0.5f, s * 0.045f, happy: true);
        using var smile = Kit.Stroke(Palette.Ink, s * 0.018f);
        var p = new SKPath();
        p.MoveTo(s * 0.24f, s * 0.64f);
        p.QuadTo(s * 0.3f, s * 0.71f, s * 0.38f, s * 0.66f);
        c.DrawPath(p, smile);
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(140));
        c.DrawOval(s * 0.22f, s * 0.58f, s * 0.035f, s * 0.02f, blush);
    }

    /// <summary>A round planet with a ring and a happy face, in w × h (wider than tall).</summary>
    public static void Planet(SKCanvas c, float w, float h, SKColor color)
    {
        var cx = w / 2;
        var cy = h / 2;
        var r = h * 0.36f;
        var ringColor = new SKColor(0xFF, 0xD2, 0x7A);
        // Angles run clockwise from the right, so 180 to 360 is the upper, far half of the ring.
        // It is drawn before the planet, which then hides its middle.
        using (var back = Kit.Stroke(Palette.Darker(ringColor, 0.2f), h * 0.06f))
            c.DrawArc(new SKRect(cx - w * 0.46f, cy - h * 0.14f, cx + w * 0.46f, cy + h * 0.14f), 180, 180, false, back);
        Kit.Shape(c, Kit.Circle(cx, cy, r), color, h * 0.025f);
        using (var stripe = Kit.Stroke(Palette.Lighter(color, 0.35f).WithAlpha(150), h * 0.05f))
        {
            // The stripes are straight lines longer than the disc is wide at their height, so they
            // are clipped to it. Restoring lifts the clip before the ring's front half, which
            // reaches far outside the disc.
            c.Save();
            c.ClipPath(Kit.Circle(cx, cy, r), antialias: true);
            c.DrawLine(cx - r, cy - r * 0.45f, cx + r, cy - r * 0.6f, stripe);
            c.DrawLine(cx - r, cy + r * 0.5f, cx + r, cy + r * 0.35f, stripe);
            c.Restore();
        }
        Kit.Eye(c, cx - r * 0.35f, cy - r * 0.05f, r * 0.16f, lookY: -0.2f);
        Kit.Eye(c, cx + r * 0.35f, cy - r * 0.05f, r * 0.16f, lookY: -0.2f);
        using (var smile = Kit.Stroke(Palette.Ink, r * 0.07f))
        {
            var p = new SKPath();
            p.MoveTo(cx - r * 0.22f, cy + r * 0.3f);
            p.QuadTo(cx, cy + r * 0.48f, cx + r * 0.22f, cy + r * 0.3f);
            c.DrawPath(p, smile);
        }
        // The lower, near half uses the same rectangle as the back half, so the two meet at the
        // sides; change both together.
        using (var front = Kit.Stroke(ringColor, h * 0.06f))
            c.DrawArc(new SKRect(cx - w * 0.46f, cy - h * 0.14f, cx + w * 0.46f, cy + h * 0.14f), 0, 180, false, front);
    }

    /// <summary>A little red-and-white rocket flying up and to the right, with a flame, in a square of side s.</summary>
    public static void Rocket(SKCanvas c, float s)
    {
        c.Save();
        // All coordinates below describe an upright rocket; this clockwise turn about the centre
        // of the square tilts the nose to the right.
        c.RotateDegrees(35, s / 2, s / 2);
        var flame = new SKPath();
        flame.MoveTo(s * 0.43f, s * 0.74f);
        flame.QuadTo(s * 0.5f, s * 1.0f, s * 0.57f, s * 0.74f);
        flame.Close();
        Kit.Flat(c, flame, Palette.Orange);
        Kit.Flat(c, Kit.Ellipse(s * 0.5f, s * 0.8f, s * 0.035f, s * 0.07f), Palette.Yellow);
        // The fins mirror each other about x = 0.5 s, and the body drawn after them covers their
        // inner corners.
        var finL = Kit.RoundPolygon([new(s * 0.4f, s * 0.52f), new(s * 0.29f, s * 0.76f), new(s * 0.42f, s * 0.7f)], s * 0.02f);
        var finR = Kit.RoundPolygon([new(s * 0.6f, s * 0.52f), new(s * 0.71f, s * 0.76f), new(s * 0.58f, s * 0.7f)], s * 0.02f);
        Kit.Shape(c, finL, Palette.Red, s * 0.015f);
        Kit.Shape(c, finR, Palette.Red, s * 0.015f);
        var body = new SKPath();
        body.MoveTo(s * 0.5f, s * 0.08f);
        body.CubicTo(s * 0.66f, s * 0.22f, s * 0.64f, s * 0.6f, s * 0.6f, s * 0.74f);
        body.LineTo(s * 0.4f, s * 0.74f);
        body.CubicTo(s * 0.36f, s * 0.6f, s * 0.34f, s * 0.22f, s * 0.5f, s * 0.08f);
        body.Close();
        Kit.Shape(c, body, Palette.White, s * 0.015f, new SKColor(0x8A, 0x96, 0xB8));
        Kit.Shape(c, Kit.Circle(s * 0.5f, s * 0.38f, s * 0.07f), Palette.Blue, s * 0.015f, new SKColor(0x8A, 0x96, 0xB8));
        Kit.Gloss(c, s * 0.48f, s * 0.36f, s * 0.03f, s * 0.02f, 200);
        c.Restore();
    }
}
