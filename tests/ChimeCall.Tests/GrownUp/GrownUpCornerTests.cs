// The grown-up corner: behind the info button and the kids lock; its language chooser, the sound and music switches and the analytics switch.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Sound;
using ChimeCall.Tests.ContentDelivery;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Checks the grown-up corner inside the test process, where a `GateWorld` runs the home scene and
/// taps go to objects by path. Most tests go through `OpenCorner`, which passes the kids lock as a
/// player would, then flip a row's switch and compare three things: the switch, the stored
/// preference and the part of the app it controls. Preferences written before `LoadMain` stand for
/// choices kept from an earlier run. The analytics test adds a live server, so that what was really
/// sent can be counted.
/// </summary>
public sealed class GrownUpCornerTests
{
    private const string Info = "Canvas_BG/Phone/InfoBtn";

    /// <summary>
    /// Needs the home scene loaded and no lock or corner in the way. The wait matters because keys
    /// typed while the lock is still popping in are not taken as input, and the 0.4 seconds cover
    /// the lock's check of the digits and its closing.
    /// </summary>
    private static void OpenCorner(GateWorld g)
    {
        g.Tap(Info);
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.4);
        Assert.True(GrownUpCorner.IsOpen);
    }

    /// <summary>
    /// Looks the toggle up again at each call, so it also works after the corner has been closed
    /// and made anew.
    /// </summary>
    private static Toggle Switch(string row) => GateWorld.Obj(GateWorld.Row(row) + "/Control/Switch").GetComponent<Toggle>()!;

    [Fact]
    public void The_info_button_opens_the_corner_only_after_the_right_digits_and_the_icons_below_stay_still()
    {
        using var g = new GateWorld();
        g.LoadMain();
        g.Tap(Info);
        g.WaitLockOpen();
        Assert.True(KidsLock.IsShowing);
        g.FailLock();
        Assert.False(KidsLock.IsShowing);
        Assert.False(GrownUpCorner.IsOpen);
        Assert.Equal(0, SwipeTest.curState);

        // Opening it right after a failed lock also shows that a failure does not bar the next
        // attempt.
        OpenCorner(g);
        Assert.Equal(["Language", "Sound", "Music", "Analytics", "Camera", "PlayLimit", "ChildLock", "MoreApps"], GateWorld.Obj($"{GrownUpCorner.ObjectName}/Card/Rows").Children.Select(c => c.Name));
        Assert.Equal("For grown-ups", GateWorld.Obj($"{GrownUpCorner.ObjectName}/Card/Header/Title").GetComponent<Text>()!.Value);
        // Taps on the corner never reach the home icons below it.
        g.Tap(GateWorld.Row("Sound") + "/Control/Switch");
        // The second tap puts the sound switch back to where it started, so the pair tests the
        // blocking of taps without leaving the sound muted.
        g.Tap(GateWorld.Row("Sound") + "/Control/Switch");
        Assert.Equal(0, SwipeTest.curState);
        g.Tap($"{GrownUpCorner.ObjectName}/Card/Header/Btn_Close");
        // Closing gets one frame to take effect before `IsOpen` is read.
        g.World.Frames(1);
        Assert.False(GrownUpCorner.IsOpen);
    }

    [Fact]
    public void Choosing_Spanish_sets_the_content_language_relabels_the_corner_and_gives_the_keypad_Spanish_numbers()
    {
        using var g = new GateWorld(language: "en_US");
        g.RegisterKeypad();
        g.LoadMain();
        OpenCorner(g);
        var row = GateWorld.Row("Language");
        g.Tap(row + "/Control/Dropdown");
        Assert.True(GateWorld.Obj(row + "/Dropdown List").ActiveSelf);
        // Item 3 is picked by position, so its label is checked first; a reordered list would fail
        // here and not at the language check below.
        Assert.Equal("Español", GateWorld.Obj(row + "/Dropdown List/Viewport/Content/Item 3/Text").GetComponent<Text>()!.Value);
        g.Tap(row + "/Dropdown List/Viewport/Content/Item 3");
        Assert.Equal(SystemLanguage.Spanish, VTLanguageManager.ContentsLanguage);
        Assert.Null(GameObject.Find(row + "/Dropdown List"));
        Assert.Equal("Para adultos", GateWorld.Obj($"{GrownUpCorner.ObjectName}/Card/Header/Title").GetComponent<Text>()!.Value);
        Assert.Equal("Español", GateWorld.Obj(row + "/Control/Dropdown/Label").GetComponent<Text>()!.Value);
        // The logo belongs to the home scene beneath the corner, so this proves that the new
        // language reaches pictures already on screen without the scene being loaded again.
        Assert.Contains("res-es", GateWorld.Obj("Canvas_BG/Phone/Parant/Depth1/Logo").GetComponent<Image>()!.Sprite!.SourcePath);

        // A tap beside an open list closes it and changes nothing.
        g.Tap(row + "/Control/Dropdown");
        // The point (30, 30) lies near a corner of the screen, away from the list and its items.
        g.World.Tap(new System.Numerics.Vector2(30, 30));
        Assert.Null(GameObject.Find(row + "/Dropdown List"));
        Assert.Equal(SystemLanguage.Spanish, VTLanguageManager.ContentsLanguage);

        g.Tap($"{GrownUpCorner.ObjectName}/Card/Header/Btn_Close");
        g.World.Frames(1);
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/KeyPad");
        g.World.Seconds(0.6);
        var keypad = Objects.FindObjectOfType<KeyPadDepth>()!;
        // The keypad keeps its language as an integer, hence the cast. The clips are checked as
        // well, since the right number alone would not prove that Spanish recordings were loaded.
        Assert.Equal((int)SystemLanguage.Spanish, keypad.curLanguage);
        Assert.All(KeyPadDepth.clipNumber!, clip => Assert.Contains("res-es", clip.SourcePath));
    }

    [Fact]
    public void The_sound_and_music_switches_mute_every_voice_now_and_later_and_are_remembered()
    {
        using var g = new GateWorld();
        g.LoadMain();
        var sounds = VTSoundManager.Instance;
        sounds.PlayBGM("Sounds/bgm_main");
        OpenCorner(g);
        Assert.True(Switch("Sound").IsOn);
        g.Tap(GateWorld.Row("Sound") + "/Control/Switch");
        g.Tap(GateWorld.Row("Music") + "/Control/Switch");
        Assert.False(Switch("Sound").IsOn);
        // The stored keys are inverted against the switches: 1 means off. With nothing stored,
        // sound and music therefore start on.
        Assert.Equal(1, g.Runtime.Preferences.GetInt(VTSoundManager.SoundOffKey));
        Assert.Equal(1, g.Runtime.Preferences.GetInt(VTSoundManager.MusicOffKey));
        Assert.True(sounds.bgmSource!.Mute);
        Assert.All(sounds.effectSources, v => Assert.True(v.Mute));

        // Voices made later start muted too, the music voice keeps its switch when new music starts.
        var busy = Enumerable.Range(0, sounds.effectSources.Count + 2).Select(_ => sounds.PlaySound(PolicyPopup.ClickPath, 1f)).ToList();
        // Asking for two more sounds than there are voices reaches past the voices that were muted
        // by the tap, so a mute applied only to existing voices would fail here.
        Assert.All(busy, v => Assert.True(v!.Mute));
        sounds.PlayBGM(sounds.bgmSource.Clip, 1f);
        Assert.True(sounds.bgmSource.Mute);

        // Only the sound switch goes back on. The effect voices must be heard again while the
        // music stays muted, which shows that the two switches do not share one state.
        g.Tap(GateWorld.Row("Sound") + "/Control/Switch");
        Assert.All(sounds.effectSources, v => Assert.False(v.Mute));
        Assert.True(sounds.bgmSource.Mute);
    }

    [Fact]
    public void A_camera_refused_at_its_question_can_be_allowed_again_from_the_corner_and_refused_again()
    {
        using var g = new GateWorld();
        // "Don't allow" was answered to the camera's question on an earlier run.
        g.Runtime.Preferences.SetInt(DesktopPermissionService.AnswerKeyPrefix + AndroidPermissionString.Camera, 0);
        // A refusal is kept under two keys, the desktop service's answer and the permission's own
        // name. Both are set before the scene loads, so the corner finds the state an earlier
        // refusal leaves.
        g.Runtime.Preferences.SetInt(nameof(PermissionType.Camera), 0);
        g.LoadMain();
        Assert.False(ChimeCall.Photos.DeviceCam.IsPermitted());
        OpenCorner(g);
        Assert.False(Switch("Camera").IsOn);

        g.Tap(GateWorld.Row("Camera") + "/Control/Switch");
        Assert.True(ChimeCall.Photos.DeviceCam.IsPermitted());
        Assert.Equal(PermissionState.Granted, VTPermissionOperator.CheckPermission(PermissionType.Camera));
        // The default of -1 sets a missing key apart from a stored refusal, which is 0.
        Assert.Equal(1, g.Runtime.Preferences.GetInt(DesktopPermissionService.AnswerKeyPrefix + AndroidPermissionString.Camera, -1));

        // The corner made afresh shows the kept answer; switching off refuses the camera without asking again.
        GrownUpCorner.Instance!.Close();
        // The old corner has to be gone before a new one is opened, otherwise the switch would
        // show its old state and not the stored answer.
        g.World.Frames(2);
        OpenCorner(g);
        Assert.True(Switch("Camera").IsOn);
        g.Tap(GateWorld.Row("Camera") + "/Control/Switch");
        Assert.Equal(PermissionState.Denied, VTPermissionOperator.CheckPermission(PermissionType.Camera));
        Assert.False(ChimeCall.Photos.DeviceCam.IsPermitted());
    }

    [Fact]
    public void A_muted_choice_holds_after_a_restart()
    {
        using var g = new GateWorld();
        // Set before `LoadMain`, as a finished earlier run would have left it. Only the sound key
        // is written, so the music must stay on.
        g.Runtime.Preferences.SetInt(VTSoundManager.SoundOffKey, 1);
        g.LoadMain();
        Assert.True(VTSoundManager.Instance.SoundOff);
        Assert.False(VTSoundManager.Instance.MusicOff);
        Assert.True(VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 1f)!.Mute);
    }

    [Fact]
    public void With_analytics_off_nothing_is_posted_or_queued_and_switching_it_on_again_sends_again()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        g.LoadMain();
        VTAnalyticsManager.InitRuntime();
        // The service app comes up asynchronously, and its pending posts are read further down, so
        // the test has to wait for it before flipping the switch.
        Assert.True(g.World.RunUntil(() => VTAnalyticsManager.serviceApp != null, 10));
        OpenCorner(g);
        g.Tap(GateWorld.Row("Analytics") + "/Control/Switch");
        Assert.False(AnalyticsSwitch.IsOn);
        // Switching off must write a 0: a key that was never written would give -1 and fail.
        Assert.Equal(0, g.Runtime.Preferences.GetInt(AnalyticsSwitch.Key, -1));
        // Events logged so far are the baseline; the checks below compare against this count and
        // do not assume zero.
        var logged = server.LoggedEvents("corner_probe").Count;

        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "corner_probe", "x");
        VTAnalyticsManager.SetScreenView("corner_probe");
        VTApplication.Instance.StartStep(VTLogSender.SendEventLog("corner_probe"));
        // The probes go out by three routes, and one of them is a step that needs frames to run.
        // Without this second the checks below could pass merely because nothing had happened yet.
        g.World.Seconds(1);
        Assert.Equal(0, VTAnalyticsManager.serviceApp!.PendingPosts);
        Assert.Equal(logged, server.LoggedEvents("corner_probe").Count);
        Assert.Empty(server.AnalyticsEvents("corner_probe"));
        // Covers the queue of failed events, from which a suppressed event could otherwise be sent
        // later. If the queue file does not exist, nothing was queued.
        Assert.DoesNotContain("corner_probe", File.Exists(FailedEvents(g)) ? File.ReadAllText(FailedEvents(g)) : "");

        g.Tap(GateWorld.Row("Analytics") + "/Control/Switch");
        VTApplication.Instance.StartStep(VTLogSender.SendEventLog("corner_probe"));
        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "corner_probe", "y");
        // One log event above the baseline and one analytics event in total: the probes made while
        // the switch was off must not count. Posts arrive asynchronously, hence the wait of up to
        // 15 seconds.
        Assert.True(g.World.RunUntil(() => server.LoggedEvents("corner_probe").Count == logged + 1 && server.AnalyticsEvents("corner_probe").Count == 1, 15));
    }

    private static string FailedEvents(GateWorld g) => VTLogSender.FailedEvents.FilePath;
}
