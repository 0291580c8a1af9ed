// The ice-cream game's pictures, packed into its bundle: scoops, the cone, the meadow, sky and space, the two cheering friends, panels and buttons.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class IceCreamPicturesStep : PictureStep
{
    public const string Root = "BundleSources/icecream/images/icecream";
    public const int ScoopWidth = 400, ScoopHeight = 340;
    /// <summary>Where a scoop's flat base lies, as a fraction of its picture's height from the top; the drips hang below.</summary>
    public const float ScoopBaseLine = 0.906f;
    /// <summary>The day sky's top colour, which is also the colour of space above it.</summary>
    public static readonly SKColor SpaceBlue = new(0x1E, 0x24, 0x66);
    public static readonly SKColor MeadowGrass = new(0x7C, 0xCF, 0x45);
    public static readonly SKColor HorizonSky = new(0xD8, 0xF6, 0xFF);

    /// <summary>The two friends who watch the tower from the meadow, and the poses their animations switch between.</summary>
    public static readonly IReadOnlyList<(string Name, CharacterKind Kind)> Buddies = [("bear", CharacterKind.Bear), ("bunny", CharacterKind.Bunny)];
    public static readonly IReadOnlyList<(string Name, CharacterPose Pose)> BuddyPoses =
    [
        ("idle", CharacterPose.Waving with { RightArm = 40, LeftArm = 30 }),
        ("cheer", CharacterPose.Joyful),
        ("oops", new CharacterPose { MouthOpen = 1f, LeftArm = 165, RightArm = 165, HeadTilt = 8, LookY = -0.6f }),
    ];

    public override string Name => "IceCreamPictures";
    protected override string Version => "icecream-5";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        for (var i = 0; i < Sweets.Flavours.Count; i++)
        {
            var flavour = Sweets.Flavours[i];
            var seed = i;
            jobs.Add(new PictureJob($"{Root}/scoops/scoop_{flavour.Name}.png", ScoopWidth, ScoopHeight,
                c => Sweets.Scoop(c, flavour, ScoopWidth, ScoopHeight, ScoopBaseLine, seed)));
        }
        jobs.Add(new PictureJob($"{Root}/cone.png", 400, 560, c => Sweets.Cone(c, 400, 560, 0.12f)));
        jobs.Add(new PictureJob($"{Root}/sky.png", 64, 1024, c => Kit.VerticalGradient(c, new SKRect(0, 0, 64, 1024),
            SpaceBlue, new SKColor(0x2A, 0x35, 0x8E), new SKColor(0x3A, 0x6F, 0xD8), Palette.SkyDeep, Palette.Sky, HorizonSky)));
        jobs.Add(new PictureJob($"{Root}/space.png", 64, 1024, c => Kit.VerticalGradient(c, new SKRect(0, 0, 64, 1024),
            SpaceBlue, new SKColor(0x2C, 0x1F, 0x72), SpaceBlue)));
        jobs.Add(new PictureJob($"{Root}/stars.png", 1024, 1024, c =>
        {
            SkyThings.Haze(c, 1024, 1024, 6);
            SkyThings.Stars(c, 1024, 1024, 5, 70);
        }));
        jobs.Add(new PictureJob($"{Root}/cloud.png", 600, 340, c => Kit.Cloud(c, 300, 250, 520)));
        jobs.Add(new PictureJob($"{Root}/rainbow.png", 900, 480, c => SkyThings.Rainbow(c, 900, 480)));
        jobs.Add(new PictureJob($"{Root}/sun.png", 400, 400, c => Scenery.Sun(c, 200, 200, 80)));
        jobs.Add(new PictureJob($"{Root}/moon.png", 400, 400, c => SkyThings.Moon(c, 400)));
        jobs.Add(new PictureJob($"{Root}/planet.png", 600, 400, c => SkyThings.Planet(c, 600, 400, Palette.Pink)));
        jobs.Add(new PictureJob($"{Root}/rocket.png", 300, 300, c => SkyThings.Rocket(c, 300)));
        jobs.Add(new PictureJob($"{Root}/meadow.png", 1600, 640, c => Meadow(c, 1600, 640)));
        foreach (var (name, kind) in Buddies)
            foreach (var (pose, still) in BuddyPoses)
                jobs.Add(new PictureJob($"{Root}/buddies/{name}_{pose}.png", 480, 600,
                    c => CharacterStillsStep.DrawFigure(c, kind, still, 480, 600)));
        jobs.Add(new PictureJob($"{Root}/score_star.png", 640, 640, c => ScoreStar(c, 640)));
        jobs.Add(new PictureJob($"{Root}/replay.png", 480, 480, c => Buttons.Round(c, 480, Palette.Green, Buttons.ReplayArrow(480), filled: false)));
        jobs.Add(new PictureJob($"{Root}/play.png", 480, 480, c => Buttons.Round(c, 480, Palette.Green, Buttons.PlayTriangle(480), filled: true)));
        jobs.Add(new PictureJob($"{Root}/howto.png", 1200, 900, c => HowTo(c, 1200, 900)));
        jobs.Add(new PictureJob($"{Root}/sprinkle.png", 48, 48, c => Kit.Flat(c, Kit.RoundRect(4, 16, 40, 16, 8), Palette.White)));
        return jobs;
    }

    /// <summary>Two rows of rolling hills with flowers and bushes over flat grass; the hills repeat seamlessly side by side.</summary>
    public static void Meadow(SKCanvas c, int w, int h)
    {
        // Above the hills: the colour the sky has at the horizon, where the sky picture takes over.
        using (var horizon = Kit.Fill(HorizonSky)) c.DrawRect(0, 0, w, h, horizon);
        var back = new SKColor(0x5F, 0xBF, 0x3A);
        Hills(c, w, h, h * 0.22f, h * 0.09f, 2, 0.3f, back, Palette.Lighter(back, 0.1f));
        Hills(c, w, h, h * 0.38f, h * 0.07f, 3, 1.4f, MeadowGrass, Palette.Lighter(MeadowGrass, 0.2f));
        var random = new Random(11);
        for (var i = 0; i < 5; i++)
        {
            var x = w * (0.1f + i * 0.2f);
            var y = h * (0.36f + (float)random.NextDouble() * 0.05f);
            Bush(c, x, y, h * 0.08f);
        }
        for (var i = 0; i < 26; i++)
        {
            var x = (float)(0.03 + random.NextDouble() * 0.94) * w;
            var y = h * (0.5f + (float)random.NextDouble() * 0.42f);
            Scenery.Flower(c, x, y, h * (0.018f + (float)random.NextDouble() * 0.012f), i);
        }
    }

    /// <summary>A band of hills whose wave repeats <paramref name="waves"/> times across the width, so copies tile.</summary>
    private static void Hills(SKCanvas c, int w, int h, float top, float height, int waves, float phase, SKColor color, SKColor light)
    {
        var p = new SKPath();
        p.MoveTo(0, h);
        for (var x = 0; x <= w; x += 8)
            p.LineTo(x, top + height * (1 - MathF.Cos(x / (float)w * MathF.PI * 2 * waves + phase)) / 2);
        p.LineTo(w, h);
        p.Close();
        using var shader = SKShader.CreateLinearGradient(new SKPoint(0, top), new SKPoint(0, top + height * 2.5f), [light, color], SKShaderTileMode.Clamp);
        using var paint = new SKPaint { IsAntialias = true, Shader = shader };
        c.DrawPath(p, paint);
    }

    private static void Bush(SKCanvas c, float x, float y, float r)
    {
        var parts = new List<SKPath> { Kit.Circle(x - r * 0.7f, y, r * 0.7f), Kit.Circle(x, y - r * 0.35f, r), Kit.Circle(x + r * 0.75f, y, r * 0.65f) };
        Kit.ShapeGroup(c, parts, Palette.GrassDeep, r * 0.08f);
        using var berry = Kit.Fill(Palette.Red);
        c.DrawCircle(x - r * 0.3f, y - r * 0.6f, r * 0.12f, berry);
        c.DrawCircle(x + r * 0.5f, y - r * 0.2f, r * 0.12f, berry);
    }

    /// <summary>A big golden star with a dark middle for the score's digits.</summary>
    public static void ScoreStar(SKCanvas c, float s)
    {
        var star = Kit.Star(s / 2, s * 0.53f, s * 0.48f, s * 0.3f);
        Kit.SoftShadow(c, star, 0, s * 0.02f, s * 0.02f, 90);
        Kit.Shape(c, star, Palette.Yellow, s * 0.03f, new SKColor(0xE0, 0x8A, 0x10), light: 0.5f);
        Kit.Shape(c, Kit.Circle(s / 2, s * 0.55f, s * 0.22f), new SKColor(0xFF, 0x8A, 0x3D), s * 0.02f, new SKColor(0xC8, 0x5A, 0x10));
        Kit.Sparkle(c, s * 0.2f, s * 0.14f, s * 0.05f, Palette.White);
        Kit.Sparkle(c, s * 0.86f, s * 0.3f, s * 0.035f, Palette.White);
    }

    /// <summary>How to play, without words: a scoop above the cone, a dotted line down, and a finger tapping.</summary>
    public static void HowTo(SKCanvas c, int w, int h)
    {
        var card = Kit.RoundRect(w * 0.02f, h * 0.02f, w * 0.96f, h * 0.96f, w * 0.08f);
        Kit.SoftShadow(c, card, 0, h * 0.015f, w * 0.02f, 80);
        Kit.Shape(c, card, new SKColor(0xFF, 0xFB, 0xF0), w * 0.012f, new SKColor(0xF0, 0x9A, 0xC0), light: 0.15f);
        // The landed scoop on the cone, and the next one waiting high above it with a dotted path down.
        var cx = w * 0.34f;
        var coneW = w * 0.17f;
        var coneH = coneW * 1.4f;
        var coneTop = h * 0.93f - coneH;
        c.Save();
        c.Translate(cx - coneW / 2, coneTop);
        Sweets.Cone(c, coneW, coneH, 0.12f);
        c.Restore();
        var scoopW = w * 0.21f;
        var scoopH = scoopW * ScoopHeight / ScoopWidth;
        c.Save();
        c.Translate(cx - scoopW / 2, coneTop + coneH * 0.05f - scoopH * ScoopBaseLine);
        Sweets.Scoop(c, Sweets.Flavours[0], scoopW, scoopH, ScoopBaseLine, 0);
        c.Restore();
        var landedTop = coneTop - scoopH * ScoopBaseLine * 0.88f;
        c.Save();
        c.Translate(cx - scoopW / 2, h * 0.04f);
        Sweets.Scoop(c, Sweets.Flavours[3], scoopW, scoopH, ScoopBaseLine, 3);
        c.Restore();
        var from = h * 0.04f + scoopH + h * 0.02f;
        var ink = new SKColor(0xF0, 0x7A, 0xB0);
        using (var dots = Kit.Fill(ink))
            for (var y = from; y < landedTop - h * 0.08f; y += h * 0.04f) c.DrawCircle(cx, y, w * 0.01f, dots);
        var tip = landedTop - h * 0.015f;
        Kit.Flat(c, Kit.RoundPolygon([new(cx - w * 0.035f, tip - h * 0.06f), new(cx + w * 0.035f, tip - h * 0.06f), new(cx, tip)], w * 0.008f), ink);
        // The tap: a finger with rings.
        using (var ring = Kit.Stroke(Palette.Orange.WithAlpha(180), w * 0.012f))
        {
            c.DrawCircle(w * 0.72f, h * 0.4f, w * 0.07f, ring);
            c.DrawCircle(w * 0.72f, h * 0.4f, w * 0.11f, ring);
        }
        c.Save();
        c.Translate(w * 0.72f - w * 0.09f, h * 0.4f - w * 0.02f);
        Glyphs.PointingHand(c, w * 0.2f);
        c.Restore();
    }
}
