// The chat driven by touches: the opening reply, sending and answering, a busy chat, the eleventh bubble, replies' stickers, leaving mid-bounce.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Phone;
using Engine;

namespace ChimeCall.Tests.Messages;

/// <summary>
/// Plays out conversations in the message screen and checks bubbles, sounds and positions as time
/// is stepped forward. A sent sticker adds the child's bubble, the column scrolls up a row, and
/// after a delay a random reply takes the next row. While that sequence runs, screen.messageStep is
/// not null, so tests wait for null before expecting the next sticker to be sent. screen.cnt counts
/// the rows used since the screen opened, and the expected positions follow from it. Each test gets
/// its own MessageWorld.
/// </summary>
public sealed class MessageChatTests : IDisposable
{
    private readonly MessageWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Height of a bubble row, 300 units: row n sits at y = -300 * n, and the column moves up by
    /// the same amount to show it.
    /// </summary>
    private const float Row = 0.8f * 375f;

    /// <summary>
    /// The picture's name also names its sound file, so tests can derive the expected clip from a
    /// bubble.
    /// </summary>
    private static string PictureName(GameObject bubble) => MessageWorld.BubblePicture(bubble)!.Name;

    /// <summary>Page and index of a sticker picture, from its name ("1_3_rooster").</summary>
    private static (int Page, int Index) StickerOf(string pictureName)
    {
        var parts = pictureName.Split('_');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Every_opening_starts_on_the_first_page_with_one_reply_after_the_reply_delay()
    {
        // The second round shows that the page turn and half-finished chat of the first leave
        // nothing behind.
        for (var opening = 0; opening < 2; opening++)
        {
            var screen = world.Open();
            Assert.True(AutoCall.MessageOn);
            Assert.Equal(0, MessageDepth.curState);
            Assert.Equal(0, screen.nowPage);
            Assert.Empty(world.Bubbles);
            Assert.NotNull(screen.messageStep);
            // Brackets the delay: with 0.3 s there is no bubble at 0.25 s and one at 0.35 s.
            world.World.Seconds(MessageDepth.ReplyDelay - 0.05);
            Assert.Empty(world.Bubbles);
            world.World.Seconds(0.1);
            var reply = Assert.Single(world.Bubbles);
            Assert.Equal(MessageDepth.ReplyName, reply.Name);
            Assert.Equal(MessageDepth.BubbleX, reply.Transform.LocalPosition.X);
            Assert.True(world.World.RunUntil(() => screen.messageStep == null, 2));
            // The first page is in view, whatever the last visit did.
            var page0 = screen.contents!.GetChild(0);
            Assert.Same(page0, screen.head);
            // Page and container offsets must cancel out, which holds even if the pages were moved
            // around for scrolling.
            Assert.Equal(0, page0.Transform.LocalPosition.X + screen.contents.Transform.LocalPosition.X, 0.01f);

            // Leave after turning the pages and chatting: nothing of it must remain.
            world.Swipe(-200);
            world.World.Seconds(0.5);
            world.Tap(world.Sticker(1, 4));
            // Shorter than the 0.3 s a row takes to scroll in, so the chat is left with its
            // sequence still running.
            world.World.Seconds(0.2);
            world.Back();
            Assert.False(AutoCall.MessageOn);
            Assert.Equal(0, SwipeTest.curState);
            Assert.Equal(0, screen.cnt);
            Assert.Equal(0, screen.talkingObj!.Transform.LocalPosition.Y);
            Assert.Null(screen.messageStep);
            // The state above is checked at once, but the bubbles are given one more frame to
            // disappear.
            world.World.Frames(1);
            Assert.Empty(world.Bubbles);
        }
    }

    [Fact]
    public void A_sent_sticker_plays_its_sound_shows_in_the_childs_bubble_and_is_answered_after_its_row_has_scrolled_in()
    {
        var screen = world.OpenAndSettle();
        var sticker = world.Sticker(0, 2).GetComponent<MessageDepthObj>()!;
        var mark = world.SoundMark;
        world.Tap(sticker.GameObject);
        Assert.Equal(["Sounds/message/stickers/0_2_elephant"], world.SoundsSince(mark));
        var sent = world.Bubbles[^1];
        Assert.Contains(MessageDepth.ChildBubbleMark, sent.Name);
        // The opening reply holds row 0, so the child's first bubble is in row 1 at y = -300,
        // mirrored to the other side.
        Assert.Equal(new Vector3(-MessageDepth.BubbleX, -Row * 1, 0), sent.Transform.LocalPosition);
        Assert.Same(sticker.SendSprite, MessageWorld.BubblePicture(sent));

        // The row scrolls in (300 units at 1000 a second), then the reply waits 0.3 s.
        Assert.True(world.World.RunUntil(() => screen.cnt == 2, 1));
        // The scroll may overshoot by part of a frame: at 1000 units a second, 1/60 s moves about
        // 17 units, hence the margin of 20.
        Assert.InRange(screen.talkingObj!.Transform.LocalPosition.Y, Row * 2, Row * 2 + 20);
        Assert.Equal(2, world.Bubbles.Count);
        world.World.Seconds(MessageDepth.ReplyDelay - 0.05);
        Assert.Equal(2, world.Bubbles.Count);
        world.World.Seconds(0.1);
        var reply = world.Bubbles[^1];
        Assert.Equal(MessageDepth.ReplyName, reply.Name);
        Assert.Equal(new Vector3(MessageDepth.BubbleX, -Row * 2, 0), reply.Transform.LocalPosition);
        var replied = StickerOf(PictureName(reply));
        // The reply is picked at random, so the expected sound is read from the picture it shows.
        Assert.Equal($"Sounds/message/stickers/{PictureName(reply)}", world.SoundsSince(mark)[^1]);
        Assert.InRange(replied.Page, 0, 3);
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 1));
        Assert.Equal(3, screen.cnt);
    }

    [Fact]
    public void A_sticker_pressed_while_the_chat_is_busy_only_bounces()
    {
        var screen = world.OpenAndSettle();
        world.Tap(world.Sticker(0, 0));
        // During the scroll of the child's row, then during the wait for the reply.
        foreach (var (index, untilWait) in new[] { (1, false), (2, true) })
        {
            if (untilWait) Assert.True(world.World.RunUntil(() => screen.cnt == 2, 1));
            Assert.NotNull(screen.messageStep);
            var busy = world.Sticker(0, index);
            // Marked after the first sticker's own sound, so only a sound from the busy press
            // could appear.
            var mark = world.SoundMark;
            var bubbles = world.Bubbles.Count;
            world.Tap(busy);
            Assert.Empty(world.SoundsSince(mark));
            Assert.Equal(bubbles, world.Bubbles.Count);
            Assert.True(busy.Transform.LocalScale.X > 1f, "the pressed sticker bounces");
        }
        Assert.True(world.World.RunUntil(() => screen.messageStep == null, 2));
        // The opening reply, the one sent sticker and its answer; neither busy press was queued
        // for later.
        Assert.Equal(3, world.Bubbles.Count);
        Assert.All(new[] { 1, 2 }, i => Assert.Equal(Vector3.One, world.Sticker(0, i).Transform.LocalScale));
    }

    [Fact]
    public void The_eleventh_bubble_makes_the_seven_oldest_go_and_the_column_keeps_scrolling_by_rows()
    {
        var screen = world.OpenAndSettle();
        var sent = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            var sticker = world.Sticker(0, i);
            sent.Add(sticker.GetComponent<MessageDepthObj>()!.SendSprite!.Name);
            world.Tap(sticker);
            Assert.True(world.World.RunUntil(() => screen.messageStep == null, 3));
            world.World.Frames(1);
            // Opening reply plus two bubbles per sticker: at the eleventh the column holds four again.
            Assert.Equal(i < 4 ? 3 + 2 * i : 4, world.Bubbles.Count);
        }
        // Removing bubbles does not lower the count, so later rows keep their positions.
        Assert.Equal(11, screen.cnt);
        var left = world.Bubbles;
        // The child's bubbles are in the odd rows 1, 3, 5, 7 and 9. With rows 0 to 6 gone, the
        // stickers in rows 7 and 9 remain: the fourth and fifth sent.
        Assert.Equal([sent[3], sent[4]], left.Where(b => b.Name.Contains(MessageDepth.ChildBubbleMark)).Select(PictureName));
        Assert.Equal(Enumerable.Range(7, 4).Select(row => -Row * row), left.Select(b => b.Transform.LocalPosition.Y));
        Assert.InRange(screen.talkingObj!.Transform.LocalPosition.Y, Row * 11, Row * 11 + 20);
    }

    [Fact]
    public void Replies_take_every_sticker_of_the_first_four_pages_and_no_other_with_its_own_sound()
    {
        var screen = world.OpenAndSettle();
        // A fixed seed makes the draws repeatable, so coverage after 600 replies does not vary
        // between runs.
        screen.random = new Random(7);
        var seen = new HashSet<(int, int)>();
        for (var i = 0; i < 600; i++)
        {
            var mark = world.SoundMark;
            // Called directly to skip the scroll and the reply delay.
            screen.PongMessageSend();
            var picture = PictureName(screen.talkingObj!.GetChild(screen.talkingObj.ChildCount - 1));
            Assert.Equal([$"Sounds/message/stickers/{picture}"], world.SoundsSince(mark));
            seen.Add(StickerOf(picture));
            world.World.Frames(1);
        }
        var expected = from page in Enumerable.Range(0, MessageDepth.ReplyPages) from index in Enumerable.Range(0, MessageDepth.ReplyStickers) select (page, index);
        // Set equality works both ways: a sticker never drawn fails, and so does one from a later
        // page.
        Assert.Equal(expected.ToHashSet(), seen);
    }

    [Fact]
    public void A_bounce_cut_short_by_leaving_leaves_the_sticker_at_its_size_and_ready_to_send()
    {
        world.OpenAndSettle();
        var sticker = world.Sticker(0, 6);
        world.Tap(sticker);
        Assert.True(sticker.Transform.LocalScale.X > 1f);
        world.Back();
        // The bounce has no chance to finish by itself, so leaving must restore the size and clear
        // the handle.
        Assert.Equal(Vector3.One, sticker.Transform.LocalScale);
        Assert.Null(sticker.GetComponent<MessageDepthObj>()!.bounceStep);

        world.OpenAndSettle();
        var bubbles = world.Bubbles.Count;
        world.Tap(world.Sticker(0, 6));
        // Only the child's bubble is expected yet, as the answer follows after the scroll and
        // delay.
        Assert.Equal(bubbles + 1, world.Bubbles.Count);
    }

    [Fact]
    public void Touching_the_chat_friend_plays_its_hop_and_the_click_and_turns_no_page()
    {
        world.OpenAndSettle();
        var friend = MessageWorld.Obj("Friend").GetComponent<Engine.Animation.Animator>()!;
        Assert.Equal("idle", friend.CurrentStateName);
        var mark = world.SoundMark;
        // Moves further sideways than the 50 pixels that turn a page from a sticker, so the page
        // stays put because of where the touch begins.
        world.Swipe(MessageWorld.ScreenRect(MessageWorld.Obj("Friend")).Center, -60, -60);
        Assert.Equal("touch", friend.CurrentStateName);
        Assert.Equal(["Sounds/common/mover"], world.SoundsSince(mark));
        Assert.Equal(0, MessageDepth.curState);
        world.World.Seconds(0.8);
        Assert.Equal("idle", friend.CurrentStateName);
    }

    [Fact]
    public void A_swipe_that_starts_and_ends_on_one_sticker_turns_the_page_and_sends_nothing()
    {
        world.OpenAndSettle();
        var bubbles = world.Bubbles.Count;
        // Starts right of the centre to leave room for the leftward move on the same sticker.
        var from = MessageWorld.ScreenRect(world.Sticker(0, 1)).Center + new Vector2(50, 0);
        world.Swipe(from, -50, -50);
        // The release lands on the sticker that was pressed, yet the gesture must count as a swipe
        // and not as a tap.
        Assert.Equal(1, MessageDepth.curState);
        Assert.Equal(bubbles, world.Bubbles.Count);
    }
}
