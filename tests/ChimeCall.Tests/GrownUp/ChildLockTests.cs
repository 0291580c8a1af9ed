// The child lock: the back key at home never quits, a close request asks the kids lock, full screen is held; and both controls in the grown-up corner.
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Checks who may close the app and what holds full screen, by driving a headless GateWorld. Start
/// stores the lock preference, runs ChildLock.Init and loads the main scene, in that order, so a
/// test begins with its lock state already in force. Requests to quit then come from the back key
/// or Runtime.RequestClose and are judged by Runtime.QuitRequested, while the kids lock stands
/// between the two when the child lock is on. The later tests go through the grown-up corner, whose
/// rows write the same preferences, and compare its labels, colours and layout with what is stored.
/// </summary>
public sealed class ChildLockTests
{
    private static GateWorld Start(bool locked, string language = "en_US")
    {
        var g = new GateWorld(language: language);
        // The lock is stored as the integer 1 or 0, the same form the corner's switch writes. It
        // has to be there before Init, which is what sets full screen for the back key test.
        g.Runtime.Preferences.SetInt(ChildLock.Key, locked ? 1 : 0);
        ChildLock.Init(g.Runtime);
        g.LoadMain();
        return g;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Two_back_presses_at_home_quit_only_without_the_lock(bool locked)
    {
        using var g = Start(locked);
        g.World.BackKey();
        // The presses come half a second apart, and two frames follow the second so that its
        // effect is in place before QuitRequested is read.
        g.World.Seconds(0.5);
        g.World.BackKey();
        g.World.Frames(2);
        Assert.Equal(!locked, g.Runtime.QuitRequested);
        if (locked)
        {
            Assert.Equal("Ask a grown-up to close the app.", NativePopupOverlay.Instance.Toast!.Message);
            Assert.True(g.Runtime.Screen.HoldFullscreen);
        }
        else Assert.False(g.Runtime.Screen.HoldFullscreen);
    }

    /// <summary>
    /// Three close requests run in one world: three wrong answers, the close button, then the right
    /// answer. QuitRequested must stay false until the last, so an early quit cannot hide behind a
    /// later one.
    /// </summary>
    [Fact]
    public void A_close_request_with_the_lock_on_opens_the_kids_lock_and_only_a_right_answer_quits()
    {
        using var g = Start(locked: true);
        g.Runtime.RequestClose();
        g.World.Frames(1);
        Assert.True(KidsLock.IsShowing);
        Assert.False(g.Runtime.QuitRequested);
        g.WaitLockOpen();
        // FailLock changes the first digit by one, so 9 becomes 0, and does so three times; the
        // lock then answers false and closes.
        g.FailLock();
        Assert.False(KidsLock.IsShowing);
        Assert.False(g.Runtime.QuitRequested);

        // The lock's close button is no answer either; the app goes on.
        g.Runtime.RequestClose();
        g.World.Frames(1);
        g.WaitLockOpen();
        g.Tap($"{KidsLock.ObjectName}/Images/Btn_Close");
        // Time passes before the check so that a quit arriving late, after the lock has closed,
        // would still be caught.
        g.World.Seconds(0.4);
        Assert.False(g.Runtime.QuitRequested);

        g.Runtime.RequestClose();
        g.World.Frames(1);
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.3);
        Assert.True(g.Runtime.QuitRequested);
    }

    [Fact]
    public void Without_the_lock_a_close_request_quits_at_once()
    {
        using var g = Start(locked: false);
        g.Runtime.RequestClose();
        g.World.Frames(1);
        Assert.True(g.Runtime.QuitRequested);
        Assert.False(KidsLock.IsShowing);
    }

