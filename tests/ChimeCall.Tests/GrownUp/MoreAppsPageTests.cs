// The more-apps page from the home icon, its grid in both orientations, failed banners, banner taps behind the kids lock, the back key, bad lists, and the more-apps button.
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Framework.MoreApps;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Tests.Support;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Drives the more-apps page against a local test server: how it is reached, how its banner grid is
/// laid out, what a banner tap opens and where going back leads. A test starts the server first,
/// then a GateWorld pointed at its address, so the world is disposed before the server it talks to.
/// Faults and edited lists are put in place before the world exists, so the first download already
/// meets them. OpenPage skips the home icon for tests about the page itself, while MakeButton
/// builds a bare button for the icon cache. Waits step the world until a condition holds or a time
/// limit in seconds runs out.
/// </summary>
public sealed class MoreAppsPageTests
{
    /// <summary>
    /// Looked up afresh at each use, so it is null until the page scene has its manager. The
    /// pattern "Page is { isLoading: false }" therefore waits out both a missing page and one still
    /// loading.
    /// </summary>
    private static MoreAppsSceneManager? Page => Objects.FindObjectOfType<MoreAppsSceneManager>();

    /// <summary>Loads the page straight away and waits until it is filled.</summary>
    private static MoreAppsSceneManager OpenPage(GateWorld g)
    {
        // Loading the scene by name goes round the network check and the kids lock, so tests using
        // this start on the page with no lock to answer.
        g.Runtime.Scenes.LoadScene(MoreAppsButtonManager.PageScene);
        Assert.True(g.World.RunUntil(() => Page is { isLoading: false }, 20));
        // The loading sign stays for at least 0.3 s, so 0.6 s more lets it go before a test taps
        // or measures.
        g.World.Seconds(0.6);
        return Page!;
    }

    private static string Canvas(MoreAppsSceneManager page) => page.mainCanvas!.Name;

    [Fact]
    public void The_home_icon_opens_the_page_behind_the_kids_lock_and_back_returns_home_without_event_popups()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        g.LoadMain();
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/MoreApps");
        g.WaitLockOpen();
        Assert.True(KidsLock.IsShowing);
        // While the lock is up the scene must still be the home screen; only the right answer may
        // change it.
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
        g.TypeAnswer();
        Assert.True(g.World.RunUntil(() => g.Runtime.Scenes.ActiveScene.Name == MoreAppsButtonManager.PageScene, 5));
        // The scene left behind is remembered here, and the back button below must lead to it.
        Assert.Equal("MainScene", MoreAppsDataManager.preScenePath);
        Assert.True(g.World.RunUntil(() => Page is { isLoading: false }, 20));
        g.World.Frames(2);
        var page = Page!;
        Assert.Equal(5, page.placed.Count(p => p.Shown));
        // With five banners the grid is 3 * 743 + 50 = 2279 long, 743 being a 693 banner plus a
        // gap of 50.
        Assert.Equal(3 * 743 + 50, page.GridLength());
        // The loading sign shows for at least 0.3 s, so a quick load may still show it for a moment.
        Assert.True(g.World.RunUntil(() => !(GameObject.Find("PortraitCanvas/Loading")?.ActiveSelf ?? false), 1), "the loading sign stayed");

