// Surprise calls and messages in game time: when they come (and when not), the ringing, declining, and taking a call or a message.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace ChimeCall.Tests.Calls;

/// <summary>
/// Tests when surprise calls and messages come and what answering or declining them does, in game
/// time on a headless app. Ready prepares a home screen with fixed draws and restarts the
/// scheduler, so a surprise is due 20 s later unless something holds it back. The tests then
/// advance time to just before or after that point and read the screen, the static AutoCall flags,
/// SwipeTest.curState and the list of started sounds. Tests of analytics events use a live server
/// as well; the others run offline.
/// </summary>
public sealed class SurpriseCallTests
{
    /// <summary>
    /// Used as the index of the caller's picture and song and as the number in the video's file
    /// name, so all of them belong to the same caller.
    /// </summary>
    private const int Caller = 4;

    /// <summary>A home screen whose download walk has gone through once, with caller 4's video present; the choices are fixed.</summary>
    private static CallWorld Ready(DataFolder data, int[] choices, string? server = null, bool downloaded = true)
    {
        var w = new CallWorld(data.Path, server);
        w.PlaceVideo(Caller, TestVideos.OfLength(4.0));
        // Sets the mark a complete walk would leave, without downloading. Only this caller's video
        // is on disk, so the fixed draws have to choose it.
        if (downloaded) w.Runtime.Preferences.SetInt(CallDepth.DownloadSuccessKey, 1);
        w.Surprise.random = new FixedRandom(choices);
        // The scheduler starts again from now, after the set-up frames.
        w.Surprise.ClearRandomCall();
        return w;
    }

    /// <summary>A surprise call with caller 4: first draw 0 (a call), then the caller.</summary>
    private static readonly int[] CallChoice = [0, Caller];
    /// <summary>
    /// The first draw, 1, asks for a message. When the draws run out, FixedRandom repeats the last
    /// one, 4, limited to the range asked for, so the kind of a second surprise is not set by this
    /// array.
    /// </summary>
    private static readonly int[] MessageChoice = [1, Caller];

    /// <summary>
    /// Find returns active objects only, so a non-null result means the screen is showing.
    /// </summary>
    private static bool CallShown => GameObject.Find("autoCall") != null;
    private static bool MessageShown => GameObject.Find("autoMSG") != null;

    private static void Touch(CallWorld w)
    {
        // The finger stays down for one frame, so the app sees the touch before it is lifted.
        w.Runtime.Input.FingerDown(0, 20, 20);
        w.Frames(1);
        w.Runtime.Input.FingerUp(0, 20, 20);
        w.Frames(1);
    }

