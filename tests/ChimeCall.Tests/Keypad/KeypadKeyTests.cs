// The keys driven by touches: each key's clip and volume in every category, hello and bye, the glow-only badge, presses off a key, the glow fade.
using System.Numerics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Phone;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.Keypad;

/// <summary>
/// Checks what a finger press on the keypad does to sound, glow, button state and analytics log.
/// xUnit builds a new instance per test, so the constructor opens a fresh keypad on category 0 and
/// Dispose closes its world. GoTo swipes to a category, and Press marks the sound record, taps and
/// returns what was played since. Tests of held keys send finger down and up themselves, because a
/// tap would release at once.
/// </summary>
public sealed class KeypadKeyTests : IDisposable
{
    /// <summary>
    /// Indexed by KeyPadDepth.curState, so the order must match the pages; Volumes runs parallel to
    /// it.
    /// </summary>
    private static readonly string[] Folders = ["number", "car", "animal", "piano", "violin", "flute", "xylophone"];
    private static readonly float[] Volumes = [1f, 0.7f, 0.7f, 1f, 0.7f, 0.7f, 1f];

    private readonly KeypadWorld kp = new("en");

    public KeypadKeyTests() => kp.Open();

    public void Dispose() => kp.Dispose();

    /// <summary>Clip n of a category as the folder lists it (file-name order), without extension.</summary>
    private static string ClipName(int category, int n)
    {
        // Number clips are per language, and the world above is opened in "en"; the other
        // categories share one folder.
        var folder = category == 0 ? "res-en/number" : Folders[category];
        // Ordinal order works as an index because names carry a zero-padded prefix: in the number
        // folder n = 5 gives "05_five".
        var files = Directory.GetFiles(Path.Combine(KeypadWorld.BundleSources, "Sounds", "keypad", folder)).Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal).ToList();
        return files[n]!;
    }

    private void GoTo(int category)
    {
        // Swipes forward a page at a time and waits out the scroll. Callers ask for rising
        // categories, so they need one swipe at most.
        while (KeyPadDepth.curState != category)
        {
            kp.Swipe(-100);
            kp.World.Seconds(0.3);
        }
    }

    /// <summary>
    /// Counts over the whole log, so callers compare the number before and after a press.
    /// </summary>
    private int AnalyticsSends() => kp.Log.Count(l => l == ChimeCallLogSender.SuccessLine);

    private List<SoundEvent> Press(GameObject key, Vector2? at = null)
    {
        var mark = kp.SoundMark;
        kp.Tap(at ?? KeypadWorld.ScreenRect(key).Center);
        return kp.Runtime.Sounds.Since(mark);
    }

    [Fact]
    public void Every_number_key_plays_its_entry_of_the_category_at_the_category_volume_and_reports_once()
    {
        for (var category = 0; category < Folders.Length; category++)
        {
            GoTo(category);
            for (var n = 0; n < 12; n++)
            {
                var sends = AnalyticsSends();
                var played = Press(kp.Key(category, n.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                // Comparing the whole list also fails if a second sound is played along with the
                // key's clip.
                Assert.Equal([ClipName(category, n)], played.Select(p => p.Clip));
                Assert.Equal(Volumes[category], played[0].Volume, 0.001f);
                Assert.Equal(sends + 1, AnalyticsSends());
            }
        }
    }

    [Fact]
    public void Key_12_says_bye_and_key_13_says_hello_in_every_category_without_a_report()
    {
        for (var category = 0; category < Folders.Length; category++)
        {
            GoTo(category);
            var sends = AnalyticsSends();
            var bye = Press(kp.Key(category, "12"));
            var hello = Press(kp.Key(category, "13"));
            // Key and clip numbers are crossed: key 12 plays clip 13 and key 13 plays clip 12.
            // Both stay at volume 1, even where the category's own is 0.7.
            Assert.Equal(["13_bye"], bye.Select(p => p.Clip));
            Assert.Equal(["12_hello"], hello.Select(p => p.Clip));
            Assert.All(bye.Concat(hello), p => Assert.Equal(1f, p.Volume));
            Assert.Equal(sends, AnalyticsSends());
        }
    }

    [Fact]
    public void The_badge_key_glows_and_fades_but_plays_and_reports_nothing()
    {
        var badge = kp.Key(0, "btn");
        var glow = badge.Parent!.GetComponent<Image>()!;
        Assert.Equal(0f, glow.Color.A);
        var sends = AnalyticsSends();
        var mark = kp.SoundMark;
        var at = KeypadWorld.ScreenRect(badge).Center;
        kp.Runtime.Input.FingerDown(0, at.X, at.Y);
        kp.World.Frames(1);
        Assert.Equal(Color.White, glow.Color);
        kp.World.Seconds(0.5); // held: stays lit
        Assert.Equal(1f, glow.Color.A);
        kp.Runtime.Input.FingerUp(0, at.X, at.Y);
        kp.World.Frames(1);
        kp.World.Seconds(0.5);
        // Half a second after release the glow is about half gone; the wide range allows for frame
        // steps. After another half second it must be exactly zero.
        Assert.InRange(glow.Color.A, 0.35f, 0.6f);
        kp.World.Seconds(0.5);
        Assert.Equal(Color.White with { A = 0f }, glow.Color);
        Assert.Empty(kp.SoundsSince(mark));
        Assert.Equal(sends, AnalyticsSends());
    }

    [Fact]
    public void A_press_that_misses_the_round_key_plays_nothing_and_leaves_it_disabled_until_a_press_that_lands()
    {
        var key = kp.Key(0, "5");
        var rect = KeypadWorld.ScreenRect(key);
        var button = key.GetComponent<Button>()!;
        var glow = key.Parent!.GetComponent<Image>()!;
        // The picture's corner: inside the button's square, outside the round face's collider.
        var corner = new Vector2(rect.X + rect.Width * 0.06f, rect.YMax - rect.Height * 0.06f);
        Assert.Empty(Press(key, corner));
        Assert.False(button.Interactable);
        Assert.Equal(0f, glow.Color.A);
        Assert.Empty(Press(key, corner));

        // The button is still not interactable when this press starts, so a landing press must
        // work regardless and switch it back on.
        Assert.Equal(["05_five"], Press(key).Select(p => p.Clip));
        Assert.True(button.Interactable);
        Assert.True(glow.Color.A > 0.9f);
    }

    [Fact]
    public void A_second_press_during_the_fade_relights_the_glow_and_it_stays_lit_while_held()
    {
        var key = kp.Key(0, "1");
        var glow = key.Parent!.GetComponent<Image>()!;
        Press(key);
        kp.World.Seconds(0.4);
        var at = KeypadWorld.ScreenRect(key).Center;
        kp.Runtime.Input.FingerDown(0, at.X, at.Y);
        kp.World.Frames(1);
        // The 0.4 s already faded plus this 0.6 s would finish the first fade, so a fade left
        // running would show up as a dark key here.
        kp.World.Seconds(0.6);
        Assert.Equal(1f, glow.Color.A);
        kp.Runtime.Input.FingerUp(0, at.X, at.Y);
        kp.World.Seconds(1.0);
        Assert.Equal(0f, glow.Color.A);
    }
}
