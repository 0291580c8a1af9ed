// Renders the keypad on every category at phone and tablet shapes (build/screenshots/keypad/) and checks each page looks its own.
using System.Security.Cryptography;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.Keypad;

/// <summary>
/// Walks through the seven categories in one open keypad, saving a picture of each and comparing
/// file hashes to catch two pages that look alike. It then captures two keys held at once and a
/// page in mid-scroll. The theory runs it in a separate world per screen size, so hashes are
/// compared within one shape only.
/// </summary>
public sealed class KeypadScreenshotTests
{
    private static readonly string[] Names = ["number", "car", "animal", "piano", "violin", "flute", "xylophone"];

    public static string Folder => Path.Combine(AppWorld.RepositoryRoot(), "build", "screenshots", "keypad");

    [Theory]
    [InlineData("phone", "1080x1920")]
    [InlineData("tablet", "1536x2048")]
    public void Each_category_renders_its_own_page(string shape, string size)
    {
        Directory.CreateDirectory(Folder);
        using var kp = new KeypadWorld("en", size);
        kp.Open();
        var hashes = new HashSet<string>();
        for (var category = 0; category < Names.Length; category++)
        {
            Assert.Equal(category, KeyPadDepth.curState);
            var path = Path.Combine(Folder, $"{shape}_{category}_{Names[category]}.png");
            Assert.Null(kp.World.Host.Screenshot(path));
            // Add returns false for a hash already in the set, so byte-identical pictures fail the
            // test.
            Assert.True(hashes.Add(Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))), $"{Names[category]} looks like another page");
            // The seventh swipe wraps from the last category to the first, whose keys are pressed
            // below.
            kp.Swipe(-100);
            kp.World.Seconds(0.3);
        }
        // Two keys held by two fingers, lit; then a page half-way through its scroll.
        var five = KeypadWorld.ScreenRect(kp.Key(0, "5")).Center;
        var hello = KeypadWorld.ScreenRect(kp.Key(0, "13")).Center;
        kp.Runtime.Input.FingerDown(0, five.X, five.Y);
        kp.Runtime.Input.FingerDown(1, hello.X, hello.Y);
        kp.World.Frames(1);
        Assert.Equal(1f, kp.Key(0, "13").Parent!.GetComponent<Engine.UI.Image>()!.Color.A);
        Assert.Null(kp.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_pressed.png")));
        kp.Runtime.Input.FingerUp(0, five.X, five.Y);
        kp.Runtime.Input.FingerUp(1, hello.X, hello.Y);
        // Lets the releases be handled before the swipe reuses finger 0.
        kp.World.Frames(1);
        kp.Swipe(-100);
        kp.World.Frames(2);
        // Two frames are far short of the 0.3 s settling time, so the scroll handle must still be
        // set.
        Assert.NotNull(KeyPadDepth.scrollStep);
        Assert.Null(kp.World.Host.Screenshot(Path.Combine(Folder, $"{shape}_scrolling.png")));
    }
}
