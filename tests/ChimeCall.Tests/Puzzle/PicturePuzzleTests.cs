// The picture puzzle played headless on the real games screen: turning, counting upright pieces, solving, the hint overlay, choosing, and the back key.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Games;
using Engine;
using Engine.Graphics;

namespace ChimeCall.Tests.Puzzle;

/// <summary>
/// Plays the ready-made picture puzzle by taps, with the shuffle fixed by ShuffleBy before Start so
/// that the angles are known. A shuffle of k quarter turns leaves a piece at 360 - 90 * k degrees,
/// and each tap takes off another 90 until it reaches 0. The static count of upright pieces decides
/// when the puzzle is solved, after which the screen returns to the picture choice. The later tests
/// cover the hint overlay, the thumbnails and the ways out through the back key.
/// </summary>
public sealed class PicturePuzzleTests
{
    /// <summary>
    /// The full name is needed because inside this namespace plain Puzzle means the namespace
    /// ChimeCall.Tests.Puzzle, not the class.
    /// </summary>
    private static int Upright => ChimeCall.Games.Puzzle.correctCnt;

    [Fact]
    public void A_piece_shuffled_by_four_quarter_turns_ends_upright_and_already_counts_as_correct()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        // One number of quarter turns for each piece, in order: 1 gives 270 degrees, 2 gives 180,
        // 3 gives 90, and 4 is a full circle back to 0.
        pw.ShuffleBy(4, 1, 2, 3, 1, 2, 3, 1, 2);
        pw.Start();
        Assert.Equal([0f, 270f, 180f, 90f, 270f, 180f, 90f, 270f, 180f], pw.Pieces.Select(PuzzleWorld.Angle));
        Assert.Equal([true, false, false, false, false, false, false, false, false], pw.Pieces.Select(p => p.isCorrect));
        // The state keeps the number of turns made, 4, and is not wrapped to 0, so it cannot be
        // compared with 0 to see whether a piece is upright.
        Assert.Equal(4, pw.Pieces[0].rotateState);
        Assert.Equal(1, Upright);
        // A shuffle plays one turning sound per quarter-turn step, not one per piece.
        Assert.False(BaseFramework.isTouchBen);
    }

    [Fact]
    public void A_tap_turns_a_piece_a_quarter_clockwise_and_the_one_that_brings_it_upright_dings_and_sparkles()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        pw.ShuffleBy(1);
        pw.Start();
        var piece = pw.Pieces[0];
        var mark = pw.App.SoundMark;
        // One shuffle step left the piece at 270, so three taps are needed: 180, 90 and then 0.
        pw.TapPiece(0);
        Assert.Equal(180f, PuzzleWorld.Angle(piece));
        pw.TapPiece(0);
        Assert.Equal(90f, PuzzleWorld.Angle(piece));
        Assert.Equal(["01_touch_mover", "01_touch_mover"], pw.App.SoundsSince(mark));
        Assert.Null(GameObject.Find("Correctparticle"));

        // A fresh mark leaves out the two turning sounds. The turn that brings the piece upright
        // must play the ding alone, in place of the usual sound.
        mark = pw.App.SoundMark;
        pw.TapPiece(0);
        Assert.Equal(["ding"], pw.App.SoundsSince(mark));
        Assert.Equal(0f, PuzzleWorld.Angle(piece));
        Assert.True(piece.isCorrect);
        Assert.Equal(1, Upright);
        var sparkle = GameObject.Find("Correctparticle");
        Assert.NotNull(sparkle);
        // The sparkle was held in a variable before the wait, so this checks that very object and
        // not whatever a new search would find.
        pw.App.Seconds(3.1);
        Assert.False(sparkle!.IsAlive());
    }

    [Fact]
    public void Only_all_nine_upright_at_once_solve_it_and_then_the_screen_goes_back_to_the_picture_choice()
    {
        using var pw = new PuzzleWorld();
        VTAnalyticsManager.InitRuntime();
        var screen = pw.Open();
        pw.ShuffleBy(1);
        pw.Start();
        for (var i = 0; i < 8; i++) pw.Upright(i);
        Assert.Equal(8, Upright);
        // Turning an upright piece away lowers the count again.
        pw.TapPiece(0);
        Assert.Equal(7, Upright);
        // Piece 0 is now turned away, so piece 8 brings the count back to eight, not nine. No
        // celebration may come, although each piece has been upright at some time.
        pw.Upright(8);
        Assert.Equal(8, Upright);
        Assert.Null(GameObject.Find("Celebration"));

        var mark = pw.App.SoundMark;
        pw.Upright(0);
        // Any of the three ending sounds will do, so the test does not depend on which one is
        // played.
        Assert.Contains(pw.App.SoundsSince(mark), c => c is "ending1" or "ending2" or "ending3");
        Assert.NotNull(GameObject.Find("Celebration"));
        Assert.True(BaseFramework.isTouchBen, "no taps while the celebration plays");
        // The count is already cleared while the celebration is still showing, so it cannot be
        // used to tell that the board was just solved.
        Assert.Equal(0, Upright);
        // Just over the four seconds after which the celebration ends and the screen goes back to
        // the choice.
        pw.App.Seconds(4.1);
        Assert.Null(GameObject.Find("Celebration"));
        Assert.True(screen.SelectBtn!.ActiveSelf);
        Assert.False(screen.GameBtn!.ActiveSelf);
        Assert.True(screen.thumbnailScrollView!.ActiveSelf);
        Assert.False(DefaultPuzzleDepth.backBtnforExit);
        // The board had moved for the game and must be back at the height it had before.
        Assert.Equal(screen.oldPosY, screen.target!.Transform.LocalPosition.Y);
        Assert.All(pw.Pieces, p => Assert.Equal(0f, PuzzleWorld.Angle(p)));

        Assert.Equal("image_0", PlayAppWorldParameter(pw, "game_frame", "photo_name"));
        Assert.Equal("game_image", PlayAppWorldParameter(pw, "game_depth", "game_type"));
    }

    /// <summary>
    /// Reads the parameter from the first event of that name.
    /// </summary>
    private static string PlayAppWorldParameter(PuzzleWorld pw, string eventName, string parameter) =>
        Support.PlayAppWorld.Parameter(pw.App.AnalyticsEvents(eventName, 1)[0], parameter);

    [Fact]
    public void The_hint_overlay_comes_after_the_first_shuffle_of_the_kind_only_and_its_button_turns_the_centre_piece()
    {
        using var pw = new PuzzleWorld(hintsSeen: false);
        pw.Open();
        pw.ShuffleBy(2);
        pw.Start();
        Assert.True(TutorialObj.isEnabled);
        Assert.Equal(1, pw.Runtime.Preferences.GetInt(DefaultPuzzle.TutorialStateKey));
        Assert.False(pw.Runtime.Preferences.HasKey(UserPuzzle.TutorialStateKey));
        Assert.Equal([true, true, true, true, false, true, true, true, true], pw.Pieces.Select(PuzzleWorld.IsDimmed));
        // A touch anywhere on the overlay is its button: the piece under the finger stays, the centre one turns.
        var before = PuzzleWorld.Angle(pw.Pieces[0]);
        // Two quarter turns put the centre piece at 180, so the single turn made by the hint's
        // button must leave it at 90.
        Assert.Equal(180f, PuzzleWorld.Angle(pw.Pieces[4]));
        pw.App.Tap(Support.PlayAppWorld.ScreenRect(pw.Pieces[0].GameObject).Center);
        // The turn is animated, and turnStep is null once it has finished. The result of the wait
        // is not checked here, but a turn that never ended would fail the angle check below.
        pw.App.RunUntil(() => pw.Pieces[4].turnStep == null, 2);
        pw.App.Frames(1);
        Assert.Equal(before, PuzzleWorld.Angle(pw.Pieces[0]));
        Assert.Equal(90f, PuzzleWorld.Angle(pw.Pieces[4]));
        Assert.False(TutorialObj.isEnabled);
        Assert.Null(GameObject.Find("TutorialObj"));
        Assert.DoesNotContain(pw.Pieces, PuzzleWorld.IsDimmed);

        // The next game of the same kind has no hint.
        pw.App.BackMove();
        pw.App.Frames(2);
        // The preference written by the first game keeps the hint away, though the same world and
        // screen are still in use.
        pw.Start();
        Assert.False(TutorialObj.isEnabled);
    }

    [Fact]
    public void Leaving_the_screen_under_the_hint_removes_the_overlay()
    {
        using var pw = new PuzzleWorld(hintsSeen: false);
        pw.Open();
        pw.Start();
        Assert.NotNull(GameObject.Find("TutorialObj"));
        pw.App.BackMove();
        pw.App.Frames(2);
        Assert.Null(GameObject.Find("TutorialObj"));
        Assert.False(TutorialObj.isEnabled);
    }

    [Fact]
    public void A_thumbnail_puts_its_picture_on_the_board_and_the_one_already_chosen_changes_nothing()
    {
        using var pw = new PuzzleWorld();
        var screen = pw.Open();
        var sheet = pw.Runtime.Resources.Load<SpriteSheet>(DefaultPuzzleDepth.SheetPath)!;
        Assert.True(screen.PictureCount >= 6, "at least six ready-made pictures");
        // The sheet holds nine sprites for each picture, one after another, so picture n begins at
        // sprite 9 * n. Picture 0 takes sprites 0 to 8, and picture 2 below takes 18 to 26.
        Assert.Equal(sheet.Sprites.Take(9), pw.Pieces.Select(p => p.GetComponent<Engine.UI.Image>()!.Sprite));

        var mark = pw.App.SoundMark;
        pw.Tap(pw.Thumbnail(0));
        Assert.Empty(pw.App.SoundsSince(mark));
        Assert.Equal(0, screen.curIdx);

        pw.Tap(pw.Thumbnail(2));
        // The mark is still the one from before the first tap, so the single sound also shows that
        // tapping the chosen picture stayed silent.
        Assert.Equal(["mover"], pw.App.SoundsSince(mark));
        Assert.Equal(2, screen.curIdx);
        Assert.Equal(sheet.Sprites.Skip(18).Take(9), pw.Pieces.Select(p => p.GetComponent<Engine.UI.Image>()!.Sprite));
        // The first child of a thumbnail marks the chosen one, so it has to move from thumbnail 0
        // to thumbnail 2.
        Assert.True(pw.Thumbnail(2).GetChild(0).ActiveSelf);
        Assert.False(pw.Thumbnail(0).GetChild(0).ActiveSelf);
        // Until it is confirmed, the board takes no taps.
        Assert.True(BaseFramework.isTouchBen);
    }

    [Fact]
    public void Back_during_a_puzzle_returns_to_the_picture_choice_and_a_second_back_leaves_the_games()
    {
        using var pw = new PuzzleWorld();
        var screen = pw.Open();
        pw.ShuffleBy(3);
        pw.Start();
        // While this flag is set, the back key ends the puzzle instead of leaving the games. It
        // has to be cleared on the way back to the choice, or the next back would not leave.
        Assert.True(DefaultPuzzleDepth.backBtnforExit);
        pw.App.BackMove();
        pw.App.Frames(2);
        Assert.Equal(1, SwipeTest.curState);
        Assert.True(screen.SelectBtn!.ActiveSelf);
        Assert.True(screen.thumbnailScrollView!.ActiveSelf);
        Assert.All(pw.Pieces, p => Assert.Equal(0f, PuzzleWorld.Angle(p)));
        Assert.False(DefaultPuzzleDepth.backBtnforExit);

        pw.App.Leave();
        Assert.Null(Objects.FindObjectOfType<GameDepth>());
        Assert.Null(GameDepth.Instance);
        // Random calls are held off while the games are open and must be allowed again on leaving.
        Assert.True(ChimeCall.Phone.AutoCall.CanRandomCall);
    }

    [Fact]
    public void After_leaving_and_reopening_the_picture_puzzle_shows_with_its_thumbnails_and_no_photo_board()
    {
        using var pw = new PuzzleWorld();
        var first = pw.Open();
        // Picks something other than the default, so that index 0 after reopening shows a fresh
        // start and not a leftover choice.
        pw.Tap(pw.Thumbnail(3));
        pw.App.Leave();
        var again = pw.Open();
        Assert.NotSame(first, again);
        Assert.Equal(0, again.curIdx);
        Assert.True(again.thumbnailScrollView!.ActiveInHierarchy);
        Assert.True(pw.Games.thumbnailScrollView_Image!.ActiveInHierarchy);
        Assert.Null(GameObject.Find(Board.ObjectName));
        Assert.False(ChimeCall.Phone.AutoCall.CanRandomCall);
    }

    [Fact]
    public void Back_during_the_celebration_still_takes_the_celebration_away_after_four_seconds()
    {
        using var pw = new PuzzleWorld();
        pw.Open();
        pw.ShuffleBy(1);
        pw.Start();
        for (var i = 0; i < 9; i++) pw.Upright(i);
        Assert.NotNull(GameObject.Find("Celebration"));
        // The back key switches the pieces off at once; the celebration is timed by the games screen, not by them.
        pw.App.BackMove();
        pw.App.Seconds(4.2);
        Assert.Null(GameObject.Find("Celebration"));
        // The sparkles of the last pieces must be gone too, even though the pieces that set them
        // off were switched off.
        Assert.Null(GameObject.Find("Correctparticle"));
        Assert.True(pw.Image.SelectBtn!.ActiveSelf);
    }
}
