// The example event popup's picture on the content server: friends waving on a meadow card, a big OK button and a close button.
using ContentBuilder.Art;
using SkiaSharp;

namespace ContentBuilder.Pictures;

public sealed class EventPopupPicturesStep : PictureStep
{
    public const string Welcome = "Server/popups/welcome.png";
    public const int Width = 580;
    public const int Height = 680;
    /// <summary>The tap areas the version file gives for the picture: [x, y, width, height] from the top-left corner.</summary>
    public static readonly int[] OkRect = [110, 530, 360, 130];
    public static readonly int[] CloseRect = [466, 10, 104, 104];

    public override string Name => "EventPopupPictures";
    protected override string Version => "popup-2";

    public override IReadOnlyList<PictureJob> Jobs() => [new(Welcome, Width, Height, DrawWelcome)];

    /// <summary>No words: the picture says "new friends" with the characters and "go" with a green button.</summary>
    public static void DrawWelcome(SKCanvas c)
    {
        var card = Kit.RoundRect(32, 40, Width - 64, Height - 56, 60);
        Kit.SoftShadow(c, card, 0, 8, 8, 90);
        c.Save();
        c.ClipPath(card, antialias: true);
        Scenery.Meadow(c, Width, Height, seed: 11, horizon: 0.6f);
        Scenery.Confetti(c, Width, Height, seed: 5, count: 40);
        c.Restore();
        using (var rim = Kit.Stroke(Palette.Lighter(Palette.Purple, 0.1f), 10)) c.DrawPath(card, rim);

        CharacterPainter.Draw(c, CharacterKind.Bear, CharacterPose.Waving, 150, 380, 0.42f);
        CharacterPainter.Draw(c, CharacterKind.Bunny, CharacterPose.Joyful, 290, 350, 0.46f);
        CharacterPainter.Draw(c, CharacterKind.Duck, CharacterPose.Waving, 420, 385, 0.4f);
        Kit.Sparkle(c, 90, 120, 22, Palette.Yellow);
        Kit.Sparkle(c, 400, 150, 16, Palette.White);

        var pill = Kit.RoundRect(OkRect[0] + 10, OkRect[1] + 10, OkRect[2] - 20, OkRect[3] - 28, (OkRect[3] - 28) / 2f);
        Kit.SoftShadow(c, pill, 0, 7, 6, 90);
        Kit.Shape(c, pill, Palette.Green, 7, Palette.Darker(Palette.Green, 0.45f), light: 0.45f);
        Kit.Gloss(c, OkRect[0] + OkRect[2] * 0.4f, OkRect[1] + 34, OkRect[2] * 0.3f, 12, 110);
        // A "play" triangle: go and see.
        var cx = OkRect[0] + OkRect[2] / 2f;
        var cy = OkRect[1] + OkRect[3] / 2f - 6;
        var play = Kit.RoundPolygon([new(cx - 26, cy - 32), new(cx + 34, cy), new(cx - 26, cy + 32)], 8);
        Kit.Flat(c, play, Palette.White, 6, Palette.Darker(Palette.Green, 0.5f));

        var close = Kit.Circle(CloseRect[0] + CloseRect[2] / 2f, CloseRect[1] + CloseRect[3] / 2f, 42);
        Kit.SoftShadow(c, close, 0, 4, 4, 90);
        Kit.Shape(c, close, Palette.Red, 6, Palette.Darker(Palette.Red, 0.45f), light: 0.45f);
        using var pen = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 12, StrokeCap = SKStrokeCap.Round, Color = SKColors.White };
        var (x, y) = (CloseRect[0] + CloseRect[2] / 2f, CloseRect[1] + CloseRect[3] / 2f);
        c.DrawLine(x - 15, y - 15, x + 15, y + 15, pen);
        c.DrawLine(x + 15, y - 15, x - 15, y + 15, pen);
    }
}
