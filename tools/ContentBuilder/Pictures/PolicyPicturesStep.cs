// The first-run agreement popup's pictures: the tick box, its tick and the confirm button (the words are texts of the popup).
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class PolicyPicturesStep : PictureStep
{
    public const string Folder = "PolicyScene/Images";
    public const int BoxSize = 130;

    public override string Name => "PolicyPictures";
    protected override string Version => "policy-1";

    public override IReadOnlyList<PictureJob> Jobs() =>
    [
        new(ResourcePath.Png($"{Folder}/check_box"), BoxSize, BoxSize, DrawBox),
        new(ResourcePath.Png($"{Folder}/check_mark"), BoxSize, BoxSize, DrawTick),
        new(ResourcePath.Png($"{Folder}/ok_btn"), 640, 150, DrawConfirm),
    ];

    public static void DrawBox(SKCanvas c)
    {
        var box = Kit.RoundRect(12, 10, BoxSize - 24, BoxSize - 24, 28);
        Kit.SoftShadow(c, box, 0, 4, 4, 50);
        Kit.Flat(c, box, Palette.White, 9, Palette.Teal);
    }

    /// <summary>A fat green tick that overflows the box a little, like a hand-drawn mark.</summary>
    public static void DrawTick(SKCanvas c)
    {
        using var tick = new SKPath();
        tick.MoveTo(30, 66);
        tick.LineTo(56, 92);
        tick.LineTo(104, 30);
        using var outline = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 30, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Darker(Palette.Green, 0.45f) };
        using var fill = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 18, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round, Color = Palette.Green };
        c.DrawPath(tick, outline);
        c.DrawPath(tick, fill);
    }

    /// <summary>A wide green pill; its label is a text on top of it.</summary>
    public static void DrawConfirm(SKCanvas c)
    {
        const int w = 640, h = 150;
        var pill = Kit.RoundRect(10, 8, w - 20, h - 26, (h - 26) / 2f);
        Kit.SoftShadow(c, pill, 0, 8, 6, 80);
        Kit.Shape(c, pill, Palette.Green, 8, Palette.Darker(Palette.Green, 0.45f), light: 0.45f);
        Kit.Gloss(c, w * 0.4f, 36, w * 0.3f, 14, 110);
    }
}
