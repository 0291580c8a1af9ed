// The grown-up gate's pictures: its panel, title, number words and commas per language, the digit keys and the typed digits.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Lists the pictures of a number gate and draws each one on a Skia canvas. Jobs pairs every path
/// and pixel size with a drawing callback: plain ones for the panel, slot, close button, digits and
/// keys, and language-aware ones for the words, comma and title. The drawing methods mostly use
/// fixed pixel positions that fit the sizes given in Jobs, so a size and its drawing must change
/// together. They keep no state between calls and share only the read-only tables and colours here.
/// </summary>
public sealed class KidsLockPicturesStep : PictureStep
{
    public const string Folder = "KidsLock/Images";
    public const int PanelWidth = 960;
    public const int PanelHeight = 1340;
    /// <summary>
    /// The words and the comma share WordHeight so that they line up in one row. The baseline in
    /// DrawWord is a fixed 86 and does not follow a change of this height.
    /// </summary>
    public const int WordWidth = 240;
    public const int WordHeight = 120;

    /// <summary>The number words 0 to 9 in each content language.</summary>
    public static readonly IReadOnlyDictionary<string, string[]> Words = new Dictionary<string, string[]>
    {
        ["en"] = ["zero", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine"],
        ["ko"] = ["영", "일", "이", "삼", "사", "오", "육", "칠", "팔", "구"],
        ["zh"] = ["零", "一", "二", "三", "四", "五", "六", "七", "八", "九"],
        ["es"] = ["cero", "uno", "dos", "tres", "cuatro", "cinco", "seis", "siete", "ocho", "nueve"],
        ["pt"] = ["zero", "um", "dois", "três", "quatro", "cinco", "seis", "sete", "oito", "nove"],
    };

    /// <summary>The line above the words: who the gate is for and what to do.</summary>
    public static readonly IReadOnlyDictionary<string, string> Titles = new Dictionary<string, string>
    {
        ["en"] = "Grown-ups: tap these numbers",
        ["ko"] = "보호자 확인: 숫자를 눌러 주세요",
        ["zh"] = "家长验证：请按下这些数字",
        ["es"] = "Adultos: toca estos números",
        ["pt"] = "Adultos: toque nestes números",
    };

    // One bright colour per digit key, in pad order.
    private static readonly SKColor[] KeyColors =
    [
        Palette.Teal, Palette.Red, Palette.Orange, Palette.Yellow, Palette.Green,
        Palette.Blue, Palette.Purple, Palette.Pink, new SKColor(0x5E, 0xD6, 0xE8), new SKColor(0xFF, 0x8A, 0x3D),
    ];

    private static readonly SKColor WordInk = Palette.Darker(Palette.Purple, 0.55f);

    public override string Name => "KidsLockPictures";
    protected override string Version => "kidslock-2";

    /// <summary>
    /// Single pictures pass the result through ResourcePath.Png, while language sets hand it bare
    /// to WithLanguageCopies. Inside this class the name hides System.IO.Path.
    /// </summary>
    public static string Path(string name) => $"{Folder}/{name}";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>
        {
            new(ResourcePath.Png(Path("kidslock_panel")), PanelWidth, PanelHeight, DrawPanel),
            new(ResourcePath.Png(Path("kidslock_slot")), 170, 180, DrawSlot),
            new(ResourcePath.Png(Path("kidslock_close")), 120, 120, DrawClose),
        };
        // Each digit indexes KeyColors and every row of Words, so those tables need ten entries in
        // digit order.
        for (var d = 0; d <= 9; d++)
        {
            // A for loop has one variable that all its lambdas share. Without this copy, a
            // callback run after the loop would see 10 and index past the tables.
            var digit = d;
            jobs.Add(new PictureJob(ResourcePath.Png(Path($"kidslock_num_{digit}")), 120, 150, c => DrawDigit(c, digit)));
            jobs.Add(new PictureJob(ResourcePath.Png(Path($"kidslock_key_{digit}")), 250, 170, c => DrawKey(c, digit)));
            // The word is looked up when the callback runs: "es" with digit 3 gives "tres". A
            // language with no entry in Words would throw there, and the title has the same need
            // of Titles.
            jobs.AddRange(ResourcePath.WithLanguageCopies(Path($"kidslock_wordnum_{digit}"), WordWidth, WordHeight,
                (c, lang) => DrawWord(c, Words[lang][digit], lang, WordWidth)));
        }
        jobs.AddRange(ResourcePath.WithLanguageCopies(Path("kidslock_wordnum_comma"), 50, WordHeight,
            (c, lang) => DrawComma(c, lang)));
        // The point 340, 55 is the middle of the 680 by 110 picture, and 640 leaves 20 pixels free
        // on either side.
        jobs.AddRange(ResourcePath.WithLanguageCopies(Path("title"), 680, 110, (c, lang) =>
            Kit.Title(c, Titles[lang], lang, 340, 55, 60, Palette.Lighter(Palette.Purple, 0.2f), Palette.Darker(Palette.Purple, 0.15f), WordInk, 640)));
        return jobs;
    }

