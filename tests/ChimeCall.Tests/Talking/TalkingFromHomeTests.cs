// The built app, driven over the automation protocol with the real content server: from the home screen a child opens the bear, pokes it, feeds it and makes it dance.
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using Engine.Tests.Support;

namespace ChimeCall.Tests.Talking;

public sealed class TalkingFromHomeTests
{
    private static string Shot(string name) => Path.Combine(TalkingScreenshotTests.Folder, $"automation_{name}.png");

    /// <summary>The clips started since sound event <paramref name="since"/>, and the newest event number.</summary>
    private static (List<string> Clips, long Last) Sounds(AppProcess app, long since)
    {
        var reply = app.Send(new JsonObject { ["cmd"] = "sounds", ["since"] = since });
        return (reply["sounds"]!.AsArray().Select(s => s!["clip"]!.GetValue<string>()).ToList(), reply["last"]!.GetValue<long>());
    }

    private static void Tap(AppProcess app, string name)
    {
        var reply = app.Send(new JsonObject { ["cmd"] = "tap", ["object"] = name });
        Assert.True(reply["ok"]!.GetValue<bool>(), $"tap {name}: {reply.ToJsonString()}");
    }

    private static void Advance(AppProcess app, double seconds) => app.Send(new JsonObject { ["cmd"] = "advance", ["seconds"] = seconds });

    private static JsonNode? Get(AppProcess app, string field) =>
        app.Send(new JsonObject { ["cmd"] = "get", ["object"] = "TalkingBuddyDepth", ["component"] = "TalkingBuddyDepth", ["field"] = field })["value"];

    [Fact]
    public async Task A_child_opens_the_bear_from_its_icon_pokes_it_feeds_it_and_makes_it_dance()
    {
        Directory.CreateDirectory(TalkingScreenshotTests.Folder);
        await using var server = await ServerFixture.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        // Agreed and confirmed on an earlier run: the intro goes straight on to the title and the home screen.
        File.WriteAllText(Path.Combine(data, "preferences.json"), """{ "policy_agree": { "int": 1 }, "permissionNotice": { "int": 1 } }""");
        using var app = AppProcess.Start("--data", data, "--server", server.BaseUrl, "--country", "US", "--language", "en", "--size", "1080x1920");

        // Through the intro and the title; the bundles download in the meantime (real time, so small steps).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            Advance(app, 0.5);
            var scene = app.Send("""{"cmd":"scene"}""")["scene"]!.GetValue<string>();
            var found = app.Send("""{"cmd":"find","object":"TalkingBuddy"}""");
            var loaded = app.Send("""{"cmd":"log","since":0}""")["lines"]!.AsArray().Any(l => l!["text"]!.GetValue<string>() == "[Debug] talking");
            if (scene == "MainScene" && found["found"]!.GetValue<bool>() && loaded) break;
            Thread.Sleep(20);
        }
        Advance(app, 1);

        Tap(app, "TalkingBuddy");
        Advance(app, 1);
        Assert.True(app.Send("""{"cmd":"find","object":"TalkingBuddyDepth"}""")["active"]!.GetValue<bool>());
        Assert.Equal("Idle", Get(app, "m_currentTalkingMode")!.GetValue<string>());
        app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Shot("opened") });

        // The first touch sends the hint away; the next one pokes the bear.
        var (_, mark) = Sounds(app, 0);
        Tap(app, "PlayerCharctor");
        Tap(app, "PlayerCharctor");
        Advance(app, 0.3);
        var (poked, afterPoke) = Sounds(app, mark);
        Assert.Equal("tutorial_page", poked[0]);
        Assert.Contains("cha_touch", poked);
        Assert.StartsWith("touch_0", Get(app, "m_currentAniState")!.GetValue<string>());
        app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Shot("poked") });

        Advance(app, 2);
        Tap(app, "BtnEat");
        Advance(app, 0.4);
        Tap(app, "eat_01");
        Advance(app, 1.2);
        app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Shot("eating") });
        Advance(app, 2.6);
        var (fed, afterFood) = Sounds(app, afterPoke);
        Assert.Equal(["button", "food", "eat_01"], fed.Take(3));
        Assert.Contains("yummy", fed);
        Assert.Equal("Eat", Get(app, "m_currentTalkingMode")!.GetValue<string>());

        Tap(app, "BtnDance");
        Advance(app, 0.4);
        Tap(app, "dance_02");
        Advance(app, 2.2);
        app.Send(new JsonObject { ["cmd"] = "screenshot", ["path"] = Shot("dancing") });
        var (danced, _) = Sounds(app, afterFood);
        Assert.Equal(["button", "music", "dance_02"], danced.Take(3));
        Assert.Equal("Dancing", Get(app, "m_currentTalkingMode")!.GetValue<string>());
        Assert.StartsWith("dance_0", Get(app, "m_currentAniState")!.GetValue<string>());

        app.Send("""{"cmd":"quit"}""");
        Assert.Equal(0, app.WaitForExit());
        try { Directory.Delete(data, recursive: true); } catch (IOException) { }
    }
}
