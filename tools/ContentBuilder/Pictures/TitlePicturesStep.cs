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

    public override string Name => "TitlePictures";
    protected override string Version => "title-1";

    public override IReadOnlyList<PictureJob> Jobs() =>
        Devices.SelectMany(d => ResourcePath.WithLanguageCopies($"images/titleScene/{d.Device}/titleImg", d.Width, d.Height,
            (canvas, lang) => Draw(canvas, d.Width, d.Height, lang))).ToList();

    public static void Draw(SKCanvas canvas, int w, int h, string language)
    {
        Scenery.Meadow(canvas, w, h, seed: 7, horizon: 0.66f);
        Scenery.Confetti(canvas, w, (int)(h * 0.6f), seed: 11, count: 26, alpha: 0.8f);
        var unit = Math.Min(w, 1300) / 1080f;

        // Name block: the bell mark over the app's name.
        var titleY = h * (h > w * 1.6f ? 0.37f : 0.34f);
        Glyphs.Bell(canvas, w / 2f, titleY - 250 * unit, 230 * unit, Palette.Yellow);
        Kit.Sparkle(canvas, w / 2f - 190 * unit, titleY - 330 * unit, 34 * unit, Palette.White);
        Kit.Sparkle(canvas, w / 2f + 200 * unit, titleY - 270 * unit, 26 * unit, Palette.White);
        Kit.Title(canvas, AppName.In(language), language, w / 2f, titleY, 200 * unit,
            new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), new SKColor(0x6A, 0x2C, 0x8C), w * 0.86f);

        // Everyone comes to say hello: four at the back, four in front.
        CharacterKind[] back = [CharacterKind.Bunny, CharacterKind.Elephant, CharacterKind.Lion, CharacterKind.Cat];
        CharacterKind[] front = [CharacterKind.Frog, CharacterKind.Bear, CharacterKind.Duck, CharacterKind.Dog];
        var span = Math.Min(w, 1300) * 0.86f;
        var left = (w - span) / 2;
        for (var i = 0; i < 4; i++)
        {
            var pose = i % 2 == 0 ? CharacterPose.Waving : CharacterPose.Joyful;
            CharacterPainter.Draw(canvas, back[i], pose, left + span * (i + 0.5f) / 4, h * 0.69f, 0.56f * unit);
        }
        for (var i = 0; i < 4; i++)
        {
            var pose = i % 2 == 1 ? CharacterPose.Waving : CharacterPose.Joyful;
            CharacterPainter.Draw(canvas, front[i], pose, left + span * (i + 0.5f) / 4, h * 0.69f + 300 * unit, 0.66f * unit);
        }
    }
}
