// Button press, release and click semantics, interactable state, listeners and tint.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Plays finger input into a small UI scene and checks which button events are heard, in what
/// order, and which tint the graphic shows. Make builds the common case, a button in the middle of
/// the screen whose three events write words into one list; tests that need another layout build
/// their own rig. Input takes effect as frames run, so a test feeds a touch, runs a frame and then
/// looks at the list or the button. The last test loads its button from scene JSON and counts calls
/// on ClickCounter instead.
/// </summary>
public class ButtonTests
{
    private static readonly Vector2 OnButton = new(540, 960);
    private static readonly Vector2 OffButton = new(540, 200);

    /// <summary>
    /// Sharing one list between the three listeners lets a test see the order across events, not
    /// just that each fired. The caller owns the rig: a variable from a deconstructed tuple cannot
    /// be declared with using, so tests add a second variable, owned, to dispose it.
    /// </summary>
    private static (UiRig Rig, Button Button, List<string> Heard) Make()
    {
        var rig = new UiRig();
        var image = rig.AddImage("Button", Vector2.Zero, new Vector2(300, 200));
        var button = image.GameObject.AddComponent<Button>();
        var heard = new List<string>();
        button.OnPress.AddListener(() => heard.Add("press"));
        button.OnRelease.AddListener(() => heard.Add("release"));
        button.OnClick.AddListener(() => heard.Add("click"));
        rig.Frame();
        return (rig, button, heard);
    }

    [Fact]
    public void ATapGivesPressReleaseClickInOrder()
    {
        var (rig, _, heard) = Make();
        using var owned = rig;
        rig.Tap(OnButton);
        Assert.Equal(["press", "release", "click"], heard);
    }

