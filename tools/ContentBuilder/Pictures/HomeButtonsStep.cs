// The home screen's round back and info buttons.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Builds two picture jobs that share one painter: DrawButton lays down shadow, disc and gloss,
/// then calls the sign method it was handed, DrawArrow or DrawInfo. The sign receives the side
/// length and an outline colour derived from the disc's, and places itself by fractions of that
/// length, so its position must agree with the disc's.
/// </summary>
public sealed class HomeButtonsStep : PictureStep
{
    public const string Back = "images/main/buttons/btn_back";
    public const string Info = "images/main/buttons/btn_info";
    public const int Size = 200;

    public override string Name => "HomeButtons";
    protected override string Version => "buttons-1";

    public override IReadOnlyList<PictureJob> Jobs() =>
    [
        new(ResourcePath.Png(Back), Size, Size, c => DrawButton(c, Palette.Orange, DrawArrow)),
        new(ResourcePath.Png(Info), Size, Size, c => DrawButton(c, Palette.Blue, DrawInfo)),
    ];

    /// <summary>A glossy disc with a white sign; the sign has a dark outline so it reads on any wallpaper.</summary>
    private static void DrawButton(SKCanvas canvas, SKColor color, Action<SKCanvas, float, SKColor> sign)
    {
        const float s = Size;
        // Centre (100, 96) and radius 84 at size 200; the slight lift leaves more room below for
        // the shadow.
        using var disc = Kit.Circle(s / 2, s / 2 - s * 0.02f, s * 0.42f);
        Kit.SoftShadow(canvas, disc, 0, s * 0.03f, s * 0.03f, 90);
        Kit.Shape(canvas, disc, color, s * 0.035f, Palette.Darker(color, 0.45f), light: 0.45f);
        Kit.Gloss(canvas, s * 0.42f, s * 0.3f, s * 0.22f, s * 0.09f, 110);
        // Drawn last so that the gloss does not cover the sign.
        sign(canvas, s, Palette.Darker(color, 0.5f));
    }

    private static void DrawArrow(SKCanvas canvas, float s, SKColor ink)
    {
        using var path = new SKPath();
        // Starts at the tip and runs clockwise; the head spans 0.30 to 0.66, so its middle is the
        // disc's 0.48.
        path.MoveTo(s * 0.30f, s * 0.48f);
        path.LineTo(s * 0.50f, s * 0.30f);
        path.LineTo(s * 0.50f, s * 0.41f);
        path.LineTo(s * 0.70f, s * 0.41f);
        path.LineTo(s * 0.70f, s * 0.55f);
        path.LineTo(s * 0.50f, s * 0.55f);
        path.LineTo(s * 0.50f, s * 0.66f);
        path.Close();
        Kit.Flat(canvas, path, SKColors.White, s * 0.03f, ink);
    }

    private static void DrawInfo(SKCanvas canvas, float s, SKColor ink)
    {
        using var dot = Kit.Circle(s * 0.5f, s * 0.31f, s * 0.065f);
        // The bar starts at 0.41 and the dot ends at 0.375, leaving 7 pixels between them before
        // outlines.
        using var bar = Kit.RoundRect(s * 0.44f, s * 0.41f, s * 0.12f, s * 0.29f, s * 0.05f);
        Kit.Flat(canvas, dot, SKColors.White, s * 0.025f, ink);
        Kit.Flat(canvas, bar, SKColors.White, s * 0.025f, ink);
    }
}
