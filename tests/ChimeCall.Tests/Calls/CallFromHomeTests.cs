// The built app from its home screen over automation: the call icon's list downloads the videos, a call rings and plays, and a surprise call comes and is taken.
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;
using Engine.Tests.Support;

namespace ChimeCall.Tests.Calls;

/// <summary>
/// Runs the built app as a separate process against a live content server, sending one JSON command
/// at a time and checking the JSON answers. The single test is one continuous story: each stage
/// starts from the state the stage before it left, so the steps cannot be reordered. The advance
/// command moves game time on, while app.Until polls over real time for start-up and downloads. The
/// data folder is new for each run and is removed at the end, whether or not the test passed.
/// </summary>
public sealed class CallFromHomeTests
{
    [Fact]
    public async Task A_child_calls_the_bear_from_the_home_screen_and_later_takes_a_surprise_call()
    {
        await using var server = await ServerFixture.StartAsync();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", "calls-e2e-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // A second start: the policy was agreed and the permission notice confirmed before.
            File.WriteAllText(Path.Combine(data, "preferences.json"), """{"policy_agree": {"int": 1}, "permissionNotice": {"int": 1}}""");
            using var app = AppProcess.Start("--data", data, "--resources", AppWorld.ResourcesRoot, "--server", server.BaseUrl,
                "--camera", "virtual", "--grant", "camera", "--language", "en", "--country", "US");
            Assert.True(await app.Until(() => (string)app.Send("""{"cmd":"scene"}""")["scene"]! == "MainScene"), "no home screen");
            app.Send("""{"cmd":"advance","seconds":0.5}""");

            Assert.True((bool)app.Send("""{"cmd":"tap","object":"Call"}""")["ok"]!);
            // The preference turns 1 only when the whole walk over the videos has ended, so this
            // one value stands for all the downloads. It gets up to 60 s, and on failure the app's
            // last ten error lines go into the message.
            Assert.True(await app.Until(() => app.Send("""{"cmd":"prefs"}""")["prefs"]!["DownLoadSucess"]?.GetValue<int>() == 1, 60),
                "the videos did not download: " + string.Join("\n", app.ErrorLines.TakeLast(10)));
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"Canvas_BG/Phone/Parant/Depth2/CallList/0"}""")["ok"]!);
            app.Send("""{"cmd":"advance","seconds":6}""");
            var videos = app.Send("""{"cmd":"videos"}""")["videos"]!.AsArray().Select(v => Path.GetFileName(v!.GetValue<string>())).ToList();
            Assert.Equal("0_EN.mp4", videos.Last());
            var sounds = app.Send("""{"cmd":"sounds","since":0}""")["sounds"]!.AsArray().Select(s => s!["path"]!.GetValue<string>()).ToList();
            // The sound list is read from the app's start (since 0), so this demands exactly two
            // rings over the whole run so far, not at least two.
            Assert.Equal(2, sounds.Count(c => c == "Sounds/call/ring"));
            Assert.Contains("Sounds/song/res-en/songs/00_bear", sounds);
            var camera = app.Send("""{"cmd":"get","object":"CameraImage","component":"RawImage","field":"Texture"}""");
            Assert.NotNull(camera["value"]);

            // Back to the home screen, then 20 s without a touch: a surprise call or message comes.
            app.Send("""{"cmd":"key","key":"back"}""");
            // Leaves time for the slide to end before the next key: the first back goes from the
            // call to the list, the second from the list to the home screen.
            app.Send("""{"cmd":"advance","seconds":0.6}""");
            app.Send("""{"cmd":"key","key":"back"}""");
            app.Send("""{"cmd":"advance","seconds":0.6}""");
            var shown = "";
            // Up to six waits of 20.5 s, each just over the 20 s of quiet a surprise needs. The
            // loop ends at the first surprise and remembers which kind it was.
            for (var i = 0; i < 6 && shown.Length == 0; i++)
            {
                app.Send("""{"cmd":"advance","seconds":20.5}""");
                if ((bool)app.Send("""{"cmd":"find","object":"autoCall"}""")["active"]!) shown = "autoCall";
                else if ((bool)app.Send("""{"cmd":"find","object":"autoMSG"}""")["active"]!) shown = "autoMSG";
            }
            Assert.NotEqual("", shown);
            if (shown == "autoMSG")
            {
                // Declined; the next surprise may be a call.
                app.Send("""{"cmd":"tap","object":"Canvas_BG/AutoCall/autoMSG/Red"}""");
                // The draw is not fixed in this process, so messages may come several times in a
                // row. Each round declines a message if one shows and then waits again, for ten
                // rounds at most; the assertion after the loop catches a run without any call.
                for (var i = 0; i < 10 && !(bool)app.Send("""{"cmd":"find","object":"autoCall"}""")["active"]!; i++)
                {
                    if ((bool)app.Send("""{"cmd":"find","object":"autoMSG"}""")["active"]!) app.Send("""{"cmd":"tap","object":"Canvas_BG/AutoCall/autoMSG/Red"}""");
                    app.Send("""{"cmd":"advance","seconds":20.5}""");
                }
            }
            Assert.True((bool)app.Send("""{"cmd":"find","object":"autoCall"}""")["active"]!, "no surprise call came");
            // The caller is not known here, so the test compares the number of videos started
            // before and after the call is taken, not a file name.
            var before = app.Send("""{"cmd":"videos"}""")["videos"]!.AsArray().Count;
            Assert.True((bool)app.Send("""{"cmd":"tap","object":"Canvas_BG/AutoCall/autoCall/Green"}""")["ok"]!);
            app.Send("""{"cmd":"advance","seconds":2.5}""");
            Assert.Equal(1, (int)app.Send("""{"cmd":"get","type":"SwipeTest","field":"curState"}""")["value"]!);
            Assert.Equal(before + 1, app.Send("""{"cmd":"videos"}""")["videos"]!.AsArray().Count);
            app.Send(new JsonObject { ["cmd"] = "quit" });
        }
        finally
        {
            // The app was already disposed on leaving the try block. A folder that still cannot be
            // deleted is ignored, so that clean-up does not replace the test's own result.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