    [Fact]
    public void AButtonShrunkToNothingTakesNoTouchAndGrownBackItDoes()
    {
        using var rig = new UiRig();
        // In the screen's lower left corner, where screen and canvas coordinates are alike small numbers.
        var image = rig.AddImage("Corner", new Vector2(-440, -860), new Vector2(300, 200));
        var button = image.GameObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Closed the way a pop-up group of buttons is: scaled to nothing.
        button.Transform.LocalScale = new Vector3(0, 0, 1);
        rig.Frame();
        rig.Tap(new Vector2(100, 100));
        rig.Tap(new Vector2(60, 40));
        Assert.Equal(0, clicks);
        button.Transform.LocalScale = Vector3.One;
        rig.Frame();
        rig.Tap(new Vector2(100, 100));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void SlidingOffBeforeLiftingReleasesWithoutAClick()
    {
        var (rig, _, heard) = Make();
        using var owned = rig;
        rig.Tap(OnButton, releaseAt: OffButton);
        Assert.Equal(["press", "release"], heard);

        // Leaving and coming back before lifting still clicks.
        heard.Clear();
        // Sent step by step with a frame after each, so that the button meets the finger outside
        // before it returns. The lift is 10 to the right of the press, still well inside the 150
        // half width.
        rig.Runtime.Input.FingerDown(0, OnButton.X, OnButton.Y);
        rig.Frame();
        rig.Runtime.Input.FingerMove(0, OffButton.X, OffButton.Y);
        rig.Frame();
        rig.Runtime.Input.FingerMove(0, OnButton.X + 10, OnButton.Y);
        rig.Frame();
        rig.Runtime.Input.FingerUp(0, OnButton.X + 10, OnButton.Y);
        rig.Frame();
        Assert.Equal(["press", "release", "click"], heard);
    }

    [Fact]
    public void ATouchThatStartsOffTheButtonAndEndsOnItDoesNothing()
    {
        var (rig, _, heard) = Make();
        using var owned = rig;
        rig.Tap(OffButton, releaseAt: OnButton);
        Assert.Empty(heard);
    }

    [Fact]
    public void NonInteractableButtonsAndLockedGroupsIgnoreTouchesAndShowTheDisabledTint()
    {
        var (rig, button, heard) = Make();
        using var owned = rig;
        button.Interactable = false;
        rig.Tap(OnButton);
        Assert.Empty(heard);
        Assert.Equal(button.DisabledColor, button.TargetGraphic!.TintColor);

        button.Interactable = true;
        // The button itself is interactable again, so from here only the group on the canvas above
        // it can be what blocks the tap.
        var group = rig.CanvasObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        rig.Tap(OnButton);
        Assert.Empty(heard);

        group.Interactable = true;
        rig.Tap(OnButton);
        // The list was never cleared, so this also shows that the two blocked taps added nothing.
        Assert.Equal(["press", "release", "click"], heard);
        Assert.Equal(button.NormalColor, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void ThePressedTintLastsWhileTheFingerIsDown()
    {
        var (rig, button, _) = Make();
        using var owned = rig;
        rig.Runtime.Input.FingerDown(0, OnButton.X, OnButton.Y);
        rig.Frame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.TargetGraphic!.TintColor);
        rig.Runtime.Input.FingerUp(0, OnButton.X, OnButton.Y);
        rig.Frame();
        Assert.False(button.IsPressed);
        Assert.Equal(button.NormalColor, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void RemovedListenersAreNotCalledAndAThrowingListenerDoesNotStopTheOthers()
    {
        var (rig, button, heard) = Make();
        using var owned = rig;
        // Held in a variable because RemoveListener below needs the same delegate; a second lambda
        // with the same body would be a different one.
        Action extra = () => heard.Add("extra");
        button.OnClick.AddListener(extra);
        // Placed between two working listeners, so hearing "after" proves that the call went on
        // past the exception, which ends up in the log.
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken listener"));
        button.OnClick.AddListener(() => heard.Add("after"));
        rig.Tap(OnButton);
        Assert.Equal(["press", "release", "click", "extra", "after"], heard);
        Assert.True(rig.Runtime.Log.Contains("broken listener"));

        heard.Clear();
        button.OnClick.RemoveListener(extra);
        button.OnPress.RemoveAllListeners();
        rig.Tap(OnButton);
        // Removing one click listener and the press listeners leaves the others in their old
        // order. The throwing one is still registered and still does not block "after".
        Assert.Equal(["release", "click", "after"], heard);
    }

    [Fact]
    public void AButtonInsideAScrollViewLetsGoWithoutAClickWhenTheFingerDrags()
    {
        using var rig = new UiRig();
        var view = rig.AddImage("View", Vector2.Zero, new Vector2(600, 600));
        view.GameObject.AddComponent<RectMask>();
        // Content 1500 high in a view of 600 leaves room to scroll vertically, the only direction
        // left on.
        var content = rig.AddImage("Content", Vector2.Zero, new Vector2(600, 1500), view.GameObject);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content.RectTransform;
        scroll.Horizontal = false;
        var item = rig.AddImage("Item", Vector2.Zero, new Vector2(200, 200), content.GameObject);
        var button = item.GameObject.AddComponent<Button>();
        var heard = new List<string>();
        button.OnRelease.AddListener(() => heard.Add("release"));
        button.OnClick.AddListener(() => heard.Add("click"));
        rig.Frame();

        // A small wobble below the drag threshold is still a tap.
        rig.Tap(OnButton, releaseAt: OnButton + new Vector2(0, 5));
        Assert.Equal(["release", "click"], heard);

        heard.Clear();
        // 60 is past the drag threshold but within the item's half height of 100, so the click is
        // lost because of the drag, not because the finger left the button's area. The release is
        // still heard, and just once.
        rig.Tap(OnButton, releaseAt: OnButton + new Vector2(0, 60));
        Assert.Equal(["release"], heard);
    }

    [Fact]
    public void SceneFilesBindClicksToMethodsByName()
    {
        using var rt = new Runtime(new RuntimeOptions());
        const string json = """
        { "objects": [
          { "name": "Canvas", "rect": {}, "components": [ { "type": "Canvas" } ] },
          { "name": "Counter", "components": [ { "type": "ClickCounter" } ] },
          { "name": "Go", "parent": "Canvas", "rect": { "size": [200, 200] },
            "components": [ { "type": "Image" },
              { "type": "Button", "onClick": { "calls": [
                  { "target": { "ref": "Counter", "component": "ClickCounter" }, "method": "Add", "argument": 5 },
                  { "target": { "ref": "Counter", "component": "ClickCounter" }, "method": "Ping" } ] } } ] }
        ] }
        """;
        rt.Scenes.LoadSceneNow("t", SceneFileData.Parse(json, "test"));
        rt.Tick(1 / 60.0);
        rt.Input.FingerDown(0, 540, 960);
        rt.Tick(1 / 60.0);
        rt.Input.FingerUp(0, 540, 960);
        rt.Tick(1 / 60.0);
        var counter = GameObject.Find("Counter")!.GetComponent<ClickCounter>()!;
        // Add must receive the argument from the file and run once: 0 would mean the argument or
        // the call was lost, 10 that it ran twice.
        Assert.Equal(5, counter.Total);
        Assert.Equal(1, counter.Pings);
    }
}

/// <summary>
/// Found by the scene JSON through its type name, and its methods through theirs, so renaming any
/// of them still compiles but breaks the binding test when it runs.
/// </summary>
public sealed class ClickCounter : Component
{
    public int Total { get; private set; }
    public int Pings { get; private set; }
    public void Add(int amount) => Total += amount;
    public void Ping() => Pings++;
}
