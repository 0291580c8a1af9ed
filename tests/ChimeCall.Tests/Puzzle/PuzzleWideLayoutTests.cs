// Both puzzles in a landscape window: the board (or the live camera) fills most of the height, with the buttons beside it, and the game still plays to the end.
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Puzzle;

/// <summary>
/// Each test opens a PuzzleWorld at a fixed window size, measures screen rectangles in pixels and
/// then plays the puzzle through taps. Layout is checked at every stage, since the controls beside
/// the picture change once it is confirmed or a photo is taken. The scripted shuffle must be set
/// before the start button is tapped, because the pieces draw their turns from the runtime's random
/// source after that tap.
/// </summary>
public sealed class PuzzleWideLayoutTests
{
    private static Rect RectOf(GameObject go) => PlayAppWorld.ScreenRect(go);

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: one ending
    /// at x = 100 and one starting there pass.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>The rectangle round the nine pieces.</summary>
    private static Rect Around(IEnumerable<GameObject> pieces)
    {
        // At least one piece is needed, as Min and Max throw on an empty list.
        var rects = pieces.Select(RectOf).ToList();
        var x = rects.Min(r => r.X);
        var y = rects.Min(r => r.Y);
        return new Rect(x, y, rects.Max(r => r.XMax) - x, rects.Max(r => r.YMax) - y);
    }

    private static void AssertBesideAndInside(Rect window, Rect big, GameObject button)
    {
        var r = RectOf(button);
        // Half a pixel of slack absorbs rounding in the layout; the overlap check below has none.
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f, $"{button.Name} at {r} reaches outside {window}");
        Assert.False(Overlap(r, big), $"{button.Name} at {r} lies over {big}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1600)]
    [InlineData(2400, 1920)]
    public void In_landscape_the_picture_puzzle_board_is_big_and_plays_to_the_end(int width, int height)
    {
        using var pw = new PuzzleWorld($"{width}x{height}");
        var screen = pw.Open();
        var window = new Rect(0, 0, width, height);
        var board = Around(pw.Pieces.Select(p => p.GameObject));
        // For the 1080 px window this asks for at least 648 px.
        Assert.True(board.Height >= 0.6f * height, $"the board is {board.Height} px tall in a {height} px window");
        // Only the left side needs a margin, 38.4 px at a width of 1920; the right side may touch
        // the edge.
        Assert.True(board.X >= 0.02f * width && board.XMax <= width, $"the board at {board} is not clear of the window's edges");
        AssertBesideAndInside(window, board, screen.SelectBtn!);
        AssertBesideAndInside(window, board, pw.Thumbnail(0));

        // A thumbnail changes the picture, the board is confirmed and shuffled, and every piece turns upright.
        pw.Tap(pw.Thumbnail(2));
        Assert.Equal(2, screen.curIdx);
        pw.Tap(screen.SelectBtn!);
        AssertBesideAndInside(window, Around(pw.Pieces.Select(p => p.GameObject)), screen.GameBtn!);
        pw.ShuffleBy(1, 2, 3, 1, 2, 3, 2, 1, 3);
        pw.Tap(screen.GameBtn!);
        // The counter alone is not enough: a piece's turn step must also be gone before it is
        // tapped.
        Assert.True(pw.App.RunUntil(() => ChimeCall.Games.Puzzle.rotateEndPuzzleCnt == ChimeCall.Games.Puzzle.Pieces && pw.Pieces.All(p => p.turnStep == null), 8));
        pw.App.Frames(2);
        Assert.True(Around(pw.Pieces.Select(p => p.GameObject)).Height >= 0.5f * height);
        for (var i = 0; i < 9; i++) pw.Upright(i);
        // Checked again over the whole board, so that a later tap which disturbed an earlier piece
        // would show.
        Assert.True(pw.Pieces.All(p => p.isCorrect));
    }

    [Fact]
    public void In_landscape_the_photo_puzzle_camera_and_its_board_are_big()
    {
        using var pw = new PuzzleWorld("1920x1080");
        pw.Open();
        var capture = pw.OpenPhotoPuzzle();
        var window = new Rect(0, 0, 1920, 1080);
        var viewfinder = RectOf(capture.GameObject.FindChild("Viewfinder")!);
        Assert.True(viewfinder.Height >= 0.65f * 1080, $"the camera is {viewfinder.Height} px tall");
        foreach (var button in capture.SwapBtn!.Children.Append(capture.GameObject.FindChild("Shutter")!).Append(capture.GameObject.FindChild("CameraSwitch")!))
            AssertBesideAndInside(window, viewfinder, button);

        var board = pw.TakePhoto();
        var pieces = Around(pw.BoardPieces.Select(p => p.GameObject));
        Assert.True(pieces.Height >= 0.65f * 1080, $"the photo board is {pieces.Height} px tall");
        AssertBesideAndInside(window, pieces, board.shuffleBtn!);
        AssertBesideAndInside(window, pieces, board.GameObject.FindPath("Area/CloseBtn")!);
        // The last count repeats once the script runs out: pieces 0, 1 and 2 draw 1, 2 and 3, and
        // the other six draw 3.
        pw.ShuffleBy(1, 2, 3);
        pw.StartBoard();
        for (var i = 0; i < 9; i++) pw.UprightOnBoard(i);
        Assert.True(pw.BoardPieces.All(p => p.isCorrect));
    }
}
