// Whole ice-cream games played headless with the real physics: stacking, the climbing view, the speed-up, the ending, replay and the drop band.
using System.Numerics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Games;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.IceCream;

/// <summary>
/// Plays the ice-cream game from the home icon with real touches and physics, using IceCreamWorld
/// for the waiting and dropping. The usual round is Open, then DropAt with a target x, then
/// WaitForNextPiece, which also sits out a climb of the view. DropAt returns true when the scoop
/// joined the tower and false when the game ended, so tests assert on it at each drop. State is
/// read straight from the game's fields, the tower's pieces, the recorded sounds and the analytics
/// events. HoldAt and DropExactlyAt stop the swing first, for tests where the exact position
/// matters.
/// </summary>
public sealed class IceCreamGameTests
{
    /// <summary>Drop targets around the middle, so that the tower grows a little crooked as a child's would.</summary>
    private static readonly float[] Targets = [0, 25, -20, 10, -30, 20, -5];

    [Fact]
    public void A_game_stacks_climbs_after_five_ends_on_a_miss_with_the_tower_as_score_and_replay_starts_afresh()
    {
        using var ic = new IceCreamWorld();
        VTAnalyticsManager.InitRuntime();
        var game = ic.Open();
        Assert.False(AutoCallFlag(), "no surprise calls during the game");
        // Nine scoops are the fewest that show two climbs, at the fifth and the ninth.
        for (var i = 0; i < 9; i++)
        {
            Assert.True(ic.DropAt(Targets[i % Targets.Length]), $"scoop {i + 1} did not land");
            ic.WaitForNextPiece();
            // Each climb lowers the stack by 800 and cuts the swing time by a tenth: -912 becomes
            // -1712 and then -2512, while 4.5 becomes 4.05 and then 3.645. Scoops 5 to 8 share the
            // middle values.
            var (stackY, speed) = (i + 1) switch { < 5 => (-912f, 4.5f), < 9 => (-1712f, 4.05f), _ => (-2512f, 3.645f) };
            Assert.Equal(stackY, ic.Stack.Transform.LocalPosition.Y, 2);
            Assert.Equal(speed, game.speed, 3);
            // The background follows at half the stack's distance.
            Assert.Equal(0.5f * ic.Stack.Transform.LocalPosition.Y, game.m_bg!.Transform.LocalPosition.Y, 2);
        }
        Assert.Equal(9, ic.Tower.Count);
        // Only the three newest pieces can still move.
        Assert.Equal([true, true, true, true, true, true, false, false, false], ic.Tower.Select(p => p.rb2!.IsKinematic));

        // Taken before the miss, so sounds of the nine landings cannot satisfy the checks below.
        var mark = ic.SoundMark;
        // 740 is still within the 800 units where a touch counts, so the scoop does drop, but it
        // is far from the tower. The narrower tolerance of 20 keeps the drop between 720 and 760.
        Assert.False(ic.DropAt(740, 20), "a scoop dropped at the edge should miss the tower");
        Assert.True(ic.RunUntil(() => ic.Score.ActiveSelf, 5));
        // The missed scoop is not counted: the score equals the tower's nine pieces.
        Assert.Equal("9", ic.Score.GetChild(0).GetChild(0).GetComponent<Text>()!.Value);
        Assert.Equal(9, ic.Tower.Count);
        Assert.Contains("fall", ic.SoundsSince(mark));
        Assert.Contains("ending", ic.SoundsSince(mark));
        Assert.Equal("ch_buddies_01", game.m_bgAnim!.CurrentStateName);
        // The tower is flung off the cone, and the replay panel follows the fanfare.
        Assert.False(ic.Stack.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Enabled);
        // The wait is long because the replay panel comes up after the score and its fanfare.
        Assert.True(ic.RunUntil(() => game.m_Ending!.ActiveSelf, 8));
        Assert.False(ic.Score.ActiveSelf);
        Assert.Contains("replay", ic.SoundsSince(mark));
        Assert.Empty(ic.Tower);
        var scores = ic.AnalyticsEvents("icecream_scoop", 1);
        // The score is reported once for the game, with the same number the panel showed.
        Assert.Equal(9, scores[0]["params"]!["average"]!["value"]!.GetValue<int>());

        ic.Tap(game.m_Ending!.GetComponentInChildren<Button>()!.GameObject);
        Assert.True(ic.RunUntil(() => game.swing != null, 2));
        Assert.False(game.m_Ending.ActiveSelf);
        Assert.Empty(ic.Tower);
        // All the progress counters must return to their starting values, or the second game would
        // climb at the wrong scoop or swing too fast.
        Assert.Equal((4.5f, 0, 0, 5, 0, 1), (game.speed, game.stackCount, game.scrollCount, game.stackPlus, game.fixIndex, game.chunklayer));
        Assert.Equal(IceCreamDepth.StackPlayPosition, ic.Stack.Transform.LocalPosition);
        // The collider switched off for the ending has to be back on, otherwise the first scoop of
        // the new game would have nothing to land on.
        Assert.True(ic.Stack.GetComponent<Engine.Physics2D.BoxCollider2D>()!.Enabled);
        Assert.Single(ic.AnalyticsEvents("replay_icecream", 1));
        // Playing on proves the reset in practice: four scoops leave the view at -912 and the
        // fifth climbs, just as in the first game.
        for (var i = 0; i < 5; i++)
        {
            Assert.True(ic.DropAt(Targets[i]), $"scoop {i + 1} of the second game did not land");
            ic.WaitForNextPiece();
            Assert.Equal(i < 4 ? -912f : -1712f, ic.Stack.Transform.LocalPosition.Y, 2);
        }
    }

