// Texts: glyph coverage of the content languages, rasterising only on change, wrapping, missing fonts.
using System.Numerics;
using Engine.Tests.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Checks text from font lookup to drawn pixels. Some tests call FontLibrary and TextRasterizer
/// directly to examine glyph coverage, wrapping and use from several threads. The others put a
/// label on a canvas in an OffscreenRig, run frames, and then read the raster counter, the log or
/// the pixels of the returned frame. Changes to a Text take effect at the next frame, which is why
/// each change is followed by one before anything is asserted.
/// </summary>
public class TextTests
{
    /// <summary>
    /// The thread test also picks from these rows by index modulo 5, so removing a row would make
    /// it index past the end.
    /// </summary>
    public static TheoryData<string, string> Samples => new()
    {
        { "ko", "안녕! 전화가 왔어요. 받을까요? 뽀로롱~ 아이스크림 쌓기 ㄱㄴㄷ" },
        { "en", "Hello! Someone is calling. Shall we answer? Ice-cream tower" },
        { "zh", "你好！有人来电话了。要接吗？冰淇淋塔，拼图游戏，照相机" },
        { "es", "¡Hola! ¿Contestamos la llamada? Pingüino, niño, canción, más" },
        { "pt", "Olá! Vamos atender a ligação? Câmera, coração, avó, pé, à" },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void EveryCharacterOfTheContentLanguagesHasAGlyph(string language, string sample)
    {
        foreach (var style in new[] { FontStyle.Normal, FontStyle.Bold })
        {
            // The chain is looked up per style and language, so bold coverage has to be proved
            // separately from normal.
            var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, style, language, null);
            Assert.NotEmpty(chain);
            // A character counts as missing only if no font in the chain has it; fallback fonts
            // may fill the gaps of the first.
            Assert.Empty(TextRasterizer.MissingCharacters(sample, chain));
        }
    }

