// Renders the grown-up screens at phone, tall phone, tablet and landscape shapes into build/screenshots/grownup/ and checks each fills the window.
using ChimeCall.Tests.Support;
using Engine.Graphics;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Brings each grown-up screen into a state worth looking at and hands it to `Shot`, which saves a
/// picture and tests its four corners. Every theory runs once per entry of `Shapes`, and some
/// shapes also switch the language, so longer or different scripts get drawn without extra runs.
/// The pictures are for people to look at; the automatic check only catches a background that does
/// not reach the window's edges.
/// </summary>
public sealed class GrownUpScreenshotTests
{
    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "grownup");

    /// <summary>
    /// Width by height in pixels, passed to `GateWorld` as text.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "1080x1920", "1080x2400", "1536x2048", "1920x1080" };

    /// <summary>Saves the screen and checks that no corner is left black (every screen draws its own background edge to edge).</summary>
    internal static void Shot(GateWorld g, string name)
    {
        Directory.CreateDirectory(Folder);
        // The size is part of the name so the four runs of a theory do not overwrite one another,
        // as in kidslock_1080x1920.png. A later run replaces the earlier picture.
        var path = Path.Combine(Folder, $"{name}_{g.Runtime.Screen.Width}x{g.Runtime.Screen.Height}.png");
        // A null result means the screenshot was written; it is checked first because the file is
        // read back next.
        Assert.Null(g.World.Host.Screenshot(path));
        var pixels = PictureCodec.Decode(File.ReadAllBytes(path), out var w, out var h)!;
        // The points lie two pixels in from the edges: for a width of 1080 the x values are 2 and
        // 1077.
        foreach (var (x, y) in new[] { (2, 2), (w - 3, 2), (2, h - 3), (w - 3, h - 3) })
        {
            // Four bytes per pixel, row after row. At a width of 1080, the point (2, 2) starts at
            // byte (2 × 1080 + 2) × 4 = 8648.
            var i = (y * w + x) * 4;
            // The three colour bytes are added and the fourth is ignored. A sum of 60, such as 20
            // + 20 + 20, still counts as black; 61 passes.
            Assert.True(pixels[i] + pixels[i + 1] + pixels[i + 2] > 60, $"{name}: corner {x},{y} is black");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Kids_lock(string size)
    {
        using var g = new GateWorld(size: size);
        g.LoadMain();
        g.OpenLock();
        g.WaitLockOpen();
        // One correct digit leaves the lock waiting for the other two, so the picture shows a
        // filled slot and no check starts.
        g.Type(g.Lock.answers[0]);
        Shot(g, "kidslock");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Policy_popup(string size)
    {
        using var g = new GateWorld(size: size, language: size == "1080x2400" ? "es_ES" : "en_US");
        g.Runtime.Scenes.LoadScene("IntroScene");
        g.World.Seconds(7);
        g.Tap("PolicyCanvas/root/checklist/privacy/check_btn");
        g.World.Frames(2);
        Shot(g, "policy");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Event_picture_popup(string size)
    {
        using var server = new ContentDelivery.LiveServer();
        using var g = new GateWorld(size: size, server: server.BaseUrl, extra: "--test-mode");
        g.Runtime.Preferences.SetInt("permissionNotice", 1);
        g.Runtime.Scenes.LoadScene("SplashScene");
        // The popup's content comes from the server, so its button is awaited instead of a fixed
        // time.
        Assert.True(g.World.RunUntil(() => Engine.GameObject.Find("PopupCanvas/popup/ok") != null, 20));
        g.World.Frames(2);
        Shot(g, "event_popup");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Grown_up_corner(string size)
    {
        using var g = new GateWorld(size: size, language: size == "1536x2048" ? "ko_KR" : "en_US", country: "US");
        g.LoadMain();
        // Opened directly, without the kids lock, because only the look of the corner matters
        // here.
        ChimeCall.App.GrownUpCorner.Open();
        g.World.Frames(3);
        Shot(g, "corner");
        g.Tap(GateWorld.Row("Language") + "/Control/Dropdown");
        g.World.Frames(2);
        Shot(g, "corner_language");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void More_apps_page(string size)
    {
        using var server = new ContentDelivery.LiveServer();
        using var g = new GateWorld(size: size, server: server.BaseUrl);
        g.Runtime.Preferences.SetInt("permissionNotice", 1);
        g.Runtime.Scenes.LoadScene("MoreAppsScene");
        // The pattern also rejects null, so the wait covers both the scene not being there yet and
        // its list still loading.
        Assert.True(g.World.RunUntil(() => Engine.Objects.FindObjectOfType<ChimeCall.Framework.MoreApps.MoreAppsSceneManager>() is { isLoading: false }, 20));
        g.World.Seconds(0.6);
        Shot(g, "moreapps");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Simple_popup(string size)
    {
        using var g = new GateWorld(size: size);
        g.LoadMain();
        var popup = ChimeCall.Framework.Popups.SimplePopupManager.Instance;
        popup.CreatePopup("Time for a break?", new Engine.Color(0.2f, 0.18f, 0.35f), Engine.Color.White);
        popup.AddButton("Yes", new Engine.Color(1, 1, 1), new Engine.Color(0.3f, 0.82f, 0.42f), null);
        popup.AddButton("Not yet", null);
        // The popup is built up first and shown last: text and colours, then the buttons, one with
        // its own colours and one with the defaults.
        popup.ShowPopup();
        g.World.Seconds(0.6);
        Shot(g, "simple_popup");
    }
}