    /// <summary>
    /// Reads the global switch for surprise calls, which the game turns off while open and leaving
    /// it turns on again.
    /// </summary>
    private static bool AutoCallFlag() => ChimeCall.Phone.AutoCall.CanRandomCall;

    /// <summary>
    /// 37 scoops: nine climbs. The swing time falls by a tenth at each climb until it is no longer
    /// above 2.5 s; after the ninth climb a piece of sky is added 6600 units above the first. All
    /// along, the tower holds still: frozen pieces never move, resting ones not by a pixel, and no
    /// scoop sits inside another.
    /// </summary>
    [Fact]
    public void Nine_climbs_bring_the_swing_down_to_about_2_39_seconds_and_a_repeated_sky_while_the_tower_holds_still()
    {
        using var ic = new IceCreamWorld();
        var game = ic.Open();
        var speeds = new List<float>();
        var climbs = 0;
        // Holds the place where each piece was first seen frozen, to compare with on all later
        // rounds.
        var frozenAt = new Dictionary<Chunk, Vector3>();
        for (var i = 0; i < 37; i++)
        {
            Assert.True(ic.DropAt(Targets[i % Targets.Length]), $"scoop {i + 1} did not land");
            ic.WaitForNextPiece();
            // Integer division gives the number of the climb, so a speed is noted once per climb
            // and not once per scoop.
            if (game.stackCount / 4 != climbs)
            {
                climbs = game.stackCount / 4;
                speeds.Add(game.speed);
            }
            var tower = ic.Tower;
            Assert.Equal(i + 1, tower.Count);
            // Positions are local to the stack, so the stack's own movement in a climb does not
            // count as movement of a piece. Frozen pieces are compared exactly, without a
            // tolerance.
            foreach (var piece in tower.Where(p => p.rb2!.IsKinematic))
            {
                if (frozenAt.TryGetValue(piece, out var at)) Assert.Equal(at, piece.Transform.LocalPosition);
                else frozenAt[piece] = piece.Transform.LocalPosition;
            }
            // Neighbours must be 196 to 210 units apart: less would mean one scoop has sunk into
            // another, more that a gap has opened.
            for (var k = 1; k < tower.Count; k++)
                Assert.InRange(tower[k].Transform.LocalPosition.Y - tower[k - 1].Transform.LocalPosition.Y, 196f, 210f);
            // At rest until the next drop: the movable top does not drift either.
            var rest = tower.Select(p => p.Transform.Position).ToList();
            // No drop or climb happens in this pause, so world positions can be compared directly,
            // in screen pixels.
            ic.Seconds(0.3);
            for (var k = 0; k < tower.Count; k++)
                Assert.True(Vector3.Distance(rest[k], tower[k].Transform.Position) * WorldPixels(ic) < 1f, $"scoop {k + 1} moved at rest");
        }
        // The sixth climb still starts above 2.5, at 2.657205, and is cut to 2.3914845. That is
        // below the limit, so the last three climbs leave it alone.
        float[] expected = [4.05f, 3.645f, 3.2805f, 2.95245f, 2.657205f, 2.3914845f, 2.3914845f, 2.3914845f, 2.3914845f];
        Assert.Equal(expected.Length, speeds.Count);
        for (var k = 0; k < expected.Length; k++) Assert.Equal(expected[k], speeds[k], 3);
        var sky = game.m_bg!;
        Assert.Equal(3, sky.ChildCount);
        // Child 2 is the added piece of sky, one period of 6600 above child 1.
        Assert.Equal(sky.GetChild(1).Transform.LocalPosition.Y + 6600f, sky.GetChild(2).Transform.LocalPosition.Y, 1);
        // Two periods above child 1, that is one above the new piece, ready for the next repeat.
        Assert.Equal(sky.GetChild(1).Transform.LocalPosition.Y + 13200f, game.m_repeatPosition, 1);
        // Nine climbs have passed and the count reads 0, so it is not a running total of climbs.
        Assert.Equal(0, game.scrollCount);
    }

