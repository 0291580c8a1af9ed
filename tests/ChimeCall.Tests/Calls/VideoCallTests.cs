// A call from the list: ringing, the video and its song, the call's end with the song, opening the file, the back key, the touch-effect theme and the "enter_song" event.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Phone;
using ChimeCall.Photos;
using ChimeCall.Tests.ContentDelivery;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.Calls;

public sealed class VideoCallTests
{
    /// <summary>Two rings of the ring tone with their pauses, as the calling screen plays them.</summary>
    private static double RingSeconds(CallWorld w) => 0.2 + 2 * w.Calling.audioClip!.Length + 0.5;

    /// <summary>A world without a contents list whose download folder holds short test videos for every button.</summary>
    private static CallWorld WithVideos(DataFolder data, double videoSeconds, params string[] extra)
    {
        var w = new CallWorld(data.Path, extra: extra);
        for (var n = 0; n < 8; n++) w.PlaceVideo(n, TestVideos.OfLength(videoSeconds));
        return w;
    }

    /// <summary>Gives button <paramref name="n"/> a song of <paramref name="seconds"/> (the real songs run half a minute and more).</summary>
    private static AudioClip ShortSong(CallWorld w, int n, float seconds)
    {
        var song = AudioClip.Create($"test_song_{n}", new float[(int)(44100 * seconds)], 1, 44100);
        w.Player.audioClips[n] = song;
        return song;
    }

    private static void Press(CallWorld w, int n) => w.Tap(w.Button(n));

