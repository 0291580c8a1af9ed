// Heads of the keypad's other animals (cow, sheep, pig, rooster, horse, bird, owl); the rest are the call characters.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Draws an animal's head by name onto a canvas at any size. DrawHead hands five of the names to
/// CharacterPainter and sends the rest to a private method per animal. Those methods take no
/// position or size: they draw around (0, 0), with y growing downwards, in a space where 300 units
/// equal the requested size, which DrawHead sets up on the canvas beforehand. Within each one,
/// later shapes cover earlier ones, so the order of the calls decides what shows.
/// </summary>
public static class Critters
{
    /// <summary>The animals in the order of the keypad's animal sounds (key 0 first).</summary>
    public static readonly IReadOnlyList<string> Names =
        ["dog", "cat", "cow", "duck", "sheep", "pig", "rooster", "frog", "lion", "horse", "bird", "owl"];

    /// <summary>Draws the animal's head centred at (cx, cy), about <paramref name="s"/> across.</summary>
    public static void DrawHead(SKCanvas c, string name, float cx, float cy, float s)
    {
        // Null sends the name on to the second switch, so a new animal needs an entry in one of
        // the two switches as well as in Names.
        CharacterKind? character = name switch
        {
            "dog" => CharacterKind.Dog, "cat" => CharacterKind.Cat, "duck" => CharacterKind.Duck,
            "frog" => CharacterKind.Frog, "lion" => CharacterKind.Lion, _ => null,
        };
        if (character is { } kind)
        {
            // The painter's heads differ in width, so each is scaled by its own span: at s = 195 a
            // lion gets 195 / 390 = 0.5.
            var across = kind switch { CharacterKind.Lion => 390f, CharacterKind.Dog => 330f, CharacterKind.Frog => 290f, _ => 300f };
            // Added to y, this moves the cat down the canvas, in proportion to its size: at s =
            // 150 by 15 * 150 / 300 = 7.5.
            var up = kind == CharacterKind.Cat ? 15f : 0f;
            CharacterPainter.DrawHead(c, kind, CharacterPose.Portrait, cx, cy + up * s / across, s / across);
            return;
        }
        c.Save();
        c.Translate(cx, cy);
        // Scaling after the translation keeps (cx, cy) as the fixed point. At s = 150 the factor
        // is 0.5, so a radius of 118 comes out as 59.
        c.Scale(s / 300f);
        switch (name)
        {
            case "cow": Cow(c); break;
            case "sheep": Sheep(c); break;
            case "pig": Pig(c); break;
            case "rooster": Rooster(c); break;
            case "horse": Horse(c); break;
            case "bird": Bird(c); break;
            case "owl": Owl(c); break;
            default: throw new ArgumentException($"no picture for animal {name}");
        }
        c.Restore();
    }

    private static void Eyes(SKCanvas c, float x, float y, float r, SKColor ink)
    {
        Kit.Eye(c, -x, y, r, ink: ink);
        Kit.Eye(c, x, y, r, ink: ink);
    }

    private static void Smile(SKCanvas c, float cx, float cy, float w, SKColor ink)
    {
        var p = new SKPath();
        p.MoveTo(cx - w / 2, cy);
        // A quadratic curve reaches only halfway to its control point: for w = 36 that lies 18
        // below the ends and the mouth dips 9.
        p.QuadTo(cx, cy + w * 0.5f, cx + w / 2, cy);
        using var pen = Kit.Stroke(ink, 7);
        c.DrawPath(p, pen);
    }

