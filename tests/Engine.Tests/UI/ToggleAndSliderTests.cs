// Toggle value-change semantics and slider value, visuals and touch.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Checks that toggles and sliders keep value, visuals and listeners in step, whether a change
/// comes from code or from touch. Each test adds the control to an image in a UiRig and records
/// what listeners hear in a list, or reads the value after simulated touches. Values set from code
/// show up at once, while finger input needs a frame to be processed.
/// </summary>
public class ToggleAndSliderTests
{
    [Fact]
    public void ATapFlipsTheToggleAndListenersHearOnlyRealChanges()
    {
        using var rig = new UiRig();
        var box = rig.AddImage("Toggle", Vector2.Zero, new Vector2(200, 200));
        var check = rig.AddImage("Check", Vector2.Zero, new Vector2(100, 100), box.GameObject);
        // The check lies over the tapped point, so with its raycast target off the box that
        // carries the toggle is the object hit.
        check.RaycastTarget = false;
        var toggle = box.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        var heard = new List<bool>();
        toggle.OnValueChanged.AddListener(heard.Add);
        rig.Frame();
        Assert.False(check.Enabled);

        rig.Tap(new Vector2(540, 960));
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
        rig.Tap(new Vector2(540, 960));
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], heard);

        toggle.IsOn = false;              // same value: silent
        // This moves the value to true and shows the check without telling listeners. The
        // assignment of false below is then a real change and adds the third entry.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        toggle.IsOn = false;
        Assert.Equal([true, false, false], heard);

        toggle.Interactable = false;
        // The toggle was off before this tap, so it would read true if the tap had been accepted.
        rig.Tap(new Vector2(540, 960));
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void TheSliderClampsItsValueAndStretchesItsFill()
    {
        using var rig = new UiRig();
        var bar = rig.AddImage("Bar", Vector2.Zero, new Vector2(600, 60));
        // The fill has no size of its own; its width comes from the anchors, 0.25 × 600 = 150.
        var fill = rig.AddImage("Fill", Vector2.Zero, Vector2.Zero, bar.GameObject);
        var slider = bar.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        slider.Value = 0.25f;
        Assert.Equal(new Vector2(0.25f, 1), fill.RectTransform.AnchorMax);
        Assert.Equal(150f, fill.RectTransform.Size.X, 3);
        // No range has been set, so the default of 0 to 1 applies, and listeners receive the
        // clamped 1, not 7.
        slider.Value = 7f;
        Assert.Equal(1f, slider.Value);
        slider.Value = -1f;
        Assert.Equal(0f, slider.Value);
        // The value is already 0 after clamping -1, so this adds no fourth entry.
        slider.Value = 0f;
        Assert.Equal([0.25f, 1f, 0f], heard);

        // A value set before its range (as a scene file may) is kept once the range arrives.
        var other = rig.AddImage("Other", Vector2.Zero, new Vector2(100, 10)).GameObject.AddComponent<Slider>();
        other.Value = 5;
        other.MaxValue = 10;
        Assert.Equal(5f, other.Value);
        Assert.Equal(0.5f, other.NormalizedValue);
    }

    [Fact]
    public void TouchingAndDraggingTheSliderFollowsTheFinger()
    {
        using var rig = new UiRig();
        var bar = rig.AddImage("Bar", Vector2.Zero, new Vector2(600, 100));
        var slider = bar.GameObject.AddComponent<Slider>();
        rig.Frame();
        // The bar spans screen x 240..840.
        rig.Runtime.Input.FingerDown(0, 390, 960);
        rig.Frame();
        // The press alone sets the value, with no drag needed: (390 - 240) / 600 = 0.25.
        Assert.Equal(0.25f, slider.Value, 3);
        // The finger is now above the bar, which spans y 910 to 1010, but the drag goes on and
        // only x counts: 700 - 240 = 460.
        rig.Runtime.Input.FingerMove(0, 700, 1100);
        rig.Frame();
        Assert.Equal(460f / 600f, slider.Value, 3);
        // This is 160 pixels beyond the right end, so the value is clamped to 1.
        rig.Runtime.Input.FingerMove(0, 1000, 960);
        rig.Frame();
        Assert.Equal(1f, slider.Value);
        rig.Runtime.Input.FingerUp(0, 1000, 960);
        rig.Frame();
    }
}
