// Opening and leaving the keypad: from the downloaded bundle on the real server, placement and reports, reopening on the numbers, language change.
using System.Numerics;
using System.Text.Json.Nodes;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Keypad;

public sealed class KeypadOpeningTests
{
    private static void Press(KeypadWorld kp, string key) => kp.Tap(kp.Key(KeyPadDepth.curState, key));

    [Fact]
    public async Task The_keypad_opens_from_the_downloaded_bundle_in_place_and_reports_the_opening_and_each_category()
    {
        await using var server = await ServerFixture.StartAsync();
        using var kp = new KeypadWorld("en", server: server.BaseUrl);
        VTAnalyticsManager.InitRuntime();
        var screen = kp.Open();

        Assert.Equal("Depth2", screen.GameObject.Parent!.Name);
        Assert.Equal(new Vector3(0, 55, 0), screen.Transform.LocalPosition);
        Assert.Equal(Vector3.One, screen.Transform.LocalScale);
        for (var i = 0; i < KeypadWorld.Pages; i++)
            Assert.Equal(new Vector3(450 * i, 0, 0), kp.Page(i).Transform.LocalPosition);
        Assert.Equal(KeypadWorld.Pages, KeyPadDepth.instrumentCnt);
        Assert.All(new[] { KeyPadDepth.clipFlute, KeyPadDepth.clipPiano, KeyPadDepth.clipViolin, KeyPadDepth.clipXylophone, KeyPadDepth.clipCar, KeyPadDepth.clipAnimal },
            list => Assert.True(list!.Count >= 12));
        Assert.Equal(14, KeyPadDepth.clipNumber!.Count);

        var mark = kp.SoundMark;
        Press(kp, "1");
        kp.Swipe(-100);
        kp.World.Seconds(0.3);
        Press(kp, "1");
        Assert.Equal(["01_one", "swoosh", "01_police_siren"], kp.SoundsSince(mark).Where(c => c != "tap").ToList().Take(3));

        var events = await WaitForEvents(server, kp, "keypad_category", 2);
        // Each event is its own request, so the server may store them in either order.
        Assert.Equal(["category_number", "category_vehicles"], events.Select(e => e["params"]!["category_name"]!["value"]!.GetValue<string>()).Order());
        var clicks = await WaitForEvents(server, kp, "main_click", 1);
        Assert.Equal("main_KeyPad", clicks[0]["params"]!["main_name"]!["value"]!.GetValue<string>());
        var views = await WaitForEvents(server, kp, "screen_view", 1);
        Assert.Contains(views, v => v["params"]!["screen_name"]!["value"]!.GetValue<string>() == "keypad");
    }

    /// <summary>The server's stored analytics events of a name, once at least <paramref name="count"/> have arrived.</summary>
    private static async Task<List<JsonNode>> WaitForEvents(ServerFixture server, KeypadWorld kp, string name, int count)
    {
        using var http = new HttpClient();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var body = JsonNode.Parse(await http.GetStringAsync($"{server.BaseUrl}/query/analytics?name={name}"))!;
            var events = body["events"]!.AsArray().Select(e => e!).OrderBy(e => e["id"]!.GetValue<long>()).ToList();
            if (events.Count >= count || clock.Elapsed > TimeSpan.FromSeconds(20)) return events;
            kp.World.Frames(2);
            await Task.Delay(20);
        }
    }

    // Outside the test's own frame, so no local of the test keeps the clip alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference FirstFluteClip() => new(KeyPadDepth.clipFlute![0]);

    [Fact]
    public void Leaving_destroys_the_screen_and_the_next_opening_starts_fresh_on_the_numbers()
    {
        using var kp = new KeypadWorld("en");
        var first = kp.Open();
        var flute = FirstFluteClip();
        kp.Swipe(-100);
        kp.World.Seconds(0.3);
        kp.Swipe(-100);
        kp.Swipe(-100); // back while this one still scrolls
        kp.Back();
        kp.World.Frames(2);
        Assert.False(first.IsAlive());
        Assert.Null(kp.Screen);
        Assert.Equal(0, KeyPadDepth.curState);
        Assert.Null(KeyPadDepth.scrollStep);
        // The closed screen's sounds are let go: no class-wide list keeps them for the rest of the run.
        Assert.All(new[] { KeyPadDepth.clipFlute, KeyPadDepth.clipPiano, KeyPadDepth.clipViolin, KeyPadDepth.clipXylophone, KeyPadDepth.clipNumber, KeyPadDepth.clipCar, KeyPadDepth.clipAnimal },
            Assert.Null);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(flute.IsAlive);
        // Home again, the resources and bundles let go of what the closed screen left.
        Assert.Contains(kp.Log, line => line.Contains("[Memory] closed screens given back", StringComparison.Ordinal));

        var second = kp.Open();
        Assert.NotSame(first, second);
        Assert.Equal(0, KeyPadDepth.curState);
        Assert.Equal(Vector3.Zero, second.contents!.Transform.LocalPosition);
        var mark = kp.SoundMark;
        Press(kp, "3");
        Assert.Equal(["03_three"], kp.SoundsSince(mark));
        kp.Swipe(-100); // a swipe is accepted again: no stale scroll handle
        kp.World.Seconds(0.3);
        Assert.Equal(1, KeyPadDepth.curState);
    }

    [Fact]
    public void After_the_content_language_changes_the_numbers_speak_it_at_the_next_opening()
    {
        using var kp = new KeypadWorld("ko");
        kp.Open();
        Assert.All(KeyPadDepth.clipNumber!, c => Assert.Contains("/res-ko/number/", c.SourcePath));
        var korean = KeyPadDepth.clipNumber![7];
        kp.Back();

        VTLanguageManager.ContentsLanguage = SystemLanguage.Spanish;
        kp.Open();
        Assert.Equal(14, KeyPadDepth.clipNumber!.Count);
        Assert.All(KeyPadDepth.clipNumber!, c => Assert.Contains("/res-es/number/", c.SourcePath));
        Assert.NotSame(korean, KeyPadDepth.clipNumber[7]);
        Assert.NotEqual(korean.Length, KeyPadDepth.clipNumber[7].Length);
        var mark = kp.SoundMark;
        Press(kp, "7");
        var played = kp.Runtime.Sounds.Since(mark);
        Assert.Equal(["07_seven"], played.Select(p => p.Clip));
        Assert.Equal((int)SystemLanguage.Spanish, kp.Screen!.curLanguage);
    }
}
