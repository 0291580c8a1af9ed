// The sticker pages driven by touches: the 70-pixel swipe, the endless pages, the seven dots that wrap, a swipe during a scroll, the events sent.
using System.Text.Json.Nodes;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.Messages;

/// <summary>
/// Swipes and taps the sticker pages in a headless world whose time moves only when a test advances
/// it. After a page turn the tests compare separate signs of the same page: the static curState,
/// the lit dot and the position of the contents. MessageWorld sets curState back to 0 when it is
/// built, so each test starts from the first page. The last test also runs a server and reads back
/// the analytics events that the taps caused.
/// </summary>
public sealed class MessagePageTests
{
    /// <summary>The lit dot's index, checking that exactly one dot is pink and the rest white.</summary>
    private static int LitDot(MessageDepth screen)
    {
        var colours = screen.PageObj!.Children.Select(d => d.GetComponent<Image>()!.Color).ToList();
        Assert.Equal(MessageDepth.DotCount, colours.Count);
        // Counting both colours makes a dot of some third colour fail too, not only a second lit
        // one.
        Assert.Single(colours, c => c == MessageDepth.LitDot);
        Assert.Equal(MessageDepth.DotCount - 1, colours.Count(c => c == Color.White));
        return colours.IndexOf(MessageDepth.LitDot);
    }

    /// <summary>The page in view is centred, with the next page waiting one page width to its right.</summary>
    private static void AssertPageInView(MessageDepth screen, int page)
    {
        var contents = screen.contents!;
        // A page's place in view is its own offset plus that of the moving contents. The index
        // wraps, so the page after the last child is child 0 again.
        float At(int i) => contents.GetChild(i % contents.ChildCount).Transform.LocalPosition.X + contents.Transform.LocalPosition.X;
        Assert.Equal(0, At(page), 0.5f);
        Assert.Equal(screen.x, At(page + 1), 0.5f);
        Assert.Same(contents.GetChild(page), screen.head);
    }

    /// <summary>
    /// The distance at release decides, not the farthest point reached. Moves of -35 and -35 give
    /// exactly -70 and stay; -35 and -36 give -71 and turn to page 1; 36 and 35 turn back from 0 to
    /// 6; -80 and 20 end at -60 and stay.
    /// </summary>
    [Theory]
    [InlineData(new[] { -35f, -35f }, 0)]
    [InlineData(new[] { 35f, 35f }, 0)]
    [InlineData(new[] { -35f, -36f }, 1)]
    [InlineData(new[] { 36f, 35f }, 6)]
    [InlineData(new[] { -80f, 20f }, 0)]
    public void Only_a_sideways_move_of_more_than_70_pixels_turns_the_page(float[] moves, int page)
    {
        using var world = new MessageWorld();
        var screen = world.OpenAndSettle();
        var mark = world.SoundMark;
        world.Swipe(world.ChatSpot, moves);
        world.World.Seconds(0.5);
        Assert.Equal(page, MessageDepth.curState);
        Assert.Equal(page, LitDot(screen));
        AssertPageInView(screen, page);
        Assert.Equal(page == 0 ? [] : ["Sounds/message/page"], world.SoundsSince(mark));
        // The drag state has to be cleared whether or not the page turned, or the next swipe would
        // start with a leftover distance.
        Assert.Equal(0, screen.moveX);
        Assert.False(screen.isDown);
    }

    [Fact]
    public void The_pages_loop_without_end_both_ways_and_the_dot_wraps_between_the_seventh_and_the_first()
    {
        using var world = new MessageWorld();
        var screen = world.OpenAndSettle();
        var expected = 0;
        // Back once (0 to 6), on nine times (around the loop and past it), back twice.
        foreach (var (dx, times) in new[] { (200f, 1), (-200f, 9), (200f, 2) })
            for (var i = 0; i < times; i++)
            {
                world.Swipe(dx);
                world.World.Seconds(0.45);
                // Adding 7 keeps the remainder from going negative: from 0 back is (0 - 1 + 7) % 7
                // = 6, and from 6 on is 14 % 7 = 0. The three runs end on pages 6, 1 and 6.
                expected = (expected + (dx < 0 ? 1 : -1) + 7) % 7;
                Assert.Equal(expected, MessageDepth.curState);
                Assert.Equal(expected, LitDot(screen));
                AssertPageInView(screen, expected);
                Assert.Null(screen.pageScrollStep);
            }
    }