    /// <summary>
    /// Goes the way a user does, through the info button and the kids lock. The main scene must be
    /// loaded with nothing covering the button, so an open corner has to be closed before this is
    /// called again.
    /// </summary>
    private static void OpenCorner(GateWorld g)
    {
        g.Tap("Canvas_BG/Phone/InfoBtn");
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.4);
        Assert.True(GrownUpCorner.IsOpen);
    }

    [Fact]
    public void The_corner_sets_the_daily_limit_and_the_child_lock_and_shows_what_is_stored()
    {
        using var g = Start(locked: false);
        OpenCorner(g);
        // Row gives a path, not an object, so limit and lockRow stay usable after the corner is
        // rebuilt or reopened; Obj looks the path up afresh.
        var limit = GateWorld.Row("PlayLimit");
        // The choices are minutes and also name the objects: 0 is Choice_0 with the label "Off",
        // 30 is Choice_30. The comparison fixes their order too.
        Assert.Equal(["Off", "15 min", "30 min", "45 min", "60 min"],
            PlayTimeKeeper.Choices.Select(m => GateWorld.Obj($"{limit}/Control/Choice_{m}/Label").GetComponent<Text>()!.Value));
        Assert.Equal("When today's time is used up, the phone says good night.", GateWorld.Obj($"{limit}/Note").GetComponent<Text>()!.Value);
        g.Tap($"{limit}/Control/Choice_30");
        Assert.Equal(30, g.Runtime.Preferences.GetInt(PlayTimeKeeper.LimitKey));

        var lockRow = GateWorld.Row("ChildLock");
        Assert.Equal("Full screen; only a grown-up can close the app.", GateWorld.Obj($"{lockRow}/Note").GetComponent<Text>()!.Value);
        g.Tap($"{lockRow}/Control/Switch");
        Assert.Equal(1, g.Runtime.Preferences.GetInt(ChildLock.Key));
        Assert.True(g.Runtime.Screen.HoldFullscreen);
        // The window goes full screen (headless: the pretend display) and the corner is laid out again for it.
        g.World.Frames(1);
        Assert.Equal((1920, 1080), (g.Runtime.Screen.Width, g.Runtime.Screen.Height));
        // A new layout that left the old card in place would give two children of this name.
        Assert.Single(GateWorld.Obj(GrownUpCorner.ObjectName).Children, c => c.Name == "Card");
        var card = Support.AppWorld.ScreenRect(GateWorld.Obj($"{GrownUpCorner.ObjectName}/Card"));
        Assert.True(card.X >= 0 && card.XMax <= 1920 && card.Y >= 0 && card.Y + card.Height <= 1080, $"card at {card}");

        // Opened again, the corner shows the stored choices.
        g.Tap($"{GrownUpCorner.ObjectName}/Card/Header/Btn_Close");
        g.World.Frames(1);
        OpenCorner(g);
        // With 30 stored, Choice_30 must be coloured unlike the unchosen Choice_0; the colours
        // themselves are left free.
        var chosen = GateWorld.Obj($"{limit}/Control/Choice_30").GetComponent<Image>()!.Color;
        Assert.NotEqual(chosen, GateWorld.Obj($"{limit}/Control/Choice_0").GetComponent<Image>()!.Color);
        Assert.True(GateWorld.Obj($"{lockRow}/Control/Switch").GetComponent<Toggle>()!.IsOn);

        // Switching the lock off has to give back the 1080x1920 window the world started with, one
        // frame later.
        g.Tap($"{lockRow}/Control/Switch");
        g.World.Frames(1);
        Assert.Equal((1080, 1920), (g.Runtime.Screen.Width, g.Runtime.Screen.Height));
        g.Tap($"{limit}/Control/Choice_0");
        Assert.Equal(0, g.Runtime.Preferences.GetInt(ChildLock.Key));
        Assert.False(g.Runtime.Screen.HoldFullscreen);
        Assert.Equal(0, g.Runtime.Preferences.GetInt(PlayTimeKeeper.LimitKey));
    }

    [Theory]
    [InlineData("ko_KR", "끄기", "15분", "어린이 잠금")]
    [InlineData("zh_CN", "关闭", "15分钟", "儿童锁")]
    [InlineData("es_ES", "Sin límite", "15 min", "Bloqueo infantil")]
    [InlineData("pt_BR", "Sem limite", "15 min", "Bloqueio infantil")]
    public void Both_rows_speak_the_content_language(string language, string off, string fifteen, string lockLabel)
    {
        using var g = Start(locked: false, language: language);
        // Opens the corner directly, without the kids lock, since the texts are the subject here.
        GrownUpCorner.Open();
        g.World.Frames(1);
        var limit = GateWorld.Row("PlayLimit");
        Assert.Equal(off, GateWorld.Obj($"{limit}/Control/Choice_0/Label").GetComponent<Text>()!.Value);
        Assert.Equal(fifteen, GateWorld.Obj($"{limit}/Control/Choice_15/Label").GetComponent<Text>()!.Value);
        Assert.Equal(lockLabel, GateWorld.Obj($"{GateWorld.Row("ChildLock")}/Label").GetComponent<Text>()!.Value);
        // The note is compared with the English entry, so a note still shown in English fails
        // while the wording of a translation is not fixed.
        Assert.NotEqual(LocalizationTable.Current.Get("grownup_child_lock_note", "en"), GateWorld.Obj($"{GateWorld.Row("ChildLock")}/Note").GetComponent<Text>()!.Value);
    }
}
