// Every screen fills the window at every shape, what a child must reach stays inside it, and the fit follows resizes in every direction.
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Keypad;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.App;

/// <summary>
/// Opens the app at many window shapes and measures where its objects land on the screen.
/// Backgrounds must cover the window, while icons, keys and buttons must lie inside it, and home
/// must be out of view while an app is open. The helpers measure rectangles in window pixels and
/// are shared by the tests for fixed shapes, for the exit toast and for resizes. Several tests also
/// save screenshots for a look by eye, but nothing compares those pictures.
/// </summary>
public sealed class ScreenFitTests
{
    /// <summary>
    /// Names of the icon objects in the scene. Lists of rectangles are built in this same order, so
    /// an index or a Zip leads from a rectangle back to its name.
    /// </summary>
    private static readonly string[] HomeIcons = ["Call", "KeyPad", "Message", "Photo", "TalkingBuddy", "IceCream", "Game", "MoreApps"];

    /// <summary>
    /// Width over height runs from 0.4 (840x2100) to about 1.78 (1920x1080). The shapes are kept as
    /// text because the same string sets the window size and names the screenshots.
    /// </summary>
    public static TheoryData<string> Shapes => ["1080x1920", "1080x2400", "840x2100", "1536x2048", "2560x1600", "1920x1080"];

    /// <summary>Where the screens are drawn at each shape, for a look by eye (build/screenshots/fit/).</summary>
    public static string Folder => Path.Combine(Support.AppWorld.RepositoryRoot(), "build", "screenshots", "fit");

    /// <summary>
    /// Screenshot answers null when it succeeds, so any other answer fails the test here.
    /// </summary>
    private static void Shot(KeypadWorld kp, string size, string screen)
    {
        Directory.CreateDirectory(Folder);
        Assert.Null(kp.World.Host.Screenshot(Path.Combine(Folder, $"{size}_{screen}.png")));
    }

    /// <summary>
    /// Read anew on each call, so a rectangle taken before a resize is out of date afterwards.
    /// </summary>
    private static Rect Window(Runtime rt) => new(0, 0, rt.Screen.Width, rt.Screen.Height);

    private static Rect RectOf(string name) => KeypadWorld.ScreenRect(KeypadWorld.Obj(name));

    /// <summary>
    /// Half a pixel of slack on each side absorbs rounding from the scaling: in a window 1080 wide,
    /// a right edge at 1080.4 passes and one at 1080.6 fails.
    /// </summary>
    private static void AssertInside(Rect window, string name)
    {
        var r = RectOf(name);
        Assert.True(r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f,
            $"'{name}' at {r} reaches outside the window {window}");
    }

