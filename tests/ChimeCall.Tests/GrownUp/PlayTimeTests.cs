// The daily play-time limit: counting with focus, the good night at the limit, days by the wall clock, and a grown-up's extra time.
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.GrownUp;

/// <summary>
/// Checks the daily play-time limit by running the main scene in simulated time under a wall clock
/// the test sets. Start writes the limit and any time already played into the preferences, loads
/// the scene and then initialises the keeper, which works from those values. Two clocks are at
/// work: frames stepped by Play or World.Seconds add to the played count, while the TestClock
/// decides which day that count belongs to. The tests then watch the count, the day and whether the
/// good night covers the screen.
/// </summary>
public sealed class PlayTimeTests
{
    /// <summary>
    /// Midday is twelve hours from midnight either way, so the longest stretch here, about sixteen
    /// minutes, cannot run into another day.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 10, 12, 0, 0);

    /// <summary>The main scene with a limit, the clock at <paramref name="clock"/> and the keeper counting from now.</summary>
    private static PlayTimeKeeper Start(GateWorld g, int limitMinutes, TestClock clock, float playedAlready = 0)
    {
        g.Runtime.WallClock = clock;
        g.Runtime.Preferences.SetInt(PlayTimeKeeper.LimitKey, limitMinutes);
        // With 0 neither key is written and the keeper finds no earlier play. Otherwise the
        // seconds are stored together with the clock's own day, so they count as today's; the
        // invariant culture keeps that text the same under any system language.
        if (playedAlready > 0)
        {
            g.Runtime.Preferences.SetFloat(PlayTimeKeeper.SecondsKey, playedAlready);
            g.Runtime.Preferences.SetString(PlayTimeKeeper.DayKey, clock.Local.ToString(PlayTimeKeeper.DayFormat, System.Globalization.CultureInfo.InvariantCulture));
        }
        g.LoadMain();
        // Comes after the clock and the preferences are set, as the keeper takes up the limit and
        // the stored count from them.
        PlayTimeKeeper.Init();
        return PlayTimeKeeper.Instance;
    }

    /// <summary>Play in frames of a quarter second, so minutes of play stay quick to run.</summary>
    private static void Play(GateWorld g, double seconds)
    {
        // The last frame takes only what is left, so 1.1 s runs as four frames of 0.25 and one of
        // 0.1. The 1e-6 stops a rounding remainder from adding a needless frame.
        for (var t = 0.0; t < seconds - 1e-6; t += 0.25) g.World.Host.StepFrame(Math.Min(0.25, seconds - t));
    }

    [Fact]
    public void A_one_minute_limit_says_good_night_after_sixty_seconds_of_play_at_home_and_not_before()
    {
        using var g = new GateWorld();
        var keeper = Start(g, 1, new TestClock(Noon));
        VTSoundManager.Instance.PlayBGM("Sounds/bgm_main");
        g.World.Seconds(59);
        Assert.False(GoodNight.IsShowing);
        // The range allows for a few frames of drift, but still proves that a whole minute has not
        // been used.
        Assert.InRange(keeper.PlayedSeconds, 58.9f, 59.2f);

        // A kids lock left open (here from the info button) closes without an answer when the good night comes.
        var answers = g.OpenLock();
        // 59 + 1.2 = 60.2 s, just past the limit of 60.
        g.World.Seconds(1.2);
        Assert.True(GoodNight.IsShowing);
        g.World.Seconds(0.3);
        Assert.False(KidsLock.IsShowing);
        // The list would hold an answer if the lock had reported one; closing by itself must count
        // as neither right nor wrong.
        Assert.Empty(answers);
        Assert.Equal(GoodNight.ObjectName, GameObject.Find(GoodNight.ObjectName)!.Name);
        Assert.Contains(g.Runtime.Sounds.Since(0), s => s.Path.EndsWith(GoodNight.LullabyPath, StringComparison.Ordinal));

        // Nothing under it answers a child: the keypad icon stays shut and the back key does nothing.
        g.RegisterKeypad();
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/KeyPad");
        g.World.BackKey();
        g.World.BackKey();
        g.World.Seconds(0.6);
        // State 0 is the home screen and 1 an open app, so the tap on the keypad icon changed
        // nothing.
        Assert.Equal(0, SwipeTest.curState);
        Assert.False(g.Runtime.QuitRequested);
        Assert.True(GoodNight.IsShowing);

        // The lullaby grows softer and ends in silence; the good night is not counted as play.
        var played = keeper.PlayedSeconds;
        Play(g, 70);
        Assert.False(VTSoundManager.Instance.bgmSource!.IsPlaying);
        // Exact equality is meant: not a single frame of the 70 s may be added while the good
        // night shows.
        Assert.Equal(played, keeper.PlayedSeconds);
    }

