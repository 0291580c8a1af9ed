// From launch to the home screen: device classes, intro video paths, the title's duration, launches and the canvas fit.
using System.Diagnostics;
using System.Net.Http.Json;
using ChimeCall.App;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;
using Microsoft.Extensions.Time.Testing;

namespace ChimeCall.Tests.App;

public class StartUpTests
{
    [Theory]
    [InlineData(1080, 1920, "phone", "Intro/Videos/Portrait/9_16")]
    [InlineData(1536, 2048, "pad", "Intro/Videos/Portrait/3_4")]
    [InlineData(840, 2100, "folderable", "Intro/Videos/Portrait/9_16")]
    [InlineData(1920, 1080, "pad", "Intro/Videos/Landscape/16_9")]
    [InlineData(1600, 1200, "pad", "Intro/Videos/Landscape/4_3")]
    [InlineData(700, 1000, "pad", "Intro/Videos/Portrait/9_16")]        // exactly 0.7
    [InlineData(430, 1000, "phone", "Intro/Videos/Portrait/9_16")]      // exactly 0.43
    public void Screens_get_their_title_class_and_intro_video(int width, int height, string deviceClass, string video)
    {
        Assert.Equal(deviceClass, TitleScene.DeviceClass(width, height));
        Assert.Equal(video, IntroScript.VideoPath(width, height, out var landscape));
        Assert.Equal(width > height, landscape);
    }

    [Theory]
    [InlineData(0.6f, 0f)]
    [InlineData(0.61f, 1f)]
    [InlineData(0.5625f, 0f)]
    [InlineData(1.78f, 1f)]
    public void The_canvas_fits_the_height_only_above_a_ratio_of_six_tenths(float t, float match) =>
        Assert.Equal(match, CanvasFitProbe.Match(t));

