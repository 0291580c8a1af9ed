// The picture puzzle's sheet: every ready-made picture cut into its nine pieces, as one picture with a sprite list.
using System.Text.Json.Nodes;
using ContentBuilder.Art;
using ContentBuilder.Packaging;
using ContentBuilder.Pipeline;
using SkiaSharp;

namespace ContentBuilder.Pictures;

/// <summary>
/// Resources/images/game/game_img_imagepuzzles.png and its .sheet.json: the pictures side by side,
/// <see cref="PerRow"/> to a row; sprite 9k + i is piece i of picture k, row by row from the top.
/// </summary>
public sealed class PuzzleSheetStep : IContentStep
{
    public const string Path = "Resources/images/game/game_img_imagepuzzles";
    public const int PictureSize = 900;
    public const int Grid = 3;
    public const int PerRow = 4;
    private const string Version = "puzzle-sheet-2";

    public string Name => "PuzzleSheet";
    public int Order => StepOrder.Generate;

    public static int Count => PuzzleScenes.All.Count;

    public string Fingerprint(BuildContext context) =>
        Pipeline.Fingerprint.Of([PictureStep.ArtVersion, Version, .. PuzzleScenes.All.Select(s => s.Name), $"{PictureSize}x{Grid}x{PerRow}"]);

    public void Run(BuildContext context, IProgress<double> progress)
    {
        var rows = (Count + PerRow - 1) / PerRow;
        var pictures = new SKBitmap[Count];
        var done = 0;
        Parallel.For(0, Count, k =>
        {
            pictures[k] = Kit.NewBitmap(PictureSize, PictureSize);
            using (var canvas = new SKCanvas(pictures[k])) PuzzleScenes.All[k].Draw(canvas, PictureSize);
            progress.Report(Interlocked.Increment(ref done) / (Count + 1.0));
        });
        using var sheet = Kit.NewBitmap(PictureSize * Math.Min(Count, PerRow), PictureSize * rows);
        using (var canvas = new SKCanvas(sheet))
            for (var k = 0; k < Count; k++)
            {
                var (x, y) = Origin(k);
                canvas.DrawBitmap(pictures[k], x, y);
                pictures[k].Dispose();
            }
        context.WriteFile(Path + ".png", Kit.Png(sheet));
        context.WriteFile(Path + ".sheet.json", Json.Bytes(SheetJson()));
        progress.Report(1);
    }

    /// <summary>The top-left corner of picture k on the sheet.</summary>
    public static (int X, int Y) Origin(int k) => (k % PerRow * PictureSize, k / PerRow * PictureSize);

    private static JsonObject SheetJson()
    {
        var sprites = new JsonArray();
        var piece = PictureSize / Grid;
        for (var k = 0; k < Count; k++)
        {
            var (x, y) = Origin(k);
            for (var i = 0; i < Grid * Grid; i++)
                sprites.Add(new JsonObject
                {
                    ["name"] = $"{PuzzleScenes.All[k].Name}_{i}",
                    ["rect"] = new JsonArray(x + i % Grid * piece, y + i / Grid * piece, piece, piece),
                    ["pivot"] = new JsonArray(0.5, 0.5),
                });
        }
        return new JsonObject { ["pixelsPerUnit"] = 100, ["sprites"] = sprites };
    }
}
