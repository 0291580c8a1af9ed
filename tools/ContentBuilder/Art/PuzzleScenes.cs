// The ready-made pictures of the rotation puzzle: square scenes a small child loves, with a clear up and down.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Each scene fills a square of side s. Sky or water at the top, ground or sand at the bottom and a
/// friend in the middle, so that every one of the nine pieces shows which way is up.
/// </summary>
public static class PuzzleScenes
{
    public static readonly IReadOnlyList<(string Name, Action<SKCanvas, float> Draw)> All =
    [
        ("picnic", Picnic), ("sea", Sea), ("farm", Farm), ("space", Space),
        ("train", Train), ("balloon", Balloon), ("party", Party), ("beach", Beach),
    ];

    private static void Picnic(SKCanvas c, float s)
    {
        var size = (int)s;
        Scenery.Meadow(c, size, size, seed: 3, horizon: 0.55f);
        var blanket = Kit.RoundRect(s * 0.2f, s * 0.78f, s * 0.6f, s * 0.16f, s * 0.03f);
        Kit.Shape(c, blanket, Palette.Red, s * 0.008f);
        using (var check = Kit.Fill(Palette.White.WithAlpha(170)))
            for (var i = 0; i < 6; i++) c.DrawRect(s * (0.22f + i * 0.1f), s * 0.8f, s * 0.05f, s * 0.12f, check);
        CharacterPainter.Draw(c, CharacterKind.Bear, CharacterPose.Waving, s * 0.32f, s * 0.66f, s * 0.0009f);
        CharacterPainter.Draw(c, CharacterKind.Bunny, CharacterPose.Joyful, s * 0.7f, s * 0.66f, s * 0.0009f);
        Basket(c, s * 0.52f, s * 0.86f, s * 0.16f);
    }

    private static void Basket(SKCanvas c, float cx, float cy, float w)
    {
        using (var handle = Kit.Stroke(new SKColor(0xA0, 0x62, 0x2D), w * 0.08f))
            c.DrawArc(new SKRect(cx - w * 0.35f, cy - w * 0.55f, cx + w * 0.35f, cy + w * 0.15f), 180, 180, false, handle);
        Kit.Shape(c, Kit.Circle(cx - w * 0.15f, cy - w * 0.12f, w * 0.14f), Palette.Red, w * 0.03f);
        Kit.Shape(c, Kit.Circle(cx + w * 0.12f, cy - w * 0.14f, w * 0.13f), Palette.Green, w * 0.03f);
        var body = Kit.RoundRect(cx - w / 2, cy - w * 0.12f, w, w * 0.45f, w * 0.1f);
        Kit.Shape(c, body, new SKColor(0xD9, 0x95, 0x4B), w * 0.04f);
    }

