// The title screen's picture for each device class, with the app's name in every content language.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class TitlePicturesStep : PictureStep
{
    /// <summary>
    /// Pixel sizes per device class. The title shows the picture at its own pixel size on a canvas fitted to
    /// the reference 1080 × 1920, so each class's picture covers the tallest (or widest) screen of the class.
    /// </summary>
    public static readonly IReadOnlyList<(string Device, int Width, int Height)> Devices =
    [
        ("pad", 1600, 1920),
        ("phone", 1080, 2400),
        ("folderable", 1080, 2800),
    ];

    /// <summary>
    /// The meadow behind the "pad" picture, in an upright and a landscape shape (the title shows the nearest):
    /// the pad class holds every screen from a ratio of 0.7 up, landscape windows too, so its picture carries
    /// only the name and the friends and the meadow fills whatever width the window has.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, int Width, int Height)> Backdrops =
        [("images/titleScene/backdrop_tablet", 1600, 1920), ("images/titleScene/backdrop_wide", 2400, 1080)];
    private const float PadHorizon = 0.66f;

    public override string Name => "TitlePictures";
    protected override string Version => "title-5";

    public override IReadOnlyList<PictureJob> Jobs() =>
        Devices.SelectMany(d => ResourcePath.WithLanguageCopies($"images/titleScene/{d.Device}/titleImg", d.Width, d.Height,
            (canvas, lang) => Draw(canvas, d.Width, d.Height, lang)))
            .Concat(Backdrops.Select(b => new PictureJob(ResourcePath.Png(b.Path), b.Width, b.Height, c => DrawBackdrop(c, b.Width, b.Height))))
            .ToList();

    public static void DrawBackdrop(SKCanvas canvas, int w, int h)
    {
        var widths = w / (float)Math.Min(w, h);
        Scenery.Meadow(canvas, w, h, seed: 7, horizon: PadHorizon, clouds: (int)MathF.Round(5 * widths), flowers: (int)MathF.Round(14 * widths),
            sunX: w > h ? 0.7f : 0.82f);
    }

    public static void Draw(SKCanvas canvas, int w, int h, string language)
    {
        // Phone pictures are whole scenes; the pad picture stands on the backdrop (see Backdrops).
        if (h > w * 1.6f) Scenery.Meadow(canvas, w, h, seed: 7, horizon: 0.55f);
        Scenery.Confetti(canvas, w, (int)(h * 0.6f), seed: 11, count: 26, alpha: 0.8f);
        var unit = Math.Min(w, 1300) / 1080f;

        // Name block: the bell mark over the app's name.
        var titleY = h * (h > w * 1.6f ? 0.37f : 0.34f);
        Glyphs.Bell(canvas, w / 2f, titleY - 260 * unit, 260 * unit, Palette.Yellow);
        Kit.Sparkle(canvas, w / 2f - 190 * unit, titleY - 330 * unit, 34 * unit, Palette.White);
        Kit.Sparkle(canvas, w / 2f + 200 * unit, titleY - 270 * unit, 26 * unit, Palette.White);
        Kit.Title(canvas, AppName.In(language), language, w / 2f, titleY, 200 * unit,
            new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), new SKColor(0x6A, 0x2C, 0x8C), w * 0.86f);

        // Everyone comes to say hello: on wide pictures four at the back and four in front, on tall
        // phone pictures three rows so that each friend can be drawn bigger.
        var tall = h > w * 1.6f;
        (CharacterKind[] Kinds, float Y, float Scale)[] rows = tall
            ?
            [
                ([CharacterKind.Bunny, CharacterKind.Elephant, CharacterKind.Lion], 0.56f, 0.62f),
                ([CharacterKind.Cat, CharacterKind.Duck, CharacterKind.Dog], 0.56f + 290 / (float)h, 0.72f),
                ([CharacterKind.Frog, CharacterKind.Bear], 0.56f + 620 / (float)h, 0.82f),
            ]
            :
            [
                ([CharacterKind.Bunny, CharacterKind.Elephant, CharacterKind.Lion, CharacterKind.Cat], 0.69f, 0.56f),
                ([CharacterKind.Frog, CharacterKind.Bear, CharacterKind.Duck, CharacterKind.Dog], 0.69f + 300 * unit / h, 0.66f),
            ];
        var span = Math.Min(w, 1300) * (tall ? 0.92f : 0.86f);
        var left = (w - span) / 2;
        var n = 0;
        foreach (var (kinds, y, scale) in rows)
        {
            var rowSpan = span * kinds.Length / (tall ? 3f : 4f);
            var rowLeft = left + (span - rowSpan) / 2;
            for (var i = 0; i < kinds.Length; i++, n++)
            {
                var pose = n % 2 == 0 ? CharacterPose.Waving : CharacterPose.Joyful;
                CharacterPainter.Draw(canvas, kinds[i], pose, rowLeft + rowSpan * (i + 0.5f) / kinds.Length, h * y, scale * unit);
            }
        }
    }
}