    [Fact]
    public void A_swipe_during_a_page_scroll_is_refused_and_the_scroll_ends_exactly_on_its_page()
    {
        using var world = new MessageWorld();
        var screen = world.OpenAndSettle();
        world.Swipe(-200);
        Assert.NotNull(screen.pageScrollStep);
        // Read while the first scroll is under way. The two refused swipes, one each way, must not
        // move this target, and the final position is compared with it without a tolerance.
        var target = screen.targetX;
        world.Swipe(-200);
        world.Swipe(200);
        world.World.Seconds(0.5);
        Assert.Equal(1, MessageDepth.curState);
        Assert.Equal(1, LitDot(screen));
        Assert.Equal(target, screen.contents!.Transform.LocalPosition.X);
        AssertPageInView(screen, 1);
    }

    [Fact]
    public void Tapping_the_avatar_during_a_page_scroll_finishes_the_scroll_on_its_page_and_the_pages_keep_turning()
    {
        using var world = new MessageWorld();
        var screen = world.OpenAndSettle();
        world.Swipe(-200);
        Assert.NotNull(screen.pageScrollStep);
        world.Tap(MessageWorld.Obj("UserImage"));
        Assert.True(MessageWorld.Obj("Panel").ActiveSelf);
        // No time is advanced after the tap, so the scroll must have been brought to its end by
        // the tap and not by running out.
        Assert.Null(screen.pageScrollStep);
        AssertPageInView(screen, 1);
        Assert.Equal(1, LitDot(screen));
        world.Tap(MessageWorld.Obj("BackBtn"));
        world.World.Frames(2);
        // Shows that the cut-short scroll left nothing behind that blocks swiping: page 1 turns to
        // page 2.
        world.Swipe(-200);
        world.World.Seconds(0.5);
        Assert.Equal(2, MessageDepth.curState);
        AssertPageInView(screen, 2);
    }

    /// <summary>The server's stored analytics events of a name (their one parameter's value), once <paramref name="count"/> have come.</summary>
    private static async Task<List<string>> Events(ServerFixture server, MessageWorld world, string name, string parameter, int count)
    {
        using var http = new HttpClient();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var body = JsonNode.Parse(await http.GetStringAsync($"{server.BaseUrl}/query/analytics?name={name}"))!;
            var values = body["events"]!.AsArray().OrderBy(e => e!["id"]!.GetValue<long>())
                .Select(e => e!["params"]![parameter]!["value"]!.GetValue<string>()).ToList();
            // On timeout the values that did come are returned, so the caller's assertion fails
            // and shows them instead of the test hanging.
            if (values.Count >= count || clock.Elapsed > TimeSpan.FromSeconds(20)) return values;
            // The world does not run by itself, so it needs frames while the test waits; the delay
            // gives the requests real time to reach the server.
            world.World.Frames(2);
            await Task.Delay(20);
        }
    }

    [Fact]
    public async Task A_sticker_sent_with_the_fourth_dot_lit_reports_page_04()
    {
        await using var server = await ServerFixture.StartAsync();
        using var world = new MessageWorld(extra: ["--server", server.BaseUrl]);
        // Comes before the screen is opened, because the tap on the Message icon is itself one of
        // the events expected below.
        ChimeCall.Framework.Analytics.VTAnalyticsManager.InitRuntime();
        var screen = world.OpenAndSettle();
        for (var i = 0; i < 3; i++)
        {
            world.Swipe(-200);
            world.World.Seconds(0.45);
        }
        // The reported number is the page index plus one in two digits: index 3 gives page_04, and
        // the later tap on index 4 gives page_05.
        Assert.Equal(3, screen.nowPage);
        world.Tap(world.Sticker(3, 5));
        // The chat has to be idle again before the next sticker is sent.
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 3));
        world.Swipe(-200);
        world.World.Seconds(0.45);
        world.Tap(world.Sticker(4, 0));

        var names = await Events(server, world, MessageDepthObj.EventName, MessageDepthObj.EventParameter, 2);
        // Each event is its own request, so the server may store them in either order.
        Assert.Equal(["page_04", "page_05"], names.Order());
        Assert.Equal(["main_Message"], await Events(server, world, "main_click", "main_name", 1));
        Assert.Contains("message", await Events(server, world, "screen_view", "screen_name", 1));
    }
}