    [Fact]
    public void Each_title_start_counts_a_launch_and_skipIntro_goes_straight_on()
    {
        using var world = new AppWorld("--country", "US");
        world.Runtime.Preferences.SetInt("permissionNotice", 1);
        world.Runtime.Scenes.LoadSceneNow("intro", SceneFileData.Parse("""
            { "objects": [ { "name": "Main Camera", "tag": "MainCamera", "components": [ { "type": "Camera" } ] },
                           { "name": "Intro", "components": [ { "type": "IntroScript", "skipIntro": true } ] } ] }
            """, "intro.scene.json"));
        world.Frames(2);
        Assert.Equal("SplashScene", world.Runtime.Scenes.ActiveScene.Name);
        Assert.Equal(1, world.Runtime.Preferences.GetInt("NewBedge"));
        Assert.Null(GameObject.Find("IntroVideo"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    [InlineData(1)]
    public void Headless_the_intro_video_plays_through_in_game_time_and_the_title_then_the_home_screen_follow(int? policyAgree)
    {
        using var world = new AppWorld("--country", "US", "--server", "http://127.0.0.1:9");
        world.Runtime.Preferences.SetInt("permissionNotice", 1);
        if (policyAgree is { } agreed) world.Runtime.Preferences.SetInt("policy_agree", agreed);
        world.Runtime.Scenes.LoadScene("IntroScene");
        world.Seconds(2);
        Assert.Equal("IntroScene", world.Runtime.Scenes.ActiveScene.Name);
        Assert.True(Objects.FindObjectOfType<Engine.Video.VideoPlayer>()!.IsPlaying);
        // No real-time waits: the frames wait for the decoder, so game time alone decides.
        world.Seconds(5);
        if (policyAgree != 1)
        {
            // A first use waits for the policy popup, however long it takes.
            world.Seconds(5);
            Assert.Equal("IntroScene", world.Runtime.Scenes.ActiveScene.Name);
            var popup = PolicyPopup.Instacne!;
            foreach (var box in popup.GameObject.GetComponentsInChildren<Toggle>()) box.IsOn = true;
            popup.confirmButton!.OnClick.Invoke();
            world.Frames(3);
        }
        Assert.Equal("SplashScene", world.Runtime.Scenes.ActiveScene.Name);
        // The title also waits for the refused server, an answer that comes in real time.
        Assert.True(world.RunUntil(() => world.Runtime.Scenes.ActiveScene.Name == "MainScene", 6.5), "the home screen did not follow the title");
    }

    [Fact]
    public void The_intro_sounds_its_jingle_through_the_video_player_and_the_title_music_follows_the_video()
    {
        using var world = new AppWorld("--country", "US", "--server", "http://127.0.0.1:9");
        world.Runtime.Preferences.SetInt("permissionNotice", 1);
        world.Runtime.Preferences.SetInt("policy_agree", 1);
        world.Runtime.Scenes.LoadScene("IntroScene");
        world.Seconds(8);
        Assert.Equal("SplashScene", world.Runtime.Scenes.ActiveScene.Name);
        var sounds = world.Runtime.Sounds.Since(0);
        var jingle = Assert.Single(sounds, s => s.Voice == "IntroVideo");
        Assert.Equal("Intro/Videos/Portrait/9_16", jingle.Path);
        Assert.InRange(jingle.Time, 0, 0.3);
        // The title's music starts when the six-second video has ended, so the two never sound together.
        var title = Assert.Single(sounds, s => s.Path == "Sounds/bgm_title");
        Assert.True(title.Time - jingle.Time >= 5.9, $"the title music started {title.Time - jingle.Time:0.00} s into the intro");
    }

    [Fact]
    public void A_quick_patcher_holds_the_title_three_seconds_more()
    {
        using var world = new AppWorld("--country", "US", "--server", "http://127.0.0.1:9");
        world.Runtime.Preferences.SetInt("permissionNotice", 1);
        world.Runtime.Scenes.LoadScene("SplashScene");
        world.Frames(1);
        var start = world.Runtime.Clock.Time;
        // With nothing listening the patcher ends at once, on the stored copies or none.
        Assert.True(world.RunUntil(() => world.Runtime.Scenes.ActiveScene.Name == "MainScene", 20));
        var held = world.Runtime.Clock.Time - start;
        Assert.InRange(held, 3.0, 6.0);
        var title = TitleAlive();
        world.Frames(2);
        Assert.Null(Objects.FindObjectOfType<TitleScene>()); // the main canvas removed the title
        // ... and nothing keeps the removed title (with its music) alive for the rest of the run.
        Assert.Null(TitleScene.titleImage);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(title.IsAlive);
    }

    // Outside the test's own frame, so no local of the test keeps the title alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference TitleAlive() => new(Objects.FindObjectOfType<TitleScene>() ?? throw new InvalidOperationException("no title on screen"));

    [Fact]
    public async Task A_slow_patcher_adds_no_wait()
    {
        var time = new FakeTimeProvider();
        await using var server = await ServerFixture.StartAsync(time: time);
        using var http = new HttpClient();
        (await http.PostAsJsonAsync(server.BaseUrl + "/admin/faults", new { pattern = "/version/*", latencyMs = 3500 })).EnsureSuccessStatusCode();
        using var world = new AppWorld("--country", "US", "--server", server.BaseUrl);
        world.Runtime.Preferences.SetInt("permissionNotice", 1);
        world.Runtime.Scenes.LoadScene("SplashScene");
        world.Frames(1);
        var start = world.Runtime.Clock.Time;

        // The version file is held at the server while the title's own three seconds pass in game time.
        RunUntil(world, () => server.Server.Faults.Held == 1);
        world.Seconds(3.5 - (world.Runtime.Clock.Time - start));
        Assert.Equal("SplashScene", world.Runtime.Scenes.ActiveScene.Name);
        time.Advance(TimeSpan.FromMilliseconds(3500));
        RunUntil(world, () => world.Runtime.Scenes.ActiveScene.Name == "MainScene");
        var held = world.Runtime.Clock.Time - start;
        Assert.InRange(held, 3.5, 5.9); // the patcher's 3.5 s, not that plus the title's 3 s
    }

    /// <summary>Runs frames until the condition holds, within a bound of real time (answers come from a real server).</summary>
    private static void RunUntil(AppWorld world, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            world.Host.StepFrame(AppWorld.Frame);
            Thread.Sleep(1);
        }
        Assert.True(condition(), "timed out");
    }

    [Fact]
    public void The_tutorial_flags_count_only_by_presence()
    {
        using var world = new AppWorld();
        Assert.False(DataSaver.GetTutorialState("DefaultPuzzle"));
        DataSaver.SaveTutorialState(DataSaver.DefaultPuzzleKey);
        Assert.True(DataSaver.GetTutorialState("DefaultPuzzle"));
        Assert.False(DataSaver.GetTutorialState("UserPuzzle"));
        Assert.False(DataSaver.GetTutorialState("Other"));
    }

    /// <summary>Reaches the fit rule through a real scaler.</summary>
    private static class CanvasFitProbe
    {
        public static float Match(float t)
        {
            using var world = new AppWorld("--size", $"{(int)(t * 2000)}x2000");
            var canvas = new GameObject("Canvas_BG", null, rect: true);
            canvas.AddComponent<Canvas>();
            var scaler = canvas.AddComponent<CanvasScaler>();
            canvas.AddComponent<BGCanvasScaler>();
            world.Frames(1);
            return scaler.MatchWidthOrHeight;
        }
    }
}
