// The app's own icon for the desktop (menus, the window, the link handler): the logo's bell on a round pink tile.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class AppIconStep : PictureStep
{
    public const string Icon = "images/app/app_icon";
    public const int Size = 256;

    public override string Name => "AppIcon";
    protected override string Version => "app-icon-1";

    public override IReadOnlyList<PictureJob> Jobs() => [new(ResourcePath.Png(Icon), Size, Size, c => Draw(c, Size))];

    public static void Draw(SKCanvas canvas, int size)
    {
        var s = (float)size;
        var margin = s * 0.06f;
        using var tile = Kit.RoundRect(margin, margin, s - 2 * margin, s - 2 * margin - s * 0.03f, s * 0.26f);
        Kit.SoftShadow(canvas, tile, 0, s * 0.03f, s * 0.025f, 90);
        Kit.Shape(canvas, tile, Palette.Pink, s * 0.03f, Palette.Darker(Palette.Pink, 0.45f), light: 0.45f);
        Kit.Gloss(canvas, s * 0.38f, s * 0.22f, s * 0.27f, s * 0.09f, 110);
        Glyphs.Bell(canvas, s / 2, s * 0.5f, s * 0.58f, Palette.Yellow);
        // Two sparkles say the bell is ringing.
        Kit.Sparkle(canvas, s * 0.22f, s * 0.3f, s * 0.07f, Palette.White);
        Kit.Sparkle(canvas, s * 0.8f, s * 0.36f, s * 0.055f, Palette.White);
    }
}