    /// <summary>Screen pixels per world unit.</summary>
    private static float WorldPixels(IceCreamWorld ic) => Camera.Main!.PixelsPerUnit;

    /// <summary>
    /// The limit itself still drops on both sides, and half a unit beyond it does not.
    /// </summary>
    [Theory]
    [InlineData(800f, true)]
    [InlineData(800.5f, false)]
    [InlineData(-800f, true)]
    [InlineData(-800.5f, false)]
    public void A_touch_drops_the_scoop_only_while_it_swings_over_the_middle(float x, bool drops)
    {
        using var ic = new IceCreamWorld();
        ic.Open();
        // The swing is stopped, so the piece stands exactly at x when the finger lands.
        var piece = ic.HoldAt(x);
        ic.Tap(ic.PlaySpot);
        Assert.Equal(drops, piece.isTouch);
        // A drop also hands the piece over to the physics; a refused touch must leave it
        // kinematic, still held.
        Assert.Equal(drops, !piece.rb2!.IsKinematic);
    }

    [Fact]
    public void After_the_drop_further_touches_do_nothing_until_the_next_scoop_swings()
    {
        using var ic = new IceCreamWorld();
        var game = ic.Open();
        var first = ic.HoldAt(0);
        var mark = ic.SoundMark;
        ic.Tap(ic.PlaySpot);
        ic.Tap(ic.PlaySpot);
        ic.Tap(ic.PlaySpot);
        // Counts one kind of sound among all that were played, so three taps must have given a
        // single drop.
        Assert.Single(ic.SoundsSince(mark), "chunktouch");
        Assert.True(ic.RunUntil(() => first.isLanding, 5));
        ic.WaitForNextPiece();
        Assert.NotSame(first, game.nowChunk);
        // The new piece has exactly two touch handlers, so none pile up from one scoop to the
        // next.
        Assert.Equal(1, game.nowChunk!.m_touchReciever!.onTouchBegin.Count - 1);
    }

