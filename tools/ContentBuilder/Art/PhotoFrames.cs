// The camera screen's twelve picture frames: a decorated band around a see-through window where the photo shows.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class PhotoFrames
{
    public const int Count = 12;
    public const float Size = 1414;

    /// <summary>The frames' themes, in frame order (01 to 12).</summary>
    public static readonly string[] Themes =
        ["flowers", "stars", "hearts", "sea", "sunshine", "rainbow", "balloons", "sweets", "space", "friends", "forest", "snow"];

    private sealed record Look(SKColor Band, SKColor BandDeep, bool Round, Action<SKCanvas, float, float, float, int> Motif, int Motifs);

    private static readonly Look[] Looks =
    [
        new(Palette.Lighter(Palette.Green, 0.3f), Palette.Green, false, (c, x, y, r, k) => Scenery.Flower(c, x, y, r * 0.8f, k), 16),
        new(new SKColor(0x3A, 0x3F, 0x9E), new SKColor(0x22, 0x25, 0x6B), true, Star, 18),
        new(Palette.Lighter(Palette.Pink, 0.35f), Palette.Pink, false, Heart, 16),
        new(new SKColor(0x4F, 0xC3, 0xF7), new SKColor(0x1E, 0x88, 0xE5), true, SeaThing, 16),
        new(Palette.Lighter(Palette.Yellow, 0.3f), Palette.Orange, false, SunThing, 12),
        new(new SKColor(0xB3, 0xE5, 0xFC), Palette.Sky, false, RainbowThing, 10),
        new(Palette.Lighter(Palette.Purple, 0.45f), Palette.Purple, true, Balloon, 14),
        new(new SKColor(0xFF, 0xD6, 0xE8), new SKColor(0xFF, 0xA8, 0xCB), false, Candy, 16),
        new(new SKColor(0x2B, 0x1B, 0x5E), new SKColor(0x14, 0x0C, 0x33), true, SpaceThing, 12),
        new(Palette.Lighter(Palette.Orange, 0.45f), Palette.Orange, false, Friend, 8),
        new(Palette.Lighter(Palette.GrassDeep, 0.2f), Palette.GrassDeep, true, Leaf, 18),
        new(new SKColor(0xE3, 0xF2, 0xFD), new SKColor(0x90, 0xCA, 0xF9), false, Snowflake, 18),
    ];

    /// <summary>Draws frame <paramref name="index"/> (0 to 11) on a canvas of <see cref="Size"/> × <see cref="Size"/>.</summary>
    public static void Draw(SKCanvas canvas, int index)
    {
        var look = Looks[index];
        const float s = Size;
        var band = s * 0.115f;
        Kit.VerticalGradient(canvas, new SKRect(0, 0, s, s), Palette.Lighter(look.Band, 0.15f), look.Band, look.BandDeep);
        Scenery.Confetti(canvas, (int)s, (int)s, 100 + index, 40, 0.35f);

        using var window = Window(look.Round, band);
        using (var clear = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear }) canvas.DrawPath(window, clear);
        using (var rim = Kit.Stroke(Palette.White, s * 0.018f)) canvas.DrawPath(window, rim);
        using (var outer = Window(look.Round, band - s * 0.012f))
        using (var edge = Kit.Stroke(Palette.Darker(look.BandDeep, 0.25f), s * 0.006f))
            canvas.DrawPath(outer, edge);

        // Motifs go round the band, some reaching a little over the window's edge.
        var r = band * 0.42f;
        for (var k = 0; k < look.Motifs; k++)
        {
            var (x, y) = AroundBand(s, band * 0.55f, k / (float)look.Motifs + index * 0.013f);
            look.Motif(canvas, x, y, r * (0.85f + 0.3f * ((k * 7 + index) % 4) / 3f), k);
        }
    }

    /// <summary>The see-through window: a rounded square, or a circle as large as the band allows.</summary>
    private static SKPath Window(bool round, float band)
    {
        const float s = Size;
        if (round) return Kit.Circle(s / 2, s / 2, s / 2 - band);
        return Kit.RoundRect(band, band, s - 2 * band, s - 2 * band, s * 0.09f);
    }

    /// <summary>A point on the band's middle line, <paramref name="t"/> of the way round from the top left (clockwise).</summary>
    private static (float X, float Y) AroundBand(float s, float inset, float t)
    {
        t -= MathF.Floor(t);
        var side = s - 2 * inset;
        var d = t * 4 * side;
        return (int)(d / side) switch
        {
            0 => (inset + d, inset),
            1 => (s - inset, inset + d - side),
            2 => (s - inset - (d - 2 * side), s - inset),
            _ => (inset, s - inset - (d - 3 * side)),
        };
    }

    private static void Star(SKCanvas c, float x, float y, float r, int k)
    {
        var colour = k % 3 == 0 ? Palette.Yellow : k % 3 == 1 ? Palette.White : Palette.Lighter(Palette.Yellow, 0.4f);
        using var star = Kit.Star(x, y, r, r * 0.48f, 5, -90 + k * 11);
        Kit.Shape(c, star, colour, r * 0.08f, Palette.Darker(Palette.Orange, 0.2f));
        if (k % 2 == 0) Kit.Sparkle(c, x + r * 1.1f, y - r * 0.9f, r * 0.3f, Palette.White);
    }

    private static void Heart(SKCanvas c, float x, float y, float r, int k)
    {
        var colour = k % 3 == 0 ? Palette.Red : k % 3 == 1 ? Palette.Pink : Palette.Lighter(Palette.Red, 0.3f);
        using var heart = Kit.Heart(x, y, r * 1.8f);
        Kit.Shape(c, heart, colour, r * 0.08f, Palette.Darker(colour, 0.45f));
        Kit.Gloss(c, x - r * 0.35f, y - r * 0.3f, r * 0.3f, r * 0.18f);
    }

    private static void SeaThing(SKCanvas c, float x, float y, float r, int k)
    {
        if (k % 2 == 0)
        {
            // A round little fish with a tail and a happy eye.
            var colour = k % 4 == 0 ? Palette.Orange : Palette.Yellow;
            using var tail = Kit.RoundPolygon([new(x + r * 0.7f, y), new(x + r * 1.4f, y - r * 0.6f), new(x + r * 1.4f, y + r * 0.6f)], r * 0.12f);
            Kit.Shape(c, tail, colour, r * 0.08f);
            using var body = Kit.Ellipse(x, y, r, r * 0.72f);
            Kit.Shape(c, body, colour, r * 0.08f);
            Kit.Eye(c, x - r * 0.4f, y - r * 0.12f, r * 0.2f);
        }
        else
        {
            for (var b = 0; b < 3; b++)
            {
                using var bubble = Kit.Circle(x + (b - 1) * r * 0.6f, y - b * r * 0.5f, r * (0.35f - b * 0.07f));
                using var fill = Kit.Fill(Palette.White.WithAlpha(120));
                c.DrawPath(bubble, fill);
                using var ring = Kit.Stroke(Palette.White, r * 0.07f);
                c.DrawPath(bubble, ring);
            }
        }
    }

    private static void SunThing(SKCanvas c, float x, float y, float r, int k)
    {
        if (k % 3 == 0) Scenery.Sun(c, x, y, r * 0.9f);
        else Scenery.Flower(c, x, y, r * 0.75f, k);
    }

    private static void RainbowThing(SKCanvas c, float x, float y, float r, int k)
    {
        if (k % 2 == 1) { Kit.Cloud(c, x, y, r * 2.6f); return; }
        SKColor[] bands = [Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green, Palette.Blue, Palette.Purple];
        for (var b = 0; b < bands.Length; b++)
        {
            using var arc = Kit.Stroke(bands[b], r * 0.2f);
            arc.StrokeCap = SKStrokeCap.Round;
            var rr = r * (1.3f - b * 0.18f);
            c.DrawArc(new SKRect(x - rr, y - rr, x + rr, y + rr), 180, 180, false, arc);
        }
    }

    private static void Balloon(SKCanvas c, float x, float y, float r, int k)
    {
        SKColor[] colours = [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Pink, Palette.Orange];
        var colour = colours[k % colours.Length];
        using (var line = Kit.Stroke(Palette.Ink.WithAlpha(160), r * 0.05f))
            c.DrawLine(x, y + r * 0.9f, x + r * 0.2f, y + r * 1.8f, line);
        using var balloon = Kit.Ellipse(x, y, r * 0.75f, r * 0.9f);
        Kit.Shape(c, balloon, colour, r * 0.07f);
        Kit.Gloss(c, x - r * 0.25f, y - r * 0.35f, r * 0.22f, r * 0.3f, 150);
    }

    private static void Candy(SKCanvas c, float x, float y, float r, int k)
    {
        SKColor[] colours = [Palette.Pink, Palette.Teal, Palette.Yellow, Palette.Purple];
        var colour = colours[k % colours.Length];
        using var left = Kit.RoundPolygon([new(x - r * 0.5f, y), new(x - r * 1.2f, y - r * 0.5f), new(x - r * 1.2f, y + r * 0.5f)], r * 0.1f);
        using var right = Kit.RoundPolygon([new(x + r * 0.5f, y), new(x + r * 1.2f, y - r * 0.5f), new(x + r * 1.2f, y + r * 0.5f)], r * 0.1f);
        Kit.Shape(c, left, colour, r * 0.07f);
        Kit.Shape(c, right, colour, r * 0.07f);
        using var ball = Kit.Circle(x, y, r * 0.6f);
        Kit.Shape(c, ball, colour, r * 0.07f);
        using var swirl = Kit.Stroke(Palette.White, r * 0.12f);
        swirl.StrokeCap = SKStrokeCap.Round;
        c.DrawArc(new SKRect(x - r * 0.35f, y - r * 0.35f, x + r * 0.35f, y + r * 0.35f), 200, 200, false, swirl);
    }

    private static void SpaceThing(SKCanvas c, float x, float y, float r, int k)
    {
        if (k % 3 == 1) { Star(c, x, y, r * 0.6f, k); return; }
        var colour = k % 3 == 0 ? Palette.Orange : Palette.Teal;
        using var planet = Kit.Circle(x, y, r * 0.7f);
        Kit.Shape(c, planet, colour, r * 0.07f);
        using var ring = Kit.Stroke(Palette.Lighter(Palette.Yellow, 0.3f), r * 0.12f);
        c.Save();
        c.RotateDegrees(-20, x, y);
        c.DrawOval(x, y, r * 1.2f, r * 0.32f, ring);
        c.Restore();
    }

    private static void Friend(SKCanvas c, float x, float y, float r, int k) =>
        CharacterPainter.DrawHead(c, (CharacterKind)(k % 8), new CharacterPose { Happy = true, MouthOpen = 0.4f }, x, y, r / 130f);

    private static void Leaf(SKCanvas c, float x, float y, float r, int k)
    {
        var colour = k % 3 == 0 ? Palette.Orange : k % 3 == 1 ? Palette.Green : Palette.Yellow;
        c.Save();
        c.RotateDegrees(k * 37, x, y);
        using var leaf = Kit.Ellipse(x, y, r * 0.45f, r * 0.95f);
        Kit.Shape(c, leaf, colour, r * 0.07f);
        using var vein = Kit.Stroke(Palette.Darker(colour, 0.4f), r * 0.06f);
        c.DrawLine(x, y - r * 0.8f, x, y + r * 0.8f, vein);
        c.Restore();
        if (k % 4 == 2) Scenery.Flower(c, x + r, y + r * 0.5f, r * 0.4f, k);
    }

    private static void Snowflake(SKCanvas c, float x, float y, float r, int k)
    {
        using var arm = Kit.Stroke(Palette.White, r * 0.13f);
        arm.StrokeCap = SKStrokeCap.Round;
        using var shade = Kit.Stroke(new SKColor(0x64, 0xB5, 0xF6), r * 0.22f);
        shade.StrokeCap = SKStrokeCap.Round;
        foreach (var paint in new[] { shade, arm })
            for (var a = 0; a < 6; a++)
            {
                var angle = (a * 60 + k * 9) * MathF.PI / 180;
                float dx = MathF.Cos(angle), dy = MathF.Sin(angle);
                c.DrawLine(x, y, x + dx * r, y + dy * r, paint);
                c.DrawLine(x + dx * r * 0.55f, y + dy * r * 0.55f, x + dx * r * 0.55f + MathF.Cos(angle + 0.8f) * r * 0.3f, y + dy * r * 0.55f + MathF.Sin(angle + 0.8f) * r * 0.3f, paint);
                c.DrawLine(x + dx * r * 0.55f, y + dy * r * 0.55f, x + dx * r * 0.55f + MathF.Cos(angle - 0.8f) * r * 0.3f, y + dy * r * 0.55f + MathF.Sin(angle - 0.8f) * r * 0.3f, paint);
            }
    }
}
