// The talking character's five foods, whole and after each bite or sip: apple, cookie, juice box, carrot, milk bottle.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Foods
{
    /// <summary>The foods in button order; food n is eaten by the animation "eat_0n" (n from 1).</summary>
    public static readonly IReadOnlyList<string> Names = ["apple", "cookie", "juice", "carrot", "milk"];

    /// <summary>Stages from whole (0) to nearly gone (3).</summary>
    public const int Stages = 4;

    /// <summary>Whether the food is drunk (sipped through a straw or gulped) rather than bitten.</summary>
    public static bool IsDrink(string food) => food is "juice" or "milk";

    /// <summary>Where the food meets the mouth, from its middle, in units of its size: a bite's edge, a straw's tip, a bottle's neck.</summary>
    public static SKPoint MouthPoint(string food) => food switch
    {
        "juice" => new(0.06f, -0.5f),
        "milk" => new(0, -0.46f),
        "carrot" => new(-0.3f, -0.3f),
        _ => new(-0.3f, 0),
    };

    /// <summary>Draws the food at stage 0–3, its middle at (cx, cy), about <paramref name="s"/> across.</summary>
    public static void Draw(SKCanvas c, string food, int stage, float cx, float cy, float s)
    {
        switch (food)
        {
            case "apple": Apple(c, stage, cx, cy, s); break;
            case "cookie": Cookie(c, stage, cx, cy, s); break;
            case "juice": Juice(c, stage, cx, cy, s); break;
            case "carrot": Carrot(c, stage, cx, cy, s); break;
            case "milk": Milk(c, stage, cx, cy, s); break;
            default: throw new ArgumentOutOfRangeException(nameof(food), food, "no such food");
        }
    }

    /// <summary>Scalloped bite marks: the food is drawn with these circles cut away. <paramref name="side"/> 1 bites into the food from its left, -1 from its right.</summary>
    private static SKPath Bite(float x, float y, float r, int side = 1)
    {
        var p = new SKPath();
        p.AddCircle(x, y, r);
        p.AddCircle(x + side * r * 0.55f, y - r * 0.75f, r * 0.55f);
        p.AddCircle(x + side * r * 0.55f, y + r * 0.75f, r * 0.55f);
        return p.Simplify() ?? p;
    }

    private static void Apple(SKCanvas c, int stage, float cx, float cy, float s)
    {
        var red = new SKColor(0xF2, 0x3B, 0x3B);
        var flesh = new SKColor(0xFF, 0xF6, 0xD8);
        var o = s * 0.045f;
        // Stem and leaf first: they stay to the end.
        using (var stem = Kit.Stroke(new SKColor(0x7A, 0x4A, 0x22), s * 0.06f)) c.DrawLine(cx, cy - s * 0.28f, cx + s * 0.04f, cy - s * 0.46f, stem);
        var leaf = Kit.Ellipse(cx + s * 0.16f, cy - s * 0.42f, s * 0.13f, s * 0.06f);
        leaf.Transform(SKMatrix.CreateRotationDegrees(-25, cx + s * 0.16f, cy - s * 0.42f));
        Kit.Shape(c, leaf, Palette.Green, o * 0.7f);
        if (stage == 3)
        {
            // The core: flesh in the middle, a little red left top and bottom, two pips.
            var core = new SKPath();
            core.MoveTo(cx - s * 0.2f, cy - s * 0.3f);
            core.CubicTo(cx - s * 0.05f, cy - s * 0.1f, cx - s * 0.05f, cy + s * 0.1f, cx - s * 0.18f, cy + s * 0.32f);
            core.LineTo(cx + s * 0.18f, cy + s * 0.32f);
            core.CubicTo(cx + s * 0.05f, cy + s * 0.1f, cx + s * 0.05f, cy - s * 0.1f, cx + s * 0.2f, cy - s * 0.3f);
            core.Close();
            Kit.Shape(c, core, flesh, o, Palette.Darker(red, 0.4f));
            Kit.Shape(c, Kit.Ellipse(cx, cy - s * 0.3f, s * 0.22f, s * 0.06f), red, o);
            Kit.Shape(c, Kit.Ellipse(cx, cy + s * 0.33f, s * 0.2f, s * 0.06f), red, o);
            using var pip = Kit.Fill(new SKColor(0x5A, 0x33, 0x1A));
            c.DrawOval(cx - s * 0.03f, cy, s * 0.025f, s * 0.045f, pip);
            c.DrawOval(cx + s * 0.035f, cy + s * 0.04f, s * 0.025f, s * 0.045f, pip);
            return;
        }
        var body = new SKPath();
        body.AddCircle(cx - s * 0.13f, cy, s * 0.3f);
        body.AddCircle(cx + s * 0.13f, cy, s * 0.3f);
        body.AddCircle(cx, cy + s * 0.08f, s * 0.3f);
        body = body.Simplify() ?? body;
        var bites = new List<SKPath>();
        if (stage >= 1) bites.Add(Bite(cx - s * 0.46f, cy - s * 0.02f, s * 0.17f));
        if (stage >= 2) bites.Add(Bite(cx + s * 0.46f, cy + s * 0.04f, s * 0.17f, -1));
        Bitten(c, body, bites, flesh, o, () =>
        {
            Kit.Shape(c, body, red, o, light: 0.5f);
            Kit.Gloss(c, cx - s * 0.16f, cy - s * 0.12f, s * 0.1f, s * 0.07f, 170);
        });
    }

    /// <summary>
    /// Draws the food with the bites cut away, a band of the inside along each bite and a thin line
    /// at its edge, both kept within what is left of the food.
    /// </summary>
    private static void Bitten(SKCanvas c, SKPath outline, IReadOnlyList<SKPath> bites, SKColor inside, float o, Action drawFood)
    {
        c.Save();
        foreach (var b in bites) c.ClipPath(b, SKClipOperation.Difference, true);
        drawFood();
        if (bites.Count > 0)
        {
            // Only what is left of the food: a bite's edge inside another bite is gone too.
            c.ClipPath(outline, SKClipOperation.Intersect, true);
            using (var band = Kit.Stroke(inside, o * 2.6f))
                foreach (var b in bites) c.DrawPath(b, band);
            using var edge = Kit.Stroke(Palette.Darker(inside, 0.35f), o * 1.4f);
            foreach (var b in bites) c.DrawPath(b, edge);
        }
        c.Restore();
    }

    private static void Cookie(SKCanvas c, int stage, float cx, float cy, float s)
    {
        var dough = new SKColor(0xE8, 0xA8, 0x5C);
        var chip = new SKColor(0x5A, 0x33, 0x1A);
        var o = s * 0.045f;
        // The last stage is a small piece with one more bite out of it.
        var disc = stage < 3 ? Kit.Circle(cx, cy, s * 0.42f) : Kit.Circle(cx + s * 0.12f, cy + s * 0.04f, s * 0.22f);
        var bites = new List<SKPath>();
        if (stage is 1 or 2) bites.Add(Bite(cx - s * 0.44f, cy - s * 0.18f, s * 0.2f));
        if (stage == 2) bites.Add(Bite(cx - s * 0.36f, cy + s * 0.2f, s * 0.22f));
        if (stage == 3) bites.Add(Bite(cx - s * 0.1f, cy + s * 0.02f, s * 0.11f));
        Bitten(c, disc, bites, new SKColor(0xF8, 0xD9, 0xA8), o, () =>
        {
            Kit.Shape(c, disc, dough, o, light: 0.35f);
            using var dark = Kit.Fill(chip);
            foreach (var (x, y, r) in new[] { (-0.18f, -0.16f, 0.06f), (0.14f, -0.2f, 0.05f), (0.2f, 0.1f, 0.065f), (-0.05f, 0.18f, 0.055f), (-0.02f, -0.02f, 0.05f), (0.02f, 0.32f, 0.04f) })
                c.DrawCircle(cx + x * s, cy + y * s, r * s, dark);
        });
        if (stage >= 1)
            using (var crumb = Kit.Fill(Palette.Darker(dough, 0.15f)))
            {
                c.DrawCircle(cx - s * 0.42f, cy + s * 0.42f, s * 0.03f, crumb);
                c.DrawCircle(cx - s * 0.3f, cy + s * 0.47f, s * 0.022f, crumb);
            }
    }

    private static void Juice(SKCanvas c, int stage, float cx, float cy, float s)
    {
        var box = new SKColor(0xFF, 0x9F, 0x1C);
        var o = s * 0.045f;
        // Sipping empties the box: its sides cave in a little more at each stage.
        var squeeze = stage * 0.045f;
        var top = cy - s * 0.22f;
        var bottom = cy + s * 0.46f;
        var half = s * 0.26f;
        var shape = new SKPath();
        shape.MoveTo(cx - half, top);
        shape.LineTo(cx + half, top);
        shape.QuadTo(cx + half - s * squeeze * 2, cy + s * 0.12f, cx + half, bottom);
        shape.LineTo(cx - half, bottom);
        shape.QuadTo(cx - half + s * squeeze * 2, cy + s * 0.12f, cx - half, top);
        shape.Close();
        // The straw: white with red stripes, bent towards the mouth.
        var straw = new SKPath();
        straw.MoveTo(cx + s * 0.1f, top + s * 0.05f);
        straw.LineTo(cx + s * 0.1f, cy - s * 0.38f);
        straw.LineTo(cx + s * 0.06f, cy - s * 0.5f);
        using (var rim = Kit.Stroke(Palette.Darker(Palette.Red, 0.4f), s * 0.09f)) c.DrawPath(straw, rim);
        using (var white = Kit.Stroke(Palette.White, s * 0.06f)) c.DrawPath(straw, white);
        using (var dash = SKPathEffect.CreateDash([s * 0.04f, s * 0.05f], 0))
        using (var stripe = Kit.Stroke(Palette.Red, s * 0.06f))
        {
            stripe.PathEffect = dash;
            c.DrawPath(straw, stripe);
        }
        Kit.Shape(c, shape, box, o, light: 0.35f);
        // An orange slice on the label.
        var lx = cx - s * 0.01f;
        var ly = cy + s * 0.14f;
        Kit.Shape(c, Kit.Circle(lx, ly, s * 0.15f), Palette.Yellow, o * 0.7f, Palette.Darker(box, 0.35f));
        using (var seg = Kit.Stroke(Palette.Lighter(Palette.Yellow, 0.6f), o * 0.6f))
            for (var i = 0; i < 6; i++)
            {
                var a = i * MathF.PI / 3;
                c.DrawLine(lx, ly, lx + MathF.Cos(a) * s * 0.12f, ly + MathF.Sin(a) * s * 0.12f, seg);
            }
        Kit.Gloss(c, cx - s * 0.14f, top + s * 0.12f, s * 0.06f, s * 0.12f, 150);
    }

    private static void Carrot(SKCanvas c, int stage, float cx, float cy, float s)
    {
        var orange = new SKColor(0xFF, 0x8A, 0x1F);
        var o = s * 0.045f;
        // Greens at the lower right, the tip up-left towards the mouth; bites shorten it from the tip.
        var root = new SKPoint(cx + s * 0.17f, cy + s * 0.17f);
        foreach (var angle in new[] { 20f, 45f, 70f })
        {
            var a = angle * MathF.PI / 180;
            var leafCentre = new SKPoint(root.X + MathF.Cos(a) * s * 0.17f, root.Y + MathF.Sin(a) * s * 0.17f);
            var leaf = Kit.Ellipse(leafCentre.X, leafCentre.Y, s * 0.15f, s * 0.055f);
            leaf.Transform(SKMatrix.CreateRotationDegrees(angle, leafCentre.X, leafCentre.Y));
            Kit.Shape(c, leaf, Palette.Green, o * 0.7f);
        }
        var full = s * 0.7f;
        var length = full * (1 - stage * 0.26f);
        var axis = new SKPoint(-0.7071f, -0.7071f);
        var side = new SKPoint(0.7071f, -0.7071f);
        var half = s * 0.15f;
        // Tapering from the wide root to the tip; a bitten carrot ends in a flat, pale cut as wide as the carrot is there.
        var endHalf = half * (1 - length / full);
        var end = new SKPoint(root.X + axis.X * length, root.Y + axis.Y * length);
        var body = new SKPath();
        body.MoveTo(root.X + side.X * half, root.Y + side.Y * half);
        body.QuadTo(root.X - axis.X * half * 1.2f, root.Y - axis.Y * half * 1.2f, root.X - side.X * half, root.Y - side.Y * half);
        body.LineTo(end.X - side.X * endHalf, end.Y - side.Y * endHalf);
        if (endHalf > 0) body.LineTo(end.X + side.X * endHalf, end.Y + side.Y * endHalf);
        body.Close();
        Kit.Shape(c, body, orange, o, light: 0.4f);
        if (endHalf > 0)
        {
            using var pale = Kit.Stroke(new SKColor(0xFF, 0xD0, 0x8A), o * 1.3f);
            c.DrawLine(end.X - side.X * endHalf * 0.8f, end.Y - side.Y * endHalf * 0.8f, end.X + side.X * endHalf * 0.8f, end.Y + side.Y * endHalf * 0.8f, pale);
        }
        using var line = Kit.Stroke(Palette.Darker(orange, 0.3f), o * 0.5f);
        for (var i = 1; i <= 3; i++)
        {
            var t = i * 0.22f * s;
            if (t > length - s * 0.08f) break;
            var p = new SKPoint(root.X + axis.X * t, root.Y + axis.Y * t);
            var w = half * (1 - t / full) * 0.7f;
            c.DrawLine(p.X - side.X * w, p.Y - side.Y * w, p.X, p.Y, line);
        }
    }

    private static void Milk(SKCanvas c, int stage, float cx, float cy, float s)
    {
        var glass = new SKColor(0xE6, 0xF4, 0xFF);
        var o = s * 0.045f;
        var bottle = new SKPath();
        bottle.MoveTo(cx - s * 0.09f, cy - s * 0.42f);
        bottle.LineTo(cx + s * 0.09f, cy - s * 0.42f);
        bottle.LineTo(cx + s * 0.09f, cy - s * 0.26f);
        bottle.CubicTo(cx + s * 0.26f, cy - s * 0.18f, cx + s * 0.26f, cy - s * 0.1f, cx + s * 0.26f, cy);
        bottle.LineTo(cx + s * 0.26f, cy + s * 0.4f);
        bottle.QuadTo(cx + s * 0.26f, cy + s * 0.47f, cx + s * 0.19f, cy + s * 0.47f);
        bottle.LineTo(cx - s * 0.19f, cy + s * 0.47f);
        bottle.QuadTo(cx - s * 0.26f, cy + s * 0.47f, cx - s * 0.26f, cy + s * 0.4f);
        bottle.LineTo(cx - s * 0.26f, cy);
        bottle.CubicTo(cx - s * 0.26f, cy - s * 0.1f, cx - s * 0.26f, cy - s * 0.18f, cx - s * 0.09f, cy - s * 0.26f);
        bottle.Close();
        Kit.Shape(c, bottle, glass, o, Palette.Darker(Palette.Blue, 0.3f), light: 0.2f);
        // The milk inside: a level that drops at each gulp.
        var level = cy - s * 0.06f + stage * s * 0.14f;
        if (stage < 3)
        {
            c.Save();
            c.ClipPath(bottle, SKClipOperation.Intersect, true);
            using (var milk = Kit.Fill(Palette.White)) c.DrawRect(cx - s * 0.3f, level, s * 0.6f, s, milk);
            using (var top = Kit.Fill(new SKColor(0xF2, 0xF2, 0xF2))) c.DrawOval(cx, level, s * 0.25f, s * 0.03f, top);
            c.Restore();
        }
        // A blue label with a cow spot, and the blue cap.
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.2f, cy + s * 0.1f, s * 0.4f, s * 0.2f, s * 0.05f), Palette.Blue, o * 0.6f);
        using (var spot = Kit.Fill(Palette.White))
        {
            c.DrawOval(cx - s * 0.06f, cy + s * 0.2f, s * 0.07f, s * 0.05f, spot);
            c.DrawCircle(cx + s * 0.09f, cy + s * 0.16f, s * 0.03f, spot);
        }
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.12f, cy - s * 0.5f, s * 0.24f, s * 0.1f, s * 0.04f), Palette.Blue, o * 0.7f);
        Kit.Gloss(c, cx - s * 0.14f, cy - s * 0.02f, s * 0.04f, s * 0.14f, 170);
    }
}
