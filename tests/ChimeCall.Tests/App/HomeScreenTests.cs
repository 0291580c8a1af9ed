// The home screen on the real main scene: opening an app, sliding exactly a page, the back key and its exit.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.App;

/// <summary>
/// Drives the real main scene with simulated fingers and keys, lets frames or seconds pass, then
/// checks the page state, the position of the sliding strip and the popups. SwipeTest.curState is 0
/// at home and 1 with an app open; the strip's X is 0 at home and minus one page width in an app.
/// Each test gets its own world, but the state in static fields is shared between worlds, so the
/// constructor resets it before it loads the scene.
/// </summary>
public class HomeScreenTests : IDisposable
{
    private readonly AppWorld world = new("--country", "US");

    /// <summary>
    /// The test framework builds a new instance for each test case, so this runs before every one.
    /// The static fields come first, or the scene would load with the page or the unfinished slide
    /// of an earlier test.
    /// </summary>
    public HomeScreenTests()
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        LoadMain();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Also called in the middle of tests to load the scene again. It resets no static field, so
    /// whatever is fresh after a second load was reset by the scene's own code.
    /// </summary>
    private void LoadMain()
    {
        world.Runtime.Scenes.LoadScene("MainScene");
        world.Frames(3);
        Assert.Equal("MainScene", world.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Throws with the name instead of returning null. Only active objects are found, so hidden
    /// ones are reached through FindChild on an active parent.
    /// </summary>
    private GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");
    private float StripX => Obj("Parant").Transform.LocalPosition.X;

    /// <summary>
    /// Presses and releases at the centre of the object's screen rectangle, with a frame after each
    /// so that the game sees both as separate steps. The touch goes to a point on the screen, not
    /// to the object, so whatever lies on top there can take it.
    /// </summary>
    private void Tap(string name)
    {
        var rect = ScreenPlacement.ScreenRect(Obj(name))!.Value;
        world.Runtime.Input.FingerDown(0, rect.Center.X, rect.Center.Y);
        world.Frames(1);
        world.Runtime.Input.FingerUp(0, rect.Center.X, rect.Center.Y);
        world.Frames(1);
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release; the timing of the exit test
    /// counts on this.
    /// </summary>
    private void Back()
    {
        world.Runtime.Input.KeyDown(Key.Back);
        world.Frames(1);
        world.Runtime.Input.KeyUp(Key.Back);
        world.Frames(1);
    }

    [Fact]
    public void An_icon_opens_its_screen_one_page_to_the_left_and_back_returns_home_exactly()
    {
        Assert.Equal(0, SwipeTest.curState);
        Assert.False(GameObject.Find("BackBtn") != null);
        Tap("Call");
        // The state changes with the tap itself, while the strip needs the following 0.6 seconds
        // to arrive.
        Assert.Equal(1, SwipeTest.curState);
        world.Seconds(0.6);
        // Compared without tolerance: the slide must end on exactly one page, 1080 wide, not
        // merely near it.
        Assert.Equal(-1080f, StripX);
        Assert.True(Obj("CallList").ActiveInHierarchy);
        Assert.NotNull(GameObject.Find("BackBtn"));
        Assert.Null(GameObject.Find("InfoBtn"));

        Back();
        world.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);
        Assert.Equal(0f, StripX);
        Assert.All(Obj("Depth2").Children, c => Assert.False(c.ActiveSelf));
        Assert.Null(GameObject.Find("BackBtn"));
        Assert.NotNull(GameObject.Find("InfoBtn"));
        // The deeper page rests two pages to the right, 2 x 1080 = 2160, and must be back there
        // after the return.
        Assert.Equal(new Vector3(2160, 70, 0), Obj("Depth3").Transform.LocalPosition);
    }

    [Fact]
    public void A_tap_during_a_slide_opens_nothing_and_icons_of_unregistered_apps_do_nothing()
    {
        Tap("Call");
        // A swipeStep that isn't null means a slide is running, which confirms that the next tap
        // really falls within it.
        Assert.NotNull(SwipeTest.swipeStep);
        Tap("Message"); // still sliding: refused
        world.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        // "MeessageDepth" is the spelling in the scene, so the lookup depends on it.
        Assert.False(Obj("Depth2").FindChild("MeessageDepth")!.ActiveSelf);
        Back();
        world.Seconds(0.6);
        Tap("IceCream"); // its template is not registered in this world
        world.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);
        Assert.Equal(0f, StripX);
    }

    [Fact]
    public void An_icon_does_not_press_or_open_while_a_surprise_call_is_on_screen()
    {
        // An otherwise empty object with this name is enough to make the icons refuse a tap.
        var autoCall = new GameObject("autoCall");
        world.Frames(1);
        Tap("Call");
        world.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);
        Assert.True(Obj("Call").FindChild("Bg")!.ActiveSelf);
        Assert.False(Obj("Call").FindChild("Push")!.ActiveSelf);
        autoCall.Destroy();
    }

