// The message screen opened from a surprise message: at home it is the app in view; over an open app it comes one page further, and the back move closes it.
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Analytics;
using ChimeCall.Tests.Calls;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Messages;

public sealed class SurpriseMessageTests
{
    private static MessageDepth Screen => Objects.FindObjectOfType<MessageDepth>(includeInactive: true)!;

    /// <summary>Where the screen sits on the window now, as a share of the window's width from its left edge.</summary>
    private static float LeftEdge(CallWorld w) =>
        AppWorld.ScreenRect(Screen.GameObject).X / w.Runtime.Screen.Width;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_surprise_message_opens_the_chat_in_view_and_the_back_move_leaves_it(bool appOpen)
    {
        using var data = new DataFolder();
        using var w = new CallWorld(data.Path);
        w.Runtime.Preferences.SetInt(CallDepth.DownloadSuccessKey, 1);
        w.PlaceVideo(4, TestVideos.OfLength(4.0));
        w.Surprise.random = new FixedRandom(1);
        if (appOpen) w.OpenList();
        AutoCall.isCallList = false;
        w.Surprise.ClearRandomCall();
        w.Seconds(20.1);
        w.Tap(CallWorld.Obj("Canvas_BG/AutoCall/autoMSG/Green"));
        Assert.True(w.RunUntil(() => Screen.GameObject.ActiveInHierarchy && Screen.talkingObj?.ChildCount == 1, 10), "the chat did not open");
        w.Seconds(0.6);
        Assert.Equal(appOpen ? 2 : 1, SwipeTest.curState);
        Assert.Equal(appOpen, AutoCall.isMassageDepth3);
        Assert.True(AutoCall.MessageOn);
        // The chat fills the window, whichever depth it came to.
        Assert.Equal(0, LeftEdge(w), 0.01f);
        Assert.Equal(MessageDepth.ReplyName, Screen.talkingObj!.GetChild(0).Name);

        w.Back();
        if (appOpen) Assert.False(Screen.GameObject.ActiveInHierarchy);
        w.Seconds(0.6);
        Assert.False(Screen.GameObject.ActiveInHierarchy);
        Assert.False(AutoCall.isMassageDepth3);
        Assert.False(AutoCall.MessageOn);
        Assert.Equal(appOpen ? 1 : 0, SwipeTest.curState);
        if (appOpen) Assert.True(w.List.GameObject.ActiveInHierarchy);
    }
}