        g.Tap("PortraitCanvas/Title Bar/Btn_back");
        g.World.Frames(3);
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
        // A popup could come some moments after the scene change, so a full second passes before
        // its absence is checked.
        g.World.Seconds(1);
        Assert.Null(GameObject.Find("PopupCanvas"));
    }

    [Fact]
    public void Without_the_network_the_home_icon_only_says_so()
    {
        // Names under .invalid are reserved and never resolve, so the lookup fails on any machine,
        // with or without a network.
        using var g = new GateWorld(server: "http://no-such-host.invalid");
        g.LoadMain();
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/MoreApps");
        g.World.Seconds(0.3);
        Assert.False(KidsLock.IsShowing);
        Assert.Equal(LocalizationTable.GetText("network_not_connected"), NativePopupOverlay.Instance.Toast?.Message);
        // Calling the method directly must refuse as well: it returns false and leaves the scene
        // alone, so the check does not hang on the icon alone.
        Assert.False(MoreAppsButtonManager.OpenPage("MainScene"));
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
    }

    /// <summary>
    /// Lengths are written as the full 2279 less what goes: one failure gives 2279 - 50 = 2229,
    /// three give 2279 - 743 = 1536.
    /// </summary>
    [Theory]
    [InlineData(1, 3 * 743 + 50 - 50)]
    [InlineData(3, 3 * 743 + 50 - (693 + 50))]
    public void Banners_whose_pictures_fail_are_hidden_and_the_grid_shrinks_for_them(int failures, float height)
    {
        using var server = new LiveServer();
        // Take picks from the front, so 1 breaks only paint and 3 breaks paint, zoo and abc. The
        // list itself still loads, which leaves the banners known but without pictures.
        foreach (var id in new[] { "paint", "zoo", "abc" }.Take(failures))
            server.AddFault(new { pattern = $"/moreapps/banner_{id}.png", status = 404 });
        using var g = new GateWorld(server: server.BaseUrl);
        var page = OpenPage(g);
        Assert.Equal(height, page.GridLength());
        // A failed banner keeps its entry in the placed list and is only switched off. Code that
        // walks the list must therefore look at Shown and not trust the count.
        Assert.Equal(failures, page.placed.Count(p => !p.Shown && !p.Banner.ActiveSelf));
        Assert.Equal(5 - failures, page.bannerContainerRect!.GameObject.Children.Count(c => c.ActiveSelf));
    }

    [Theory]
    [InlineData("1080x1920", "PortraitCanvas", false)]
    [InlineData("1080x2400", "PortraitCanvas", true)]
    [InlineData("1920x1080", "LandscapeCanvas", false)]
    [InlineData("2400x1080", "LandscapeCanvas", true)]
    public void The_page_lays_itself_out_for_the_orientation_and_for_very_tall_or_wide_screens(string size, string canvas, bool notch)
    {
        using var server = new LiveServer();
        using var g = new GateWorld(size: size, server: server.BaseUrl);
        var page = OpenPage(g);
        Assert.Equal(canvas, Canvas(page));
        Assert.Equal(notch, page.isIphoneXRatio);
        // Only the canvas for the current orientation may be found; a second one would answer to
        // the same child paths.
        Assert.Null(GameObject.Find(page.isLandscape ? "PortraitCanvas" : "LandscapeCanvas"));
        var scroll = GateWorld.Obj($"{canvas}/Scroll View").RectTransform!;
        var back = GateWorld.Obj($"{canvas}/Title Bar/Btn_back").RectTransform!;
        if (page.isLandscape)
        {
            // The length is 3 * 600 + 50 = 1850, or 1973 on the very wide screen, where the same
            // 123 also pushes the back button from 140 to 263.
            Assert.Equal(3 * 600 + 50 + (notch ? 123 : 0), page.GridLength());
            Assert.Equal(140 + (notch ? 123 : 0), back.AnchoredPosition.X);
            // The view is wider than the banners need: they keep three columns and sit in its middle,
            // also once the window is made wider.
            void AssertCentred()
            {
                var view = AppWorld.ScreenRect(GateWorld.Obj($"{canvas}/Scroll View/Viewport"));
                var shown = page.placed.Select(p => AppWorld.ScreenRect(p.Banner)).ToList();
                // Banners in one column share exactly the same left edge, so the count of distinct
                // X values is the count of columns.
                Assert.Equal(3, shown.Select(r => r.X).Distinct().Count());
                // Compares two midpoints: that of the view, and that between the leftmost and
                // rightmost banner edges. Banners from 200 to 1720 would need a view centred on
                // 960.
                Assert.Equal(view.X + view.Width / 2, (shown.Min(r => r.X) + shown.Max(r => r.XMax)) / 2, 1);
            }
            AssertCentred();
            // The 500 extra pixels change only the width, so the window stays landscape. Two
            // frames let the layout follow before it is measured again.
            g.World.Host.ResizeWindow(g.Runtime.Screen.Width + 500, g.Runtime.Screen.Height);
            g.World.Frames(2);
            AssertCentred();
        }
        else
        {
            Assert.Equal(3 * 743 + 50, page.GridLength());
            // SizeDelta is in canvas units and the window in pixels, so the height is divided by
            // the scaler's factor first. At a factor of 1, a height of 1920 would leave 1920 - 286
            // = 1634 for the scroll view.
            var canvasHeight = g.Runtime.Screen.Height / page.mainCanvas!.GetComponent<CanvasScaler>()!.ScaleFor(g.Runtime.Screen.Width, g.Runtime.Screen.Height);
            Assert.Equal(canvasHeight - 286 - (notch ? 123 : 0), scroll.SizeDelta.Y, 1);
            Assert.Equal(notch ? -123 : 0, GateWorld.Obj($"{canvas}/Title Bar").RectTransform!.AnchoredPosition.Y);
        }
        // The back button and the first banner are inside the window.
        foreach (var target in new[] { back.GameObject, page.placed[0].Banner })
        {
            var r = AppWorld.ScreenRect(target);
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= g.Runtime.Screen.Width && r.YMax <= g.Runtime.Screen.Height, $"{target.Name} at {r}");
        }
    }

    [Fact]
    public void A_banner_opens_its_store_page_after_the_kids_lock_and_an_installed_app_instead_of_the_store()
    {
        Assert.True(PrivateSchemeRegistry.HasXdgUtils, "xdg-utils is needed");
        // Only the chimetunes scheme has a handler here, which makes tunes count as installed and
        // paint as missing. The private registry keeps the result free of what the machine has
        // installed.
        using var registry = new PrivateSchemeRegistry("chimetunes");
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        var platform = registry.Use(g.Runtime);
        var page = OpenPage(g);
        // Single throws when no banner or more than one has the scheme, so a changed promotion
        // list fails here and not at a later tap.
        GameObject Banner(string id) => page.placed.Single(p => p.Data.urlScheme == $"chime{id}://").Banner;
        // The store page has no handler in the private registry: it is asked for (and recorded), not opened.
        List<string> StorePages() => platform.Opened.Where(o => o.Target.StartsWith("http", StringComparison.Ordinal)).Select(o => o.Target).ToList();

        g.World.Tap(Banner("paint"));
        g.WaitLockOpen();
        g.FailLock();
        Assert.Empty(StorePages());

        g.World.Seconds(0.3);
        g.World.Tap(Banner("paint"));
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.2);
        Assert.Equal([BuildSettings.StorePage(BuildSettings.Current.StorePageGoogle, "com.example.chimepaint")], StorePages());

        g.World.Seconds(0.3);
        g.World.Tap(Banner("tunes"));
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.2);
        Assert.Equal(["chimetunes://"], registry.Opened());
        // Still one store page, the one from paint: opening the installed app did not ask for the
        // store too.
        Assert.Single(StorePages());
        // The events reach the server on their own time, so the count is polled for up to 15 s and
        // must be seen at exactly four.
        Assert.True(g.World.RunUntil(() => server.LoggedEvents("moreapps_btn").Count == 4, 15));
    }

    [Fact]
    public void The_back_key_first_closes_the_kids_lock_then_leaves_the_page()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        var page = OpenPage(g);
        g.World.Tap(page.placed[0].Banner);
        g.WaitLockOpen();
        // One press may do one thing only. If it closed the lock and left the page together, the
        // scene check below would fail.
        g.World.BackKey();
        g.World.Seconds(0.3);
        Assert.False(KidsLock.IsShowing);
        Assert.Equal(MoreAppsButtonManager.PageScene, g.Runtime.Scenes.ActiveScene.Name);
        g.World.Seconds(0.3);
        g.World.BackKey();
        g.World.Frames(2);
        // The page was loaded directly and not from the home icon, yet back still ends on the home
        // screen.
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("500")]
    [InlineData("garbage")]
    public void An_empty_failing_or_garbled_promotion_list_gives_an_empty_page_that_still_goes_back(string answer)
    {
        using var server = new LiveServer();
        var list = Path.Combine(server.Root, "moreapps", "booklist.json");
        // Three ways to have no banners: a valid list with nothing in it, a server error for the
        // whole folder, and text that breaks off as JSON. They must end alike, in an empty page
        // with the same log line.
        if (answer == "empty") File.WriteAllText(list, """{"banners":[],"icons":[],"linkinfo":[]}""");
        if (answer == "500") server.AddFault(new { pattern = "/moreapps/*", status = 500 });
        if (answer == "garbage") File.WriteAllText(list, "{\"banners\": [ <html>");
        using var g = new GateWorld(server: server.BaseUrl);
        var page = OpenPage(g);
        Assert.Empty(page.placed);
        // The logged Korean text says that the banner list is empty or could not be loaded.
        Assert.True(g.World.Runtime.Log.Contains("배너리스트가 비어있거나 로드할 수 없습니다."));
        g.Tap("PortraitCanvas/Title Bar/Btn_back");
        g.World.Frames(3);
        Assert.Equal("MainScene", g.Runtime.Scenes.ActiveScene.Name);
    }

    private static (Button Button, Image Icon) MakeButton()
    {
        var go = new GameObject("MoreAppsButton", null, rect: true);
        go.AddComponent<Canvas>();
        var image = go.AddComponent<Image>();
        var button = go.AddComponent<Button>();
        var manager = go.AddComponent<MoreAppsButtonManager>();
        // These are set after AddComponent, so they are still missing to any code that runs inside
        // that call. The callers step a frame before they judge the button.
        manager.iconImage = image;
        manager.iconButton = button;
        return (button, image);
    }

    [Fact]
    public void The_button_enables_itself_once_its_icons_are_gathered_and_later_buttons_show_a_cached_icon()
    {
        using var server = new LiveServer();
        using var g = new GateWorld(server: server.BaseUrl);
        g.LoadMain();
        var (first, firstIcon) = MakeButton();
        g.World.Frames(1);
        Assert.False(first.Interactable);
        Assert.True(g.World.RunUntil(() => first.Interactable, 15));
        // The first button gathers the icons but shows none itself; it only becomes tappable. The
        // second, made afterwards, takes its picture from what was gathered.
        Assert.Null(firstIcon.Sprite);
        // Cuts the five characters of "icon_" off the file name, so icon_tunes.png becomes tunes.
        // The comparison includes the order.
        Assert.Equal(["tunes", "paint", "zoo", "stars"], MoreAppsButtonManager.useableList!.Select(i => Path.GetFileNameWithoutExtension(i.url)![5..]));

        var (second, secondIcon) = MakeButton();
        g.World.Frames(1);
        Assert.True(g.World.RunUntil(() => second.Interactable, 5));
        // Only the prefix is checked, as any of the gathered icons will do.
        Assert.StartsWith("icon_", secondIcon.Sprite!.Texture.Name);
        g.World.Tap(second.GameObject);
        Assert.True(g.World.RunUntil(() => g.Runtime.Scenes.ActiveScene.Name == MoreAppsButtonManager.PageScene, 5));
    }
}