    /// <summary>
    /// The opposite of AssertInside: the object must reach or pass each edge of the window, and may
    /// fall short by half a pixel at most.
    /// </summary>
    private static void AssertCovers(Rect window, string name)
    {
        var r = RectOf(name);
        Assert.True(r.X <= window.X + 0.5f && r.Y <= window.Y + 0.5f && r.XMax >= window.XMax - 0.5f && r.YMax >= window.YMax - 0.5f,
            $"'{name}' at {r} leaves part of the window {window} uncovered");
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge don't overlap: one ending
    /// at X 100 and another starting at 100 give false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    /// <summary>Home: the wallpaper covers the window, the logo, every icon and the info button lie inside it, no two icons overlap.</summary>
    private static void AssertHomeFits(Runtime rt)
    {
        var window = Window(rt);
        AssertCovers(window, "Wallpaper");
        foreach (var name in HomeIcons.Append("Logo").Append("InfoBtn")) AssertInside(window, name);
        var rects = HomeIcons.Select(RectOf).ToList();
        // Starting j after i checks each pair once and never an icon against itself.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
                Assert.False(Overlap(rects[i], rects[j]), $"{HomeIcons[i]} and {HomeIcons[j]} overlap");
    }

    /// <summary>The keypad open: its backdrop covers the window, its keys and the back button lie inside it, and nothing of home shows.</summary>
    private static void AssertKeypadFits(KeypadWorld kp)
    {
        var window = Window(kp.Runtime);
        AssertCovers(window, "KeyPadDepth");
        AssertCovers(window, "Backdrop");
        AssertInside(window, "BackBtn");
        // The keys are looked up under the keypad's current state, because KeyPadDepth.curState
        // takes part in finding them.
        foreach (var key in new[] { "1", "3", "10", "11", "12", "13" }) Assert.True(Inside(window, KeypadWorld.ScreenRect(kp.Key(KeyPadDepth.curState, key))), $"key {key} is outside the window");
        Assert.False(Overlap(window, RectOf("Icons")), "the home icons are still in view");
    }

    /// <summary>
    /// The same test and slack as AssertInside, but it returns the answer, for rectangles that
    /// don't come from an object name.
    /// </summary>
    private static bool Inside(Rect window, Rect r) => r.X >= window.X - 0.5f && r.Y >= window.Y - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMax <= window.YMax + 0.5f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_screen_fills_the_window_with_its_own_background_and_keeps_its_targets_inside(string size)
    {
        // The message screen opens after the camera permission, which this device has given.
        using var kp = new KeypadWorld("en", size, null, "--grant", "camera", "--camera", "virtual");
        AssertHomeFits(kp.Runtime);
        // Depth3 (a call, a thread) waits two pages on, 70 up: brought into view it still reaches every edge.
        var window = Window(kp.Runtime);
        // The page is off to the right at this moment, so only its width and its vertical edges
        // are compared with the window, not its X.
        var inner = RectOf("Depth3");
        Assert.True(inner.Width >= window.Width - 0.5f && inner.Y <= 0.5f && inner.YMax >= window.YMax - 0.5f, $"Depth3 at {inner} would not fill {window}");
        Shot(kp, size, "home");

        kp.Open();
        AssertKeypadFits(kp);
        Shot(kp, size, "keypad");
        kp.Back();

        // Each pair is the icon to tap and the screen object that it must bring into view.
        foreach (var (icon, screen) in new[] { ("Call", "CallList"), ("Message", "MeessageDepth") })
        {
            kp.Tap(KeypadWorld.Obj(icon));
            // Long enough for the slide to finish; measured earlier, the screen would still be
            // partly outside the window.
            kp.World.Seconds(0.6);
            Assert.Equal(1, SwipeTest.curState);
            AssertCovers(Window(kp.Runtime), screen);
            Assert.False(Overlap(Window(kp.Runtime), RectOf("Icons")), $"home shows beside {screen}");
            Shot(kp, size, screen);
            kp.Back();
        }
        Assert.Equal(0, SwipeTest.curState);
        // Home is measured again after three apps were opened and closed, so anything they left
        // shifted shows up here.
        AssertHomeFits(kp.Runtime);
    }

    /// <summary>A landscape home page uses its height: the icons are big, and the two rows reach over most of the window.</summary>
    [Theory]
    [InlineData("1920x1080")]
    [InlineData("2560x1600")]
    [InlineData("2400x1080")]
    public void In_landscape_the_home_icons_are_big_and_fill_the_height(string size)
    {
        using var kp = new KeypadWorld("en", size);
        var window = Window(kp.Runtime);
        var rects = HomeIcons.Select(RectOf).ToList();
        // For 1920x1080 the limit is 0.22 x 1080 = 237.6 pixels for each icon.
        foreach (var (r, name) in rects.Zip(HomeIcons))
            Assert.True(r.Height >= 0.22f * window.Height, $"{name} is {r.Height} px tall in a {window.Height} px window");
        // The distance from the first icon edge to the last across both rows, gaps included. At
        // 1080 high it must be at least 540 pixels.
        var span = rects.Max(r => r.YMax) - rects.Min(r => r.Y);
        Assert.True(span >= 0.5f * window.Height, $"the icons span {span} px of {window.Height}");
        AssertHomeFits(kp.Runtime);
        Shot(kp, size, "home_wide");
    }

    /// <summary>
    /// The rows mix shapes and languages because both the window and the length of the translated
    /// text can change the room the toast takes.
    /// </summary>
    [Theory]
    [InlineData("1080x1920", "en")]
    [InlineData("1080x1920", "ko")]
    [InlineData("1536x2048", "ko")]
    [InlineData("1200x1920", "ko")]
    [InlineData("1900x1920", "ko")]
    [InlineData("1080x1800", "ko")]
    [InlineData("2560x1600", "es")]
    [InlineData("1920x1080", "ko")]
    [InlineData("840x2100", "pt")]
    public void The_exit_toast_never_covers_an_icon(string size, string language)
    {
        using var kp = new KeypadWorld(language, size);
        kp.Runtime.Input.KeyDown(Key.Back);
        kp.World.Frames(1);
        kp.Runtime.Input.KeyUp(Key.Back);
        // Lets some frames pass before the toast is measured.
        kp.World.Frames(12);
        var toast = NativePopupOverlay.Instance.Toast;
        Assert.NotNull(toast);
        var rect = KeypadWorld.ScreenRect(toast.Root);
        // Without this check, a toast pushed out of the window would pass the overlap test below.
        Assert.True(Inside(Window(kp.Runtime), rect), $"the toast at {rect} leaves the window");
        foreach (var icon in HomeIcons)
            Assert.False(Overlap(rect, RectOf(icon)), $"the toast at {rect} covers {icon} at {RectOf(icon)}");
        Shot(kp, size, $"toast_{language}");
    }

    [Fact]
    public void The_fit_follows_the_window_portrait_to_landscape_to_square_and_back_at_home_and_in_an_app()
    {
        using var kp = new KeypadWorld("en", "1080x1920");
        // The steps turn the window both ways and pass through a square. The list ends on the
        // landscape shape it starts with, so the reversed loop below begins at the size the window
        // already has.
        var shapes = new[] { (1920, 1080), (1600, 1600), (1080, 1920), (1080, 2400), (1920, 1080) };
        foreach (var (w, h) in shapes)
        {
            kp.World.Host.ResizeWindow(w, h);
            kp.World.Frames(2);
            // The cast matters: with whole numbers 1080 / 1920 would be 0, not 0.5625. The scaler
            // must hold the value that belongs to the new shape, not the one from the start.
            Assert.Equal(CanvasFit.MatchFor(w / (float)h), KeypadWorld.Obj("Canvas_BG").GetComponent<CanvasScaler>()!.MatchWidthOrHeight);
            AssertHomeFits(kp.Runtime);
        }

        // With an app open, a resize keeps that app filling the window, and back still lands exactly at home.
        kp.Open();
        foreach (var (w, h) in shapes.Reverse())
        {
            kp.World.Host.ResizeWindow(w, h);
            kp.World.Frames(2);
            AssertKeypadFits(kp);
        }
        kp.Back();
        // The page width changed with each resize while the app was open. A way back measured with
        // an old width would leave the strip off zero, beyond the 0.01 allowed.
        Assert.Equal(0f, KeypadWorld.Obj("Parant").Transform.LocalPosition.X, 0.01f);
        AssertHomeFits(kp.Runtime);
    }

    [Fact]
    public void A_resize_during_a_slide_still_ends_the_slide_exactly_one_page_away()
    {
        using var kp = new KeypadWorld("en", "1080x1920");
        kp.Tap(KeypadWorld.Obj("Call"));
        // Four frames put the resize in the middle of the slide, and the check below confirms that
        // it is still running.
        kp.World.Frames(4);
        Assert.NotNull(SwipeTest.swipeStep);
        kp.World.Host.ResizeWindow(1920, 1080);
        kp.World.Seconds(0.6);
        Assert.Null(SwipeTest.swipeStep);
        // The page width is read after the resize, since the slide has to end at the new width
        // although it began with the old one.
        var page = DepthStrip.PageWidth(KeypadWorld.Obj("Depth1"));
        Assert.Equal(-page, KeypadWorld.Obj("Parant").Transform.LocalPosition.X, 0.01f);
        AssertCovers(Window(kp.Runtime), "CallList");
    }
}
