// The built app from its home screen over automation: the IceCream icon, five scoops on the cone; the Game icon, a picture puzzle solved.
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using Engine.Tests.Support;

namespace ChimeCall.Tests.Games;

public sealed class GamesFromHomeTests
{
    private const string Game = "Canvas_BG/Phone/Parant/Depth2/IceCreamGame/Playfield/IceCreamDepth";

    [Fact]
    public async Task From_the_home_screen_five_scoops_stack_on_the_cone_and_a_ready_made_puzzle_gets_solved()
    {
        await using var server = await ServerFixture.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", "games-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A second start: the policy was agreed and the permission notice confirmed before.
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
            using var app = AppProcess.Start("--data", data, "--resources", AppWorld.ResourcesRoot, "--server", server.BaseUrl, "--language", "en", "--country", "US");

            // Intro, title, home; the game's bundle downloads meanwhile and its icon opens once it is registered.
            Assert.True(await OpenFromHome(app, "IceCream", "PlayButton"), "the ice-cream game did not open: " + string.Join("\n", app.ErrorLines.TakeLast(10)));
            // The first game ever shows how to play; its button starts the swing half a second later.
            Tap(app, "PlayButton");
            Assert.True(await Until(app, () => Get(app, "type:IceCreamDepth", "IceCreamDepth", "isTutorialEnd")!.GetValue<bool>()), "the swing did not start");
            for (var scoop = 1; scoop <= 5; scoop++)
            {
                Assert.True(await Until(app, () => SwingingNearTheMiddle(app), step: 1 / 60.0), $"scoop {scoop} never swung over the cone");
                app.Send("""{"cmd":"tap","x":540,"y":1500}""");
                var landed = await Until(app, () => TowerHeight(app) == scoop);
                Assert.True(landed, $"scoop {scoop} did not land (tower {TowerHeight(app)})");
            }
            Assert.Equal(5, TowerHeight(app));
            // The fifth scoop climbs the view: the tower slides down a step.
            app.Send("""{"cmd":"advance","seconds":1.2}""");
            Assert.False(Active(app, "Canvas_BG/Phone/Parant/Depth2/IceCreamGame/Playfield/Score"), "the game ended");
            Assert.Equal(-1712.0, Get(app, Game + "/Stack", "RectTransform", "LocalPosition")!.AsArray()[1]!.GetValue<double>(), 1);

            Assert.True(await BackHome(app), "the back key did not bring the home screen");
            Assert.True(await OpenFromHome(app, "Game", "SelectBtn"), "the games screen did not open");
            Tap(app, "SelectBtn");
            Tap(app, "GameBtn");
            Assert.True(await Until(app, () => Get(app, null, "ChimeCall.Games.Puzzle", "rotateEndPuzzleCnt")!.GetValue<int>() == 9), "the shuffle did not end");
            // The first puzzle ever brings the hint: a touch on it turns the middle piece.
            Assert.True(Active(app, "TutorialObj"));
            Tap(app, "Touch");
            app.Send("""{"cmd":"advance","seconds":0.5}""");
            for (var i = 0; i < 9; i++)
            {
                var turns = (4 - Get(app, "Piece_" + i, "DefaultPuzzle", "rotateState")!.GetValue<int>() % 4) % 4;
                for (var t = 0; t < turns; t++)
                {
                    Tap(app, "Piece_" + i);
                    app.Send("""{"cmd":"advance","seconds":0.4}""");
                }
                Assert.True(Get(app, "Piece_" + i, "DefaultPuzzle", "isCorrect")!.GetValue<bool>(), $"piece {i} is not upright");
            }
            Assert.True(Found(app, "Celebration"), "no celebration");
            var sounds = app.Send("""{"cmd":"sounds","since":0}""")["sounds"]!.AsArray().Select(s => s!["clip"]!.GetValue<string>()).ToList();
            Assert.Contains(sounds, c => c is "ending1" or "ending2" or "ending3");
            app.Send("""{"cmd":"advance","seconds":4.5}""");
            Assert.False(Found(app, "Celebration"));
            Assert.True(Active(app, "SelectBtn"), "the picture choice did not come back");
            app.Send(new JsonObject { ["cmd"] = "quit" });
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Taps the icon until its screen shows (the object named <paramref name="shown"/> is on), while the app starts and downloads.</summary>
    private static async Task<bool> OpenFromHome(AppProcess app, string icon, string shown)
    {
        for (var i = 0; i < 60; i++)
        {
            app.Send("""{"cmd":"advance","seconds":0.5}""");
            // Until the home screen is up the icon is not there to tap; the reply then says so.
            if (Get(app, null, "SwipeTest", "curState")?.GetValue<int>() == 0 && (bool)app.Send(new JsonObject { ["cmd"] = "tap", ["object"] = icon })["ok"]!)
                app.Send("""{"cmd":"advance","seconds":1}""");
            if (Active(app, shown)) return true;
            await Task.Delay(100);
        }
        return false;
    }

    private static async Task<bool> BackHome(AppProcess app)
    {
        for (var i = 0; i < 4 && Get(app, null, "SwipeTest", "curState")!.GetValue<int>() != 0; i++)
        {
            app.Send("""{"cmd":"key","key":"back"}""");
            app.Send("""{"cmd":"advance","seconds":0.6}""");
            await Task.Delay(20);
        }
        return Get(app, null, "SwipeTest", "curState")!.GetValue<int>() == 0;
    }

    /// <summary>The swinging scoop is a child "Chunk" of the game screen (landed ones sit in the stack); true while it hangs over the cone, not yet dropped.</summary>
    private static bool SwingingNearTheMiddle(AppProcess app)
    {
        var found = app.Send(new JsonObject { ["cmd"] = "find", ["object"] = Game + "/Chunk" });
        if (!(bool)found["found"]! || found["screenRect"] is not JsonArray rect) return false;
        if (Get(app, Game + "/Chunk", "Chunk", "isTouch")!.GetValue<bool>()) return false;
        var centre = rect[0]!.GetValue<double>() + rect[2]!.GetValue<double>() / 2;
        return Math.Abs(centre - 540) < 15;
    }

    private static int TowerHeight(AppProcess app)
    {
        var tree = app.Send(new JsonObject { ["cmd"] = "tree", ["object"] = Game + "/Stack" })["tree"];
        return tree?["children"] is JsonArray children ? children.Count : -1;
    }

    private static void Tap(AppProcess app, string name) =>
        Assert.True((bool)app.Send(new JsonObject { ["cmd"] = "tap", ["object"] = name })["ok"]!, "could not tap " + name);

    private static bool Found(AppProcess app, string name) => (bool)app.Send(new JsonObject { ["cmd"] = "find", ["object"] = name })["found"]!;

    private static bool Active(AppProcess app, string name) => app.Send(new JsonObject { ["cmd"] = "find", ["object"] = name })["active"]?.GetValue<bool>() == true;

    private static JsonNode? Get(AppProcess app, string? objectName, string type, string field)
    {
        var command = new JsonObject { ["cmd"] = "get", ["field"] = field };
        if (objectName != null)
        {
            command["object"] = objectName;
            command["component"] = type;
        }
        else command["type"] = type;
        var reply = app.Send(command);
        return (bool)reply["ok"]! ? reply["value"] : throw new InvalidOperationException(reply["error"]?.ToString());
    }

    /// <summary>Advances the app a little at a time until the condition holds (at most 30 s of real time).</summary>
    private static async Task<bool> Until(AppProcess app, Func<bool> condition, double step = 0.05)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            app.Send(new JsonObject { ["cmd"] = "advance", ["seconds"] = step });
            await Task.Delay(5);
        }
        return condition();
    }
}
