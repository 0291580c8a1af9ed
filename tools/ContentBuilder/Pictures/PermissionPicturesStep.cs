// The permission notice's pictures: one row per permission, a header and the confirm button, per language.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Turns the permission tables into picture jobs and draws them. Jobs makes one set of language
/// copies per key in PermissionText.Rows, then one each for the header and the confirm button, and
/// hands a drawing method to each job. The inherited Run renders the jobs in parallel, so the
/// drawing methods keep no state and read only constants and the text tables. A language that a
/// table lacks makes its indexer throw, which fails the run.
/// </summary>
public sealed class PermissionPicturesStep : PictureStep
{
    public const string Folder = "Permission/Images";
    /// <summary>Rows are stacked 221 units apart by the notice, so a row picture is a little shorter.</summary>
    public const int RowWidth = 900;
    public const int RowHeight = 200;

    public override string Name => "PermissionPictures";
    /// <summary>
    /// The fingerprint covers only the two versions, the paths and the sizes, so a new colour,
    /// position or wording in PermissionText leaves it unchanged unless this string changes.
    /// </summary>
    protected override string Version => "permission-2";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        foreach (var row in PermissionText.Rows.Keys)
            jobs.AddRange(ResourcePath.WithLanguageCopies($"{Folder}/vtpermission_{row}", RowWidth, RowHeight,
                (c, lang) => DrawRow(c, row, lang)));
        jobs.AddRange(ResourcePath.WithLanguageCopies($"{Folder}/vtpermission_notice", 960, 320, DrawHeader));
        jobs.AddRange(ResourcePath.WithLanguageCopies($"{Folder}/vtpermission_confirm", 560, 170, DrawConfirm));
        return jobs;
    }

    /// <summary>
    /// A key without its own arm, such as write_external, gets orange here and the photo glyph in
    /// DrawRow, so a new row draws without an error even if neither switch knows it.
    /// </summary>
    private static SKColor RowColor(string row) => row switch
    {
        "internet" => Palette.Blue,
        "network_state" => Palette.Teal,
        "camera" => Palette.Pink,
        "record" => Palette.Purple,
        _ => Palette.Orange,
    };

    public static void DrawRow(SKCanvas c, string row, string lang)
    {
        var color = RowColor(row);
        var card = Kit.RoundRect(6, 8, RowWidth - 12, RowHeight - 20, 40);
        Kit.SoftShadow(c, card, 0, 5, 6, 50);
        Kit.Flat(c, card, Palette.White, 5, Palette.Lighter(color, 0.4f));
        var disc = Kit.Circle(100, RowHeight / 2f - 4, 66);
        Kit.Shape(c, disc, color, 5);
        var ink = Palette.White;
        // Same centre as the disc, (100, 96); move both together or the glyph slides off its disc.
        const float cx = 100, cy = RowHeight / 2f - 4, s = 96;
        switch (row)
        {
            case "internet": Glyphs.Globe(c, cx, cy, s, ink); break;
            case "network_state": Glyphs.Waves(c, cx, cy - 12, s, ink); break;
            case "camera": Kit.Flat(c, Glyphs.Camera(cx, cy, s), ink); break;
            case "record": Glyphs.Microphone(c, cx, cy, s, ink); break;
            default: Glyphs.Photo(c, cx, cy, s, ink); break;
        }
        var (title, text) = PermissionText.Rows[row][lang];
        // Text starts at 196, clear of the disc that ends at 166, and its width of 670 stops at
        // 866, inside the card's edge at 894.
        Kit.Paragraph(c, title, lang, 196, 30, 44, Palette.Darker(color, 0.45f), RowWidth - 230);
        Kit.Paragraph(c, text, lang, 196, 92, 31, new SKColor(0x5A, 0x50, 0x68), RowWidth - 230);
    }

    public static void DrawHeader(SKCanvas c, string lang)
    {
        const int w = 960;
        Glyphs.Bell(c, 110, 120, 150, Palette.Yellow);
        var (title, text) = PermissionText.Header[lang];
        Kit.Title(c, title, lang, w / 2f + 80, 110, 74, Palette.Lighter(Palette.Purple, 0.2f), Palette.Darker(Palette.Purple, 0.15f), Palette.Darker(Palette.Purple, 0.55f), w - 260);
        Kit.Paragraph(c, text, lang, 60, 200, 36, new SKColor(0x4A, 0x40, 0x5A), w - 120, centre: true);
    }

    public static void DrawConfirm(SKCanvas c, string lang)
    {
        const int w = 560, h = 170;
        var pill = Kit.RoundRect(10, 10, w - 20, h - 30, (h - 30) / 2f);
        Kit.SoftShadow(c, pill, 0, 8, 6, 80);
        Kit.Shape(c, pill, Palette.Green, 8, Palette.Darker(Palette.Green, 0.45f), light: 0.45f);
        Kit.Title(c, PermissionText.Confirm[lang], lang, w / 2f, (h - 20) / 2f, 72, Palette.White, Palette.White,
            Palette.Darker(Palette.Green, 0.55f), w - 120);
        Kit.Gloss(c, w * 0.4f, 40, w * 0.3f, 16, 110);
    }
}