    [Fact]
    public void A_call_decodes_only_its_own_song_and_lets_it_go_when_the_call_ends()
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, 8.0);
        w.OpenList();
        // Nothing of the songs is held at home or in the list.
        Assert.All(w.Player.audioClips, Assert.Null);
        Assert.Null(w.Player.audioSource!.Clip);
        Press(w, 2);
        Assert.True(w.RunUntil(() => w.Player.audioSource!.IsPlaying, 20), "the song did not start");
        Assert.StartsWith(w.Player.SongPaths[2] + ".", w.Player.audioSource!.Clip!.SourcePath);
        Assert.All(w.Player.audioClips, Assert.Null);
        w.Back();
        w.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        Assert.Null(w.Player.audioSource!.Clip);
    }

    [Theory]
    [InlineData(1.0)]
    [InlineData(8.0)]
    public void A_call_rings_twice_plays_its_video_and_ends_with_its_song_whatever_the_video_length(double videoSeconds)
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, videoSeconds);
        w.OpenList();
        Assert.All(Enumerable.Range(0, 8), n => Assert.True(w.IsWhite(n)));
        var song = ShortSong(w, 5, 3f);
        var mark = w.Runtime.Sounds.Count;
        var pressed = w.Runtime.Clock.Time;
        Press(w, 5);
        w.Seconds(0.6);
        Assert.Equal(2, SwipeTest.curState);
        Assert.True(w.Calling.GameObject.ActiveInHierarchy);
        Assert.False(AutoCall.CanRandomCall);
        Assert.Equal(w.Calling.callSprites[5], w.Calling.tidewellCall!.Sprite);

        Assert.True(w.RunUntil(() => w.Player.videoPlayer!.IsPlaying, 20));
        var start = w.Runtime.Clock.Time;
        Assert.InRange(start - pressed, RingSeconds(w) - 0.1, RingSeconds(w) + 1.5);
        Assert.Equal(["ring", "ring", song.Name], w.SoundsSince(mark).Where(c => c is "ring" || c == song.Name));
        Assert.Equal(ScreenInfo.NeverSleep, w.Runtime.Screen.SleepTimeout);
        w.Seconds(0.6);
        Assert.False(w.Calling.GameObject.ActiveInHierarchy);
        // The child's own picture is in the corner while the call runs.
        var camera = DeviceCam.Instance!;
        Assert.True(camera.webcamTexture!.IsPlaying);
        Assert.Same(CallWorld.Obj(CallWait.CameraImageName).GetComponent<Engine.UI.RawImage>(), camera.curRawImage);
        Assert.NotNull(camera.curRawImage!.Texture);

        Assert.True(w.RunUntil(() => SwipeTest.curState == 1, 30));
        var end = w.Runtime.Clock.Time;
        Assert.InRange(end - start, song.Length - 0.1, song.Length + 0.3);
        w.Seconds(0.6);
        Assert.True(w.List.GameObject.ActiveInHierarchy);
        Assert.Equal("", w.Player.videoPlayer!.Url);
        Assert.False(w.Player.audioSource!.IsPlaying);
        Assert.True(AutoCall.CanRandomCall);
        Assert.Equal(ScreenInfo.SystemSetting, w.Runtime.Screen.SleepTimeout);
        Assert.False(camera.webcamTexture.IsPlaying);
        // The camera is let go with the call, not only paused; the corner keeps its last picture.
        Assert.False(camera.webcamTexture.IsOpen);
        Assert.Same(camera.webcamTexture.Texture, camera.curRawImage.Texture);
    }

    [Fact]
    public void The_first_call_plays_the_file_its_set_up_opened_and_the_second_opens_it_when_it_plays()
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, 2.0);
        w.OpenList();
        var player = w.Player;
        Assert.False(player.isOpenFile);

        ShortSong(w, 3, 1.5f);
        Press(w, 3);
        w.Seconds(1.0);
        // Still ringing: the set-up already opened the file.
        Assert.EndsWith("3_EN.mp4", player.videoPlayer!.Url);
        Assert.True(player.videoPlayer.IsPrepared);
        Assert.True(w.RunUntil(() => SwipeTest.curState == 1, 30));
        Assert.True(player.isOpenFile);
        w.Seconds(1.6);

        ShortSong(w, 6, 1.5f);
        Press(w, 6);
        w.Seconds(1.0);
        // Ringing again: the path is set, the file is not open yet.
        Assert.EndsWith("6_EN.mp4", player.videoPlayer.Url);
        Assert.False(player.videoPlayer.IsPrepared);
        Assert.True(w.RunUntil(() => player.videoPlayer.IsPlaying, 20));
        Assert.Equal(["3_EN.mp4", "6_EN.mp4"], w.Runtime.GetOrAddSystem<Engine.Video.VideoSystem>().Played.Select(Path.GetFileName));
    }

    [Fact]
    public void Back_while_it_rings_ends_the_call_before_it_starts_and_back_during_the_video_ends_it()
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, 6.0);
        w.OpenList();
        ShortSong(w, 1, 5f);
        Press(w, 1);
        w.Seconds(1.6); // after the press cool-down, in the first ring
        w.Back();
        w.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        Assert.False(w.Calling.GameObject.ActiveInHierarchy);
        Assert.True(AutoCall.CanRandomCall);
        var mark = w.Runtime.Sounds.Count;
        // Long after the ringing would have ended: no second ring, no video, no song, and no move home.
        w.Seconds(8);
        Assert.DoesNotContain(w.SoundsSince(mark), c => c is "ring" || c.StartsWith("test_song", StringComparison.Ordinal));
        Assert.False(w.Player.videoPlayer!.IsPlaying);
        Assert.Equal(1, SwipeTest.curState);

        Press(w, 1);
        Assert.True(w.RunUntil(() => w.Player.videoPlayer.IsPlaying, 20));
        w.Seconds(1.0);
        w.Back();
        w.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        Assert.False(w.Player.videoPlayer.IsPlaying);
        Assert.False(w.Player.audioSource!.IsPlaying);
        w.Seconds(6);
        Assert.Equal(1, SwipeTest.curState);
    }

    [Fact]
    public void A_press_locks_every_button_and_the_back_button_for_its_cool_down_and_grey_buttons_stay_locked()
    {
        using var data = new DataFolder();
        using var w = new CallWorld(data.Path);
        w.PlaceVideo(0, TestVideos.OfLength(2.0));
        w.OpenList();
        // Without a contents list every button counts as present; grey out 4 as a walk still in progress would.
        w.Button(4).GetComponent<Engine.UI.Image>()!.Color = CallDepth.Grey;
        w.Button(4).GetComponent<Engine.UI.Button>()!.Interactable = false;
        ShortSong(w, 0, 2f);
        Press(w, 0);
        Assert.All(Enumerable.Range(0, 8), n => Assert.False(w.Button(n).GetComponent<Engine.UI.Button>()!.Interactable));
        Assert.False(SwipeTest.backBtn!.Interactable);
        w.List.DoVideoDepth("2"); // ignored during the cool-down
        w.Seconds(CallDepth.PressCoolDown + 0.1);
        Assert.True(SwipeTest.backBtn.Interactable);
        Assert.True(w.Button(2).GetComponent<Engine.UI.Button>()!.Interactable);
        Assert.EndsWith("0_EN.mp4", w.Player.videoPlayer!.Url);
    }

    [Fact]
    public void A_new_content_language_switches_the_songs_at_once_and_the_pictures_at_the_next_opening()
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, 2.0);
        w.OpenList();
        Assert.All(w.Player.SongPaths, p => Assert.Contains("/res-en/songs/", p));
        Assert.Contains("/res-en/", w.Button(3).GetComponent<Engine.UI.Image>()!.Sprite!.SourcePath);
        w.Back();
        w.Seconds(0.6);

        // The language menu sets the language and tells every screen that reloads on a change.
        VTLanguageManager.ContentsLanguage = SystemLanguage.Korean;
        foreach (var screen in Objects.FindObjectsOfType<ILangugaeChangeable>()) screen.LangugaeChange();
        Assert.Equal(8, w.Player.SongPaths.Count);
        Assert.All(w.Player.SongPaths, p => Assert.Contains("/res-ko/songs/", p));
        Assert.Contains("/res-en/", w.Button(3).GetComponent<Engine.UI.Image>()!.Sprite!.SourcePath);
        w.OpenList();
        Assert.All(Enumerable.Range(0, 8), n => Assert.Contains("/res-ko/", w.Button(n).GetComponent<Engine.UI.Image>()!.Sprite!.SourcePath));
        Assert.Equal(SystemLanguage.Korean, w.List.curLanguage);
    }

    public static TheoryData<int, string, int> Themes => new()
    {
        { 0, "ffffff", 0 }, { 1, "ffffff", 1 }, { 2, "56c2f8", 2 }, { 3, "faf16e", 3 },
        { 4, "ffffff", 4 }, { 5, "ffffff", 0 }, { 6, "ffffff", 1 }, { 7, "faf16e", 3 },
    };

    [Theory]
    [MemberData(nameof(Themes))]
    public void A_call_themes_every_later_touch_effect_with_its_colour_and_shape(int clip, string hex, int picture)
    {
        using var data = new DataFolder();
        using var w = WithVideos(data, 6.0);
        w.OpenList();
        ShortSong(w, clip, 5f);
        Press(w, clip);
        Assert.True(w.RunUntil(() => w.Player.videoPlayer!.IsPlaying, 20));

        // A touch on the video call (depth 2) makes a copy of the themed effect at the finger.
        var theme = Objects.FindObjectOfType<BaseFramework>()!.ParticlePrototype()!.GetComponent<TouchParticle>()!;
        Assert.Equal(hex, theme.hexColor);
        w.Runtime.Input.FingerDown(0, 540, 960);
        w.Frames(1);
        w.Runtime.Input.FingerUp(0, 540, 960);
        var copy = Objects.FindObjectsOfType<TouchParticle>().Single(t => t.GameObject.ActiveInHierarchy);
        Assert.All(copy.sprs, s =>
        {
            Assert.Same(theme.targetImages[picture], s.Sprite);
            Assert.Equal("#" + hex.ToUpperInvariant(), s.Color.ToHex()[..7]);
        });
        w.Seconds(0.6);
        Assert.DoesNotContain(Objects.FindObjectsOfType<TouchParticle>(), t => t.GameObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("1", "song_tune_b")]
    [InlineData("7", "song_tune_h")]
    [InlineData("12", "song_12")]
    public void The_enter_song_event_names_the_song(string clip, string expected)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var w = new CallWorld(data.Path, server.BaseUrl);
        VTAnalyticsManager.InitRuntime();
        CallWait.SendEnterSong(clip);
        var events = w.WaitForAnalytics(server, "enter_song");
        Assert.Equal(expected, Assert.Single(events)["params"]!["song_name"]!["value"]!.GetValue<string>());
    }

    [Fact]
    public void An_amazon_build_sends_no_enter_song_event()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var w = new CallWorld(data.Path, server.BaseUrl);
        VTSettingAppInfomation.SetInstance(w.Runtime, new VTProjectAppSettings { AndroidPlatform = AndroidPlatform.Amazon });
        VTAnalyticsManager.InitRuntime();
        CallWait.SendEnterSong("1");
        // A screen view sent afterwards on a Google build would arrive; here nothing arrives at all.
        w.RunUntil(() => false, 2);
        Assert.Empty(CallWorld.QueryAnalytics(server, "enter_song"));
        Assert.Empty(CallWorld.QueryAnalytics(server, "screen_view"));
    }
}
