// The photo puzzle on the real games screen with a virtual camera: the framed photo, the board cut from it, start, solving, close and the back key.
using ChimeCall.Framework.Analytics;
using ChimeCall.Games;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Tests.Puzzle;

/// <summary>
/// Drives the photo puzzle through taps and frames: open the capture screen, take a photo, start
/// the board, turn the pieces, then leave in different ways. PuzzleWorld holds the running app, and
/// each test disposes its own. Board.isStarted and the count of upright pieces are static, so
/// several tests check that leaving a board resets them. Otherwise the next board would begin as if
/// already started or partly solved.
/// </summary>
public sealed class PhotoPuzzleTests
{
    [Fact]
    public void A_framed_photo_becomes_a_board_of_nine_pieces_that_turn_only_after_start_and_the_solved_board_stays_until_closed()
    {
        using var pw = new PuzzleWorld();
        VTAnalyticsManager.InitRuntime();
        pw.Open();
        var capture = pw.OpenPhotoPuzzle();
        Assert.Same(capture.photo_off, pw.Tab("PhotoTab").GetComponent<Image>()!.Sprite);
        Assert.Null(Objects.FindObjectOfType<DefaultPuzzleDepth>());
        // The children count from zero, so child 2 is the third frame, puzzle_frame_03, which the
        // analytics event later reports as photo_03.
        pw.Tap(capture.SwapBtn!.GetChild(2));
        Assert.Equal("puzzle_frame_03", capture.targetFrameImage!.Sprite!.Texture.Name);

        var board = pw.TakePhoto();
        var photo = Path.Combine(pw.App.World.DataPath, Board.PhotoFolder, Board.PhotoFile);
        Assert.True(File.Exists(photo));
        var stored = Texture2D.FromEncoded(File.ReadAllBytes(photo))!;
        Assert.Equal((1414, 1414), (stored.Width, stored.Height));
        Assert.Same(capture.photo_on, pw.Tab("PhotoTab").GetComponent<Image>()!.Sprite);
        var pieces = pw.BoardPieces;
        Assert.Equal(9, pieces.Count);
        Assert.All(pieces, p => Assert.IsType<UserPuzzle>(p));
        Assert.All(pieces, p => Assert.Same(board.GameObject, ((UserPuzzle)p).board));
        // Row 0 is the bottom row, on screen and in the picture: 471-pixel slices at 0, 471 and 942.
        var rects = pieces.Select(p => p.GetComponent<Image>()!.Sprite!.Rect).ToList();
        // A third of 1414 is 471.33, cut to 471. Pieces run three to a row, so piece 5 is row 1,
        // column 2, at x = 2 * 471 = 942 and y = 471, and piece 7 is row 2, column 1, at (471,
        // 942).
        Assert.Equal(new Rect(0, 0, 471, 471), rects[0]);
        Assert.Equal(new Rect(942, 471, 471, 471), rects[5]);
        Assert.Equal(new Rect(471, 942, 471, 471), rects[7]);
        // Pieces 7 and 1 share a column two rows apart, so this checks that the rows on screen run
        // the same way up as the slices in the picture.
        Assert.True(pieces[7].Transform.Position.Y > pieces[1].Transform.Position.Y);
        Assert.Equal("photo_03", PlayAppWorld.Parameter(pw.App.AnalyticsEvents("game_frame", 1)[0], "photo_name"));

        // Before the start button a tap turns nothing.
        pw.App.Tap(PlayAppWorld.ScreenRect(pieces[0].GameObject).Center);
        pw.App.Frames(10);
        Assert.Equal(0f, PuzzleWorld.Angle(pieces[0]));

        // The turns have to be fixed before the start button is pressed, because the shuffle
        // happens at the start.
        pw.ShuffleBy(1);
        pw.StartBoard();
        Assert.True(Board.isStarted);
        Assert.False(board.shuffleBtn!.ActiveSelf);
        Assert.Equal("game_photo", PlayAppWorld.Parameter(pw.App.AnalyticsEvents("game_depth", 1)[0], "game_type"));
        // Bringing the ninth piece upright solves the board, so the celebration is expected right
        // after the loop.
        for (var i = 0; i < 9; i++) pw.UprightOnBoard(i);
        Assert.NotNull(GameObject.Find("Celebration"));
        // Four and a half seconds outlast the celebration. Here the board must still be there
        // afterwards, whereas the picture puzzle goes back to its choice by itself.
        pw.App.Seconds(4.5);
        Assert.Null(GameObject.Find("Celebration"));
        Assert.True(board.IsAlive(), "the solved board stays");
        Assert.All(pw.BoardPieces, p => Assert.Equal(0f, PuzzleWorld.Angle(p)));

        pw.Tap(board.GameObject.FindPath("Area/CloseBtn")!);
        pw.App.Frames(2);
        Assert.False(board.IsAlive());
        Assert.False(Board.isStarted);
        Assert.Equal(0, ChimeCall.Games.Puzzle.correctCnt);
        Assert.NotNull(pw.Capture);
        Assert.True(DeviceCam.Instance!.IsFrontFace());
        // The camera picture may need some frames to return after the board closes, so this polls
        // with a limit instead of checking once.
        Assert.True(pw.App.RunUntil(() => GameObject.Find(UserPuzzleDepth.CameraViewName)?.GetComponent<RawImage>()?.Texture != null, 2), "the live camera is not back");
    }