    /// <summary>
    /// The two gaps lie on either side of the two-second limit.
    /// </summary>
    [Theory]
    [InlineData(1.9, true)]
    [InlineData(2.5, false)]
    public void Two_back_presses_at_home_quit_only_within_two_seconds(double gap, bool quits)
    {
        Back();
        var first = NativePopupOverlay.Instance.Toast;
        Assert.NotNull(first);
        Assert.Equal(LocalizationTable.GetText("exit_program"), first!.Message);
        // Back itself takes two frames, so they are taken off the wait. From one release to the
        // next exactly the given gap goes by.
        world.Seconds(gap - 2 * AppWorld.Frame);
        Back();
        Assert.Equal(quits, world.Runtime.QuitRequested);
        if (!quits) Assert.NotSame(first, NativePopupOverlay.Instance.Toast); // a second toast instead
    }

    [Fact]
    public void Back_from_an_app_only_slides_home_and_a_second_press_shows_the_exit_toast_instead_of_quitting()
    {
        Tap("Call");
        world.Seconds(0.6);
        Back();
        world.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);
        // The press that left the app must not count as the first of the two exit presses, or the
        // next one would quit.
        Assert.Null(NativePopupOverlay.Instance.Toast);
        Back();
        Assert.False(world.Runtime.QuitRequested);
        Assert.NotNull(NativePopupOverlay.Instance.Toast);
    }

    [Fact]
    public void Back_at_home_with_a_popup_closes_it_and_the_second_watcher_shows_the_exit_toast()
    {
        // Two watchers see each release: the plain depth controller's closes the popup, the surprise-call controller's finds none.
        var popup = new GameObject("Popup") { Tag = "PopUp" };
        world.Frames(1);
        Back();
        Assert.False(popup.ActiveSelf);
        Assert.NotNull(NativePopupOverlay.Instance.Toast);
        Assert.False(world.Runtime.QuitRequested);
    }

    [Fact]
    public void Back_with_an_alert_up_answers_the_alert_and_the_home_screen_ignores_it()
    {
        var answered = false;
        VTNativePopupController.ShowPopupCustom("Message", "hello", "ok", "", () => answered = true, null);
        world.Frames(1);
        Back();
        world.Frames(1);
        Assert.True(answered);
        Assert.Null(NativePopupOverlay.Instance.Toast);
        Assert.False(world.Runtime.QuitRequested);
    }

    [Fact]
    public void A_tap_on_an_alert_never_reaches_the_icon_under_it()
    {
        var answered = false;
        VTNativePopupController.ShowPopupCustom("Message", "hello", "ok", "", () => answered = true, null);
        world.Frames(10);
        // The call icon lies under the dim layer and the card, away from the alert's button.
        var ok = ScreenPlacement.ScreenRect(NativePopupOverlay.Instance.Alerts[^1].OkButton.GameObject)!.Value;
        Assert.False(ok.Contains(ScreenPlacement.ScreenRect(Obj("Call"))!.Value.Center));
        Tap("Call");
        world.Seconds(0.6);
        Assert.Equal(0, SwipeTest.curState);
        // The alert is still up, so the tap neither passed through to the icon nor dismissed the
        // alert.
        Assert.True(NativePopupOverlay.Instance.IsShowingAlert);
        Tap("OkButton");
        world.Seconds(0.6);
        Assert.True(answered);
        Assert.Equal(0, SwipeTest.curState);
        // With the alert gone the icons answer again.
        Tap("Call");
        Assert.Equal(1, SwipeTest.curState);
    }

    [Fact]
    public void A_panel_closes_alone_on_a_direct_back_move_but_the_back_key_also_slides_home()
    {
        Tap("Call");
        world.Seconds(0.6);
        var panel = new GameObject("Panel", Obj("CallList"));
        world.Frames(1);
        // Calling the back move directly closes only the panel and leaves the app open; the key
        // press further down does both.
        Obj("SwipeTest").GetComponent<SwipeTest>()!.Swipe(false);
        world.Seconds(0.6);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(1, SwipeTest.curState);

        panel.SetActive(true);
        world.Frames(1);
        Back();
        world.Seconds(0.6);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(0, SwipeTest.curState);
    }

    [Fact]
    public void Loading_the_main_scene_again_starts_at_home()
    {
        Tap("Call");
        world.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        // curState is 1 at this point and static, so it would survive the load if the scene didn't
        // set it back.
        LoadMain();
        Assert.Equal(0, SwipeTest.curState);
        Assert.Equal(0f, StripX);
        Assert.Null(GameObject.Find("BackBtn"));
    }

    [Theory]
    [InlineData(5, true)]
    [InlineData(6, false)]
    public void The_new_badge_shows_during_the_first_five_launches(int launches, bool shown)
    {
        // The constructor has already loaded the scene once, so the count only takes effect
        // through the second load below. The key is spelled "NewBedge" and must match exactly.
        world.Runtime.Preferences.SetInt("NewBedge", launches);
        LoadMain();
        Assert.Equal(shown, GameObject.Find("NewBadge") != null);
    }
}
