// The talking screen in the running home screen: mode buttons and groups, food and music, the hungry prompt, touches in every mode, the dance beat, leaving.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Sound;
using ChimeCall.Talking;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

/// <summary>
/// Drives the talking screen in a headless app with taps and simulated game time, and checks its
/// mode, animator state, button groups and the sounds it starts. Each test builds its own
/// TalkingWorld, must call Open before it touches the screen, and disposes the world at the end.
/// Sound checks take a SoundMark, act, and then read what started after that mark, so moving a mark
/// changes what a check covers. Expected times are given as ranges because the world advances in
/// whole frames and a tap itself runs two of them.
/// </summary>
public sealed class TalkingScreenTests
{
    /// <summary>
    /// A closed group is shrunk to scale 0 and still found by name; Obj throws when no active
    /// object bears it.
    /// </summary>
    private static BtnTalkingModeChange Group(string name) => TalkingWorld.Obj(name).GetComponent<BtnTalkingModeChange>()!;

    /// <summary>
    /// Gathers mode, animator state, food group open and music group open into one value, so a
    /// single assert also catches a second group left open.
    /// </summary>
    private static (GameTalkingMode, string, bool, bool) Seen(TalkingWorld w) =>
        (w.Mode, w.State, Group("EatGroup").m_isActive, Group("DanceGroup").m_isActive);

    [Fact]
    public void Opening_holds_surprise_calls_and_the_home_music_and_starts_idle_in_manual_recording()
    {
        using var w = new TalkingWorld();
        // One second of silence stands as the home music; it has to be playing before Open, or the
        // later check that it stopped would prove nothing.
        VTSoundManager.Instance.PlayBGM(AudioClip.Create("bgm_main", new float[48000], 1, 48000), 1f);
        var screen = w.Open(dismissHint: false);
        Assert.False(AutoCall.CanRandomCall);
        Assert.False(VTSoundManager.Instance.bgmSource!.IsPlaying);
        Assert.Equal((GameTalkingMode.Idle, "idle"), (w.Mode, w.State));
        Assert.Equal(GameTalkingMode.Init, screen.m_preTalkingMode);
        Assert.Equal(RecMode.Manuel, AudioRecController.RecordMode);
        Assert.Contains("[Debug] Not anyting rec", w.Log);
        Assert.Same(screen.m_audioMixer, AudioRecPlayer.Instance.m_audioMixer);
        Assert.True(TalkingWorld.Obj("Tutorial").ActiveSelf);
        Assert.Equal(0, TalkingWorld.Obj("EatGroup").Transform.LocalScale.X);
    }

    [Fact]
    public void The_mode_buttons_open_one_group_at_a_time_and_change_the_mode_with_the_matching_animation()
    {
        using var w = new TalkingWorld();
        w.Open();
        // The rows form one sequence, each starting where the last one ended. The animation
        // depends on the mode being left: Eat from Idle stays in "idle", while Eat from Dance
        // plays "dance_to_idle".
        var steps = new (string Button, (GameTalkingMode, string, bool, bool) Then)[]
        {
            ("BtnEat", (GameTalkingMode.Eat, "idle", true, false)),
            ("BtnEat", (GameTalkingMode.Idle, "idle", false, false)),
            ("BtnDance", (GameTalkingMode.Dance, "idle_dance", false, true)),
            ("BtnEat", (GameTalkingMode.Eat, "dance_to_idle", true, false)),
            ("BtnDance", (GameTalkingMode.Dance, "idle_to_dance", false, true)),
            ("BtnDance", (GameTalkingMode.Idle, "dance_to_idle", false, false)),
        };
        foreach (var (button, then) in steps)
        {
            var mark = w.SoundMark;
            w.Tap(TalkingWorld.Obj(button));
            w.World.Seconds(0.3);
            // The third row is read after 0.6 s, when "idle_dance" is playing; the fifth is read
            // after 0.3 s and still expects "idle_to_dance".
            if (then.Item2 == "idle_dance") w.World.Seconds(0.3);
            Assert.Equal(then, Seen(w));
            Assert.Equal("button", w.SoundsSince(mark).First());
        }

        // The open group closes over 0.2 s, the other one at once.
        w.Tap(TalkingWorld.Obj("BtnEat"));
        w.World.Seconds(0.3);
        w.Tap(TalkingWorld.Obj("BtnDance"));
        Assert.Equal(0, TalkingWorld.Obj("EatGroup").Transform.LocalScale.X);
        w.World.Seconds(0.3);
        w.Tap(TalkingWorld.Obj("BtnDance"));
        w.World.Frames(3);
        // Only a few frames into the 0.2 s closing, the group must still be visible. The upper
        // bound above 1 leaves room for the scale to overshoot its full size.
        Assert.InRange(TalkingWorld.Obj("DanceGroup").Transform.LocalScale.X, 0.2f, 1.2f);
        w.World.Seconds(0.2);
        Assert.Equal(0, TalkingWorld.Obj("DanceGroup").Transform.LocalScale.X, 3);
        Assert.Equal((GameTalkingMode.Idle, "dance_to_idle"), (w.Mode, w.State));
    }

