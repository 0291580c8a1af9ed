// The system typefaces texts fall back to, loaded once per process from the font folders.
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Typefaces are immutable and shared by every runtime. The chain for a text is: its own font (if
/// any), Noto Sans CJK in the variant for the text's language (Korean by default, Simplified
/// Chinese for "zh"), then DejaVu Sans. A family name that is neither built in nor installed gives
/// no chain, and the text draws nothing. The sized fonts texts are laid out and drawn with are
/// made once per typeface, size and rendering and shared as well: they are never changed after
/// they are made, so every thread may use them at once.
/// </summary>
public static class FontLibrary
{
    public const string DefaultFamily = "Sans";
    private const string NotoFolder = "/usr/share/fonts/opentype/noto";
    private const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    private static readonly object Gate = new();
    private static readonly Dictionary<string, SKTypeface?> Faces = new(StringComparer.Ordinal);
    // Sizes come from font sizes times a few resolution steps, so few are in use; the bound only
    // guards against a text tweened through many sizes. Dropped fonts are left to the collector,
    // since another thread may still be drawing with one.
    private const int MaxSizedFonts = 512;
    private static readonly Dictionary<(SKTypeface Face, float Size, bool Subpixel), SKFont> SizedFonts = new();

    /// <summary>The fallback chain for a built-in family ("Sans"), or empty when the family or its files are missing.</summary>
    public static IReadOnlyList<SKTypeface> Chain(string family, FontStyle style, string? language, Font? own)
    {
        var chain = new List<SKTypeface>(4);
        var bold = style == FontStyle.Bold;
        if (own != null)
        {
            if ((bold ? own.Bold ?? own.Regular : own.Regular) is { } face) chain.Add(face);
        }
        else if (family != DefaultFamily) return chain;
        // CJK collection indexes: 0 JP, 1 KR, 2 SC, 3 TC.
        var cjkIndex = language switch { "zh" or "zh-CN" => 2, "zh-TW" => 3, "ja" => 0, _ => 1 };
        AddIfPresent(chain, Path.Combine(NotoFolder, bold ? "NotoSansCJK-Bold.ttc" : "NotoSansCJK-Regular.ttc"), cjkIndex);
        AddIfPresent(chain, Path.Combine(DejaVuFolder, bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf"), 0);
        return chain;
    }

    /// <summary>
    /// The font of <paramref name="face"/> at <paramref name="pixelSize"/>: with subpixel positioning
    /// for drawing, without for measuring (as a fresh font of either kind would be).
    /// </summary>
    public static SKFont SizedFont(SKTypeface face, float pixelSize, bool subpixel)
    {
        var key = (face, pixelSize, subpixel);
        lock (Gate)
        {
            if (SizedFonts.TryGetValue(key, out var font)) return font;
            if (SizedFonts.Count >= MaxSizedFonts) SizedFonts.Clear();
            font = subpixel ? new SKFont(face, pixelSize) { Subpixel = true, Edging = SKFontEdging.Antialias } : new SKFont(face, pixelSize);
            SizedFonts[key] = font;
            return font;
        }
    }

    private static void AddIfPresent(List<SKTypeface> chain, string file, int index)
    {
        var key = file + "#" + index;
        SKTypeface? face;
        lock (Gate)
        {
            if (!Faces.TryGetValue(key, out face))
            {
                face = File.Exists(file) ? SKTypeface.FromFile(file, index) : null;
                Faces[key] = face;
            }
        }
        if (face != null) chain.Add(face);
    }
}