    private static void Cow(SKCanvas c)
    {
        var ink = new SKColor(0x3B, 0x2A, 0x4A);
        // Horns and ears come before the head, which hides their inner ends; s mirrors each to the
        // other side.
        foreach (var s in new[] { -1, 1 })
        {
            Kit.Shape(c, Kit.Ellipse(s * 52, -108, 14, 26), Palette.Cream);
            Kit.Shape(c, Kit.Ellipse(s * 120, -40, 42, 22), Palette.White, outlineColor: new SKColor(0x60, 0x50, 0x70));
        }
        var head = Kit.Ellipse(0, 0, 112, 118);
        Kit.Shape(c, head, Palette.White, outlineColor: new SKColor(0x60, 0x50, 0x70));
        c.Save();
        // The patches reach 125 from the middle but the head only 112, so the clip trims them. It
        // must be lifted again before the eyes and muzzle.
        c.ClipPath(head, antialias: true);
        Kit.Flat(c, Kit.Ellipse(-70, -70, 55, 45), ink);
        Kit.Flat(c, Kit.Ellipse(85, -20, 40, 50), ink);
        c.Restore();
        Eyes(c, 42, -22, 26, ink);
        Kit.Shape(c, Kit.Ellipse(0, 62, 78, 48), new SKColor(0xFF, 0xB8, 0xC8));
        using var nostril = Kit.Fill(Palette.Darker(new SKColor(0xFF, 0xB8, 0xC8), 0.4f));
        c.DrawOval(-28, 58, 9, 13, nostril);
        c.DrawOval(28, 58, 9, 13, nostril);
    }

    private static void Sheep(SKCanvas c)
    {
        var wool = new SKPath();
        // Twelve circles, 30 degrees apart, form the fleece's bumpy rim. Neighbouring centres are
        // about 52 apart, less than the 84 of a diameter, so they overlap without gaps; the large
        // circle fills the middle.
        for (var i = 0; i < 12; i++)
        {
            var a = i * MathF.PI * 2 / 12;
            wool.AddCircle(MathF.Cos(a) * 100, MathF.Sin(a) * 95 - 10, 42);
        }
        wool.AddCircle(0, -10, 110);
        // Merging the circles first gives the fleece one outer outline instead of lines through
        // its inside.
        Kit.Shape(c, wool.Simplify() ?? wool, Palette.White, outlineColor: new SKColor(0x9A, 0x90, 0xB0));
        var face = new SKColor(0x6E, 0x62, 0x7E);
        foreach (var s in new[] { -1, 1 }) Kit.Shape(c, Kit.Ellipse(s * 92, 0, 36, 18), face);
        Kit.Shape(c, Kit.Ellipse(0, 20, 72, 88), face);
        // This tuft covers the top of the face and ends at -24, just above the eyes, which start
        // at -22.
        Kit.Shape(c, Kit.Circle(0, -70, 46), Palette.White, outlineColor: new SKColor(0x9A, 0x90, 0xB0));
        Eyes(c, 30, 0, 22, Palette.Ink);
        Smile(c, 0, 62, 36, Palette.White);
    }

