// The home screen: wallpaper, the logo in every content language, the eight app icons and the "new" badge.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class HomePicturesStep : PictureStep
{
    public const string Logo = "images/main/title/main_img_logo";
    public const string Wallpaper = "images/main/bg/main_bg";
    /// <summary>The same meadow drawn for a tablet held upright and for a landscape window; the home screen shows the nearest in shape.</summary>
    public const string WallpaperTablet = "images/main/bg/main_bg_tablet";
    public const string WallpaperWide = "images/main/bg/main_bg_wide";
    public const string Badge = "images/main/icons/badge_new";
    public const int IconSize = 320;

    /// <summary>The home apps: file name, colour and pictogram.</summary>
    public static readonly IReadOnlyList<(string Name, SKColor Color)> Apps =
    [
        ("call", Palette.Green), ("keypad", Palette.Blue), ("message", Palette.Orange), ("photo", Palette.Pink),
        ("talking", Palette.Purple), ("icecream", new SKColor(0x5E, 0xD6, 0xE8)), ("game", Palette.Red), ("moreapps", Palette.Teal),
    ];

    public static string IconPath(string app, bool pressed) => $"images/main/icons/icon_{app}{(pressed ? "_pressed" : "")}";

    public override string Name => "HomePictures";
    protected override string Version => "home-4";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>
        {
            new(ResourcePath.Png(Wallpaper), 1080, 2400, c => DrawWallpaper(c, 1080, 2400, 0.8f)),
            new(ResourcePath.Png(WallpaperTablet), 1440, 1920, c => DrawWallpaper(c, 1440, 1920, 0.74f)),
            new(ResourcePath.Png(WallpaperWide), 2400, 1080, c => DrawWallpaper(c, 2400, 1080, 0.62f)),
            new(ResourcePath.Png(Badge), 160, 160, c => DrawBadge(c, 160)),
        };
        jobs.AddRange(ResourcePath.WithLanguageCopies(Logo, 800, 330, (c, lang) => DrawLogo(c, 800, 330, lang)));
        foreach (var (app, color) in Apps)
            foreach (var pressed in new[] { false, true })
                jobs.Add(new PictureJob(ResourcePath.Png(IconPath(app, pressed)), IconSize, IconSize,
                    c => DrawIcon(c, app, color, pressed, IconSize)));
        return jobs;
    }

    public static void DrawWallpaper(SKCanvas canvas, int w, int h, float horizon)
    {
        // Clouds and flowers in proportion to the width, so a wide meadow is as lively as a tall one.
        var widths = w / (float)Math.Min(w, h);
        Scenery.Meadow(canvas, w, h, seed: 3, horizon: horizon, clouds: (int)MathF.Round(5 * widths), flowers: (int)MathF.Round(14 * widths),
            sunX: w > h ? 0.7f : 0.82f);
        // A soft veil keeps the icons in front of the scenery.
        using var veil = Kit.Fill(new SKColor(255, 255, 255, 50));
        canvas.DrawRect(0, 0, w, h, veil);
    }

    public static void DrawLogo(SKCanvas canvas, int w, int h, string language)
    {
        Glyphs.Bell(canvas, h * 0.42f, h * 0.5f, h * 0.62f, Palette.Yellow);
        // The name fills the space right of the bell, whatever its length in the language.
        var left = h * 0.8f;
        var room = w - left - h * 0.08f;
        Kit.Title(canvas, AppName.In(language), language, left + room / 2, h * 0.52f, h * 0.44f,
            new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), new SKColor(0x6A, 0x2C, 0x8C), room * 0.9f);
    }

    /// <summary>A round-cornered tile with a white pictogram; pressed tiles sit lower and darker.</summary>
    public static void DrawIcon(SKCanvas canvas, string app, SKColor color, bool pressed, int size)
    {
        var s = (float)size;
        var margin = s * 0.07f;
        var push = pressed ? s * 0.035f : 0;
        var tile = Kit.RoundRect(margin, margin + push, s - 2 * margin, s - 2 * margin - s * 0.035f, s * 0.24f);
        Kit.SoftShadow(canvas, tile, 0, pressed ? s * 0.012f : s * 0.035f, s * 0.025f, 90);
        var c = pressed ? Palette.Darker(color, 0.15f) : color;
        Kit.Shape(canvas, tile, c, s * 0.03f, Palette.Darker(color, 0.45f), light: 0.45f);
        if (!pressed) Kit.Gloss(canvas, s * 0.38f, s * 0.24f, s * 0.26f, s * 0.1f, 110);

        var cx = s / 2;
        var cy = s / 2 + push - s * 0.01f;
        var g = s * 0.56f * (pressed ? 0.95f : 1);
        var ink = Palette.Darker(color, 0.5f);
        switch (app)
        {
            case "call":
                Glyph(canvas, Glyphs.Handset(cx, cy, g), ink, s);
                break;
            case "keypad":
                Glyph(canvas, Glyphs.KeyGrid(cx, cy, g), ink, s);
                break;
            case "message":
            {
                Glyph(canvas, Glyphs.SpeechBubble(cx, cy, g), ink, s);
                using var dots = Kit.Fill(c);
                for (var i = -1; i <= 1; i++) canvas.DrawCircle(cx + i * g * 0.24f, cy - g * 0.06f, g * 0.07f, dots);
                break;
            }
            case "photo":
                Glyph(canvas, Glyphs.Camera(cx, cy, g), ink, s);
                Kit.Flat(canvas, Kit.Circle(cx + g * 0.33f, cy - g * 0.16f, g * 0.05f), Palette.Yellow);
                break;
            case "talking":
                CharacterPainter.DrawHead(canvas, CharacterKind.Bear, CharacterPose.TalkingOpen, cx, cy + g * 0.08f, g / 290f);
                break;
            case "icecream":
                Glyphs.IceCream(canvas, cx, cy - g * 0.02f, g * 0.95f);
                break;
            case "game":
                Glyph(canvas, Glyphs.PuzzlePiece(cx, cy + g * 0.04f, g), ink, s);
                break;
            case "moreapps":
                Glyph(canvas, Glyphs.Tiles(cx, cy, g * 0.95f), ink, s);
                Kit.Sparkle(canvas, cx + g * 0.42f, cy - g * 0.42f, g * 0.13f, Palette.Yellow);
                break;
        }
    }

    /// <summary>A white pictogram with a soft shadow; overlapping parts get one outline around them all.</summary>
    private static void Glyph(SKCanvas canvas, SKPath path, SKColor ink, float s) => Glyph(canvas, [path], ink, s);

    private static void Glyph(SKCanvas canvas, SKPath[] parts, SKColor ink, float s)
    {
        foreach (var part in parts) Kit.SoftShadow(canvas, part, 0, s * 0.015f, s * 0.012f, 60);
        using (var rim = Kit.Stroke(Palette.Mix(ink, Palette.White, 0.45f), s * 0.036f))
            foreach (var part in parts) canvas.DrawPath(part, rim);
        using (var white = Kit.Fill(Palette.White))
            foreach (var part in parts) canvas.DrawPath(part, white);
    }

    /// <summary>A bright burst with a white star: "something new here", without words.</summary>
    public static void DrawBadge(SKCanvas canvas, int size)
    {
        var s = (float)size;
        var burst = Kit.Star(s / 2, s / 2, s * 0.46f, s * 0.36f, points: 12);
        Kit.SoftShadow(canvas, burst, 0, s * 0.03f, s * 0.03f, 90);
        Kit.Shape(canvas, burst, Palette.Red, s * 0.04f, Palette.Darker(Palette.Red, 0.45f));
        Kit.Flat(canvas, Kit.Star(s / 2, s / 2 + s * 0.01f, s * 0.24f, s * 0.11f), Palette.White);
        Kit.Sparkle(canvas, s * 0.74f, s * 0.24f, s * 0.09f, Palette.Yellow);
    }
}
