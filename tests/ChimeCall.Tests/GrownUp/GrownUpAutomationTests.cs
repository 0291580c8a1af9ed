// The built app from a fresh data folder, driven over the automation protocol: policy popup, kids lock, grown-up corner, the keypad's spoken numbers and the more-apps page.
using ChimeCall.Tests.ContentDelivery;
using Engine.Tests.Support;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Drives the built app as a process of its own against a local content server, and reads its state
/// back through protocol commands. The one test is a single journey whose order matters: accepting
/// the policy leads to the home scene, the kids lock is failed and then passed to reach the corner,
/// and the language chosen there must be the one the keypad later reports. Steps move app time
/// forward with `Advance`; where a download is awaited, the loops also sleep so that real time
/// passes.
/// </summary>
public sealed class GrownUpAutomationTests
{
    [Fact]
    public void From_a_fresh_start_the_policy_the_kids_lock_and_the_grown_up_corner_work_and_Spanish_reaches_the_keypad()
    {
        using var server = new LiveServer();
        var data = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        try
        {
            using var app = AppProcess.Start("--data", data, "--resources", Support.AppWorld.ResourcesRoot, "--server", server.BaseUrl,
                "--size", "1080x1920", "--language", "en_US", "--country", "US");
            var s = new AutomationSession(app);

            s.Advance(7);
            Assert.Equal("IntroScene", s.Scene);
            Assert.True(s.Found("PolicyCanvas/root"));
            const string list = "PolicyCanvas/root/checklist";
            foreach (var item in new[] { "privacy", "terms" })
            {
                s.Tap($"{list}/{item}/check_btn");
                // Runs after privacy and again after terms, so two ticks out of three must still
                // leave the OK button disabled.
                Assert.False((bool)s.Get("PolicyCanvas/root/ok_btn", "Button", "Interactable")!);
            }
            s.Tap($"{list}/terms_app/check_btn");
            Assert.True((bool)s.Get("PolicyCanvas/root/ok_btn", "Button", "Interactable")!);
            s.Tap("PolicyCanvas/root/ok_btn");
            Assert.Equal(1, (int)s.Send("""{"cmd":"prefs"}""")["prefs"]!["policy_agree"]!);
            Assert.True(s.WaitForScene("MainScene", 20));
            s.Advance(1);

            // Three wrong answers: the lock answers false and the corner stays shut.
            var mark = (long)s.Send("""{"cmd":"log","since":0}""")["last"]!;
            s.Tap("Canvas_BG/Phone/InfoBtn");
            s.Advance(0.3);
            for (var i = 0; i < 3; i++)
            {
                var a = s.Answers();
                // Changing one digit is enough for a wrong answer, and the remainder keeps it a
                // single key: 4 becomes 5, 9 becomes 0. The answers are read afresh in each round
                // because a wrong attempt draws new numbers.
                s.Type((a[0] + 1) % 10, a[1], a[2]);
                s.Advance(0.35);
            }
            s.Advance(0.3);
            Assert.Contains("[Debug] kids lock answered false", s.LogSince(mark));
            Assert.False(s.Found("kidsLock"));
            Assert.False(s.Found("GrownUpCorner"));

            s.Tap("Canvas_BG/Phone/InfoBtn");
            s.Advance(0.3);
            s.Type(s.Answers());
            s.Advance(0.4);
            Assert.True(s.Found("GrownUpCorner/Card"));

            const string row = "GrownUpCorner/Card/Rows/Language";
            s.Tap($"{row}/Control/Dropdown");
            s.Tap($"{row}/Dropdown List/Viewport/Content/Item 3");
            Assert.Equal("Spanish", (string)s.Send("""{"cmd":"get","type":"VTLanguageManager","field":"ContentsLanguage"}""")["value"]!);
            s.Tap("GrownUpCorner/Card/Header/Btn_Close");
            s.Advance(0.2);

            // The keypad arrives from the server's bundle; then its numbers are the Spanish ones.
            for (var t = 0; t < 40; t++)
            {
                // The tap is repeated because the icon cannot open the keypad until its bundle has
                // arrived. Forty rounds give up to 24 seconds of app time and about 4 seconds of
                // real sleep.
                s.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/KeyPad");
                s.Advance(0.6);
                if (s.Found("type:KeyPadDepth")) break;
                Thread.Sleep(100);
            }
            Assert.True(s.Found("type:KeyPadDepth"));
            // 34 is the number of `SystemLanguage.Spanish`; the field holds the language as a
            // plain integer.
            Assert.Equal(34, (int)s.Get("type:KeyPadDepth", "KeyPadDepth", "curLanguage")!);

            // Home again, then the more-apps page behind the lock, and back.
            s.Send("""{"cmd":"key","key":"back"}""");
            s.Advance(0.8);
            s.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/MoreApps");
            s.Advance(0.3);
            s.Type(s.Answers());
            Assert.True(s.WaitForScene("MoreAppsScene", 5));
            // Bounded to 40 rounds, 10 seconds of app time, so a page that never finishes loading
            // fails at the banner check below instead of hanging the run.
            for (var t = 0; t < 40 && (bool)s.Get("MoreAppsManager", "MoreAppsSceneManager", "isLoading")!; t++)
            {
                s.Advance(0.25);
                Thread.Sleep(50);
            }
            s.Advance(0.6);
            Assert.True(s.Found("PortraitCanvas/Scroll View/Viewport/Content/Banner_4"));
            s.Send("""{"cmd":"key","key":"back"}""");
            Assert.True(s.WaitForScene("MainScene", 3));
            s.Send("""{"cmd":"quit"}""");
        }
        finally
        {
            // The app and its session live inside the try block, so the app is disposed before its
            // folder is deleted. A folder that still cannot be removed must not fail the test or
            // hide an earlier failure.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