    [Fact]
    public void An_open_app_closes_under_the_good_night_and_play_goes_on_from_home()
    {
        using var g = new GateWorld();
        g.RegisterKeypad();
        var keeper = Start(g, 1, new TestClock(Noon));
        g.Tap("Canvas_BG/Phone/Parant/Depth1/Icons/KeyPad");
        g.World.Seconds(0.6);
        Assert.Equal(1, SwipeTest.curState);
        // One second over the limit, spent inside the keypad, so the good night has an open app to
        // close.
        Play(g, 61);
        Assert.True(GoodNight.IsShowing);
        g.World.Seconds(1);
        Assert.Equal(0, SwipeTest.curState);
        // The state alone could be reset with the keypad left behind, so its object must be gone
        // too.
        Assert.Null(Objects.FindObjectOfType<KeyPadDepth>());
        Assert.True(VTSoundManager.Instance.bgmSource!.Clip!.SourcePath.Contains("goodnight_lullaby", StringComparison.Ordinal));
        Assert.True(keeper.LimitReached);
    }

    [Fact]
    public void Play_counts_only_while_the_window_is_focused_and_adds_up_across_runs()
    {
        // A fresh name for each run keeps test runs from reading each other's preferences.
        var folder = Path.Combine(Path.GetTempPath(), "chimecall-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var clock = new TestClock(Noon);
            using (var g = new GateWorld())
            {
                var keeper = Start(g, 30, clock);
                Play(g, 20);
                g.Runtime.Screen.SetFocus(false);
                // These 40 s must leave no trace: 20 before and 10 after make the 30 s expected in
                // the second run.
                Play(g, 40);
                Assert.InRange(keeper.PlayedSeconds, 19.9f, 20.1f);
                // The focus loss wrote the count back at once.
                Assert.InRange(g.Runtime.Preferences.GetFloat(PlayTimeKeeper.SecondsKey), 19.9f, 20.1f);
                g.Runtime.Screen.SetFocus(true);
                Play(g, 10);
                // Saving first puts the last 10 s into the file; a copy taken without it could
                // hold an older count. The copy is made while the first world is still there.
                g.Runtime.Preferences.Save();
                File.Copy(g.Runtime.Preferences.FilePath!, Path.Combine(folder, "preferences.json"));
            }
            using (var again = new GateWorld(extra: ["--data", folder]))
            {
                // The same clock gives the same day, so the stored seconds go on and do not
                // restart.
                again.Runtime.WallClock = clock;
                again.LoadMain();
                PlayTimeKeeper.Init();
                Assert.InRange(PlayTimeKeeper.Instance.PlayedSeconds, 29.9f, 30.1f);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The clock moves from the first local time to the second between two stretches of play; the count restarts or goes on, under the day given.</summary>
    public static TheoryData<string, DateTime, DateTime, bool, DateOnly> ClockMoves => new()
    {
        { "later the same day", new(2026, 3, 10, 10, 0, 0), new(2026, 3, 10, 18, 0, 0), false, new(2026, 3, 10) },
        { "past midnight", new(2026, 3, 10, 23, 59, 0), new(2026, 3, 11, 0, 1, 0), true, new(2026, 3, 11) },
        { "two days on", new(2026, 3, 10, 9, 0, 0), new(2026, 3, 12, 9, 0, 0), true, new(2026, 3, 12) },
        { "back an hour in the day", new(2026, 3, 10, 10, 0, 0), new(2026, 3, 10, 9, 0, 0), false, new(2026, 3, 10) },
        { "back an hour over midnight", new(2026, 3, 11, 0, 30, 0), new(2026, 3, 10, 23, 30, 0), false, new(2026, 3, 11) },
        { "put right from a month ahead", new(2026, 4, 10, 10, 0, 0), new(2026, 3, 10, 10, 0, 0), false, new(2026, 3, 10) },
    };

    /// <summary>
    /// The count restarts only when the date moves forwards. Going back never clears it, but the
    /// day kept can differ: an hour back over midnight stays on 11 March, while a month back takes
    /// the day to 10 March with the count unchanged.
    /// </summary>
    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void A_new_day_begins_only_when_the_clock_passes_midnight_forwards(string move, DateTime first, DateTime second, bool restarts, DateOnly day)
    {
        using var g = new GateWorld();
        var clock = new TestClock(first);
        var keeper = Start(g, 60, clock);
        Play(g, 30);
        clock.Set(second);
        Play(g, 10);
        // After a restart only the second stretch counts, about 10 s; otherwise it is 30 + 10 = 40
        // s. The bounds leave half a second for frames around the move.
        Assert.True(restarts ? keeper.PlayedSeconds < 10.5f : keeper.PlayedSeconds > 39.5f, $"{move}: {keeper.PlayedSeconds} s");
        Assert.Equal(day, keeper.Day);
    }

    [Fact]
    public void A_clock_set_back_over_midnight_does_not_start_the_same_new_day_twice()
    {
        using var g = new GateWorld();
        var clock = new TestClock(new DateTime(2026, 3, 10, 23, 50, 0));
        var keeper = Start(g, 1, clock);
        // Uses up 10 March first, so that the new day has a good night to take away.
        Play(g, 61);
        Assert.True(GoodNight.IsShowing);

        // Midnight: a new day, the good night goes and the count starts at 0.
        clock.Set(new DateTime(2026, 3, 11, 0, 0, 5));
        Play(g, 1);
        Assert.False(GoodNight.IsShowing);
        Play(g, 30);
        // 1 + 30 s have been played since midnight; the lower bound of 30 leaves room for the
        // frame in which the day changes.
        Assert.InRange(keeper.PlayedSeconds, 30f, 31.5f);

        // Back an hour, then over midnight again: the same day goes on and the limit comes on time.
        clock.Set(new DateTime(2026, 3, 10, 23, 30, 0));
        Play(g, 10);
        clock.Set(new DateTime(2026, 3, 11, 0, 1, 0));
        Play(g, 10);
        // 31 + 10 + 10 = 51 s. Had the second midnight begun a new day, the count would stand near
        // 10 and the child would get another full minute.
        Assert.InRange(keeper.PlayedSeconds, 50f, 51.5f);
        // Brings the count to about 62 s, over the limit of 60 at last.
        Play(g, 11);
        Assert.True(GoodNight.IsShowing);
    }

    [Fact]
    public void Fifteen_more_minutes_behind_the_kids_lock_gives_exactly_fifteen_minutes_and_done_for_today_keeps_the_good_night()
    {
        using var g = new GateWorld();
        var keeper = Start(g, 1, new TestClock(Noon));
        Play(g, 61);
        Assert.True(GoodNight.IsShowing);

        // A wrong answer at the lock offers nothing.
        g.Tap($"{GoodNight.ObjectName}/GrownUpButton");
        g.WaitLockOpen();
        g.FailLock();
        Assert.Null(GameObject.Find($"{GoodNight.ObjectName}/Choices"));

        g.Tap($"{GoodNight.ObjectName}/GrownUpButton");
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.4);
        Assert.Equal("15 more minutes", GateWorld.Obj($"{GoodNight.ObjectName}/Choices/Card/More/Label").GetComponent<Text>()!.Value);
        // Even past the lock, this choice grants nothing: it closes the card and leaves the good
        // night standing.
        g.Tap($"{GoodNight.ObjectName}/Choices/Card/Done");
        Assert.True(GoodNight.IsShowing);
        Assert.Null(GameObject.Find($"{GoodNight.ObjectName}/Choices"));

        g.Tap($"{GoodNight.ObjectName}/GrownUpButton");
        g.WaitLockOpen();
        g.TypeAnswer();
        g.World.Seconds(0.4);
        // Read just before the grant, since the extra time runs from the count at that moment and
        // not from the limit. With 60.25 s played, play would go on until 960.25.
        var granted = keeper.PlayedSeconds;
        g.Tap($"{GoodNight.ObjectName}/Choices/Card/More");
        g.World.Frames(2);
        Assert.False(GoodNight.IsShowing);
        Assert.Equal(granted + 15 * 60, g.Runtime.Preferences.GetFloat(PlayTimeKeeper.UntilKey), 0.1f);

        // 899 s stay within the grant, and 1.5 s more make 900.5, just over it. The two steps pin
        // the end from both sides.
        Play(g, 15 * 60 - 1);
        Assert.False(GoodNight.IsShowing);
        Play(g, 1.5);
        Assert.True(GoodNight.IsShowing);
        Assert.InRange(keeper.PlayedSeconds - granted, 15 * 60, 15 * 60 + 1);
    }

    [Fact]
    public void The_good_night_waits_while_a_grown_up_is_in_the_corner_and_comes_when_it_closes()
    {
        using var g = new GateWorld();
        Start(g, 1, new TestClock(Noon), playedAlready: 50);
        GrownUpCorner.Open();
        // 50 + 20 = 70 s is past the limit. The good night is held back only by the open corner,
        // and it shows within three frames of closing, so the time spent in there was counted.
        Play(g, 20);
        Assert.False(GoodNight.IsShowing);
        g.Tap($"{GrownUpCorner.ObjectName}/Card/Header/Btn_Close");
        g.World.Frames(3);
        Assert.True(GoodNight.IsShowing);
    }

    [Fact]
    public void A_run_that_starts_with_the_day_used_up_goes_to_the_home_screen_first_and_no_other_music_plays_under_the_good_night()
    {
        using var g = new GateWorld();
        // Start is not used, as it would load the main scene at once and this run has to begin at
        // the intro. The stored 905 s already exceed the limit of 900.
        g.Runtime.WallClock = new TestClock(Noon);
        g.Runtime.Preferences.SetInt(PlayTimeKeeper.LimitKey, 15);
        g.Runtime.Preferences.SetFloat(PlayTimeKeeper.SecondsKey, 15 * 60 + 5);
        g.Runtime.Preferences.SetString(PlayTimeKeeper.DayKey, "2026-03-10");
        g.Runtime.Preferences.SetInt("permissionNotice", 1);
        // The notice and the policy are marked as dealt with, because the test taps nothing on the
        // way from the intro to the home screen.
        g.Runtime.Preferences.SetInt(PolicyPopup.AgreeKey, 1);
        PlayTimeKeeper.Init();
        g.Runtime.Scenes.LoadScene("IntroScene");
        g.World.Seconds(3);
        // The limit was reached before the first frame, yet the intro must be left alone; the good
        // night waits for the main scene.
        Assert.False(GoodNight.IsShowing);
        Assert.True(g.World.RunUntil(() => g.Runtime.Scenes.ActiveScene.Name == "MainScene", 20));
        g.World.Frames(3);
        Assert.True(GoodNight.IsShowing);
        // The home screen's music, started again under it (as a back move does), is stopped at once.
        VTSoundManager.Instance.PlayBGM("Sounds/bgm_main");
        g.World.Frames(1);
        Assert.False(VTSoundManager.Instance.bgmSource!.IsPlaying);
    }

    [Fact]
    public void With_no_limit_play_is_counted_but_the_good_night_never_comes()
    {
        using var g = new GateWorld();
        // A limit of 0 means none. The 5 * 3600 = 18000 s already played would be far over any of
        // the limits used above, and the count must still grow past them.
        var keeper = Start(g, 0, new TestClock(Noon), playedAlready: 5 * 3600);
        Play(g, 10);
        Assert.False(GoodNight.IsShowing);
        Assert.True(keeper.PlayedSeconds > 5 * 3600);
    }
}