    [Fact]
    public void Nothing_comes_before_the_videos_have_all_been_downloaded_once()
    {
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice, downloaded: false);
        // Long enough for three waits of 20 s. CanRandomCall stays true below, which shows that
        // the missing download mark, not this flag, holds the surprise back.
        w.Seconds(65);
        Assert.False(CallShown || MessageShown);
        Assert.True(AutoCall.CanRandomCall);
    }

    [Fact]
    public void A_touch_every_19_seconds_keeps_the_phone_quiet_and_20_seconds_after_the_last_one_it_rings()
    {
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice);
        // Four rounds of 19 s make 76 s without a call, because each touch restarts the wait.
        // After the last touch, 19.5 s is still too early and 20.5 s is enough.
        for (var i = 0; i < 4; i++)
        {
            w.Seconds(19);
            Assert.False(CallShown);
            Touch(w);
        }
        w.Seconds(19.5);
        Assert.False(CallShown);
        w.Seconds(1);
        Assert.True(CallShown);
        Assert.Same(w.Surprise.randomImages[Caller], w.Surprise.randomImage!.Sprite);
        Assert.True(GameObject.Find("Deam") != null);
    }

    [Fact]
    public void Nothing_comes_while_the_call_list_shows()
    {
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice);
        w.OpenList();
        // More than two full waits go by with the list open. After it closes, 21 s are enough for
        // the call.
        w.Seconds(45);
        Assert.False(CallShown || MessageShown);
        w.Back();
        w.Seconds(21);
        Assert.True(CallShown);
    }

    /// <summary>
    /// The columns are: message screen showing, draw of 1, expected kind. In the last row the draw
    /// asks for a message, but the open message screen turns it into a call.
    /// </summary>
    [Theory]
    [InlineData(false, false, "call")]
    [InlineData(false, true, "message")]
    [InlineData(true, true, "call")]
    public void A_draw_of_one_brings_a_message_unless_the_message_screen_shows(bool messageOn, bool drawsMessage, string expected)
    {
        using var data = new DataFolder();
        using var w = Ready(data, drawsMessage ? MessageChoice : CallChoice);
        // Must follow Ready, because creating a CallWorld resets the AutoCall flags.
        AutoCall.MessageOn = messageOn;
        var mark = w.Runtime.Sounds.Count;
        w.Seconds(20.1);
        Assert.Equal(expected == "call", CallShown);
        Assert.Equal(expected == "message", MessageShown);
        // The flag is off while a surprise shows, so a second one cannot come on top of it.
        Assert.False(AutoCall.CanRandomCall);
        Assert.Contains(expected == "call" ? "Sounds/call/incoming" : "Sounds/message/incoming", w.SoundPathsSince(mark));
        var glows = expected == "call" ? new[] { w.Surprise.callBlurGreen, w.Surprise.callBlurRed } : [w.Surprise.msgBlurGreen, w.Surprise.msgBlurRed];
        Assert.All(glows, g => Assert.Equal(0f, g!.Color.A));
    }

    [Fact]
    public void A_call_nobody_answers_rings_five_times_and_stays_until_it_is_answered()
    {
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice);
        var mark = w.Runtime.Sounds.Count;
        w.Seconds(20.1);
        Assert.True(CallShown);
        w.Seconds(60);
        Assert.Equal(5, w.SoundPathsSince(mark).Count(c => c == "Sounds/call/incoming"));
        Assert.True(CallShown);
        // The ringing step has ended by itself after the fifth ring, while the call screen stays
        // up and the depth is still 0.
        Assert.Null(w.Surprise.callSoundStep);
        Assert.Equal(0, SwipeTest.curState);
    }

    [Theory]
    [InlineData("call", "popup_call")]
    [InlineData("message", "popup_message")]
    public void Back_declines_a_surprise_with_the_no_button_event_and_the_depth_stays(string kind, string parameter)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var w = Ready(data, kind == "call" ? CallChoice : MessageChoice, server.BaseUrl);
        VTAnalyticsManager.InitRuntime();
        w.Seconds(20.1);
        Assert.True(kind == "call" ? CallShown : MessageShown);
        w.Seconds(1);
        var mark = w.Runtime.Sounds.Count;
        w.Back();
        Assert.False(CallShown || MessageShown);
        Assert.Null(GameObject.Find("Deam"));
        Assert.True(AutoCall.CanRandomCall);
        Assert.Equal(0, SwipeTest.curState);
        Assert.Contains("mover", w.SoundsSince(mark));
        var events = w.WaitForAnalytics(server, "popup_contact");
        // The parameter's name tells which kind was declined, and Single also rules out a second
        // event for the same answer.
        Assert.Equal("no_button", Assert.Single(events)["params"]![parameter]!["value"]!.GetValue<string>());
        // The ring stops with the decline, and the waiting starts again.
        mark = w.Runtime.Sounds.Count;
        w.Seconds(5);
        Assert.DoesNotContain("incoming", w.SoundsSince(mark));
        // Together with the 5 s above this makes 21 s since the decline, just over one full wait.
        w.Seconds(16);
        // Either kind is accepted, because the fixed draws were used up by the first surprise.
        Assert.True(CallShown || MessageShown);
    }

    [Fact]
    public void A_call_taken_at_home_slides_to_its_video_and_comes_home_when_its_song_ends()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice, server.BaseUrl);
        VTAnalyticsManager.InitRuntime();
        // Three seconds of silence against a video of 4 s, so it is the end of the song, not of
        // the video, that brings the app home.
        w.Player.audioClips[Caller] = AudioClip.Create("test_song", new float[44100 * 3], 1, 44100);
        w.Seconds(20.1);
        w.Tap(CallWorld.Obj("Canvas_BG/AutoCall/autoCall/Green"));
        Assert.True(AutoCall.canAutocallParticle);
        // The green button ignores further touches once tapped, so the same call cannot be taken
        // twice; it accepts them again after the return home.
        Assert.False(w.Surprise.callGreenBtn!.RaycastTarget);
        // The depth is still 0 at 1.2 s after the tap and is 1 at 1.7 s, so the switch falls
        // between these two checks.
        w.Seconds(1.2);
        Assert.Equal(0, SwipeTest.curState);
        Assert.True(CallShown);
        w.Seconds(0.5);
        Assert.Equal(1, SwipeTest.curState);
        Assert.False(CallShown);
        var page = CallWorld.Obj("Depth1").RectTransform!.Rect.Width;
        // The call page normally waits two page widths to the right. For a call taken at home it
        // is moved to one width, so a single slide reaches it: with a page of 1080 it goes from
        // 2160 to 1080, and back again at the end.
        Assert.Equal(new Vector3(page, 70, 0), CallWorld.Obj("Depth3").Transform.LocalPosition);
        w.Seconds(0.5);
        Assert.Equal(-page, CallWorld.Obj("Parant").Transform.LocalPosition.X);
        Assert.True(w.Player.videoPlayer!.IsPlaying);
        // The dim layer goes clear while the call slides in, and is reset and hidden a second later.
        Assert.Equal(Color.Clear, CallWorld.Obj("Deam").GetComponent<Image>()!.Color);
        w.Seconds(0.6);
        Assert.Null(GameObject.Find("Deam"));
        Assert.Equal(Color.Black.WithAlpha(0.65f), CallWorld.Obj("AutoCall").FindChild("Deam")!.GetComponent<Image>()!.Color);
        var events = w.WaitForAnalytics(server, "popup_contact");
        Assert.Equal("ok_button", Assert.Single(events)["params"]!["popup_call"]!["value"]!.GetValue<string>());

        w.Seconds(2);
        Assert.True(w.RunUntil(() => SwipeTest.curState == 0, 10));
        w.Seconds(0.6);
        Assert.Equal(0f, CallWorld.Obj("Parant").Transform.LocalPosition.X);
        Assert.True(AutoCall.CanRandomCall);
        Assert.False(AutoCall.canAutocallParticle);
        Assert.Equal(new Vector3(2 * page, 70, 0), CallWorld.Obj("Depth3").Transform.LocalPosition);
        Assert.True(w.Surprise.callGreenBtn.RaycastTarget);
    }

    [Fact]
    public void Declining_while_the_call_is_being_taken_stops_it_from_starting()
    {
        using var data = new DataFolder();
        using var w = Ready(data, CallChoice);
        w.Seconds(20.1);
        w.Tap(CallWorld.Obj("Canvas_BG/AutoCall/autoCall/Green"));
        // Half a second falls inside the delay between the tap and the start of the call. The 4 s
        // after the back key are well past it, so a start that was not cancelled would show.
        w.Seconds(0.5);
        w.Back();
        w.Seconds(4);
        Assert.Equal(0, SwipeTest.curState);
        Assert.False(w.Player.videoPlayer!.IsPlaying);
        Assert.False(AutoCall.canAutocallParticle);
        Assert.True(AutoCall.CanRandomCall);
        Assert.True(w.Surprise.callGreenBtn!.RaycastTarget);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Taking_a_message_opens_the_message_screen_and_notes_when_an_app_was_open(bool appOpen)
    {
        using var data = new DataFolder();
        using var w = Ready(data, MessageChoice);
        // The open list already counts as depth 1, so the message screen becomes depth 2; from the
        // home screen it is depth 1.
        if (appOpen) w.OpenList();
        // The call list keeps surprises away; with it open the test lets the scheduler see it hidden.
        AutoCall.isCallList = false;
        w.Seconds(20.1);
        Assert.True(MessageShown);
        w.Tap(CallWorld.Obj("Canvas_BG/AutoCall/autoMSG/Green"));
        w.Seconds(0.6);
        Assert.False(MessageShown);
        Assert.True(CallWorld.Obj("Depth2").FindChild("MeessageDepth")!.ActiveSelf);
        Assert.Equal(appOpen, AutoCall.isMassageDepth3);
        // Unlike a decline, taking the message keeps further surprises blocked while its screen is
        // open.
        Assert.False(AutoCall.CanRandomCall);
        Assert.Equal(appOpen ? 2 : 1, SwipeTest.curState);
    }
}
