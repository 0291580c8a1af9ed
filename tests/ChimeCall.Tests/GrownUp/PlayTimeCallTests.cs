// The play-time limit and the calls: a call in progress ends with its song before the good night, and no surprise call comes while it shows.
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Tests.Calls;
using ChimeCall.Tests.ContentDelivery;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.GrownUp;

public sealed class PlayTimeCallTests
{
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>The call world with every video present and a one-minute limit of which <paramref name="played"/> seconds are used.</summary>
    private static CallWorld Ready(DataFolder data, float played)
    {
        var w = new CallWorld(data.Path);
        for (var n = 0; n < 8; n++) w.PlaceVideo(n, TestVideos.OfLength(8.0));
        w.Runtime.WallClock = new TestClock(Noon);
        w.Runtime.Preferences.SetInt(PlayTimeKeeper.LimitKey, 1);
        w.Runtime.Preferences.SetFloat(PlayTimeKeeper.SecondsKey, played);
        w.Runtime.Preferences.SetString(PlayTimeKeeper.DayKey, "2026-03-10");
        PlayTimeKeeper.Init();
        return w;
    }

    [Fact]
    public void A_call_in_progress_ends_with_its_song_first_and_then_the_good_night_comes()
    {
        using var data = new DataFolder();
        using var w = Ready(data, played: 58);
        w.OpenList();
        var song = AudioClip.Create("test_song_3", new float[44100 * 6], 1, 44100);
        w.Player.audioClips[3] = song;
        var mark = w.Runtime.Sounds.Count;
        w.Tap(w.List.callBtns[3]);
        Assert.True(w.RunUntil(() => w.Player.audioSource!.IsPlaying, 20));
        Assert.True(PlayTimeKeeper.Instance.LimitReached);
        Assert.False(GoodNight.IsShowing);

        // The song plays to its end and hangs up; only then the good night covers the call list.
        Assert.True(w.RunUntil(() => SwipeTest.curState == 1 || GoodNight.IsShowing, 30));
        Assert.False(GoodNight.IsShowing);
        Assert.False(w.Player.audioSource!.IsPlaying);
        Assert.True(w.RunUntil(() => GoodNight.IsShowing, 5));
        var clips = w.SoundsSince(mark);
        Assert.True(clips.IndexOf("goodnight_lullaby") > clips.IndexOf(song.Name), string.Join(", ", clips));
        Assert.True(w.RunUntil(() => SwipeTest.curState == 0, 3));
    }

    [Fact]
    public void No_surprise_call_comes_while_the_good_night_shows_and_one_ringing_is_declined_when_it_comes()
    {
        using var data = new DataFolder();
        using var w = Ready(data, played: 30);
        w.Runtime.Preferences.SetInt(CallDepth.DownloadSuccessKey, 1);
        w.Surprise.random = new FixedRandom(0, 4);
        w.Surprise.ClearRandomCall();
        w.Seconds(21);
        Assert.NotNull(GameObject.Find("autoCall"));

        w.Seconds(10);
        Assert.True(GoodNight.IsShowing);
        Assert.Null(GameObject.Find("autoCall"));
        w.Seconds(65);
        Assert.Null(GameObject.Find("autoCall"));
        Assert.Null(GameObject.Find("autoMSG"));
    }
}
