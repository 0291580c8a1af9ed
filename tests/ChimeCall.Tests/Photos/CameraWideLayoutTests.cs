// The camera screen and its preview in a landscape window: a big viewfinder with the frames and the shutter beside it, and the portrait places back after a turn.
using ChimeCall.App;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Photos;

/// <summary>
/// Measures where the camera screen's parts land on the window, in pixels, and compares the
/// rectangles with the window and with each other. RectOf turns an object path into a rectangle,
/// Targets lists the buttons to check, and the small helpers allow for rounding. One test starts in
/// landscape and goes on into the preview; the other records the portrait places, resizes the
/// window twice and expects the same places again.
/// </summary>
public sealed class CameraWideLayoutTests
{
    /// <summary>The screen rectangle of "Root/Child/..." (the root found by name, wherever it hangs).</summary>
    private static Rect RectOf(string path)
    {
        // Splits at the first slash: "Preview/Backdrop/Photo" gives the root "Preview" and the
        // rest "Backdrop/Photo". Without a slash IndexOf gives -1 and the whole path is the root.
        var (root, rest) = path.IndexOf('/') is var i and > 0 ? (path[..i], path[(i + 1)..]) : (path, "");
        var go = GameObject.Find(root) is { } r ? rest == "" ? r : r.FindPath(rest) : null;
        return AppWorld.ScreenRect(go ?? throw new InvalidOperationException($"no '{path}'"));
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only touch do not overlap: one ending at x = 100 and
    /// one starting there are apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>
    /// Allows half a pixel for rounding. The lower edges are compared with zero, so the window must
    /// start at the origin.
    /// </summary>
    private static void AssertInside(Rect window, Rect r, string what) =>
        Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f, $"{what} at {r} reaches outside {window}");

    /// <summary>
    /// Gives fourteen paths: Frame_01 to Frame_12, the switch and the shutter.
    /// </summary>
    private static IEnumerable<string> Targets() =>
        Enumerable.Range(1, 12).Select(i => $"{Photo.ScreenName}/Frames/Frame_{i:00}").Append($"{Photo.ScreenName}/CameraSwitch").Append($"{Photo.ScreenName}/Shutter");

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1600)]
    public void In_landscape_the_viewfinder_is_big_and_the_buttons_stand_beside_it(int width, int height)
    {
        using var world = new CameraWorld(extra: ["--size", $"{width}x{height}"]);
        world.HomeWithPhotoApp();
        world.OpenCameraScreen();
        world.World.Seconds(0.5);
        var window = new Rect(0, 0, width, height);
        var viewfinder = RectOf($"{Photo.ScreenName}/Viewfinder");
        // At least 702 px of a 1080 px window, or 1040 px of a 1600 px one.
        Assert.True(viewfinder.Height >= 0.65f * height, $"the viewfinder is {viewfinder.Height} px tall in a {height} px window");
        AssertInside(window, viewfinder, "the viewfinder");
        foreach (var target in Targets())
        {
            AssertInside(window, RectOf(target), target);
            Assert.False(Overlap(RectOf(target), viewfinder), $"{target} lies over the viewfinder");
        }

        // The preview shows the picture where the viewfinder was, its buttons beside it, and they answer.
        world.Tap("Shutter");
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() != null));
        world.World.Seconds(1.5);
        var photo = RectOf("Preview/Backdrop/Photo");
        // The centres may differ by under 4 px sideways and the heights by under 3 percent, about
        // 21 px for a viewfinder of 702 px. The vertical position is not compared.
        Assert.True(MathF.Abs(photo.Center.X - viewfinder.Center.X) < 4 && MathF.Abs(photo.Height - viewfinder.Height) < 0.03f * viewfinder.Height, $"the preview's picture at {photo}, the viewfinder at {viewfinder}");
        foreach (var button in new[] { "Preview/Backdrop/Buttons/Save", "Preview/Backdrop/Buttons/Close" })
        {
            AssertInside(window, RectOf(button), button);
            Assert.False(Overlap(RectOf(button), photo), $"{button} lies over the picture");
        }
        world.Tap("Close");
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() == null));
    }

    [Fact]
    public void A_turn_to_portrait_and_back_restores_each_layout()
    {
        using var world = new CameraWorld(extra: ["--size", "1080x1920"]);
        world.HomeWithPhotoApp();
        world.OpenCameraScreen();
        world.World.Seconds(0.5);
        // ToDictionary measures at once, so these are the places before any turn; a lazy query
        // would measure after it.
        var portrait = Targets().Prepend($"{Photo.ScreenName}/Viewfinder").ToDictionary(t => t, RectOf);
        // The first and sixth frames share a row in portrait, compared to one decimal.
        Assert.Equal(portrait[$"{Photo.ScreenName}/Frames/Frame_01"].Y, portrait[$"{Photo.ScreenName}/Frames/Frame_06"].Y, 1);

        world.World.Host.ResizeWindow(1920, 1080);
        world.World.Frames(3);
        Assert.True(GameObject.Find(Photo.ScreenName)!.GetComponent<WideLayout>()!.IsWide);
        Assert.True(RectOf($"{Photo.ScreenName}/Viewfinder").Height >= 0.65f * 1080);

        world.World.Host.ResizeWindow(1080, 1920);
        world.World.Frames(3);
        foreach (var (target, before) in portrait)
        {
            var after = RectOf(target);
            Assert.True(SameRect(before, after), $"{target} was at {before}, is at {after} after the turn");
        }
        // Being in the right place is not enough: after two turns the shutter must still answer a
        // tap.
        world.Tap("Shutter");
        Assert.True(world.WaitFor(() => Objects.FindObjectOfType<Preview>() != null));
    }

    private static bool SameRect(Rect a, Rect b) =>
        MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.Width - b.Width) < 1 && MathF.Abs(a.Height - b.Height) < 1;
}
