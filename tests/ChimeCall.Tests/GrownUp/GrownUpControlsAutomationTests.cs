// The built app over the automation protocol: the daily limit and the child lock set in the grown-up corner, the good night, extra time, and a close request answered by the kids lock.
using System.Globalization;
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Tests.ContentDelivery;
using Engine.Tests.Support;

namespace ChimeCall.Tests.GrownUp;

public sealed class GrownUpControlsAutomationTests
{
    [Fact]
    public void A_grown_up_sets_both_controls_the_good_night_comes_and_only_the_right_answer_closes_the_locked_app()
    {
        using var server = new LiveServer();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            // First use is behind us, and today's play is ten seconds short of a quarter of an hour.
            var prefs = new JsonObject
            {
                [PolicyPopup.AgreeKey] = new JsonObject { ["int"] = 1 },
                ["permissionNotice"] = new JsonObject { ["int"] = 1 },
                [PlayTimeKeeper.SecondsKey] = new JsonObject { ["float"] = 890f },
                [PlayTimeKeeper.DayKey] = new JsonObject { ["string"] = DateTime.Now.ToString(PlayTimeKeeper.DayFormat, CultureInfo.InvariantCulture) },
            };
            File.WriteAllText(Path.Combine(data, "preferences.json"), prefs.ToJsonString());
            using var app = AppProcess.Start("--data", data, "--resources", Support.AppWorld.ResourcesRoot, "--server", server.BaseUrl,
                "--size", "1080x1920", "--language", "en_US", "--country", "US");
            var s = new AutomationSession(app);
            Assert.True(s.WaitForScene("MainScene", 30));
            s.Advance(1);

            s.Tap("Canvas_BG/Phone/InfoBtn");
            s.Advance(0.3);
            s.Type(s.Answers());
            s.Advance(0.4);
            s.Tap("GrownUpCorner/Card/Rows/PlayLimit/Control/Choice_15");
            s.Tap("GrownUpCorner/Card/Rows/ChildLock/Control/Switch");
            // The window goes full screen (headless: the pretend display of 1920 × 1080).
            s.Advance(0.1);
            Assert.Equal(1920, (int)s.Send("""{"cmd":"window"}""")["width"]!);
            var stored = s.Send("""{"cmd":"prefs"}""")["prefs"]!;
            Assert.Equal(15, (int)stored[PlayTimeKeeper.LimitKey]!);
            Assert.Equal(1, (int)stored[ChildLock.Key]!);
            s.Tap("GrownUpCorner/Card/Header/Btn_Close");

            // The corner held the good night back; now it comes within the ten seconds left.
            s.Advance(12);
            Assert.True(s.Found(GoodNight.ObjectName));
            var sounds = s.Send("""{"cmd":"sounds","since":0}""")["sounds"]!.AsArray();
            Assert.Contains(sounds, e => ((string)e!["path"]!).EndsWith(GoodNight.LullabyPath, StringComparison.Ordinal));

            s.Tap("GoodNight/GrownUpButton");
            s.Advance(0.3);
            s.Type(s.Answers());
            s.Advance(0.4);
            s.Tap("GoodNight/Choices/Card/More");
            s.Advance(0.2);
            Assert.False(s.Found(GoodNight.ObjectName));

            // Locked: the back key at home does not quit, a close request asks the kids lock.
            var mark = (long)s.Send("""{"cmd":"log","since":0}""")["last"]!;
            s.Send("""{"cmd":"key","key":"back"}""");
            s.Advance(0.3);
            s.Send("""{"cmd":"key","key":"back"}""");
            s.Advance(0.3);
            Assert.Equal("MainScene", s.Scene);
            s.Send("""{"cmd":"close"}""");
            s.Advance(0.3);
            Assert.True(s.Found("kidsLock"));
            for (var i = 0; i < 3; i++)
            {
                var a = s.Answers();
                s.Type((a[0] + 1) % 10, a[1], a[2]);
                s.Advance(0.35);
            }
            s.Advance(0.3);
            Assert.False(s.Found("kidsLock"));
            Assert.Equal("MainScene", s.Scene);
            Assert.DoesNotContain("[Debug] quit requested", s.LogSince(mark));

            s.Send("""{"cmd":"close"}""");
            s.Advance(0.3);
            s.Type(s.Answers());
            try { app.Send("""{"cmd":"advance","seconds":0.5}"""); }
            catch (InvalidOperationException) { } // the app ended during the advance, as it should
            Assert.Equal(0, app.WaitForExit());
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
