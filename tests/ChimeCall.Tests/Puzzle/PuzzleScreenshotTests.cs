// Renders the games screen at every window shape (build/screenshots/games/): the picture choice, a shuffled board, the hint and the celebration.
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Puzzle;

/// <summary>
/// Plays both puzzles at each window shape and saves a picture at each stage, for a person to look
/// at. The tests themselves check that the pictures could be written and that the listed buttons
/// and pieces lie inside the window. The steps run in playing order, because each picture needs the
/// state left by the one before.
/// </summary>
public sealed class PuzzleScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "games");

    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_picture_puzzle_renders_its_choice_board_hint_and_celebration_with_every_button_in_the_window(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        // The hint has to count as unseen, or the overlay would not come up for its picture.
        using var pw = new PuzzleWorld(size, hintsSeen: false);
        var screen = pw.Open();
        pw.Tap(pw.Thumbnail(1));
        pw.App.Seconds(0.3);
        Shot(pw, shape, "choice");
        var window = new Rect(0, 0, pw.Runtime.Screen.Width, pw.Runtime.Screen.Height);
        // Pieces 0 and 8 are opposite corners of the board, so if both are inside the window, the
        // seven between them are as well.
        foreach (var go in new[] { screen.SelectBtn!, pw.Thumbnail(0), pw.Pieces[0].GameObject, pw.Pieces[8].GameObject })
            Assert.True(Inside(window, PlayAppWorld.ScreenRect(go)), $"{go.Name} is not inside the window");

        pw.ShuffleBy(1, 2, 3, 1, 2, 3, 2, 1, 3);
        pw.Start();
        Shot(pw, shape, "hint");
        // The overlay covers the board and has to be tapped away before the playing picture. The
        // same tap turns the centre piece, and the wait lets that turn finish.
        pw.Tap(GameObject.Find("TutorialObj")!.FindChild("Touch")!);
        pw.App.Seconds(0.5);
        Shot(pw, shape, "playing");
        for (var i = 0; i < 9; i++) pw.Upright(i);
        // Long enough for the celebration to be under way, and well short of the four seconds
        // after which it is removed.
        pw.App.Seconds(0.8);
        Shot(pw, shape, "solved");
    }

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding in the layout: in a window 1080 wide, a
    /// right edge at 1080.4 passes and one at 1080.6 fails.
    /// </summary>
    private static bool Inside(Rect window, Rect r) => r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    /// <summary>
    /// Screenshot gives null when it succeeds, so anything else fails the test and is shown in its
    /// message.
    /// </summary>
    private static void Shot(PuzzleWorld pw, string shape, string what) =>
        Assert.Null(pw.App.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_{what}.png")));

    [Theory]
    [MemberData(nameof(WindowShapes.All), MemberType = typeof(WindowShapes))]
    public void The_photo_puzzle_renders_its_live_camera_and_its_board_with_every_button_in_the_window(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var pw = new PuzzleWorld(size);
        pw.Open();
        var capture = pw.OpenPhotoPuzzle();
        pw.Tap(capture.SwapBtn!.GetChild(3));
        pw.App.Seconds(0.5);
        Shot(pw, shape, "camera");
        var window = new Rect(0, 0, pw.Runtime.Screen.Width, pw.Runtime.Screen.Height);
        foreach (var name in new[] { "Shutter", "CameraSwitch" })
            Assert.True(Inside(window, PlayAppWorld.ScreenRect(capture.GameObject.FindChild(name)!)), $"{name} is not inside the window");
        // The frame buttons stand in a row of children, so the last one, child 5, is the likeliest
        // to run out of a narrow window.
        Assert.True(Inside(window, PlayAppWorld.ScreenRect(capture.SwapBtn.GetChild(5))), "the last frame button is not inside the window");

        var board = pw.TakePhoto();
        pw.App.Seconds(1.2);
        Shot(pw, shape, "board");
        foreach (var go in new[] { board.shuffleBtn!, board.GameObject.FindPath("Area/CloseBtn")!, pw.BoardPieces[0].GameObject, pw.BoardPieces[8].GameObject })
            Assert.True(Inside(window, PlayAppWorld.ScreenRect(go)), $"{go.Name} is not inside the window");
        pw.ShuffleBy(1, 2, 3);
        pw.StartBoard();
        Shot(pw, shape, "board_playing");
    }
}