    [Fact]
    public void EveryTermOfTheLocalisationTableHasGlyphsInItsLanguage()
    {
        // The search climbs from the test output folder to the one holding the solution file, so
        // it does not depend on the build's folder depth. If none is found, dir ends as null and
        // the test fails with an exception.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) dir = dir.Parent;
        var lines = File.ReadAllLines(Path.Combine(dir!.FullName, "assets", "localization", "terms.tsv"));
        // The first header cell heads the key column and is dropped, so languages[i - 1] belongs
        // to cells[i].
        var languages = lines[0].Split('\t')[1..];
        var missing = new List<string>();
        foreach (var line in lines.Skip(1).Where(l => l.Length > 0))
        {
            var cells = line.Split('\t');
            // Both limits matter: a row may have fewer cells than the header, and cells beyond the
            // last language are ignored.
            for (var i = 1; i < cells.Length && i <= languages.Length; i++)
            {
                var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, FontStyle.Normal, languages[i - 1], null);
                // Gaps are gathered instead of asserted one at a time, so one failing run names
                // every term, language and code point that needs a glyph.
                foreach (var rune in TextRasterizer.MissingCharacters(cells[i], chain)) missing.Add($"{cells[0]}/{languages[i - 1]}: U+{rune.Value:X4}");
            }
        }
        // A table with only its header would leave the missing list empty and pass without
        // checking anything.
        Assert.True(lines.Length > 1);
        Assert.Empty(missing);
    }

    [Fact]
    public void AnUnchangedTextIsRasterisedOnceAndAColourChangeCostsNoRaster()
    {
        using var rig = new OffscreenRig(540, 960);
        var (text, _) = MakeText(rig, "한국어 English 中文");
        for (var i = 0; i < 5; i++) rig.Frame();
        Assert.Equal(1, text.RasterizeCount);

        text.Color = new Color(1, 0.5f, 0);
        rig.Frame();
        // The count stays at one because colour is not part of the raster; it is applied when the
        // text is drawn.
        Assert.Equal(1, text.RasterizeCount);

        text.Value = "¡Hola!";
        rig.Frame();
        rig.Frame();
        // Two frames follow the new value but only one raster is added, so the change is not
        // processed again on the second.
        Assert.Equal(2, text.RasterizeCount);

        text.FontSize = 80;
        rig.Frame();
        Assert.Equal(3, text.RasterizeCount);
    }

    [Fact]
    public void LongTextsWrapInsideTheirWidth()
    {
        var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, FontStyle.Normal, "en", null);
        // An infinite width switches wrapping off and gives the one-line reference for the same
        // text at the same size.
        var one = TextRasterizer.Rasterize("Shall we answer the call?", chain, 40, float.PositiveInfinity, 0, 1);
        var wrapped = TextRasterizer.Rasterize("Shall we answer the call?", chain, 40, 200, 0, 1);
        Assert.Equal(1, one.LineCount);
        Assert.True(wrapped.LineCount >= 3);
        // The limit applies to the text itself; the bitmap may be wider by the padding on its left
        // and right.
        Assert.True(wrapped.Width <= 200 + TextRasterizer.Padding * 2);
        // Chinese has no spaces: it breaks between characters.
        var zh = TextRasterizer.Rasterize("有人来电话了要接吗冰淇淋塔", FontLibrary.Chain("Sans", FontStyle.Normal, "zh", null), 40, 200, 0, 1);
        Assert.True(zh.LineCount >= 3);
    }

    [Fact]
    public void TextsRasterisedOnSeveralThreadsAtOnceMatchTheSameTextsRasterisedOneByOne()
    {
        // The sized fonts are shared by every thread; drawing with them at once must not disturb one another.
        var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, FontStyle.Bold, "ko", null);
        // The index at the end makes all 48 strings different, so no two calls rasterise the same
        // text.
        var samples = Enumerable.Range(0, 48).Select(i => $"{Samples.ElementAt(i % 5)[1]} {i}").ToArray();
        // Each size serves 16 of the 48 texts, so parallel calls are likely to meet on the same
        // sized font.
        var sizes = new[] { 31f, 48f, 67.5f };
        // The reference results are completed one after another before any parallel work starts.
        var alone = samples.Select((t, i) => TextRasterizer.Rasterize(t, chain, sizes[i % 3], 500, 0.5f, 1)).ToArray();
        var together = new TextRasterizer.Result[samples.Length];
        // Each iteration writes only its own array slot, so the results need no lock.
        Parallel.For(0, samples.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 },
            i => together[i] = TextRasterizer.Rasterize(samples[i], chain, sizes[i % 3], 500, 0.5f, 1));
        for (var i = 0; i < samples.Length; i++)
        {
            Assert.Equal((alone[i].Width, alone[i].Height, alone[i].LineCount), (together[i].Width, together[i].Height, together[i].LineCount));
            // Equal sizes could still hide damaged glyphs, so the pixel bytes are compared as
            // well.
            Assert.True(alone[i].Rgba.AsSpan().SequenceEqual(together[i].Rgba), $"'{samples[i]}' came out differently");
        }
    }

    [Fact]
    public void ATextWithAMissingFontDrawsNothingAndLogsOnce()
    {
        using var rig = new OffscreenRig(540, 960);
        var (text, _) = MakeText(rig, "Hello");
        // The name is set before the first frame, so the default font is never rasterised and the
        // count can stay at zero.
        text.FontName = "NoSuchFamily";
        var frame = rig.Frame();
        rig.Frame();
        rig.Frame();
        // Three frames have run with the missing font, yet the message may appear only once.
        Assert.Equal(1, rig.Runtime.Log.Since(0).Count(l => l.Text.Contains("font 'NoSuchFamily' not found", StringComparison.Ordinal)));
        Assert.Equal(0, text.RasterizeCount);
        // Row 480 runs through the middle of the centred label, where white text would show up in
        // the red channel.
        Assert.All(Enumerable.Range(0, 540), x => Assert.Equal(0, rig.At(frame, x, 480).R));
    }

    [Fact]
    public void TextIsDrawnWhereItsAlignmentPutsIt()
    {
        using var rig = new OffscreenRig(540, 960);
        var (text, rt) = MakeText(rig, "MMMM");
        text.Alignment = TextAnchor.MiddleLeft;
        var frame = rig.Frame();
        // The canvas is half the reference size: the 800-pixel rectangle spans screen x 70..470.
        var lit = Enumerable.Range(0, 540).Where(x => rig.At(frame, x, 480).R > 128).ToList();
        Assert.NotEmpty(lit);
        Assert.InRange(lit.Min(), 70, 80);
        // Screen centre is x 270, so the text must end in the left half, which centred text would
        // not do.
        Assert.True(lit.Max() < 270);

        text.Alignment = TextAnchor.MiddleRight;
        frame = rig.Frame();
        lit = Enumerable.Range(0, 540).Where(x => rig.At(frame, x, 480).R > 128).ToList();
        Assert.InRange(lit.Max(), 460, 470);
        Assert.Equal(800f, rt.Size.X);
    }

    /// <summary>
    /// The label is 800 × 200 canvas pixels around the canvas centre, white and centred unless a
    /// test changes it. No frame is run here, so a caller can still alter the text before its first
    /// raster.
    /// </summary>
    private static (Text, RectTransform) MakeText(OffscreenRig rig, string value)
    {
        var canvas = new GameObject("Canvas", rect: true);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var go = new GameObject("Label", canvas, rect: true);
        go.RectTransform!.SizeDelta = new Vector2(800, 200);
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 60;
        text.Color = Color.White;
        text.Alignment = TextAnchor.MiddleCenter;
        return (text, go.RectTransform);
    }
}
