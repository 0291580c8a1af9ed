// The grown-up corner's pictures: a round icon per setting row and the language chooser's closed and open field.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Turns the Icons table into one square picture job per entry and adds two jobs for the language
/// field. Each job carries a path, a pixel size and a callback, so Jobs paints nothing itself;
/// DrawIcon or DrawField does so once a callback is invoked with a canvas. An entry's name serves
/// both as part of the file name and as the key that picks the pictogram in DrawIcon, so a rename
/// must change both uses.
/// </summary>
public sealed class GrownUpPicturesStep : PictureStep
{
    public const string Folder = "GrownUp/Images";
    public const int IconSize = 120;

    /// <summary>The rows' icons and their colours.</summary>
    public static readonly IReadOnlyList<(string Name, SKColor Color)> Icons =
    [
        ("language", Palette.Blue), ("sound", Palette.Orange), ("music", Palette.Pink), ("analytics", Palette.Teal), ("moreapps", Palette.Purple),
        ("playtime", Palette.Green), ("childlock", Palette.Red), ("camera", Palette.Pink),
    ];

    public override string Name => "GrownUpPictures";
    protected override string Version => "grownup-3";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = Icons.Select(i => new PictureJob(ResourcePath.Png($"{Folder}/icon_{i.Name}"), IconSize, IconSize, c => DrawIcon(c, i.Name, i.Color))).ToList();
        jobs.Add(new PictureJob(ResourcePath.Png($"{Folder}/dropdown_off"), 360, 110, c => DrawField(c, open: false)));
        jobs.Add(new PictureJob(ResourcePath.Png($"{Folder}/dropdown_on"), 360, 110, c => DrawField(c, open: true)));
        return jobs;
    }

    /// <summary>
    /// Disc and pictogram scale with IconSize, but the shadow's numbers and the outline's 5 are
    /// fixed and need adjusting by hand if the size changes.
    /// </summary>
    public static void DrawIcon(SKCanvas c, string name, SKColor color)
    {
        const float s = IconSize;
        using var disc = Kit.Circle(s / 2, s / 2 - 2, s * 0.44f);
        Kit.SoftShadow(c, disc, 0, 3, 3, 70);
        Kit.Shape(c, disc, color, 5, Palette.Darker(color, 0.45f), light: 0.45f);
        var ink = Palette.White;
        // With a size of 120 the centre is (60, 58) and g is 62.4, well inside the disc's diameter
        // of 105.6.
        var (cx, cy, g) = (s / 2, s / 2 - 2, s * 0.52f);
        switch (name)
        {
            case "language":
                Glyphs.Globe(c, cx, cy, g, ink);
                break;
            case "sound":
                var speaker = Kit.RoundPolygon([new(cx - g * 0.42f, cy - g * 0.16f), new(cx - g * 0.18f, cy - g * 0.16f), new(cx + g * 0.08f, cy - g * 0.4f),
                    new(cx + g * 0.08f, cy + g * 0.4f), new(cx - g * 0.18f, cy + g * 0.16f), new(cx - g * 0.42f, cy + g * 0.16f)], g * 0.04f);
                Kit.Flat(c, speaker, ink);
                using (var pen = Kit.Stroke(ink, g * 0.08f))
                {
                    // Angles run clockwise from three o'clock, so -50 with a sweep of 100 bulges
                    // to the right, evenly above and below cy.
                    c.DrawArc(new SKRect(cx, cy - g * 0.22f, cx + g * 0.36f, cy + g * 0.22f), -50, 100, false, pen);
                    c.DrawArc(new SKRect(cx - g * 0.06f, cy - g * 0.42f, cx + g * 0.54f, cy + g * 0.42f), -50, 100, false, pen);
                }
                break;
            case "music":
                Kit.Note(c, cx - g * 0.08f, cy + g * 0.26f, g * 0.36f, ink);
                break;
            case "analytics":
                using (var fill = Kit.Fill(ink))
                    for (var i = 0; i < 3; i++)
                    {
                        // Heights come to 0.35, 0.57 and 0.79 of g; taking h off a shared bottom
                        // edge makes the bars grow upwards.
                        var h = g * (0.35f + i * 0.22f);
                        c.DrawRoundRect(cx - g * 0.38f + i * g * 0.28f, cy + g * 0.38f - h, g * 0.2f, h, g * 0.05f, g * 0.05f, fill);
                    }
                break;
            case "playtime":
                Glyphs.Clock(c, cx, cy, g, ink);
                break;
            case "childlock":
                Glyphs.Padlock(c, cx, cy + g * 0.04f, g, ink, color);
                break;
            case "camera":
                using (var camera = Glyphs.Camera(cx, cy, g * 0.86f)) Kit.Flat(c, camera, ink);
                break;
            // The "moreapps" row relies on this branch, and a new row without its own case also
            // gets tiles instead of an error.
            default:
                Kit.Flat(c, Glyphs.Tiles(cx, cy, g), ink);
                break;
        }
    }

    /// <summary>A white rounded field with an arrow at the right end: down when closed, up when open.</summary>
    public static void DrawField(SKCanvas c, bool open)
    {
        // Fixed pixels for the 360 by 110 canvas set in Jobs: the field spans y 6 to 100, which
        // puts its middle at the arrow's 53.
        var field = Kit.RoundRect(6, 6, 348, 94, 40);
        Kit.SoftShadow(c, field, 0, 3, 3, 50);
        Kit.Flat(c, field, Palette.White, 6, open ? Palette.Blue : Palette.Lighter(Palette.Blue, 0.35f));
        var (x, y) = (310f, 53f);
        var arrow = open
            ? Kit.RoundPolygon([new(x - 18, y + 10), new(x + 18, y + 10), new(x, y - 12)], 4)
            : Kit.RoundPolygon([new(x - 18, y - 10), new(x + 18, y - 10), new(x, y + 12)], 4);
        Kit.Flat(c, arrow, Palette.Blue);
    }
}
