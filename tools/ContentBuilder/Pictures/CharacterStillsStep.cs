// Full-figure pictures of every character in every still pose, for screens that show a character.
using ContentBuilder.Art;

namespace ContentBuilder.Pictures;

public sealed class CharacterStillsStep : PictureStep
{
    public const int Width = 600;
    public const int Height = 800;

    public override string Name => "CharacterStills";
    protected override string Version => "stills-1";

    public override IReadOnlyList<PictureJob> Jobs()
    {
        var jobs = new List<PictureJob>();
        foreach (var kind in Enum.GetValues<CharacterKind>())
            foreach (var (pose, still) in CharacterPose.Stills)
                jobs.Add(new PictureJob($"Resources/images/characters/{CharacterLook.FileName(kind)}/{pose}.png", Width, Height,
                    canvas => DrawFigure(canvas, kind, still, Width, Height)));
        return jobs;
    }

    /// <summary>The whole figure, scaled to fill the picture with a small margin.</summary>
    public static void DrawFigure(SkiaSharp.SKCanvas canvas, CharacterKind kind, CharacterPose pose, int width, int height)
    {
        var b = CharacterPainter.Bounds(kind);
        var scale = Math.Min(width * 0.94f / b.Width, height * 0.94f / b.Height);
        var x = width / 2f - b.MidX * scale;
        var y = height / 2f - b.MidY * scale;
        CharacterPainter.Draw(canvas, kind, pose, x, y, scale);
    }
}
