// App-drawn alerts and toasts: button forms, text rules, back key and touch, lifetime, and how they look on phone and tablet.
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Exercises the alerts and toasts that the app draws itself, from the VTNativePopupController
/// calls that open them to the NativePopupOverlay that holds them. A test opens a popup, advances
/// frames, answers by key, touch or waiting, and then checks the callbacks and what the overlay
/// still lists. Alerts form a stack whose last entry is on top, while there is one toast at a time.
/// The folder, tap and centre helpers are static and not private, so other tests can use them too.
/// </summary>
public class PopupTests
{
    /// <summary>
    /// Reading the property also creates the folder, so callers can write to it straight away; an
    /// existing folder is left as it is.
    /// </summary>
    public static string ShotFolder
    {
        get
        {
            var dir = Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "framework-app");
            Directory.CreateDirectory(dir);
            return dir;
        }
    }

    private static NativePopupOverlay.AlertView Top() => NativePopupOverlay.Instance.Alerts[^1];

    /// <summary>
    /// The cancel action decides, not the cancel label: "No" is passed both times, but without an
    /// action the alert has one button and CancelText is null.
    /// </summary>
    [Fact]
    public void CancelActionDecidesTheForm()
    {
        using var w = new FrameworkWorld(["language", "en_US"]);
        VTNativePopupController.ShowPopupCustom("T", "M", "Yes", "No", () => { }, () => { });
        Assert.True(Top().IsTwoButton);
        Assert.Equal("No", Top().CancelText);
        VTNativePopupController.ShowPopupCustom("T", "M", "Yes", "No", () => { }, null);
        Assert.False(Top().IsTwoButton);
        Assert.Null(Top().CancelText);
        // The second alert is added on top of the first instead of replacing it.
        Assert.Equal(2, NativePopupOverlay.Instance.Alerts.Count);
    }

    [Fact]
    public void TextRules()
    {
        using var w = new FrameworkWorld(["language", "ko_KR"]);
        // The message holds a typed backslash and n, which must become a real line break. A null
        // title becomes an empty string with no title object, and null labels fall back to the
        // localized button texts.
        VTNativePopupController.ShowPopupCustom(null, "line one\\nline two", null, null, () => { }, () => { });
        var a = Top();
        Assert.Equal("", a.Title);
        Assert.Null(a.TitleText);
        Assert.Equal("line one\nline two", a.Message);
        Assert.Equal(LocalizationTable.GetText("alert_button_ok"), a.OkText);
        Assert.Equal(LocalizationTable.GetText("alert_button_cancel"), a.CancelText);

        // This call takes a text key as its message and looks it up, while ShowPopupCustom shows
        // the text it is given.
        VTNativePopupController.ShowPopupNormal("", "network_not_connected", () => { }, null);
        var n = Top();
        Assert.Equal("", n.Title);
        Assert.Equal(LocalizationTable.GetText("network_not_connected"), n.Message);
        Assert.Equal(LocalizationTable.GetText("alert_button_ok"), n.OkText);
        Assert.False(n.IsTwoButton);
    }

    [Fact]
    public void BackKeyCancelsTwoButtonAlertsAndConfirmsOneButtonOnes()
    {
        using var w = new FrameworkWorld();
        var log = new List<string>();
        VTNativePopupController.ShowPopupCustom("a", "b", "ok", "cancel", () => log.Add("ok1"), () => log.Add("cancel1"));
        w.Frames(2);
        w.Runtime.Input.KeyDown(Key.Back);
        // The press needs a frame to be noticed before the key is released.
        w.Frames(1);
        w.Runtime.Input.KeyUp(Key.Back);
        Assert.Equal(["cancel1"], log);
        // The "OK" log line belongs to confirming, so it must be missing after the cancel and
        // present after the second alert.
        Assert.False(w.Logged("OK"));

        VTNativePopupController.ShowPopupCustom("a", "b", "ok", "cancel", () => log.Add("ok2"), null);
        w.Frames(2);
        w.Runtime.Input.KeyDown(Key.Back);
        w.Frames(1);
        w.Runtime.Input.KeyUp(Key.Back);
        Assert.Equal(["cancel1", "ok2"], log);
        Assert.True(w.Logged("OK"));
        Assert.Empty(NativePopupOverlay.Instance.Alerts);
        // The list is empty as soon as the alert is answered; the extra frame lets its objects
        // leave the scene before they are searched for.
        w.Frames(1);
        Assert.DoesNotContain(w.Runtime.Scenes.AllObjects(true), o => o.Name == "Alert" && !o.IsDestroyed);
    }

    [Fact]
    public void ABackPressThatAnswersAnAlertStaysTakenUntilItsRelease()
    {
        using var w = new FrameworkWorld();
        Assert.False(VTNativePopupController.IsBackKeyTaken());
        VTNativePopupController.ShowPopupCustom("a", "b", "ok", "cancel", () => { }, () => { });
        // An open alert claims the back key even before it is pressed.
        Assert.True(VTNativePopupController.IsBackKeyTaken());
        w.Runtime.Input.KeyDown(Key.Back);
        w.Frames(3);
        Assert.Empty(NativePopupOverlay.Instance.Alerts);
        // The alert has gone but the key is still held, so the claim must last; otherwise the
        // screen below could react to the same press.
        Assert.True(VTNativePopupController.IsBackKeyTaken());
        w.Runtime.Input.KeyUp(Key.Back);
        w.Frames(1);
        // In the frame that reports the release the key is still taken, so code that acts on
        // key-up does not fire either. It becomes free one frame later.
        Assert.True(w.Runtime.Input.GetKeyUp(Key.Back));
        Assert.True(VTNativePopupController.IsBackKeyTaken());
        w.Frames(1);
        Assert.False(VTNativePopupController.IsBackKeyTaken());
    }

    [Fact]
    public void AVeryLongMessageStaysOnScreenWithItsButtons()
    {
        using var w = new FrameworkWorld();
        VTNativePopupController.ShowPopupCustom("t", string.Join("\\n", Enumerable.Repeat("A long line of text for a parent to read.", 60)), "ok", "no", () => { }, () => { });
        w.Frames(30);
        var a = Top();
        // The card's own height exceeds the screen, so only its world corners, which include
        // scaling, can prove that it fits.
        Assert.True(a.Card.SizeDelta.Y > 1920);
        var corners = a.Card.GetWorldCorners();
        Assert.InRange(corners[0].Y, 0f, 1920f);
        Assert.InRange(corners[2].Y, 0f, 1920f);
        // The button is checked on its own, since an alert whose buttons lie off screen could not
        // be answered by touch.
        var ok = ScreenCentre(w.Runtime, a.OkButton.GameObject);
        Assert.InRange(ok.Y, 0f, 1920f);
    }

    [Fact]
    public void BackKeyAnswersOnlyTheTopAlertOnce()
    {
        using var w = new FrameworkWorld();
        var log = new List<string>();
        VTNativePopupController.ShowPopupCustom("first", "", "ok", "c", () => log.Add("first ok"), () => log.Add("first cancel"));
        VTNativePopupController.ShowPopupCustom("second", "", "ok", "c", () => log.Add("second ok"), () => log.Add("second cancel"));
        w.Frames(1);
        w.Runtime.Input.KeyDown(Key.Back);
        w.Frames(1);
        w.Runtime.Input.KeyUp(Key.Back);
        // Another frame after the release would bring out a second answer if one press could reach
        // both alerts.
        w.Frames(1);
        Assert.Equal(["second cancel"], log);
        Assert.Equal("first", Top().Title);
    }

    [Fact]
    public void TouchOnTheButtonsAnswersAndTouchesBelowAreBlocked()
    {
        using var w = new FrameworkWorld(width: 1080, height: 1920);
        var below = 0;
        var canvasGo = new GameObject("Screen", null, rect: true);
        // This is the largest signed 16-bit number, so the alert has to win the touches even
        // against a canvas with a very high order.
        canvasGo.AddComponent<Canvas>().SortingOrder = 32767;
        canvasGo.AddComponent<CanvasScaler>();
        var full = new GameObject("Full", canvasGo, rect: true);
        // Anchors from zero to one stretch the button over the whole canvas, so it lies under
        // every point that gets tapped.
        full.RectTransform!.AnchorMin = Vector2.Zero;
        full.RectTransform.AnchorMax = Vector2.One;
        full.AddComponent<Image>();
        full.AddComponent<Button>().OnClick.AddListener(() => below++);

        var answers = new List<string>();
        VTNativePopupController.ShowPopupCustom("Title", "Message", "OK", "Cancel", () => answers.Add("ok"), () => answers.Add("cancel"));
        w.Frames(20);
        Tap(w, Top().CancelButton!.GameObject);
        Assert.Equal(["cancel"], answers);
        Assert.Equal(0, below);

        VTNativePopupController.ShowPopupCustom("Title", "Message", "OK", null, () => answers.Add("ok"), null);
        w.Frames(20);
        Tap(w, Top().OkButton.GameObject);
        Assert.Equal(["cancel", "ok"], answers);
        Assert.Equal(0, below);
        // With no alert left the same button does receive the tap, which shows that the zeros
        // above came from blocking and not from a dead button.
        Tap(w, full);
        Assert.Equal(1, below);
    }

    internal static void Tap(FrameworkWorld w, GameObject target) => Tap(w.Runtime, w.Frames, target);

    /// <summary>
    /// Takes the runtime and a frame function instead of a world, so it serves any kind of test
    /// world. The frames after each finger event let the interface see down and up separately.
    /// </summary>
    internal static void Tap(Runtime runtime, Action<int> frames, GameObject target)
    {
        var centre = ScreenCentre(runtime, target);
        runtime.Input.FingerDown(0, centre.X, centre.Y);
        frames(2);
        runtime.Input.FingerUp(0, centre.X, centre.Y);
        frames(2);
    }

    /// <summary>The screen pixel (origin bottom-left) of an overlay UI object's centre.</summary>
    internal static Vector2 ScreenCentre(Runtime runtime, GameObject target)
    {
        // Overlay canvases place their world space on screen pixels.
        var corners = target.RectTransform!.GetWorldCorners();
        // Corners 0 and 2 are opposite, so their mean is the centre: (100, 200) and (300, 260)
        // give (200, 230).
        var c = (corners[0] + corners[2]) / 2f;
        return new Vector2(c.X, c.Y);
    }

    [Theory]
    [InlineData(false, NativePopupOverlay.ShortToastSeconds)]
    [InlineData(true, NativePopupOverlay.LongToastSeconds)]
    public void ToastsFadeAwayByThemselves(bool isLong, float seconds)
    {
        using var w = new FrameworkWorld();
        VTNativePopupController.ShowToast("Press back again to close the app.", isLong);
        var toast = NativePopupOverlay.Instance.Toast!;
        Assert.Equal(seconds, toast.Seconds);
        // Counts at 60 frames a second and stops 30 frames early, when the toast must still be
        // there. The 40 frames that follow end 10 past its time: 90 and then 130 for a toast of 2
        // seconds, which is 120 frames.
        w.Frames((int)(seconds * 60) - 30);
        Assert.False(toast.Root.IsDestroying);
        w.Frames(40);
        Assert.True(toast.Root.IsDestroying || toast.Root.IsDestroyed);
        Assert.Null(NativePopupOverlay.Instance.Toast);
    }

    [Fact]
    public void ANewToastReplacesTheOldAndToastsRunWhileTheClockIsStopped()
    {
        using var w = new FrameworkWorld();
        // Stops game time, so the toast can only run out if it counts real frame time.
        Time.TimeScale = 0f;
        VTNativePopupController.ShowToast("one", false);
        var first = NativePopupOverlay.Instance.Toast!;
        VTNativePopupController.ShowToast("two", false);
        w.Frames(1);
        // Either state will do, because an object may be marked for destruction before it is gone.
        Assert.True(first.Root.IsDestroyed || first.Root.IsDestroying);
        Assert.Equal("two", NativePopupOverlay.Instance.Toast!.Message);
        // That is 2.5 seconds at 60 frames a second, enough for a short toast.
        w.Frames(150);
        Assert.Null(NativePopupOverlay.Instance.Toast);
    }

    [Fact]
    public void OverlayIsKeptAcrossScenesAndAboveOtherCanvases()
    {
        using var w = new FrameworkWorld();
        VTNativePopupController.ShowPopupCustom("a", "b", "ok", null, () => { }, null);
        // Held from before the scene change, so that Assert.Same can tell a kept overlay from a
        // newly made one.
        var overlay = NativePopupOverlay.Instance;
        // The new scene brings a canvas of order 100, which gives the overlay a rival in the
        // topmost-first list.
        w.Runtime.Scenes.LoadSceneNow("next", SceneFileData.Parse("""{"objects":[{"name":"Canvas","rect":{},"components":[{"type":"Canvas","sortingOrder":100}]}]}""", "t"));
        w.Frames(2);
        Assert.True(overlay.IsAlive());
        Assert.Same(overlay, NativePopupOverlay.Instance);
        Assert.Single(overlay.Alerts);
        var order = UserInterfaceSystem.For(w.Runtime).CanvasesTopmostFirst();
        Assert.Equal(NativePopupOverlay.ObjectName, order[0].GameObject.Name);
    }
}
