// The category carousel driven by touches: the swipe threshold, direction, endless looping both ways, and swipes during a scroll.
using System.Numerics;
using ChimeCall.Phone;
using Engine;

namespace ChimeCall.Tests.Keypad;

/// <summary>
/// Swipes through the keypad's pages with simulated fingers and checks where the pages end up on
/// the screen. A test opens the screen, swipes, then either steps frame by frame while scrollStep
/// is set or calls Settle, and finishes with AssertInPlace. The current category and the running
/// scroll are static on KeyPadDepth, while the page positions are measured from the scene. Seven
/// pages form a ring, so a swipe back from category 0 leads to 6.
/// </summary>
public sealed class KeypadCarouselTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance of the class for each test, so each one starts with its
    /// own app and disposes it afterwards.
    /// </summary>
    private readonly KeypadWorld kp = new();

    public void Dispose() => kp.Dispose();

    private Rect View => KeypadWorld.ScreenRect(KeypadWorld.Obj("KeypadBg"));

    /// <summary>
    /// Longer than a scroll, which takes about 0.14 seconds, so the page is at rest afterwards.
    /// </summary>
    private void Settle() => kp.World.Seconds(0.3);

    /// <summary>The page of the current category fills the view exactly; every other page lies wholly outside it.</summary>
    private void AssertInPlace(int expectedCategory)
    {
        Assert.Equal(expectedCategory, KeyPadDepth.curState);
        // A scroll still running would make the positions below meaningless, so this is checked
        // first.
        Assert.Null(KeyPadDepth.scrollStep);
        var view = View;
        for (var i = 0; i < KeypadWorld.Pages; i++)
        {
            var r = KeypadWorld.ScreenRect(kp.Page(i));
            if (i == expectedCategory)
            {
                Assert.Equal(view.Center.X, r.Center.X, 0.01f);
                Assert.Equal(view.Center.Y, r.Center.Y, 0.01f);
            }
            else Assert.True(r.XMax <= view.X + 0.01f || r.X >= view.XMax - 0.01f, $"page {i} shows at x {r.X}..{r.XMax} while {expectedCategory} is in view");
        }
        var contents = kp.Screen!.contents!.Transform.LocalPosition;
        Assert.Equal(0f, contents.Y);
        // Any multiple of the page width of 450 is a resting place: the container may keep moving
        // on in one direction and need not return to 0.
        Assert.Equal(0f, contents.X % 450f);
    }

    /// <summary>
    /// 15 pixels do nothing and 16 turn one page. A long move of 400 turns one page as well, not
    /// several.
    /// </summary>
    [Theory]
    [InlineData(-15f, 0)]
    [InlineData(15f, 0)]
    [InlineData(-16f, 1)]
    [InlineData(16f, 6)]
    [InlineData(-400f, 1)]
    public void Only_a_move_of_more_than_15_pixels_changes_the_category(float dx, int expected)
    {
        kp.Open();
        var mark = kp.SoundMark;
        kp.Swipe(dx);
        Settle();
        AssertInPlace(expected);
        // The sound belongs to the page turn, so a move that is too short must be silent.
        Assert.Equal(expected == 0 ? [] : ["swoosh"], kp.SoundsSince(mark));
    }

    [Theory]
    [InlineData(0, 200f, 6)]
    [InlineData(6, -200f, 0)]
    [InlineData(0, -200f, 1)]
    [InlineData(3, 200f, 2)]
    public void During_a_scroll_the_outgoing_and_the_incoming_page_slide_together_and_cover_the_view(int from, float dx, int to)
    {
        kp.Open();
        // Reaches the starting page by single swipes, each finished before the next, because a
        // swipe during a scroll is ignored.
        while (KeyPadDepth.curState != from)
        {
            kp.Swipe(-100);
            Settle();
        }
        var view = View;
        kp.Swipe(dx);
        // The category changes when the swipe is taken, before the page has finished moving.
        Assert.Equal(to, KeyPadDepth.curState);
        var frames = 0;
        // NaN marks the first frame, when there is no earlier position to compare with.
        var lastIncoming = float.NaN;
        while (KeyPadDepth.scrollStep != null)
        {
            var outgoing = KeypadWorld.ScreenRect(kp.Page(from));
            var incoming = KeypadWorld.ScreenRect(kp.Page(to));
            // The new page comes from the side the finger moved away from, and the old one stays joined to it.
            if (dx > 0) Assert.Equal(outgoing.X, incoming.XMax, 0.01f);
            else Assert.Equal(outgoing.XMax, incoming.X, 0.01f);
            // Taken together the two pages must reach from one edge of the view to the other in
            // each frame.
            Assert.True(Math.Min(outgoing.X, incoming.X) <= view.X + 0.01f && Math.Max(outgoing.XMax, incoming.XMax) >= view.XMax - 0.01f, "a gap shows in the view");
            // The incoming page may pause but must not move backwards.
            if (!float.IsNaN(lastIncoming)) Assert.True(dx > 0 ? incoming.X >= lastIncoming : incoming.X <= lastIncoming);
            lastIncoming = incoming.X;
            frames++;
            kp.World.Frames(1);
        }
        // Guards the loop above: with no frames seen, its checks would have passed without testing
        // anything.
        Assert.True(frames >= 3, "the scroll should take several frames");
        AssertInPlace(to);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void Thirty_swipes_one_way_then_thirty_back_keep_every_page_in_place(int direction)
    {
        kp.Open();
        var expected = 0;
        // Thirty swipes go round the ring of seven more than four times, so the joint between last
        // and first page is crossed repeatedly in both directions.
        foreach (var way in Enumerable.Repeat(direction, 30).Concat(Enumerable.Repeat(-direction, 30)))
        {
            kp.Swipe(120 * way);
            Settle();
            // Adding the page count before the second remainder keeps the result positive: from 0
            // with way 1, -1 % 7 is -1, then 6.
            expected = ((expected - way) % KeypadWorld.Pages + KeypadWorld.Pages) % KeypadWorld.Pages;
            AssertInPlace(expected);
        }
        Assert.Equal(0, expected);
    }

    /// <summary>
    /// Short, uneven and long frames, since the scroll must end on the same spot whatever the step.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0)]
    [InlineData(0.023)]
    [InlineData(0.1)]
    public void A_swipe_during_a_scroll_is_ignored_and_the_scroll_ends_exactly_on_its_target(double frame)
    {
        var screen = kp.Open();
        var mark = kp.SoundMark;
        kp.Swipe(-150);
        Assert.NotNull(KeyPadDepth.scrollStep);
        var target = screen.targetX;
        Assert.Equal(-450f, target);

        // A second swipe the other way within the scroll (about 0.14 s).
        var at = kp.EmptySpot;
        kp.Runtime.Input.FingerDown(0, at.X, at.Y);
        kp.World.Host.StepFrame(frame);
        // The finger moves 150 pixels, ten times the threshold, so the swipe is refused because of
        // the scroll and not for being short.
        kp.Runtime.Input.FingerUp(0, at.X + 150, at.Y);
        kp.World.Host.StepFrame(frame);
        Assert.NotNull(KeyPadDepth.scrollStep);
        Assert.Equal(1, KeyPadDepth.curState);
        Assert.Equal(target, screen.targetX);

        // Limited to 60 frames, so a scroll that does not end fails the next checks instead of
        // hanging the test.
        for (var i = 0; i < 60 && KeyPadDepth.scrollStep != null; i++) kp.World.Host.StepFrame(frame);
        // Compared without a tolerance: the last step must land on the target and not a little
        // before or past it.
        Assert.Equal(new Vector3(target, 0, 0), screen.contents!.Transform.LocalPosition);
        AssertInPlace(1);
        // One sound for two swipes confirms that the second was dropped entirely.
        Assert.Equal(["swoosh"], kp.SoundsSince(mark));
    }

    [Fact]
    public void Holding_a_key_while_swiping_fast_plays_it_once_and_leaves_no_page_out_of_place_nor_a_glow_on()
    {
        kp.Open();
        for (var round = 0; round < 12; round++)
        {
            // Every third round goes the other way, so both directions are mixed in one run.
            var dx = round % 3 == 2 ? 260f : -260f;
            var key = kp.Key(KeyPadDepth.curState, (round % 12).ToString(System.Globalization.CultureInfo.InvariantCulture));
            var mark = kp.SoundMark;
            // The key must be fully lit while held, even though the same finger then turns the
            // page.
            Assert.Equal(1f, HoldAndSwipe(key, dx));
            // The key's own sound, then the page turn.
            Assert.Equal(2, kp.SoundsSince(mark).Count);
            Assert.Equal("swoosh", kp.SoundsSince(mark)[1]);
            // At once another key of the moving page, held and swiped back: the scroll keeps going.
            var moving = kp.Key(KeyPadDepth.curState, "5");
            // Remembered before the second swipe, which comes while the page still moves and must
            // not change the category.
            var state = KeyPadDepth.curState;
            HoldAndSwipe(moving, -dx);
            Assert.Equal(state, KeyPadDepth.curState);
            while (KeyPadDepth.scrollStep != null) kp.World.Frames(1);
        }
        // Time for the glows of the last keys to fade out before they are checked.
        kp.World.Seconds(1.2);
        AssertInPlace(KeyPadDepth.curState);
        foreach (var glow in AllGlows()) Assert.Equal(0f, glow.Color.A);
    }

    /// <summary>Presses the key's centre, drags the finger <paramref name="dx"/> then half as far again, a frame each; the glow's alpha while held.</summary>
    private float HoldAndSwipe(GameObject key, float dx)
    {
        var from = KeypadWorld.ScreenRect(key).Center;
        var input = kp.Runtime.Input;
        input.FingerDown(0, from.X, from.Y);
        kp.World.Frames(1);
        // Read after the press has had its frame and before the finger moves. The glow is the
        // image on the key's parent.
        var lit = key.Parent!.GetComponent<Engine.UI.Image>()!.Color.A;
        input.FingerMove(0, from.X + dx, from.Y);
        kp.World.Frames(1);
        // Let go half as far again: a dx of -260 ends 390 pixels left of the key's centre.
        input.FingerUp(0, from.X + dx * 1.5f, from.Y);
        kp.World.Frames(1);
        return lit;
    }

    /// <summary>
    /// Collects the glows of all pages, not just the visible one, since a key may be left lit on a
    /// page that has scrolled away.
    /// </summary>
    private IEnumerable<Engine.UI.Image> AllGlows() =>
        Enumerable.Range(0, KeypadWorld.Pages).SelectMany(p => kp.Page(p).Children)
            .Where(c => c.Name.StartsWith("Glow", StringComparison.Ordinal) || c.Name == "BadgeGlow")
            .Select(c => c.GetComponent<Engine.UI.Image>()!);
}