    [Fact]
    public void A_photo_taken_with_the_back_camera_leaves_the_camera_on_the_front_one_and_the_back_key_closes_the_board()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        var capture = pw.OpenPhotoPuzzle();
        pw.Tap(capture.GameObject.FindChild("CameraSwitch")!);
        Assert.False(capture.isFront);
        Assert.False(DeviceCam.Instance!.IsFrontFace());
        var board = pw.TakePhoto();
        // The camera is back on the front one while the board is still open, so the switch does
        // not wait for the board to close.
        Assert.True(DeviceCam.Instance.IsFrontFace());

        pw.App.BackMove();
        pw.App.Frames(2);
        Assert.False(board.IsAlive());
        Assert.NotNull(pw.Capture);
        // The state is still 1, the games screen: the back key was used up by closing the board
        // and did not leave the games as well.
        Assert.Equal(1, ChimeCall.App.SwipeTest.curState);
    }

    [Fact]
    public void Without_a_stored_photo_the_board_has_no_pieces_and_its_buttons_still_work()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        pw.OpenPhotoPuzzle();
        // The capture screen is hidden and the board is made straight from its template, so no
        // photo has been taken in this world when the board looks for one.
        pw.Capture!.GameObject.SetActive(false);
        var board = pw.Runtime.Resources.Load<Template>(Board.TemplatePath)!.Instantiate()!;
        pw.App.Frames(2);
        Assert.Empty(pw.BoardPieces);
        pw.Tap(board.GetComponent<Board>()!.shuffleBtn!);
        // Starting must work with nothing to shuffle: the flag is set even though the board has no
        // pieces.
        Assert.True(Board.isStarted);
        pw.Tap(board.FindPath("Area/CloseBtn")!);
        pw.App.Frames(2);
        Assert.False(board.IsAlive());
        Assert.NotNull(pw.Capture);
    }

    [Theory]
    [InlineData("1500x2000", 1f)]
    [InlineData("1400x2000", 0f)]
    [InlineData("1080x1920", 0f)]
    [InlineData("1920x1080", 1f)]
    public void The_board_canvas_matches_the_height_only_on_screens_wider_than_seven_tenths_of_their_height(string size, float match)
    {
        // The limit is strict: 1500 / 2000 = 0.75 matches the height, but 1400 / 2000 is exactly
        // 0.7 and still matches the width. The games screen is not opened, since the board's
        // scaler is enough.
        using var pw = new PuzzleWorld(size);
        var board = pw.Runtime.Resources.Load<Template>(Board.TemplatePath)!.Instantiate()!;
        pw.App.Frames(2);
        Assert.Equal(match, board.GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
    }

    [Fact]
    public void The_hint_overlay_of_the_photo_puzzle_comes_once_after_its_first_start()
    {
        // The picture puzzle's hint is marked as seen beforehand. The photo puzzle keeps its own
        // key, so its hint must still come.
        using var pw = new PuzzleWorld(hintsSeen: false, prepare: rt => rt.Preferences.SetInt(DefaultPuzzle.TutorialStateKey, 1));
        pw.Open();
        pw.OpenPhotoPuzzle();
        pw.TakePhoto();
        pw.StartBoard();
        Assert.True(TutorialObj.isEnabled);
        Assert.Equal(1, pw.Runtime.Preferences.GetInt(UserPuzzle.TutorialStateKey));
        // Index 4 is the centre piece, the one the hint leaves bright.
        Assert.Equal([true, true, true, true, false, true, true, true, true], pw.BoardPieces.Select(PuzzleWorld.IsDimmed));
        // Leaving the board under the hint takes the hint away with it.
        pw.Tap(GameObject.Find("TutorialObj")!.FindChild("Touch")!);
        Assert.False(TutorialObj.isEnabled);
    }

    [Fact]
    public void A_second_press_of_the_photo_button_during_the_photo_makes_no_second_board()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        var capture = pw.OpenPhotoPuzzle();
        pw.Tap(capture.GameObject.FindChild("Shutter")!);
        pw.Tap(capture.GameObject.FindChild("Shutter")!);
        pw.TakePhoto();
        // Gives a late second board time to appear, so that the count below cannot pass merely
        // because it was taken too early.
        pw.App.Seconds(1);
        Assert.Single(Objects.FindObjectsOfType<Board>());
    }

    [Fact]
    public void When_the_games_screen_goes_its_photo_board_goes_with_it()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        pw.OpenPhotoPuzzle();
        var board = pw.TakePhoto();
        // However the screen is left (the strip switches its screens off on the way home), no board stays over the home screen.
        pw.Games.GameObject.SetActive(false);
        pw.App.Frames(2);
        Assert.False(board.IsAlive());
        // The flag is static and outlives the board object, so it is checked apart from the
        // board's own removal.
        Assert.False(Board.isStarted);
    }
}