    /// <summary>
    /// The stored count decides: 0, 1 and 2 show the popup, 3 does not.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_how_to_popup_opens_the_first_three_games_and_its_button_starts_the_first_scoop_after_half_a_second(int shownBefore, bool shows)
    {
        using var ic = new IceCreamWorld(tutorialsShown: shownBefore);
        var game = ic.Open();
        Assert.Equal(shows, game.m_tutorialPopUp!.ActiveSelf);
        // The count goes up when the popup is shown, not when its button is tapped, and it stays
        // at 3 once the popup no longer appears.
        Assert.Equal(shows ? shownBefore + 1 : shownBefore, ic.Runtime.Preferences.GetInt(IceCreamDepth.FirstGameKey));
        if (!shows)
        {
            Assert.NotNull(game.swing);
            return;
        }
        // Under the popup nothing swings and a touch on the play area drops nothing.
        ic.Seconds(1);
        Assert.Null(game.swing);
        var waiting = game.GameObject.GetComponentsInChildren<Chunk>().Single();
        Assert.False(waiting.isTouch);
        var button = game.m_tutorialPopUp.GetComponentInChildren<Button>()!.GameObject;
        ic.Tap(button);
        Assert.False(game.m_tutorialPopUp.ActiveSelf);
        // The two waits bracket the delay: no swing after 0.4 seconds, a swing by 0.6.
        ic.Seconds(0.4);
        Assert.Null(game.swing);
        ic.Seconds(0.2);
        Assert.NotNull(game.swing);
        Assert.True(game.isTutorialEnd);
        Assert.Equal(IceCreamDepth.StackPlayPosition, ic.Stack.Transform.LocalPosition);
    }

    [Fact]
    public void Leaving_the_game_brings_back_the_home_music_allows_surprise_calls_and_removes_the_screen()
    {
        using var ic = new IceCreamWorld();
        var game = ic.Open();
        Assert.Equal("bgm_icecream", ChimeCall.Sound.VTSoundManager.Instance.GetNameBGM());
        // One scoop is put down first, so the screen is left in the middle of a game.
        ic.DropAt(0);
        ic.Leave();
        Assert.False(game.IsAlive());
        Assert.DoesNotContain(GameObject.Find("Depth2")!.Children, c => c.Name == "IceCreamGame");
        Assert.True(AutoCallFlag());
        Assert.Equal("bgm_main", ChimeCall.Sound.VTSoundManager.Instance.GetNameBGM());

        // Opening again must build a new screen, with nothing carried over from the one just left.
        var again = ic.Open();
        Assert.NotSame(game, again);
        Assert.Equal(4.5f, again.speed);
        Assert.Empty(ic.Tower);
    }

    /// <summary>The same six drops at 30, 60 and 144 frames per second build the same tower.</summary>
    [Fact]
    public void The_same_drops_give_the_same_tower_at_30_60_and_144_frames_per_second()
    {
        float[] drops = [-30, 20, 0, 40, -10, 15];
        List<Vector3>? reference = null;
        // 60 comes first because the first tower built becomes the reference for the other two.
        foreach (var fps in new[] { 60.0, 30.0, 144.0 })
        {
            using var ic = new IceCreamWorld { FrameSeconds = 1 / fps };
            ic.Open();
            foreach (var x in drops)
            {
                // DropAt would accept any place within 40 units, and which one it gets depends on
                // the frame length, so the exact drop is used.
                Assert.True(ic.DropExactlyAt(x), $"{fps} fps: the scoop dropped at {x} did not land");
                ic.WaitForNextPiece();
            }
            var tower = ic.Tower.Select(p => p.Transform.LocalPosition).ToList();
            reference ??= tower;
            // Both towers have the same number of pieces, as each drop was asserted to land. Less
            // than one local unit of difference is allowed.
            for (var i = 0; i < tower.Count; i++)
                Assert.True(Vector3.Distance(reference[i], tower[i]) < 1f, $"{fps} fps: scoop {i + 1} rests at {tower[i]}, at 60 fps at {reference[i]}");
        }
    }
}
