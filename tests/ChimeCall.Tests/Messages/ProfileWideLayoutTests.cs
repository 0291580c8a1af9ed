// The profile panel in a landscape window: a big camera view with its buttons beside it, and the kept shot becomes the avatar.
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Messages;

/// <summary>
/// Measures the profile panel in landscape windows, with rectangles in window pixels. The camera
/// view is measured once after the panel has opened; the shutter and switch buttons are compared
/// with it first, then the two answer buttons that come after a shot. Keeping the shot at the end
/// shows that the buttons also work in this layout.
/// </summary>
public sealed class ProfileWideLayoutTests
{
    /// <summary>
    /// Strict comparisons let edges touch: a view ending at x = 700 does not overlap a button
    /// starting at 700.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    private static void AssertBesideAndInside(Rect window, Rect view, string button)
    {
        var r = AppWorld.ScreenRect(MessageWorld.Obj(button));
        // Half a pixel of slack absorbs rounding in the layout.
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f, $"{button} at {r} reaches outside {window}");
        Assert.False(Overlap(r, view), $"{button} at {r} lies over the camera view at {view}");
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2400, 1920)]
    public void In_landscape_the_profile_camera_is_big_and_its_buttons_stand_beside_it(int width, int height)
    {
        using var world = new MessageWorld($"{width}x{height}");
        world.OpenAndSettle();
        world.Tap(MessageWorld.Obj("UserImage"));
        world.World.Seconds(0.5);
        var window = new Rect(0, 0, width, height);
        var view = AppWorld.ScreenRect(MessageWorld.Obj("Canvas_BG/Phone/ProfileCanvas/Panel/View"));
        // In a window 1080 pixels high the view must be at least 702 high.
        Assert.True(view.Height >= 0.65f * height && view.X >= 0 && view.XMax <= width, $"the camera view at {view} in a {width}x{height} window");
        AssertBesideAndInside(window, view, "CaptureBtn");
        AssertBesideAndInside(window, view, "ChangeBtn");

        world.Tap(MessageWorld.Obj("CaptureBtn"));
        Assert.True(world.WaitFor(() => GameObject.Find("OkBtn") != null));
        world.World.Seconds(0.3);
        AssertBesideAndInside(window, view, "OkBtn");
        AssertBesideAndInside(window, view, "DeleteBtn");
        world.Tap(MessageWorld.Obj("OkBtn"));
        Assert.True(world.WaitFor(() => ChimeCall.Photos.ProfileChange.tex != null));
    }
}