    [Fact]
    public void A_food_sounds_together_with_the_food_chime_closes_its_group_at_once_and_reopens_it_when_eaten()
    {
        using var w = new TalkingWorld();
        w.Open();
        w.Tap(TalkingWorld.Obj("BtnEat"));
        w.World.Seconds(0.3);
        var mark = w.SoundMark;
        w.Tap(TalkingWorld.Obj("eat_02"));
        var played = w.Runtime.Sounds.Since(mark);
        Assert.Equal(["food", "eat_02"], played.Select(p => p.Clip));
        // Equal start times mean that neither sound waits for the other.
        Assert.Equal(played[0].Time, played[1].Time);
        Assert.Equal((GameTalkingMode.Eating, "eat_02", false, false), Seen(w));
        Assert.Equal(0, TalkingWorld.Obj("EatGroup").Transform.LocalScale.X);
        w.World.Seconds(1.0);
        Assert.True(TalkingWorld.Obj("Food").ActiveSelf);
        Assert.True(TalkingWorld.Obj("Cheeks").ActiveSelf);

        // Until counts from its own start, so the second already run above is added back: a wait
        // of 2.4 s gives 3.4 s of eating.
        var eating = w.Until(() => w.Mode == GameTalkingMode.Eat, 4) + 1.0;
        Assert.InRange(eating, 3.3, 3.6);
        Assert.Equal("idle", w.State);
        w.World.Seconds(0.25);
        Assert.True(Group("EatGroup").m_isActive);
        Assert.Null(GameObject.Find("Food"));
        Assert.Contains("yummy", w.SoundsSince(mark));
    }

    [Fact]
    public void Waiting_for_food_the_bear_asks_6_s_after_the_group_opens_and_again_after_each_idle_cycle_plus_3_s()
    {
        using var w = new TalkingWorld();
        w.Open();
        var mark = w.SoundMark;
        w.Tap(TalkingWorld.Obj("BtnEat"));
        var first = w.Until(() => w.SoundsSince(mark).Contains("eat_00"), 8);
        Assert.InRange(first, 5.9, 6.15);
        Assert.Equal("eat_00", w.State);
        w.World.Seconds(0.5);
        Assert.Contains("hungry", w.SoundsSince(mark));

        // The prompt (2.4 s), one idle cycle (3 s), then 3 s more.
        mark = w.SoundMark;
        // Half a second has passed since the first prompt began, hence the 0.5. The expected gap
        // is 2.4 + 3 + 3 = 8.4 s, so the wait itself should take about 7.9 s. The new mark keeps
        // the first "eat_00" from ending it at once.
        var second = w.Until(() => w.SoundsSince(mark).Contains("eat_00"), 10) + 0.5;
        Assert.InRange(second, 8.3, 8.6);

        // Leaving the mode ends the prompts.
        w.Tap(TalkingWorld.Obj("BtnEat"));
        mark = w.SoundMark;
        // Ten seconds is longer than the 8.4 s between prompts, so one that was still pending
        // would be heard.
        w.World.Seconds(10);
        Assert.DoesNotContain("eat_00", w.SoundsSince(mark));
    }

    /// <summary>
    /// Enum.Parse turns these strings into modes, so each must match a GameTalkingMode member
    /// exactly, including case.
    /// </summary>
    public static TheoryData<string> TouchModes => new() { "Idle", "Eat", "Dance", "Listen" };

