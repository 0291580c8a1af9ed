// The good-night screen's pictures in soft night colours: the sky, a star, the moon, the hills, the sleeping bear, a floating z and the small grown-up button.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class GoodNightPicturesStep : PictureStep
{
    public const string Folder = "GoodNight/Images";

    private static readonly SKColor SkyTop = new(0x14, 0x1B, 0x45);
    private static readonly SKColor SkyMiddle = new(0x26, 0x2F, 0x6A);
    private static readonly SKColor SkyLow = new(0x3D, 0x3E, 0x84);
    private static readonly SKColor MoonLight = new(0xFF, 0xEF, 0xB5);
    private static readonly SKColor Lavender = new(0xB8, 0xB3, 0xE8);
    /// <summary>Laid over the bright character colours so the bear sleeps in the same dim light as the sky.</summary>
    private static readonly SKColor NightShade = new(0x18, 0x1C, 0x50, 0x58);

    public override string Name => "GoodNightPictures";
    protected override string Version => "goodnight-3";

    public override IReadOnlyList<PictureJob> Jobs() =>
    [
        new(ResourcePath.Png($"{Folder}/sky"), 16, 1024, DrawSky),
        new(ResourcePath.Png($"{Folder}/star"), 96, 96, DrawStar),
        new(ResourcePath.Png($"{Folder}/moon"), 320, 320, DrawMoon),
        new(ResourcePath.Png($"{Folder}/hills"), 1080, 420, DrawHills),
        new(ResourcePath.Png($"{Folder}/sleeper"), 840, 720, DrawSleeper),
        new(ResourcePath.Png($"{Folder}/z"), 120, 120, DrawZ),
        new(ResourcePath.Png($"{Folder}/grownup"), 140, 140, DrawGrownUpButton),
    ];

    /// <summary>Stretched over the whole screen, so it is a gradient only: nothing in it may look squeezed.</summary>
    public static void DrawSky(SKCanvas c) => Kit.VerticalGradient(c, new SKRect(0, 0, 16, 1024), SkyTop, SkyMiddle, SkyLow);

    /// <summary>A soft halo; its blur stays inside the picture (a cut halo shows as a square).</summary>
    private static void Glow(SKCanvas c, float x, float y, float r, SKColor color, byte alpha)
    {
        using var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.2f);
        using var paint = new SKPaint { IsAntialias = true, Color = color.WithAlpha(alpha), MaskFilter = blur };
        c.DrawCircle(x, y, r, paint);
    }

    public static void DrawStar(SKCanvas c)
    {
        Glow(c, 48, 48, 28, MoonLight, 110);
        Kit.Flat(c, Kit.Star(48, 50, 30, 14), MoonLight);
    }

    /// <summary>A crescent moon with a sleeping eye and a small smile, in its own soft light.</summary>
    public static void DrawMoon(SKCanvas c)
    {
        using var full = Kit.Circle(160, 160, 110);
        using var bite = Kit.Circle(215, 128, 98);
        using var crescent = full.Op(bite, SKPathOp.Difference) ?? full;
        // The halo follows the crescent, so the dark side stays sky.
        using (var blur = SKMaskFilter.CreateBlur(SKBlurStyle.Outer, 16))
        using (var halo = new SKPaint { IsAntialias = true, Color = MoonLight.WithAlpha(120), MaskFilter = blur })
            c.DrawPath(crescent, halo);
        Kit.Shape(c, crescent, MoonLight, 6, new SKColor(0xD9, 0xB8, 0x5E), light: 0.3f);
        using var pen = Kit.Stroke(new SKColor(0x9C, 0x7A, 0x3A), 6);
        c.DrawArc(new SKRect(84, 140, 124, 170), 20, 140, false, pen);
        c.DrawArc(new SKRect(98, 196, 136, 222), 30, 120, false, pen);
        using var cheek = Kit.Fill(Palette.Blush.WithAlpha(110));
        c.DrawOval(88, 190, 14, 9, cheek);
    }

    /// <summary>Two rows of rolling hills; stretched sideways on wide screens, which only makes them gentler.</summary>
    public static void DrawHills(SKCanvas c)
    {
        static SKPath Hill(float baseY, float amplitude, float phase)
        {
            var p = new SKPath();
            p.MoveTo(0, 420);
            p.LineTo(0, baseY);
            for (var x = 0; x <= 1080; x += 20)
                p.LineTo(x, baseY - amplitude * MathF.Sin(x / 1080f * MathF.PI * 2.2f + phase));
            p.LineTo(1080, 420);
            p.Close();
            return p;
        }
        using var back = Hill(170, 60, 0.6f);
        Kit.Flat(c, back, new SKColor(0x2D, 0x3D, 0x74));
        using var front = Hill(270, 45, 2.4f);
        Kit.Flat(c, front, new SKColor(0x22, 0x2F, 0x5E));
    }

    /// <summary>The bear asleep on a cloud, its head on a pillow and a spotted blanket tucked up to its chin.</summary>
    public static void DrawSleeper(SKCanvas c)
    {
        using (var layer = new SKPaint())
        {
            c.SaveLayer(layer);
            var bed = new SKPath();
            bed.AddRoundRect(new SKRect(40, 520, 800, 690), 85, 85);
            foreach (var (x, y, r) in new[] { (150f, 540f, 95f), (300f, 505f, 120f), (480f, 510f, 125f), (650f, 540f, 105f) }) bed.AddCircle(x, y, r);
            using var cloud = bed.Simplify() ?? bed;
            Kit.SoftShadow(c, cloud, 0, 10, 14, 60);
            Kit.Shape(c, cloud, Lavender, 7, new SKColor(0x6E, 0x69, 0xB0), light: 0.3f);

            using var pillow = Kit.Ellipse(270, 430, 185, 78);
            Kit.Shape(c, pillow, new SKColor(0xEE, 0xEA, 0xFB), 7, new SKColor(0x8C, 0x86, 0xC2), light: 0.2f);

            var asleep = new CharacterPose { Eyes = EyeStyle.Asleep, HeadTilt = -14 };
            CharacterPainter.DrawHead(c, CharacterKind.Bear, asleep, 250, 330, 0.9f);

            // The blanket is tucked under the chin and rises over the curled-up body to the feet.
            var blanket = new SKPath();
            blanket.MoveTo(215, 585);
            blanket.CubicTo(195, 540, 200, 480, 240, 455);
            blanket.CubicTo(300, 430, 360, 410, 410, 385);
            blanket.CubicTo(470, 300, 600, 300, 650, 370);
            blanket.CubicTo(700, 350, 770, 380, 775, 450);
            blanket.CubicTo(780, 520, 760, 585, 720, 585);
            blanket.Close();
            Kit.Shape(c, blanket, new SKColor(0xD8, 0x8F, 0xB8), 7, new SKColor(0x8E, 0x4C, 0x78), light: 0.25f);
            using (var dots = Kit.Fill(new SKColor(0xF6, 0xD3, 0xE6)))
                foreach (var (x, y) in new[] { (420f, 470f), (530f, 380f), (600f, 480f), (700f, 440f), (480f, 545f), (660f, 540f), (360f, 520f) })
                    c.DrawCircle(x, y, 15, dots);
            using (var hem = Kit.Stroke(new SKColor(0xF2, 0xC2, 0xDB), 16))
            {
                hem.StrokeCap = SKStrokeCap.Round;
                var edge = new SKPath();
                edge.MoveTo(232, 472);
                edge.CubicTo(300, 445, 360, 425, 405, 398);
                c.DrawPath(edge, hem);
            }

            using var shade = new SKPaint { Color = NightShade, BlendMode = SKBlendMode.SrcATop };
            c.DrawRect(0, 0, 840, 720, shade);
            c.Restore();
        }
    }

    /// <summary>A soft round "z" drawn as one thick line, for the sleeper's breath.</summary>
    public static void DrawZ(SKCanvas c)
    {
        var z = new SKPath();
        z.MoveTo(30, 32);
        z.LineTo(90, 32);
        z.LineTo(30, 88);
        z.LineTo(90, 88);
        using (var rim = Kit.Stroke(new SKColor(0x5D, 0x5A, 0xA6), 30)) { rim.StrokeJoin = SKStrokeJoin.Round; c.DrawPath(z, rim); }
        using var pen = Kit.Stroke(new SKColor(0xD6, 0xD2, 0xFF), 17);
        pen.StrokeJoin = SKStrokeJoin.Round;
        c.DrawPath(z, pen);
    }

    /// <summary>Small and quiet on purpose: it is for grown-ups and should not draw a child's eye.</summary>
    public static void DrawGrownUpButton(SKCanvas c)
    {
        var face = new SKColor(0x39, 0x42, 0x7A);
        using var disc = Kit.Circle(70, 70, 60);
        Kit.Flat(c, disc, face, 5, new SKColor(0x6B, 0x74, 0xB5));
        Glyphs.Padlock(c, 70, 72, 70, new SKColor(0xAE, 0xB6, 0xE8), face);
    }
}