    /// <summary>A cream card with a thick purple rim; the gate's parts sit on it.</summary>
    public static void DrawPanel(SKCanvas c)
    {
        // Leaves 14 pixels at each side, 10 above and 24 below, because the shadow falls downwards
        // and half of the 12-pixel rim lies outside the card's edge.
        var card = Kit.RoundRect(14, 10, PanelWidth - 28, PanelHeight - 34, 72);
        Kit.SoftShadow(c, card, 0, 10, 10, 80);
        using (var shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, PanelHeight),
                   [Palette.White, Palette.Cream], SKShaderTileMode.Clamp))
        using (var fill = new SKPaint { IsAntialias = true, Shader = shader })
            c.DrawPath(card, fill);
        // Drawn after the fill, which would otherwise cover the inner half of the stroke.
        using (var rim = Kit.Stroke(Palette.Lighter(Palette.Purple, 0.15f), 12)) c.DrawPath(card, rim);
        Kit.Sparkle(c, 70, 70, 22, Palette.Yellow);
        Kit.Sparkle(c, PanelWidth - 90, PanelHeight - 90, 26, Palette.Pink);
        Kit.Sparkle(c, 74, PanelHeight - 110, 16, Palette.Teal);
    }

    /// <summary>An empty box that a typed digit fills.</summary>
    public static void DrawSlot(SKCanvas c)
    {
        var box = Kit.RoundRect(10, 8, 150, 160, 36);
        Kit.SoftShadow(c, box, 0, 4, 4, 50);
        Kit.Flat(c, box, Palette.White, 8, Palette.Lighter(Palette.Blue, 0.3f));
    }

    public static void DrawClose(SKCanvas c)
    {
        // The centre is 3 pixels above the picture's middle, leaving 9 pixels above the disc and
        // 15 below for its shadow. The cross is centred on the same point, 60, 57, so move them
        // together.
        using var disc = Kit.Circle(60, 57, 48);
        Kit.SoftShadow(c, disc, 0, 4, 4, 80);
        Kit.Shape(c, disc, Palette.Red, 6, Palette.Darker(Palette.Red, 0.45f), light: 0.45f);
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 14, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        c.DrawLine(42, 39, 78, 75, pen);
        c.DrawLine(78, 39, 42, 75, pen);
    }

    /// <summary>
    /// Uses "en" whatever the content language, since one set of digit pictures serves them all.
    /// </summary>
    public static void DrawDigit(SKCanvas c, int digit) =>
        Kit.Title(c, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), "en", 60, 75, 118,
            Palette.Lighter(Palette.Blue, 0.25f), Palette.Darker(Palette.Blue, 0.1f), Palette.Darker(Palette.Blue, 0.55f), 110);

    /// <summary>A glossy rounded key in the digit's colour with the digit in white.</summary>
    public static void DrawKey(SKCanvas c, int digit)
    {
        // Only 0 to 9 is valid; any other digit throws here, before anything is drawn.
        var color = KeyColors[digit];
        var key = Kit.RoundRect(10, 8, 230, 146, 48);
        Kit.SoftShadow(c, key, 0, 6, 5, 80);
        Kit.Shape(c, key, color, 7, Palette.Darker(color, 0.45f), light: 0.45f);
        Kit.Gloss(c, 110, 40, 80, 18, 110);
        // Comes after the gloss so that the highlight does not veil the digit.
        Kit.Title(c, digit.ToString(System.Globalization.CultureInfo.InvariantCulture), "en", 125, 80, 104,
            Palette.White, Palette.White, Palette.Darker(color, 0.55f), 200);
    }

    /// <summary>The comma between two words sits low, where a written comma goes.</summary>
    public static void DrawComma(SKCanvas c, string language) =>
        Kit.Title(c, language == "zh" ? "、" : ",", language, 25, WordHeight * 0.72f, 76,
            new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), WordInk, 40);

    /// <summary>A word on a common baseline, so that "one" and "five" sit on the same line.</summary>
    public static void DrawWord(SKCanvas c, string word, string language, int width)
    {
        const float size = 76, baseline = 86;
        using var font = new SKFont(Fonts.For(language), size);
        var fit = font.MeasureText(word);
        // Shrinks in proportion when the word is wider than the picture less 20 pixels. At width
        // 240, a word measuring 260 goes from 76 to 76 * 220 / 260, about 64.
        if (fit > width - 20) font.Size = size * (width - 20) / fit;
        // Laid out with its baseline at y = 0, so the bounds tell how far the ink reaches above
        // (negative) and below (positive) it.
        using var path = font.GetTextPath(word, new SKPoint(0, 0));
        // Relies on Kit.Title centring the ink on the given y. Ink from -54 to 0 has its middle at
        // -27 and is centred at 59; with a tail down to 16 the middle is -19 and the centre 67.
        // Both baselines land on 86. Title gets the unshrunk size with the same width limit, so
        // its own fitting must agree with the one above.
        Kit.Title(c, word, language, width / 2f, baseline + path.Bounds.MidY, size,
            new SKColor(0xFF, 0x8A, 0x3D), new SKColor(0xFF, 0x4F, 0x7B), WordInk, width - 20);
    }
}