    [Theory]
    [MemberData(nameof(TouchModes))]
    public void A_touch_in_idle_eat_dance_or_listen_plays_a_random_reaction_with_its_sound(string modeName)
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        var mode = Enum.Parse<GameTalkingMode>(modeName);
        if (mode == GameTalkingMode.Eat) w.Tap(TalkingWorld.Obj("BtnEat"));
        if (mode == GameTalkingMode.Dance) w.Tap(TalkingWorld.Obj("BtnDance"));
        // Listen is set on the screen directly, with no sound needed at the microphone.
        if (mode == GameTalkingMode.Listen) screen.CurrentTalkingMode = GameTalkingMode.Listen;
        w.World.Seconds(0.3);
        var mark = w.SoundMark;
        w.Poke();
        Assert.Equal("cha_touch", w.SoundsSince(mark).First());
        // The reaction is picked at random, so the test can only ask that it comes from the
        // screen's list.
        Assert.Contains(w.State, screen.m_lstRandomAction);
        Assert.Equal(w.State, screen.m_currentAniState);
        // A touch breaks off listening and drops to Idle; the other three modes survive it.
        Assert.Equal(mode == GameTalkingMode.Listen ? GameTalkingMode.Idle : mode, w.Mode);

        // When the reaction is over the bear goes back to what the mode plays.
        w.Until(() => w.State != screen.m_currentAniState, 3);
        Assert.Equal(mode == GameTalkingMode.Dance ? "idle_to_dance" : "idle", w.State);
    }

    [Fact]
    public void While_eating_a_touch_does_nothing_and_while_dancing_it_moves_on_to_the_next_dance()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        w.Choose("BtnEat", "eat_04");
        w.World.Seconds(0.3);
        var mark = w.SoundMark;
        w.Poke();
        Assert.Empty(w.SoundsSince(mark));
        Assert.Equal((GameTalkingMode.Eating, "eat_04"), (w.Mode, w.State));

        w.Choose("BtnDance", "dance_03");
        Assert.Equal(GameTalkingMode.Dancing, w.Mode);
        // The next dance follows from the remembered name: 1 to 2, 2 to 3, 3 back to 1, and a name
        // that is no dance, such as "touch_02", leads to "dance_01".
        foreach (var (remembered, next) in new[] { ("dance_03", "dance_01"), ("dance_01", "dance_02"), ("dance_02", "dance_03"), ("touch_02", "dance_01") })
        {
            // Written by hand so that each pair is tested whatever the previous poke left behind.
            screen.m_currentAniState = remembered;
            mark = w.SoundMark;
            w.Poke();
            Assert.Equal((next, next), (w.State, screen.m_currentAniState));
            // The touch sound must be the only one: a restarted music clip would show up here as a
            // second entry.
            Assert.Equal(["cha_touch"], w.SoundsSince(mark));
        }
        Assert.True(screen.m_audioSourceForAni!.IsPlaying);
    }

    [Fact]
    public void Dances_keep_the_beat_of_the_music_when_they_repeat_and_when_a_touch_changes_them()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        w.Choose("BtnDance", "dance_04");
        var music = screen.m_audioSourceForAni!;
        Assert.Equal("dance_04", music.Clip!.Name);
        var dance = w.State;
        var length = w.Animator.GetCurrentState().Length;
        Assert.Equal(4f, length, 3);

        // Gives the music's place within one dance pass, from 0 up to 1: at 10.4 s with a 4 s
        // dance, 10.4 % 4 = 2.4, and 2.4 / 4 = 0.6. It keeps using the first dance's length, so
        // the checks below also need the later dance to last 4 s.
        float Phase() => music.Time % length / length;
        // Mid-beat, the next dance starts where the music is in its bar, not at its beginning.
        w.World.Seconds(1.3);
        w.Poke();
        Assert.NotEqual(dance, w.State);
        Assert.InRange(w.Animator.NormalizedTime, Phase() - 0.01f, Phase() + 0.01f);
        // 1.3 s of 4 s is 0.325, and the frames spent on taps add a little; a dance begun from its
        // start would be near 0.
        Assert.InRange(w.Animator.NormalizedTime, 0.3f, 0.36f);

        // It repeats through the piece without drifting from the music.
        var repeated = w.State;
        // Nine seconds cover more than two passes of 4 s. The allowed 0.01 is 0.04 s of music, so
        // even a small error per repeat would show.
        w.World.Seconds(9.0);
        Assert.Equal(repeated, w.State);
        Assert.InRange(w.Animator.NormalizedTime, Phase() - 0.01f, Phase() + 0.01f);

        // When the music ends the music group opens again and the bear dances on by itself.
        w.Until(() => w.Mode == GameTalkingMode.Dance, 12);
        Assert.Equal("idle_dance", w.State);
        Assert.Null(screen.m_audioSourceForAni);
        w.World.Seconds(0.25);
        Assert.True(Group("DanceGroup").m_isActive);
    }

    [Fact]
    public void A_music_that_is_not_there_reopens_the_music_group_at_once()
    {
        using var w = new TalkingWorld();
        var screen = w.Open();
        // Calls the handler directly, as no button carries this name. With no clip to wait for,
        // the mode must be back at Dance one frame later.
        screen.OnClickActionBtn(GameTalkingMode.Dance, "no_such_music");
        w.World.Frames(1);
        Assert.Equal(GameTalkingMode.Dance, w.Mode);
        w.World.Seconds(0.25);
        Assert.True(Group("DanceGroup").m_isActive);
        // An action asked for with the mode Idle is ignored, even when the action name is a real
        // food.
        screen.OnClickActionBtn(GameTalkingMode.Idle, "eat_01");
        Assert.Equal(GameTalkingMode.Dance, w.Mode);
    }

    [Fact]
    public void Leaving_while_dancing_stops_the_music_plays_the_home_music_again_and_allows_surprise_calls()
    {
        using var w = new TalkingWorld();
        var home = AudioClip.Create("bgm_main", new float[48000], 1, 48000);
        VTSoundManager.Instance.PlayBGM(home, 1f);
        var screen = w.Open();
        w.Choose("BtnDance", "dance_02");
        w.World.Seconds(1);
        // The source is kept in a local so that it can still be checked once the screen is gone.
        var music = screen.m_audioSourceForAni!;
        Assert.True(music.IsPlaying);
        var mark = w.SoundMark;
        w.Back();
        Assert.False(screen.IsAlive());
        Assert.False(music.IsPlaying);
        Assert.True(VTSoundManager.Instance.bgmSource!.IsPlaying);
        Assert.Contains("bgm_main", w.SoundsSince(mark));
        Assert.True(AutoCall.CanRandomCall);
        Assert.Equal(0, SwipeTest.curState);
        // The recording player is shared and outlives the screen, so a callback left on it could
        // reach a closed screen.
        Assert.Null(AudioRecPlayer.Instance.onEndClip);

        // A new opening starts fresh.
        var again = w.Open();
        Assert.NotSame(screen, again);
        Assert.Equal((GameTalkingMode.Idle, "idle"), (w.Mode, w.State));
    }

    [Fact]
    public void The_hint_goes_at_the_first_touch_and_touching_the_background_leaves_a_short_sparkle()
    {
        using var w = new TalkingWorld();
        w.Open(dismissHint: false);
        var mark = w.SoundMark;
        w.Poke();
        Assert.False(GameObject.Find("Tutorial").IsAlive());
        // The first touch lands on the bear but is used up by the hint: no "cha_touch" and no
        // reaction.
        Assert.Equal(["tutorial_page"], w.SoundsSince(mark));
        Assert.Equal("idle", w.State);

        var bg = TalkingWorld.ScreenRect(TalkingWorld.Obj("Background"));
        var spot = new Vector2(w.Runtime.Screen.Width * 0.15f, w.Runtime.Screen.Height * 0.75f);
        w.Tap(spot);
        var sparkle = GameObject.Find("BgTouch");
        Assert.NotNull(sparkle);
        Assert.Same(w.Screen!.GameObject, sparkle.Parent);
        // Converts the sparkle's world position back to pixels, to compare it with the tap within
        // 2 pixels.
        var at = Camera.Main!.WorldToScreenPoint(sparkle.Transform.Position);
        Assert.True(Vector2.Distance(at, spot) < 2, $"the sparkle is at {at}, the touch at {spot}");
        Assert.True(bg.Width > 0);
        w.World.Seconds(0.7);
        Assert.False(sparkle.IsAlive());
    }
}
