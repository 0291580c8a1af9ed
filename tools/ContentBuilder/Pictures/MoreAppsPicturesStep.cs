// The more-apps page's own pictures (background, title, loading ring) and, on the content server, each example app's banner and icon.
using ContentBuilder.Art;
using ContentBuilder.Packaging;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Lists and draws the pictures of a page that advertises apps, for two destinations. The
/// background, loading ring and per-language title go under Folder, while the banner and optional
/// icon of each entry in ExampleApps.All go under ServerFolder. Banner and icon differ in their
/// card but share DrawMark, which picks the emblem from the app's Mark and scales it to the size
/// asked for.
/// </summary>
public sealed class MoreAppsPicturesStep : PictureStep
{
    public const string Folder = "MoreApps/Images";
    public const string ServerFolder = "Server/moreapps";
    public const int BannerWidth = 550;
    public const int BannerHeight = 762;
    public const int IconSize = 256;

    /// <summary>"More apps" in each content language, for the page's title.</summary>
    public static readonly IReadOnlyDictionary<string, string> Titles = new Dictionary<string, string>
    {
        ["en"] = "More apps", ["ko"] = "더 많은 앱", ["zh"] = "更多应用", ["es"] = "Más apps", ["pt"] = "Mais apps",
    };

    public override string Name => "MoreAppsPictures";
    protected override string Version => "moreapps-2";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>
        {
            new(ResourcePath.Png($"{Folder}/bg"), 1080, 1920, c => DrawBackground(c, 1080, 1920)),
            new(ResourcePath.Png($"{Folder}/loading"), 180, 180, DrawLoading),
        };
        // The point 450, 85 is the middle of the 900 by 170 picture, and 860 leaves 20 pixels at
        // each side. Titles needs an entry for every language the callback is given.
        jobs.AddRange(ResourcePath.WithLanguageCopies($"{Folder}/title", 900, 170, (c, lang) =>
            Kit.Title(c, Titles[lang], lang, 450, 85, 96, new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), new SKColor(0x6A, 0x2C, 0x8C), 860)));
        // A foreach variable is new on each turn, so the callbacks can capture app without a copy.
        foreach (var app in ExampleApps.All)
        {
            // Server pictures take their file names from the app entry as they stand, without
            // ResourcePath.
            jobs.Add(new PictureJob($"{ServerFolder}/{app.BannerFile}", BannerWidth, BannerHeight, c => DrawBanner(c, app)));
            if (app.HasIcon) jobs.Add(new PictureJob($"{ServerFolder}/{app.IconFile}", IconSize, IconSize, c => DrawIcon(c, app)));
        }
        return jobs;
    }

    /// <summary>A pale sky with soft confetti; the page stretches it edge to edge.</summary>
    public static void DrawBackground(SKCanvas c, int w, int h)
    {
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), new SKColor(0xD8, 0xF3, 0xFF), new SKColor(0xFF, 0xF4, 0xDC));
        // The count is fixed, so a larger picture would look sparser unless it is raised too.
        Scenery.Confetti(c, w, h, seed: 21, count: 70, alpha: 0.5f);
    }

    /// <summary>A ring of dots getting bigger round the circle; the page turns it while it loads.</summary>
    public static void DrawLoading(SKCanvas c)
    {
        for (var i = 0; i < 8; i++)
        {
            // Steps of 45 degrees from the right-hand side, clockwise because y grows downwards.
            // Radii run from 8 to 19.2; neighbouring centres are about 47 pixels apart, so even
            // the two largest dots stay clear of each other.
            var a = i * MathF.PI / 4;
            using var dot = Kit.Circle(90 + MathF.Cos(a) * 62, 90 + MathF.Sin(a) * 62, 8 + i * 1.6f);
            // The divisor is a float 7 so that eight dots cover the whole blend from 0 to 1.
            Kit.Flat(c, dot, Palette.Mix(Palette.Teal, Palette.Purple, i / 7f));
        }
    }

    /// <summary>The app's mark on a card of its colour, with its name underneath.</summary>
    public static void DrawBanner(SKCanvas c, ExampleApp app)
    {
        const float w = BannerWidth, h = BannerHeight;
        // Round corners, so the picture sits in the banner's rounded frame.
        using var card = Kit.RoundRect(0, 0, w, h, 40);
        // Must precede the gradient, which fills the full rectangle. The clip also holds for the
        // confetti, mark and name, and is still in force when the method returns.
        c.ClipPath(card, antialias: true);
        Kit.VerticalGradient(c, new SKRect(0, 0, w, h), Palette.Lighter(app.Color, 0.55f), Palette.Lighter(app.Color, 0.2f));
        // The seed depends only on the length of the id: five characters give 35, and ids of equal
        // length share a seed.
        Scenery.Confetti(c, BannerWidth, BannerHeight, seed: app.Id.Length * 7, count: 24, alpha: 0.7f);
        DrawMark(c, app, w / 2, h * 0.42f, w * 0.62f);
        // Narrows the app's language to those used for titles: "ja" and "zh-hans" become "zh", and
        // anything else but "ko" becomes "en". DrawMark repeats this mapping, so keep the two in
        // step.
        var lang = app.Lang is "ko" ? "ko" : app.Lang is "ja" or "zh-hans" ? "zh" : "en";
        Kit.Title(c, app.Name, lang, w / 2, h * 0.83f, 74, Palette.White, Palette.Lighter(app.Color, 0.3f), Palette.Darker(app.Color, 0.55f), w - 60);
    }

    public static void DrawIcon(SKCanvas c, ExampleApp app)
    {
        const float s = IconSize;
        // Leaves 10 pixels above and 18 below for the shadow. The tile's middle is therefore above
        // the picture's, which is why the mark is raised by 6.
        var tile = Kit.RoundRect(12, 10, s - 24, s - 28, s * 0.24f);
        Kit.SoftShadow(c, tile, 0, 6, 5, 90);
        Kit.Shape(c, tile, app.Color, 7, Palette.Darker(app.Color, 0.45f), light: 0.45f);
        DrawMark(c, app, s / 2, s / 2 - 6, s * 0.6f);
    }

    /// <summary>
    /// Offsets and radii are fractions of size around cx, cy, so one drawing serves the banner at
    /// 341 pixels and the icon at about 154.
    /// </summary>
    private static void DrawMark(SKCanvas c, ExampleApp app, float cx, float cy, float size)
    {
        var ink = Palette.Darker(app.Color, 0.5f);
        switch (app.Mark)
        {
            case "notes":
                Kit.Note(c, cx - size * 0.18f, cy + size * 0.12f, size * 0.3f, Palette.White, size * 0.03f);
                Kit.Note(c, cx + size * 0.2f, cy + size * 0.02f, size * 0.24f, Palette.Yellow, size * 0.03f);
                break;
            case "paint":
                // Each entry is an offset and a colour. Yellow lies less than two radii from both
                // red and blue, so the edges overlap and the later blob is on top.
                foreach (var (dx, dy, color) in new[] { (-0.22f, -0.1f, Palette.Red), (0.02f, -0.24f, Palette.Yellow), (0.24f, -0.08f, Palette.Blue), (-0.06f, 0.16f, Palette.Green) })
                {
                    using var blob = Kit.Circle(cx + dx * size, cy + dy * size, size * 0.15f);
                    Kit.Shape(c, blob, color, size * 0.02f);
                }
                break;
            case "zoo":
                // Takes a scale, not a pixel size: 341 / 330 is about 1.03 on the banner.
                CharacterPainter.DrawHead(c, CharacterKind.Lion, CharacterPose.Portrait, cx, cy, size / 330f);
                break;
            case "stars":
                // Cuts a smaller circle, shifted right and up, out of the disc to leave a crescent
                // open towards the star. If the path operation returns null, the full disc is
                // drawn.
                using (var disc = Kit.Circle(cx - size * 0.08f, cy, size * 0.3f))
                using (var bite = Kit.Circle(cx + size * 0.06f, cy - size * 0.08f, size * 0.26f))
                using (var moon = disc.Op(bite, SKPathOp.Difference) ?? disc)
                    Kit.Shape(c, moon, Palette.Yellow, size * 0.025f);
                using (var star = Kit.Star(cx + size * 0.28f, cy - size * 0.22f, size * 0.12f, size * 0.05f))
                    Kit.Shape(c, star, Palette.White, size * 0.02f);
                break;
            // Any other Mark is itself the text to draw, kept within size, so a misspelt emblem
            // name would appear as letters.
            default:
                var lang = app.Lang is "ko" ? "ko" : app.Lang is "ja" or "zh-hans" ? "zh" : "en";
                Kit.Title(c, app.Mark, lang, cx, cy, size * 0.42f, Palette.White, Palette.Lighter(app.Color, 0.3f), ink, size);
                break;
        }
    }
}
