// The picture puzzle's sheet: one picture per ready-made scene, cut into nine pieces that tile it in reading order.
using System.Text.Json.Nodes;
using ContentBuilder.Art;
using ContentBuilder.Pictures;
using SkiaSharp;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Builds the puzzle sheet once into a temporary folder, then checks the JSON list of sprites
/// against the PNG it describes. The expected rectangles are worked out from the step's own Origin,
/// PictureSize and Grid, and the pixels inside them are sampled. The pieces of picture k must sit
/// at indexes k * 9 to k * 9 + 8 of the list.
/// </summary>
public class PuzzleSheetTests
{
    [Fact]
    public void Each_picture_is_nine_pieces_in_reading_order_and_no_piece_is_blank()
    {
        using var output = new TempOutput();
        output.Runner().Run(new PuzzleSheetStep());
        var sheet = JsonNode.Parse(File.ReadAllText(output.Full(PuzzleSheetStep.Path + ".sheet.json")))!["sprites"]!.AsArray();
        using var bitmap = SKBitmap.Decode(output.Full(PuzzleSheetStep.Path + ".png"));
        var scenes = PuzzleScenes.All.Count;
        Assert.True(scenes >= 6, "at least six ready-made pictures");
        Assert.Equal(scenes * 9, sheet.Count);
        const int piece = PuzzleSheetStep.PictureSize / PuzzleSheetStep.Grid;
        for (var k = 0; k < scenes; k++)
        {
            var (x0, y0) = PuzzleSheetStep.Origin(k);
            for (var i = 0; i < 9; i++)
            {
                var rect = sheet[k * 9 + i]!["rect"]!.AsArray().Select(n => n!.GetValue<int>()).ToArray();
                // The remainder gives the column and the quotient the row: piece 5 is in column 2,
                // row 1, at x0 + 2 * piece, y0 + piece.
                Assert.Equal([x0 + i % 3 * piece, y0 + i / 3 * piece, piece, piece], rect);
                Assert.True(rect[0] + rect[2] <= bitmap.Width && rect[1] + rect[3] <= bitmap.Height, $"piece {i} of picture {k} lies outside the sheet");
                // Every piece shows something of its own: not one flat colour.
                var colours = new HashSet<uint>();
                // A sample at every ninth pixel both ways is enough to count colours, and the
                // bounds check above keeps GetPixel inside the bitmap.
                for (var y = rect[1]; y < rect[1] + piece; y += 9)
                    for (var x = rect[0]; x < rect[0] + piece; x += 9) colours.Add((uint)bitmap.GetPixel(x, y));
                Assert.True(colours.Count > 20, $"piece {i} of {PuzzleScenes.All[k].Name} is nearly flat ({colours.Count} colours)");
            }
        }
    }
}