    private static void Pig(SKCanvas c)
    {
        var pink = new SKColor(0xFF, 0xA6, 0xC0);
        foreach (var s in new[] { -1, 1 })
            Kit.Shape(c, Kit.RoundPolygon([new(s * 40, -90), new(s * 110, -130), new(s * 104, -40)], 18), pink);
        Kit.Shape(c, Kit.Circle(0, 0, 118), pink);
        Eyes(c, 46, -28, 26, Palette.Darker(pink, 0.7f));
        Kit.Shape(c, Kit.Ellipse(0, 40, 52, 36), Palette.Lighter(pink, 0.2f));
        using var nostril = Kit.Fill(Palette.Darker(pink, 0.5f));
        c.DrawOval(-18, 40, 9, 14, nostril);
        c.DrawOval(18, 40, 9, 14, nostril);
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(150));
        c.DrawOval(-80, 30, 20, 12, blush);
        c.DrawOval(80, 30, 20, 12, blush);
        // The snout ends at 76, so the mouth at 86 stays clear below it.
        Smile(c, 0, 86, 36, Palette.Darker(pink, 0.7f));
    }

    private static void Rooster(SKCanvas c)
    {
        // Drawn before the head, which hides the lower part of the comb.
        foreach (var (x, y, r) in new[] { (-36f, -112f, 28f), (0f, -126f, 32f), (36f, -112f, 28f) })
            Kit.Shape(c, Kit.Circle(x, y, r), Palette.Red);
        Kit.Shape(c, Kit.Circle(0, 0, 112), Palette.White, outlineColor: new SKColor(0xB0, 0x90, 0x70));
        Eyes(c, 44, -24, 26, Palette.Ink);
        Kit.Shape(c, Kit.Ellipse(10, 72, 18, 30), Palette.Red);
        // The beak follows the wattle to cover its upper end, from 42 to 62.
        Kit.Shape(c, Kit.RoundPolygon([new(-30, 22), new(30, 22), new(0, 62)], 10), Palette.Orange);
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(150));
        c.DrawOval(-78, 24, 20, 12, blush);
        c.DrawOval(78, 24, 20, 12, blush);
    }

    private static void Horse(SKCanvas c)
    {
        var brown = new SKColor(0xC9, 0x8A, 0x55);
        foreach (var s in new[] { -1, 1 })
            Kit.Shape(c, Kit.RoundPolygon([new(s * 30, -100), new(s * 60, -160), new(s * 80, -86)], 14), brown);
        // A corner radius of 88 is half the width of 176, which makes the long head fully round at
        // both ends.
        Kit.Shape(c, Kit.RoundRect(-88, -120, 176, 250, 88), brown);
        Kit.Shape(c, Kit.Ellipse(0, 82, 78, 52), new SKColor(0xF0, 0xC8, 0xA0));
        using (var nostril = Kit.Fill(Palette.Darker(brown, 0.55f)))
        {
            c.DrawOval(-26, 80, 9, 12, nostril);
            c.DrawOval(26, 80, 9, 12, nostril);
        }
        var mane = new SKPath();
        mane.AddCircle(-20, -118, 30);
        mane.AddCircle(14, -124, 32);
        mane.AddCircle(40, -104, 26);
        // The mane goes on after the head and ears so that it falls over the forehead and the
        // inner ear.
        Kit.Shape(c, mane.Simplify() ?? mane, new SKColor(0x6E, 0x3E, 0x2A));
        Eyes(c, 42, -30, 26, Palette.Darker(brown, 0.7f));
    }

    private static void Bird(SKCanvas c)
    {
        var blue = new SKColor(0x5A, 0xB8, 0xFF);
        Kit.Shape(c, Kit.Ellipse(0, -118, 14, 32), blue);
        Kit.Shape(c, Kit.Circle(0, 0, 112), blue);
        // No outline here, so the pale patch reads as plumage rather than a separate part.
        Kit.Shape(c, Kit.Ellipse(0, 52, 70, 52), new SKColor(0xE6, 0xF6, 0xFF), outline: 0);
        Eyes(c, 44, -26, 28, Palette.Ink);
        Kit.Shape(c, Kit.RoundPolygon([new(-24, 12), new(24, 12), new(0, 44)], 8), Palette.Orange);
        using var blush = Kit.Fill(Palette.Blush.WithAlpha(150));
        c.DrawOval(-78, 20, 20, 12, blush);
        c.DrawOval(78, 20, 20, 12, blush);
    }

    private static void Owl(SKCanvas c)
    {
        var brown = new SKColor(0xA0, 0x78, 0x58);
        foreach (var s in new[] { -1, 1 })
            Kit.Shape(c, Kit.RoundPolygon([new(s * 40, -96), new(s * 100, -140), new(s * 106, -60)], 14), brown);
        Kit.Shape(c, Kit.Circle(0, 0, 116), brown);
        // Each eye sits on its own pale disc. The discs, 46 in radius and centred 48 from the
        // middle, leave a gap of 4 between them.
        foreach (var s in new[] { -1, 1 })
        {
            Kit.Shape(c, Kit.Circle(s * 48, -18, 46), Palette.Cream, outline: 6);
            Kit.Eye(c, s * 48, -18, 30, ink: Palette.Ink);
        }
        Kit.Shape(c, Kit.RoundPolygon([new(-16, 24), new(16, 24), new(0, 52)], 6), Palette.Orange);
        using var feathers = Kit.Stroke(Palette.Darker(brown, 0.3f), 6);
        // Three shallow arcs centred at -34, 0 and 34, each 28 wide, leaving 6 between neighbours.
        for (var i = -1; i <= 1; i++)
        {
            var p = new SKPath();
            p.MoveTo(i * 34 - 14, 80);
            p.QuadTo(i * 34, 94, i * 34 + 14, 80);
            c.DrawPath(p, feathers);
        }
    }
}
