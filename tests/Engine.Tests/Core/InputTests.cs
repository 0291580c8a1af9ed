// The per-frame touch list built from raw finger events.
using System.Numerics;
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Feeds raw finger and key events to the input system and checks what game code sees frame by
/// frame. Events queue up between frames and take effect when the world advances, so each test
/// posts events, steps a frame, then reads the state. A press and its release are never merged into
/// one frame, which keeps quick taps visible. The last test covers the camera's conversion between
/// screen and world points.
/// </summary>
public class InputTests
{
    /// <summary>
    /// Advances the world by one frame and then reads the touches, so each call uses up a frame:
    /// two calls in a row give two successive states, not the same one twice.
    /// </summary>
    private static List<(int Id, TouchPhase Phase)> Frame(TestWorld w)
    {
        w.Frames(1);
        return w.Runtime.Input.Touches.Select(t => (t.FingerId, t.Phase)).ToList();
    }

    [Fact]
    public void A_press_and_release_in_one_frame_still_give_a_began_frame_then_an_ended_frame()
    {
        using var w = new TestWorld();
        w.Runtime.Input.FingerDown(0, 10, 10);
        // Both events arrive before any frame runs. The release is held back one frame, so code
        // that looks for Began does not miss the tap.
        w.Runtime.Input.FingerUp(0, 10, 10);
        Assert.Equal(new[] { (0, TouchPhase.Began) }, Frame(w));
        Assert.Equal(new[] { (0, TouchPhase.Ended) }, Frame(w));
        Assert.Empty(Frame(w));
    }

    [Fact]
    public void Fingers_move_stay_and_cancel_independently()
    {
        using var w = new TestWorld();
        var input = w.Runtime.Input;
        input.FingerDown(0, 0, 0);
        input.FingerDown(1, 100, 100);
        Assert.Equal(new[] { (0, TouchPhase.Began), (1, TouchPhase.Began) }, Frame(w));
        input.FingerMove(0, 5, 0);
        // A held finger with no event of its own is still listed, as Stationary, when another one
        // moves.
        Assert.Equal(new[] { (0, TouchPhase.Moved), (1, TouchPhase.Stationary) }, Frame(w));
        // The delta is the movement of this frame, from (0, 0) to (5, 0).
        Assert.Equal(new Vector2(5, 0), w.Runtime.Input.GetTouch(0).DeltaPosition);
        input.FingerCancel(1);
        Assert.Equal(new[] { (0, TouchPhase.Stationary), (1, TouchPhase.Canceled) }, Frame(w));
        // A cancelled finger is reported for one frame and then leaves the list.
        Assert.Equal(new[] { (0, TouchPhase.Stationary) }, Frame(w));
        // Finger 0 is still down here, so with multi-touch off the new finger 2 is ignored and one
        // touch remains.
        input.MultiTouchEnabled = false;
        input.FingerDown(2, 1, 1);
        Assert.Single(Frame(w));
    }

    /// <summary>
    /// Keys follow the same rule as fingers: down and up posted together are spread over two
    /// frames, and each is reported for one frame.
    /// </summary>
    [Fact]
    public void The_back_key_reports_down_and_released_in_the_frames_they_happen()
    {
        using var w = new TestWorld();
        w.Runtime.Input.KeyDown(Key.Back);
        w.Runtime.Input.KeyUp(Key.Back);
        w.Frames(1);
        Assert.True(w.Runtime.Input.GetKeyDown(Key.Back));
        Assert.False(w.Runtime.Input.GetKeyUp(Key.Back));
        w.Frames(1);
        Assert.True(w.Runtime.Input.GetKeyUp(Key.Back));
        w.Frames(1);
        Assert.False(w.Runtime.Input.GetKeyUp(Key.Back));
    }

    [Fact]
    public void Screen_and_world_points_convert_through_the_main_camera_at_the_reference_size()
    {
        using var w = new TestWorld();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
        // The reference screen is 1080 by 1920 with 100 pixels to a world unit. Its centre maps to
        // the camera's position, and the corner (0, 0) lies 540 / 100 = 5.4 left and 960 / 100 =
        // 9.6 down.
        Near(new Vector3(0, 0, 0), cam.ScreenToWorldPoint(new Vector2(540, 960)));
        Near(new Vector3(-5.4f, -9.6f, 0), cam.ScreenToWorldPoint(new Vector2(0, 0)));
        Near(new Vector3(1080, 1920, 0), new Vector3(cam.WorldToScreenPoint(new Vector3(5.4f, 9.6f, 0)), 0));
        // Moving the camera shifts x with it, but the resulting point stays on the plane z = 0
        // although the camera is at z = -10.
        cam.Transform.Position = new Vector3(1, 0, -10);
        Near(new Vector3(1, 0, 0), cam.ScreenToWorldPoint(new Vector2(540, 960)));
    }

    /// <summary>
    /// Compares by distance with a tolerance of a thousandth of a unit, since the conversions go
    /// through float arithmetic.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