    private static void Sea(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), new SKColor(0x7F, 0xE0, 0xFF), new SKColor(0x2E, 0x9C, 0xE0), new SKColor(0x1D, 0x5F, 0xB8));
        // Light from the surface, then sand with shells and weed at the bottom.
        using (var ray = Kit.Fill(Palette.White.WithAlpha(40)))
            for (var i = 0; i < 4; i++)
            {
                var p = new SKPath();
                p.MoveTo(s * (0.1f + i * 0.25f), 0);
                p.LineTo(s * (0.2f + i * 0.25f), 0);
                p.LineTo(s * (0.05f + i * 0.25f), s * 0.8f);
                p.LineTo(s * (-0.05f + i * 0.25f), s * 0.8f);
                c.DrawPath(p, ray);
            }
        var sand = new SKPath();
        sand.MoveTo(0, s);
        sand.LineTo(0, s * 0.84f);
        sand.QuadTo(s * 0.3f, s * 0.78f, s * 0.55f, s * 0.84f);
        sand.QuadTo(s * 0.8f, s * 0.9f, s, s * 0.82f);
        sand.LineTo(s, s);
        sand.Close();
        Kit.Flat(c, sand, new SKColor(0xF6, 0xD8, 0x8C));
        foreach (var (x, h) in new[] { (0.08f, 0.3f), (0.14f, 0.22f), (0.88f, 0.34f), (0.93f, 0.24f) }) Weed(c, s * x, s * 0.9f, s * h, s * 0.035f);
        Fish(c, s * 0.3f, s * 0.3f, s * 0.22f, Palette.Orange, facingRight: true);
        Fish(c, s * 0.72f, s * 0.48f, s * 0.26f, Palette.Yellow, facingRight: false);
        Fish(c, s * 0.34f, s * 0.64f, s * 0.16f, Palette.Pink, facingRight: true);
        Crab(c, s * 0.62f, s * 0.86f, s * 0.18f);
        using var bubble = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.006f);
        foreach (var (x, y, r) in new[] { (0.5f, 0.2f, 0.02f), (0.53f, 0.12f, 0.014f), (0.48f, 0.06f, 0.01f), (0.82f, 0.26f, 0.018f), (0.85f, 0.18f, 0.012f) })
            c.DrawCircle(s * x, s * y, s * r, bubble);
    }

    private static void Weed(SKCanvas c, float x, float bottom, float h, float w)
    {
        var p = new SKPath();
        p.MoveTo(x - w / 2, bottom);
        p.CubicTo(x - w * 2, bottom - h * 0.35f, x + w * 2, bottom - h * 0.65f, x, bottom - h);
        p.CubicTo(x + w * 2.6f, bottom - h * 0.65f, x - w * 1.4f, bottom - h * 0.35f, x + w / 2, bottom);
        p.Close();
        Kit.Flat(c, p, Palette.GrassDeep, w * 0.15f);
    }

    public static void Fish(SKCanvas c, float cx, float cy, float w, SKColor color, bool facingRight)
    {
        c.Save();
        c.Translate(cx, cy);
        if (!facingRight) c.Scale(-1, 1);
        var tail = Kit.RoundPolygon([new(-w * 0.35f, 0), new(-w * 0.6f, -w * 0.22f), new(-w * 0.6f, w * 0.22f)], w * 0.04f);
        Kit.Shape(c, tail, Palette.Darker(color, 0.1f), w * 0.03f);
        Kit.Shape(c, Kit.Ellipse(0, 0, w * 0.42f, w * 0.28f), color, w * 0.03f);
        using (var stripe = Kit.Stroke(Palette.White.WithAlpha(170), w * 0.05f))
            c.DrawLine(-w * 0.08f, -w * 0.24f, -w * 0.08f, w * 0.24f, stripe);
        Kit.Eye(c, w * 0.2f, -w * 0.05f, w * 0.09f);
        using (var smile = Kit.Stroke(Palette.Ink, w * 0.02f))
            c.DrawArc(new SKRect(w * 0.18f, w * 0.02f, w * 0.34f, w * 0.14f), 20, 120, false, smile);
        c.Restore();
    }

    private static void Crab(SKCanvas c, float cx, float cy, float w)
    {
        using (var legs = Kit.Stroke(Palette.Darker(Palette.Red, 0.3f), w * 0.05f))
            for (var i = -1; i <= 1; i += 2)
                for (var k = 0; k < 3; k++)
                    c.DrawLine(cx + i * w * 0.25f, cy + w * 0.05f, cx + i * w * (0.45f + k * 0.04f), cy + w * (0.12f + k * 0.08f), legs);
        Kit.Shape(c, Kit.Circle(cx - w * 0.42f, cy - w * 0.3f, w * 0.13f), Palette.Red, w * 0.03f);
        Kit.Shape(c, Kit.Circle(cx + w * 0.42f, cy - w * 0.3f, w * 0.13f), Palette.Red, w * 0.03f);
        Kit.Shape(c, Kit.Ellipse(cx, cy, w * 0.35f, w * 0.22f), Palette.Red, w * 0.03f);
        Kit.Eye(c, cx - w * 0.1f, cy - w * 0.28f, w * 0.07f);
        Kit.Eye(c, cx + w * 0.1f, cy - w * 0.28f, w * 0.07f);
    }

    private static void Farm(SKCanvas c, float s)
    {
        var size = (int)s;
        Scenery.Meadow(c, size, size, seed: 9, horizon: 0.5f);
        // The red barn on the hill, a fence in front, and friends peeking over it.
        var barn = Kit.RoundRect(s * 0.52f, s * 0.3f, s * 0.36f, s * 0.34f, s * 0.01f);
        Kit.Shape(c, barn, Palette.Red, s * 0.008f);
        var roof = Kit.RoundPolygon([new(s * 0.48f, s * 0.32f), new(s * 0.7f, s * 0.14f), new(s * 0.92f, s * 0.32f)], s * 0.015f);
        Kit.Shape(c, roof, new SKColor(0x8A, 0x4B, 0x3A), s * 0.008f);
        var door = Kit.RoundRect(s * 0.63f, s * 0.46f, s * 0.14f, s * 0.18f, s * 0.01f);
        Kit.Flat(c, door, Palette.White, s * 0.006f, Palette.Darker(Palette.Red, 0.4f));
        using (var cross = Kit.Stroke(Palette.Red, s * 0.012f))
        {
            c.DrawLine(s * 0.64f, s * 0.47f, s * 0.76f, s * 0.63f, cross);
            c.DrawLine(s * 0.76f, s * 0.47f, s * 0.64f, s * 0.63f, cross);
        }
        Critters.DrawHead(c, "cow", s * 0.24f, s * 0.6f, s * 0.26f);
        Critters.DrawHead(c, "pig", s * 0.52f, s * 0.74f, s * 0.2f);
        Critters.DrawHead(c, "duck", s * 0.82f, s * 0.76f, s * 0.18f);
        var fence = new SKColor(0xFF, 0xF4, 0xE2);
        for (var i = 0; i < 8; i++)
            Kit.Shape(c, Kit.RoundRect(s * (0.02f + i * 0.13f), s * 0.8f, s * 0.07f, s * 0.18f, s * 0.02f), fence, s * 0.006f, new SKColor(0xB8, 0x94, 0x6A));
        Kit.Shape(c, Kit.RoundRect(0, s * 0.84f, s, s * 0.035f, s * 0.01f), fence, s * 0.006f, new SKColor(0xB8, 0x94, 0x6A));
    }

    private static void Space(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), new SKColor(0x1E, 0x24, 0x66), new SKColor(0x3A, 0x2A, 0x8A), new SKColor(0x4B, 0x3B, 0xA8));
        SkyThings.Stars(c, s, s * 0.7f, 17, 40);
        c.Save();
        c.Translate(s * 0.08f, s * 0.05f);
        SkyThings.Moon(c, s * 0.34f);
        c.Restore();
        c.Save();
        c.Translate(s * 0.5f, s * 0.12f);
        SkyThings.Planet(c, s * 0.45f, s * 0.3f, Palette.Teal);
        c.Restore();
        c.Save();
        c.Translate(s * 0.36f, s * 0.34f);
        SkyThings.Rocket(c, s * 0.3f);
        c.Restore();
        // The moon's ground at the bottom, with craters and a friend in a space suit's bubble.
        Kit.Shape(c, Hill(s, 0.8f, 0.7f), new SKColor(0xCF, 0xC8, 0xE0), s * 0.006f, new SKColor(0x8E, 0x86, 0xA8), light: 0.2f);
        using (var crater = Kit.Fill(new SKColor(0xA8, 0xA0, 0xC0)))
        {
            c.DrawOval(s * 0.2f, s * 0.88f, s * 0.06f, s * 0.02f, crater);
            c.DrawOval(s * 0.78f, s * 0.9f, s * 0.08f, s * 0.025f, crater);
        }
        CharacterPainter.Draw(c, CharacterKind.Frog, CharacterPose.Waving, s * 0.52f, s * 0.68f, s * 0.00055f);
        using var helmet = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.01f);
        c.DrawCircle(s * 0.52f, s * 0.68f - 140 * s * 0.00055f, 150 * s * 0.00055f, helmet);
    }

    private static void Train(SKCanvas c, float s)
    {
        var size = (int)s;
        Scenery.Meadow(c, size, size, seed: 21, horizon: 0.5f);
        // Tracks across the lower third, the train on them, and the elephant waving from the hill.
        using (var rail = Kit.Stroke(new SKColor(0x8A, 0x6B, 0x4A), s * 0.012f))
        {
            for (var i = 0; i < 12; i++) c.DrawLine(s * (i * 0.09f), s * 0.84f, s * (i * 0.09f + 0.04f), s * 0.86f, rail);
            c.DrawLine(0, s * 0.835f, s, s * 0.835f, rail);
        }
        CharacterPainter.Draw(c, CharacterKind.Elephant, CharacterPose.Waving, s * 0.74f, s * 0.42f, s * 0.0006f);
        Vehicles.Draw(c, "steam_train", s * 0.4f, s * 0.72f, s * 0.62f);
        Kit.Cloud(c, s * 0.22f, s * 0.16f, s * 0.3f);
        Kit.Cloud(c, s * 0.24f, s * 0.45f, s * 0.14f, 200);
        Kit.Cloud(c, s * 0.3f, s * 0.38f, s * 0.1f, 180);
    }

    private static void Balloon(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), Palette.SkyDeep, Palette.Sky, new SKColor(0xD8, 0xF6, 0xFF));
        c.Save();
        c.Translate(s * 0.05f, s * 0.42f);
        SkyThings.Rainbow(c, s * 0.9f, s * 0.48f);
        c.Restore();
        Kit.Cloud(c, s * 0.8f, s * 0.14f, s * 0.28f);
        Kit.Cloud(c, s * 0.16f, s * 0.24f, s * 0.22f);
        // The balloon: coloured gores, ropes, and the cat in the basket.
        var cx = s * 0.5f;
        var top = s * 0.08f;
        var ball = new SKPath();
        ball.MoveTo(cx, s * 0.56f);
        ball.CubicTo(cx - s * 0.34f, s * 0.4f, cx - s * 0.3f, top, cx, top);
        ball.CubicTo(cx + s * 0.3f, top, cx + s * 0.34f, s * 0.4f, cx, s * 0.56f);
        ball.Close();
        Kit.Shape(c, ball, Palette.Yellow, s * 0.008f, new SKColor(0xC8, 0x8A, 0x10));
        c.Save();
        c.ClipPath(ball, antialias: true);
        SKColor[] gores = [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Yellow, Palette.Red];
        for (var i = 0; i < gores.Length; i++)
            using (var band = Kit.Fill(gores[i].WithAlpha(230)))
                c.DrawRect(cx - s * 0.3f + i * s * 0.12f, 0, s * 0.12f, s, band);
        c.Restore();
        Kit.Gloss(c, cx - s * 0.09f, s * 0.2f, s * 0.08f, s * 0.05f, 120);
        using (var rope = Kit.Stroke(new SKColor(0x8A, 0x6B, 0x4A), s * 0.006f))
        {
            c.DrawLine(cx - s * 0.05f, s * 0.55f, cx - s * 0.08f, s * 0.68f, rope);
            c.DrawLine(cx + s * 0.05f, s * 0.55f, cx + s * 0.08f, s * 0.68f, rope);
        }
        Critters.DrawHead(c, "cat", cx, s * 0.67f, s * 0.16f);
        Kit.Shape(c, Kit.RoundRect(cx - s * 0.11f, s * 0.68f, s * 0.22f, s * 0.12f, s * 0.02f), new SKColor(0xD9, 0x95, 0x4B), s * 0.006f);
        Kit.Flat(c, Hill(s, 0.9f, 0.82f), Palette.Grass);
        for (var i = 0; i < 6; i++) Scenery.Flower(c, s * (0.08f + i * 0.17f), s * 0.94f, s * 0.02f, i);
    }

    /// <summary>Ground across the bottom of a square of side s: its edges at <paramref name="edge"/>, bulging up towards <paramref name="peak"/> (fractions of s).</summary>
    private static SKPath Hill(float s, float edge, float peak)
    {
        var ground = new SKPath();
        ground.MoveTo(0, s);
        ground.LineTo(0, s * edge);
        ground.QuadTo(s * 0.5f, s * peak, s, s * edge);
        ground.LineTo(s, s);
        ground.Close();
        return ground;
    }

    private static void Party(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s), new SKColor(0xFF, 0xE3, 0xF1), new SKColor(0xFF, 0xC9, 0xE4));
        Scenery.Confetti(c, (int)s, (int)(s * 0.5f), seed: 4, count: 30);
        // Balloons on strings at the top, the lion cheering, the cake on the table at the bottom.
        foreach (var (x, y, color) in new[] { (0.16f, 0.18f, Palette.Blue), (0.3f, 0.1f, Palette.Yellow), (0.78f, 0.14f, Palette.Green), (0.9f, 0.24f, Palette.Purple) })
        {
            using (var line = Kit.Stroke(Palette.Ink.WithAlpha(120), s * 0.004f)) c.DrawLine(s * x, s * (y + 0.09f), s * x, s * (y + 0.3f), line);
            Kit.Shape(c, Kit.Ellipse(s * x, s * y, s * 0.07f, s * 0.09f), color, s * 0.006f);
            Kit.Gloss(c, s * (x - 0.02f), s * (y - 0.03f), s * 0.02f, s * 0.015f, 150);
        }
        CharacterPainter.Draw(c, CharacterKind.Lion, CharacterPose.Joyful, s * 0.5f, s * 0.42f, s * 0.0008f);
        Kit.Shape(c, Kit.RoundRect(0, s * 0.86f, s, s * 0.14f, 0), new SKColor(0xC9, 0x8A, 0x5A), s * 0.006f);
        var cake = Kit.RoundRect(s * 0.28f, s * 0.66f, s * 0.44f, s * 0.2f, s * 0.03f);
        Kit.Shape(c, cake, new SKColor(0xFF, 0xF0, 0xC8), s * 0.008f, new SKColor(0xC8, 0x9A, 0x6A));
        var icing = Kit.RoundRect(s * 0.27f, s * 0.64f, s * 0.46f, s * 0.06f, s * 0.03f);
        Kit.Shape(c, icing, Palette.Pink, s * 0.006f);
        using (var dots = Kit.Fill(Palette.Red))
            for (var i = 0; i < 6; i++) c.DrawCircle(s * (0.32f + i * 0.072f), s * 0.77f, s * 0.012f, dots);
        for (var i = 0; i < 3; i++)
        {
            var x = s * (0.38f + i * 0.12f);
            Kit.Shape(c, Kit.RoundRect(x - s * 0.012f, s * 0.56f, s * 0.024f, s * 0.08f, s * 0.01f), Palette.Blue, s * 0.004f);
            var flame = Kit.Ellipse(x, s * 0.54f, s * 0.014f, s * 0.024f);
            Kit.Flat(c, flame, Palette.Orange);
        }
    }

    private static void Beach(SKCanvas c, float s)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, s, s * 0.5f), Palette.SkyDeep, new SKColor(0xC8, 0xF0, 0xFF));
        Scenery.Sun(c, s * 0.82f, s * 0.13f, s * 0.08f);
        Kit.Cloud(c, s * 0.25f, s * 0.14f, s * 0.26f);
        Kit.VerticalGradient(c, new SKRect(0, s * 0.42f, s, s * 0.62f), new SKColor(0x2E, 0xA8, 0xE8), new SKColor(0x5F, 0xD0, 0xF0));
        using (var foam = Kit.Stroke(Palette.White.WithAlpha(200), s * 0.01f))
            for (var i = 0; i < 5; i++) c.DrawArc(new SKRect(s * (i * 0.2f), s * 0.5f, s * (i * 0.2f + 0.16f), s * 0.56f), 200, 140, false, foam);
        Kit.VerticalGradient(c, new SKRect(0, s * 0.6f, s, s), new SKColor(0xFF, 0xE4, 0x9A), new SKColor(0xF2, 0xC8, 0x74));
        // A sand castle with a flag, the duck with a bucket, and a beach ball.
        var castle = new SKColor(0xE8, 0xB8, 0x5C);
        Kit.Shape(c, Kit.RoundRect(s * 0.1f, s * 0.7f, s * 0.34f, s * 0.2f, s * 0.01f), castle, s * 0.006f);
        foreach (var x in new[] { 0.1f, 0.34f })
            Kit.Shape(c, Kit.RoundRect(s * x, s * 0.6f, s * 0.1f, s * 0.14f, s * 0.01f), castle, s * 0.006f);
        using (var pole = Kit.Stroke(Palette.Ink, s * 0.006f)) c.DrawLine(s * 0.27f, s * 0.7f, s * 0.27f, s * 0.56f, pole);
        Kit.Flat(c, Kit.RoundPolygon([new(s * 0.27f, s * 0.56f), new(s * 0.35f, s * 0.59f), new(s * 0.27f, s * 0.62f)], s * 0.005f), Palette.Red);
        Kit.Flat(c, Kit.RoundRect(s * 0.24f, s * 0.8f, s * 0.06f, s * 0.1f, s * 0.03f), new SKColor(0xA8, 0x7A, 0x3A));
        CharacterPainter.Draw(c, CharacterKind.Duck, CharacterPose.Waving, s * 0.66f, s * 0.72f, s * 0.00055f);
        var ball = Kit.Circle(s * 0.86f, s * 0.88f, s * 0.07f);
        Kit.Shape(c, ball, Palette.White, s * 0.006f, Palette.Ink);
        c.Save();
        c.ClipPath(ball, antialias: true);
        using (var red = Kit.Fill(Palette.Red)) c.DrawRect(s * 0.79f, s * 0.81f, s * 0.05f, s * 0.14f, red);
        using (var blue = Kit.Fill(Palette.Blue)) c.DrawRect(s * 0.88f, s * 0.81f, s * 0.05f, s * 0.14f, blue);
        c.Restore();
    }
}
