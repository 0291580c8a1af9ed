// Ice-cream scoops with happy faces and toppings, and the waffle cone they stack on.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Sweets
{
    public enum Topping { Sprinkles, Cherry, Chips, Berries, Stars, Heart }

    /// <summary>A flavour: the scoop's colour, what sits on it, and how its face looks.</summary>
    public sealed record Flavour(string Name, SKColor Color, Topping Topping, bool HappyEyes);

    public static readonly IReadOnlyList<Flavour> Flavours =
    [
        new("strawberry", new SKColor(0xFF, 0x9C, 0xC8), Topping.Sprinkles, false),
        new("vanilla", new SKColor(0xFF, 0xF0, 0xC8), Topping.Cherry, true),
        new("chocolate", new SKColor(0xB0, 0x72, 0x4E), Topping.Sprinkles, false),
        new("mint", new SKColor(0x8E, 0xE0, 0xB8), Topping.Chips, true),
        new("blueberry", new SKColor(0xB9, 0xA4, 0xFF), Topping.Berries, false),
        new("lemon", new SKColor(0xFF, 0xE3, 0x6B), Topping.Stars, true),
        new("orange", new SKColor(0xFF, 0xB2, 0x6B), Topping.Heart, false),
        new("bubblegum", new SKColor(0x8F, 0xD3, 0xFF), Topping.Sprinkles, true),
    ];

    private static readonly SKColor[] SprinkleColors =
        [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.White, Palette.Purple, Palette.Orange];

    /// <summary>
    /// A scoop filling a picture of w × h: a round dome whose flat base lies at <paramref name="baseLine"/>
    /// (a fraction of the height from the top), drips hanging below it, the face in the middle and
    /// the topping above. The top tenth is left for a cherry's stem.
    /// </summary>
    public static void Scoop(SKCanvas c, Flavour flavour, float w, float h, float baseLine, int seed)
    {
        var baseY = h * baseLine;
        var top = h * 0.12f;
        // A round ball sitting on the ruffled rim a scoop gets from the scooper, with a few drips below.
        var ballR = w * 0.4f;
        var ballY = top + ballR * 0.92f;
        var parts = new List<SKPath> { Kit.Ellipse(w * 0.5f, ballY, ballR, ballR * 0.92f) };
        const int bumps = 6;
        var bumpR = w * 0.085f;
        for (var i = 0; i < bumps; i++)
        {
            var x = w * 0.12f + i * (w * 0.76f / (bumps - 1));
            parts.Add(Kit.Circle(x, baseY - bumpR * 0.75f, bumpR));
        }
        parts.Add(Kit.RoundRect(w * 0.1f, baseY - bumpR * 2.1f, w * 0.8f, bumpR * 1.4f, bumpR * 0.5f));
        float[] drips = [0.07f, 0.04f, 0.09f];
        for (var i = 0; i < drips.Length; i++)
        {
            var x = w * (0.27f + 0.23f * ((i + seed) % 3));
            var length = h * drips[(i + seed) % drips.Length];
            parts.Add(Kit.RoundRect(x - w * 0.03f, baseY - bumpR, w * 0.06f, bumpR + length, w * 0.03f));
        }
        var outline = w * 0.02f;
        foreach (var part in parts) Kit.SoftShadow(c, part, 0, h * 0.02f, w * 0.015f, 40);
        Kit.ShapeGroup(c, parts, flavour.Color, outline, Palette.Darker(flavour.Color, 0.42f), light: 0.45f);
        // The rim's scallops, drawn as soft lines so that the ball reads as sitting on it.
        using (var crease = Kit.Stroke(Palette.Darker(flavour.Color, 0.2f).WithAlpha(150), w * 0.012f))
            for (var i = 0; i < bumps - 1; i++)
            {
                var x = w * 0.12f + (i + 0.5f) * (w * 0.76f / (bumps - 1));
                c.DrawLine(x, baseY - bumpR * 1.7f, x, baseY - bumpR * 0.9f, crease);
            }
        Kit.Gloss(c, w * 0.36f, top + h * 0.12f, w * 0.17f, h * 0.07f, 140);

        Face(c, flavour, w * 0.5f, ballY + ballR * 0.1f, w, seed);
        ToppingOn(c, flavour, w, top, baseY, seed);
    }

    private static void Face(SKCanvas c, Flavour flavour, float cx, float cy, float w, int seed)
    {
        var eye = w * 0.065f;
        var gap = w * 0.13f;
        var ink = Palette.Darker(flavour.Color, 0.75f);
        if (flavour.HappyEyes)
        {
            Kit.Eye(c, cx - gap, cy, eye, happy: true, ink: ink);
            Kit.Eye(c, cx + gap, cy, eye, happy: true, ink: ink);
        }
        else
        {
            var look = (seed % 3 - 1) * 0.5f;
            Kit.Eye(c, cx - gap, cy, eye, lookX: look, lookY: -0.3f, ink: ink);
            Kit.Eye(c, cx + gap, cy, eye, lookX: look, lookY: -0.3f, ink: ink);
        }
        using (var blush = Kit.Fill(Palette.Blush.WithAlpha(150)))
        {
            c.DrawOval(cx - gap * 1.75f, cy + eye * 1.3f, eye * 0.9f, eye * 0.55f, blush);
            c.DrawOval(cx + gap * 1.75f, cy + eye * 1.3f, eye * 0.9f, eye * 0.55f, blush);
        }
        var mouth = new SKPath();
        mouth.MoveTo(cx - eye * 1.1f, cy + eye * 1.2f);
        mouth.QuadTo(cx, cy + eye * 2.9f, cx + eye * 1.1f, cy + eye * 1.2f);
        mouth.Close();
        Kit.Flat(c, mouth, Palette.MouthDark, w * 0.01f, ink);
        using var tongue = Kit.Fill(Palette.Tongue);
        c.DrawOval(cx, cy + eye * 2.05f, eye * 0.5f, eye * 0.28f, tongue);
    }

    private static void ToppingOn(SKCanvas c, Flavour flavour, float w, float top, float baseY, int seed)
    {
        var random = new Random(seed * 31 + 7);
        // Toppings sit on the upper part of the dome, clear of the face.
        (float X, float Y) Spot()
        {
            var a = (float)(random.NextDouble() * 2.4 + 0.37) * MathF.PI / 3.2f;
            var r = (float)(0.55 + random.NextDouble() * 0.35);
            return (w * 0.5f - MathF.Cos(a) * w * 0.4f * r, top + (baseY - top) * (0.42f - MathF.Sin(a) * 0.32f * r));
        }
        switch (flavour.Topping)
        {
            case Topping.Sprinkles:
                for (var i = 0; i < 14; i++)
                {
                    var (x, y) = Spot();
                    var angle = (float)random.NextDouble() * 180;
                    c.Save();
                    c.RotateDegrees(angle, x, y);
                    var bar = Kit.RoundRect(x - w * 0.025f, y - w * 0.008f, w * 0.05f, w * 0.016f, w * 0.008f);
                    Kit.Flat(c, bar, SprinkleColors[i % SprinkleColors.Length]);
                    c.Restore();
                }
                break;
            case Topping.Chips:
                for (var i = 0; i < 9; i++)
                {
                    var (x, y) = Spot();
                    Kit.Flat(c, Kit.Ellipse(x, y, w * 0.022f, w * 0.016f), new SKColor(0x5A, 0x34, 0x22));
                }
                break;
            case Topping.Berries:
                for (var i = 0; i < 6; i++)
                {
                    var (x, y) = Spot();
                    Kit.Shape(c, Kit.Circle(x, y, w * 0.03f), new SKColor(0x5B, 0x6C, 0xE8), w * 0.008f);
                }
                break;
            case Topping.Stars:
                for (var i = 0; i < 6; i++)
                {
                    var (x, y) = Spot();
                    Kit.Shape(c, Kit.Star(x, y, w * 0.04f, w * 0.018f), Palette.White, w * 0.007f, Palette.Orange);
                }
                break;
            case Topping.Heart:
                Kit.Shape(c, Kit.Heart(w * 0.5f, top - w * 0.01f, w * 0.13f), Palette.Red, w * 0.012f);
                break;
            case Topping.Cherry:
                Cherry(c, w * 0.52f, top + w * 0.005f, w * 0.075f);
                break;
        }
    }

    /// <summary>A shiny cherry sitting at (cx, cy) with its stem curling up and to the right.</summary>
    public static void Cherry(SKCanvas c, float cx, float cy, float r)
    {
        using (var stem = Kit.Stroke(new SKColor(0x5C, 0x8A, 0x2E), r * 0.22f))
        {
            var p = new SKPath();
            p.MoveTo(cx, cy - r * 0.6f);
            p.QuadTo(cx + r * 0.2f, cy - r * 1.6f, cx + r * 0.9f, cy - r * 1.9f);
            c.DrawPath(p, stem);
        }
        Kit.Shape(c, Kit.Circle(cx, cy, r), new SKColor(0xE8, 0x2B, 0x4A), r * 0.14f);
        Kit.Gloss(c, cx - r * 0.35f, cy - r * 0.35f, r * 0.35f, r * 0.25f, 200);
    }

    /// <summary>
    /// A waffle cone filling w × h: a thick rounded rim across the top <paramref name="rim"/> of the
    /// height, then the cone narrowing to a rounded tip at the bottom.
    /// </summary>
    public static void Cone(SKCanvas c, float w, float h, float rim)
    {
        var waffle = new SKColor(0xF2, 0xB2, 0x5C);
        var dark = new SKColor(0xC9, 0x80, 0x32);
        var rimH = h * rim;
        var body = Kit.RoundPolygon([new(w * 0.1f, rimH * 0.6f), new(w * 0.9f, rimH * 0.6f), new(w * 0.5f, h * 0.985f)], w * 0.06f);
        Kit.SoftShadow(c, body, 0, h * 0.01f, w * 0.02f, 60);
        Kit.Shape(c, body, waffle, w * 0.03f, Palette.Darker(waffle, 0.45f));
        c.Save();
        c.ClipPath(body, antialias: true);
        using (var grid = Kit.Stroke(dark, w * 0.02f))
        {
            for (var i = -6; i <= 6; i++)
            {
                var x = w * 0.5f + i * w * 0.13f;
                c.DrawLine(x - h * 0.5f, 0, x + h * 0.5f, h, grid);
                c.DrawLine(x + h * 0.5f, 0, x - h * 0.5f, h, grid);
            }
        }
        c.Restore();
        var band = Kit.RoundRect(w * 0.03f, h * 0.01f, w * 0.94f, rimH, rimH * 0.45f);
        Kit.Shape(c, band, Palette.Lighter(waffle, 0.15f), w * 0.03f, Palette.Darker(waffle, 0.45f), light: 0.5f);
        using (var dots = Kit.Fill(dark.WithAlpha(160)))
            for (var i = 0; i < 9; i++)
                c.DrawCircle(w * (0.12f + i * 0.095f), h * 0.01f + rimH * 0.55f, w * 0.012f, dots);
    }
}
