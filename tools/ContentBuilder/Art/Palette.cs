// The app's colours: bright, warm and saturated, with a darker partner of each for outlines.
using SkiaSharp;

namespace ContentBuilder.Art;

/// <summary>
/// Holds the shared colours and derives shades from them by arithmetic on the separate channels.
/// Kit.Shape relies on this for its shading: Lighter gives the lit centre of the gradient and
/// Darker the rim and the default outline. The helpers return new values and cut fractions off when
/// casting to byte.
/// </summary>
public static class Palette
{
    public static readonly SKColor Sky = new(0x7A, 0xDE, 0xFF);
    public static readonly SKColor SkyDeep = new(0x3F, 0xA9, 0xF5);
    public static readonly SKColor Cloud = new(0xFF, 0xFF, 0xFF);
    public static readonly SKColor Grass = new(0x8B, 0xD8, 0x4F);
    public static readonly SKColor GrassDeep = new(0x5C, 0xB8, 0x3A);
    public static readonly SKColor Sun = new(0xFF, 0xD9, 0x3D);
    public static readonly SKColor Cream = new(0xFF, 0xF4, 0xDC);
    public static readonly SKColor Ink = new(0x3B, 0x2A, 0x4A);      // outlines of neutral shapes
    public static readonly SKColor Blush = new(0xFF, 0x8F, 0xAB);
    public static readonly SKColor MouthDark = new(0x8A, 0x1F, 0x3D);
    public static readonly SKColor Tongue = new(0xFF, 0x6F, 0x8E);
    public static readonly SKColor White = new(0xFF, 0xFF, 0xFF);

    // Friendly primaries for buttons and icons.
    public static readonly SKColor Red = new(0xFF, 0x5A, 0x5F);
    /// <summary>
    /// Red to Purple have the same values as InstrumentPictures.NoteColors, which holds its own
    /// copies, so a change here does not reach the xylophone bars.
    /// </summary>
    public static readonly SKColor Orange = new(0xFF, 0x9F, 0x1C);
    public static readonly SKColor Yellow = new(0xFF, 0xD2, 0x3F);
    public static readonly SKColor Green = new(0x4C, 0xD1, 0x6B);
    public static readonly SKColor Teal = new(0x2E, 0xC4, 0xB6);
    public static readonly SKColor Blue = new(0x3D, 0x9B, 0xFF);
    public static readonly SKColor Purple = new(0xA3, 0x6B, 0xFF);
    public static readonly SKColor Pink = new(0xFF, 0x7E, 0xC8);

    /// <summary>The same hue, darker: used for outlines so that shapes never get a harsh black edge.</summary>
    public static SKColor Darker(SKColor c, float amount = 0.45f) =>
        new((byte)(c.Red * (1 - amount)), (byte)(c.Green * (1 - amount)), (byte)(c.Blue * (1 - amount)), c.Alpha);

    /// <summary>
    /// Moves each channel towards 255 by the given share and keeps alpha: at 0.4 a channel of 90
    /// becomes 90 + 165 * 0.4 = 156, while 255 stays put.
    /// </summary>
    public static SKColor Lighter(SKColor c, float amount = 0.35f) =>
        new((byte)(c.Red + (255 - c.Red) * amount), (byte)(c.Green + (255 - c.Green) * amount),
            (byte)(c.Blue + (255 - c.Blue) * amount), c.Alpha);

    /// <summary>
    /// Gives a at t = 0 and b at t = 1, blending alpha as well. Keep t within 0 to 1, as it is not
    /// clamped before the byte casts.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)(a.Red + (b.Red - a.Red) * t), (byte)(a.Green + (b.Green - a.Green) * t),
            (byte)(a.Blue + (b.Blue - a.Blue) * t), (byte)(a.Alpha + (b.Alpha - a.Alpha) * t));

    /// <summary>
    /// Replaces the alpha rather than multiplying it, so any transparency c already had is lost.
    /// </summary>
    public static SKColor WithAlpha(SKColor c, byte alpha) => c.WithAlpha(alpha);
}
