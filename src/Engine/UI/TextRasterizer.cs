// Lays out and rasterises a text into white-on-transparent pixels with per-character font fallback.
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using SkiaSharp;

namespace Engine.UI;

/// <summary>
/// Lines break at spaces, between CJK ideographs and kana, and inside a word only when the word
/// alone is wider than the line. Glyphs are white; the text's colour is applied when drawing, so
/// a colour change needs no new raster.
/// </summary>
public static class TextRasterizer
{
    /// <summary>
    /// Transparent margin in pixels on each side of the bitmap. Text subtracts it when it places
    /// the quad and when it works out RenderedSize, so both stay right only while they read this
    /// constant.
    /// </summary>
    public const int Padding = 2;

    // Never changed after it is made, so every thread may draw with it.
    private static readonly SKPaint GlyphPaint = new() { Color = SKColors.White, IsAntialias = true };

    /// <summary>
    /// Rgba holds Width * Height * 4 bytes with straight alpha, and both sizes include the padding.
    /// LineCount is at least 1, since an empty text still lays out one empty line.
    /// </summary>
    public sealed record Result(byte[] Rgba, int Width, int Height, int LineCount);

    /// <summary>Characters of <paramref name="text"/> that no typeface of <paramref name="chain"/> has (white space and controls excluded).</summary>
    public static List<Rune> MissingCharacters(string text, IReadOnlyList<SKTypeface> chain)
    {
        var missing = new List<Rune>();
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsWhiteSpace(rune) || Rune.IsControl(rune)) continue;
            // Glyph 0 is a typeface's "missing" glyph, so a character counts as missing only when
            // each face returns 0. A character that occurs twice is listed twice.
            if (!chain.Any(f => f.GetGlyph(rune.Value) != 0)) missing.Add(rune);
        }
        return missing;
    }

    /// <summary>Rasterises at <paramref name="pixelSize"/>; <paramref name="maxWidth"/> (pixels) wraps lines, infinity for none.</summary>
    public static Result Rasterize(string text, IReadOnlyList<SKTypeface> chain, float pixelSize, float maxWidth, float horizontalAlign, float lineSpacing)
    {
        // The chain must hold at least one typeface because fonts[0] is read below; Text checks
        // this before it calls.
        var fonts = Fonts(chain, pixelSize, subpixel: true);
        var lines = Layout(text, chain, fonts, maxWidth, out var widths);
        // The first typeface sets the line height for the whole block, even where a fallback face
        // draws the characters. Skia's Ascent is negative (up from the baseline), so Descent -
        // Ascent is the full height: 8 - (-32) = 40.
        var metrics = fonts[0].Metrics;
        var lineHeight = (metrics.Descent - metrics.Ascent) * Math.Max(0.1f, lineSpacing);
        var blockWidth = widths.Count == 0 ? 0 : widths.Max();
        var w = Math.Max(1, (int)MathF.Ceiling(blockWidth) + Padding * 2);
        // The extra spacing is taken off after the last line. With a natural height of 40, spacing
        // 1.5 and two lines: 60 * 2 - 20 = 100, plus 4 of padding gives 104.
        var h = Math.Max(1, (int)MathF.Ceiling(lineHeight * Math.Max(1, lines.Count) - (lineHeight - (metrics.Descent - metrics.Ascent))) + Padding * 2);
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var pixels = new byte[w * h * 4];
        unsafe
        {
            // Skia draws straight into the managed array, so the array must stay pinned until the
            // surface is disposed at the end of this block.
            fixed (byte* p = pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4);
                var canvas = surface.Canvas;
                for (var i = 0; i < lines.Count; i++)
                {
                    // Lines are aligned within the widest line, not within maxWidth: in a block of
                    // 100, a line of 60 at align 0.5 starts at 2 + 20 = 22.
                    var x = Padding + (blockWidth - widths[i]) * horizontalAlign;
                    var baseline = Padding - metrics.Ascent + i * lineHeight;
                    foreach (var (run, face) in lines[i])
                    {
                        canvas.DrawText(run, x, baseline, SKTextAlign.Left, fonts[face], GlyphPaint);
                        x += fonts[face].MeasureText(run);
                    }
                }
                canvas.Flush();
            }
        }
        Unpremultiply(MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()));
        return new Result(pixels, w, h, lines.Count);
    }

    /// <summary>Width and height in pixels the text would take (for best fit), without drawing it.</summary>
    public static (float Width, float Height) Measure(string text, IReadOnlyList<SKTypeface> chain, float pixelSize, float maxWidth, float lineSpacing)
    {
        var fonts = Fonts(chain, pixelSize, subpixel: false);
        var lines = Layout(text, chain, fonts, maxWidth, out var widths);
        var m = fonts[0].Metrics;
        var lineHeight = (m.Descent - m.Ascent) * Math.Max(0.1f, lineSpacing);
        // Unlike the bitmap height in Rasterize, this keeps the spacing after the last line and
        // leaves out the padding: natural height 40, spacing 1.5 and two lines give 120.
        return (widths.Count == 0 ? 0 : widths.Max(), lineHeight * Math.Max(1, lines.Count));
    }

    /// <summary>White glyphs: premultiplied (a, a, a, a) becomes straight (255, 255, 255, a), several pixels at a time.</summary>
    private static void Unpremultiply(Span<uint> pixels)
    {
        var i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var white = new Vector<uint>(0x00FFFFFFu);
            var vectors = MemoryMarshal.Cast<uint, Vector<uint>>(pixels);
            for (var k = 0; k < vectors.Length; k++)
            {
                var v = vectors[k];
                // Selects the pixels whose alpha is not zero, so fully transparent ones stay 0.
                // Alpha is the top byte of the little-endian uint: 0x80808080 becomes 0x80FFFFFF.
                // Setting the colour bits replaces a division only because the glyphs are pure
                // white.
                var seen = ~Vector.Equals(Vector.ShiftRightLogical(v, 24), Vector<uint>.Zero);
                vectors[k] = v | (seen & white);
            }
            // The scalar loop finishes what does not fill a vector: with 8 lanes and 10 pixels, it
            // starts at 8.
            i = vectors.Length * Vector<uint>.Count;
        }
        for (; i < pixels.Length; i++)
            if (pixels[i] >> 24 != 0) pixels[i] |= 0x00FFFFFFu;
    }

    /// <summary>
    /// Result index i belongs to chain[i], so the Face number of a run is valid in both lists.
    /// </summary>
    private static SKFont[] Fonts(IReadOnlyList<SKTypeface> chain, float pixelSize, bool subpixel)
    {
        var fonts = new SKFont[chain.Count];
        for (var i = 0; i < fonts.Length; i++) fonts[i] = FontLibrary.SizedFont(chain[i], pixelSize, subpixel);
        return fonts;
    }

    /// <summary>
    /// Fills lines greedily, token by token; widths[i] belongs to line i. Each paragraph emits at
    /// least one line, so blank lines keep their height. An infinite maxWidth makes the width tests
    /// false, leaving only the line feeds as breaks.
    /// </summary>
    private static List<List<(string Run, int Face)>> Layout(string text, IReadOnlyList<SKTypeface> chain, SKFont[] fonts, float maxWidth, out List<float> widths)
    {
        var lines = new List<List<(string, int)>>();
        var lineWidths = new List<float>();
        // A local function cannot capture an out parameter, so Emit adds to this local list, which
        // is the same object.
        widths = lineWidths;
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = new StringBuilder();
            var lineWidth = 0f;
            foreach (var token in Tokens(paragraph))
            {
                var tokenWidth = Width(token, chain, fonts);
                // With maxWidth 100, "hello" 60, a space 10 and "world" 50, 70 + 50 exceeds 100,
                // so "hello" is emitted and "world" opens the next line. White space does not wrap
                // here; it may hang past the edge and is trimmed on emit.
                if (line.Length > 0 && lineWidth + tokenWidth > maxWidth && !string.IsNullOrWhiteSpace(token))
                {
                    Emit(line.ToString().TrimEnd());
                    line.Clear();
                    lineWidth = 0;
                }
                // Drops white space at the start of a paragraph, so indentation is not kept.
                if (line.Length == 0 && string.IsNullOrWhiteSpace(token)) continue;
                if (tokenWidth > maxWidth)
                {
                    // A word longer than the line breaks between its characters.
                    foreach (var rune in token.EnumerateRunes())
                    {
                        var s = rune.ToString();
                        var rw = Width(s, chain, fonts);
                        // The length test lets a character wider than maxWidth have a line of its
                        // own instead of emitting an empty one first. The last piece stays in the
                        // line, and following tokens continue after it.
                        if (line.Length > 0 && lineWidth + rw > maxWidth) { Emit(line.ToString()); line.Clear(); lineWidth = 0; }
                        line.Append(s);
                        lineWidth += rw;
                    }
                    continue;
                }
                line.Append(token);
                lineWidth += tokenWidth;
            }
            Emit(line.ToString().TrimEnd());
        }
        return lines;

        void Emit(string lineText)
        {
            var runs = Runs(lineText, chain);
            lines.Add(runs);
            // Measured again from the trimmed text, because lineWidth can still include trailing
            // spaces, which would shift centred and right-aligned lines.
            lineWidths.Add(runs.Sum(r => fonts[r.Item2].MeasureText(r.Item1)));
        }
    }

    private static float Width(string s, IReadOnlyList<SKTypeface> chain, SKFont[] fonts) =>
        Runs(s, chain).Sum(r => fonts[r.Face].MeasureText(r.Run));

    /// <summary>Splits into runs that each use one typeface: the first of the chain that has the character.</summary>
    private static List<(string Run, int Face)> Runs(string s, IReadOnlyList<SKTypeface> chain)
    {
        var runs = new List<(string, int)>();
        var current = new StringBuilder();
        var currentFace = -1;
        foreach (var rune in s.EnumerateRunes())
        {
            var face = 0;
            // White space stays with the face of the run before it, so spaces do not split runs;
            // at the start it takes face 0.
            if (!Rune.IsWhiteSpace(rune))
            {
                face = -1;
                for (var i = 0; i < chain.Count && face < 0; i++) if (chain[i].GetGlyph(rune.Value) != 0) face = i;
                // No face has the character: the first one draws its missing glyph.
                if (face < 0) face = 0;
            }
            else if (currentFace >= 0) face = currentFace;
            if (face != currentFace && current.Length > 0) { runs.Add((current.ToString(), currentFace)); current.Clear(); }
            currentFace = face;
            current.Append(rune.ToString());
        }
        if (current.Length > 0) runs.Add((current.ToString(), currentFace));
        return runs;
    }

    /// <summary>Words, single spaces, and single CJK characters (which may break anywhere).</summary>
    private static IEnumerable<string> Tokens(string paragraph)
    {
        var word = new StringBuilder();
        foreach (var rune in paragraph.EnumerateRunes())
        {
            // Spaces are tokens of their own, so the tokens joined together give the paragraph
            // back: "ab 漢字c" yields "ab", " ", "漢", "字", "c".
            if (Rune.IsWhiteSpace(rune))
            {
                if (word.Length > 0) { yield return word.ToString(); word.Clear(); }
                yield return rune.ToString();
            }
            else if (BreaksAnywhere(rune))
            {
                if (word.Length > 0) { yield return word.ToString(); word.Clear(); }
                yield return rune.ToString();
            }
            else word.Append(rune.ToString());
        }
        if (word.Length > 0) yield return word.ToString();
    }

    /// <summary>
    /// Hangul syllables are outside these ranges, so Korean wraps at spaces like Latin text. CJK
    /// punctuation and full-width forms are inside, so a line may start with one. The category test
    /// applies only to the last range, as &amp;&amp; binds tighter than ||.
    /// </summary>
    private static bool BreaksAnywhere(Rune r)
    {
        var v = r.Value;
        return v is >= 0x4E00 and <= 0x9FFF or >= 0x3400 and <= 0x4DBF or >= 0x3040 and <= 0x30FF or >= 0x3000 and <= 0x303F or >= 0xFF00 and <= 0xFFEF
               || Rune.GetUnicodeCategory(r) == UnicodeCategory.OtherLetter && v is >= 0x20000 and <= 0x2FFFF;
    }
}
