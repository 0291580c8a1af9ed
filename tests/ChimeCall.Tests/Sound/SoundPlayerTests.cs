// The mixer-based sound player: its self-freeing voice pool, the music voice, waits, the volume settings through the mixer, and the clip-name tables.
using ChimeCall.Sound;
using ChimeCall.Tests.Support;
using Engine.Audio;

namespace ChimeCall.Tests.Sound;

/// <summary>
/// Drives SoundPlayer and its voice container on a headless app, moving time on by hand with
/// world.Seconds and world.Frames so that clips end at known moments. xUnit builds a new instance
/// for each test case, so each starts with its own world and an empty log. Results are read from
/// the voices, the runtime's record of started sounds, the mixer's parameters and the logged lines.
/// </summary>
public sealed class SoundPlayerTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly List<string> log = new();

    /// <summary>
    /// Subscribed before any test body runs, so the name-table test can count the errors its calls
    /// log.
    /// </summary>
    public SoundPlayerTests() => world.Runtime.Log.LineWritten += line => log.Add(line.Text);

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The samples are all zero, so the clip is silent; only its length matters to these tests.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) =>
        AudioClip.Create(name, new float[(int)(seconds * AudioSystem.OutputRate)], 1, AudioSystem.OutputRate);

    private static List<AudioSourceData> Pool(SoundPlayer player) => player.m_audioSourceContainer!.GetAllAudioSoucre();

    [Fact]
    public void The_pool_grows_for_sounds_at_the_same_time_and_reuses_a_voice_once_its_clip_has_ended_or_was_stopped()
    {
        var player = SoundPlayer.Instance;
        Assert.Equal(AudioSourceContainer.ObjectName, player.m_audioSourceContainer!.GameObject.Name);
        Assert.Same(player.GameObject, player.m_audioSourceContainer.GameObject.Parent);

        var a = player.Play(Clip("a", 0.2f), 1f)!;
        var b = player.Play(Clip("b", 0.2f), 0.5f)!;
        Assert.NotSame(a, b);
        Assert.Equal(2, Pool(player).Count);
        Assert.True(a.IsPlaying && b.IsPlaying);
        Assert.False(a.Loop);
        Assert.Equal(0.5f, b.Volume);
        world.Seconds(0.5);
        // IsActive() is true for a voice that is free to be handed out, not for one that is
        // sounding.
        Assert.All(Pool(player), e => Assert.True(e.IsActive()));
        Assert.All(Pool(player), e => Assert.Null(e.GetAudioSource().Clip));

        var c = player.Play(Clip("c", 5f), 1f);
        // Both voices are free here, and the first in the pool is taken.
        Assert.Same(a, c);
        Assert.Equal(2, Pool(player).Count);

        // A stopped voice keeps nothing and is handed out again after the next update.
        player.Stop(c);
        Assert.Null(c!.Clip);
        world.Frames(1);
        Assert.True(Pool(player)[0].IsActive());

        // The looping music voice stays in use: a sound played meanwhile gets another voice.
        player.PlayBGM(Clip("theme", 0.1f), 0.8f);
        // The clip lasts 0.1 s, so after half a second only looping can keep it playing.
        world.Seconds(0.5);
        Assert.True(player.m_bgmAudioSource!.IsPlaying);
        // Music draws from the same pool as the effects: it took voice 0, which the stopped clip
        // had freed.
        Assert.False(Pool(player)[0].IsActive());
        Assert.NotSame(player.m_bgmAudioSource, player.Play(Clip("d", 0.1f), 1f));

        // The record has one entry per start, not per voice, so five names appear although voices
        // were reused.
        Assert.Equal(["a", "b", "c", "theme", "d"], world.Runtime.Sounds.Since(0).Select(s => s.Clip));
        Assert.All(world.Runtime.Sounds.Since(0), s => Assert.Equal(AudioSourceContainer.ObjectName, s.Voice));
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_waits_on_nothing_or_a_stopped_voice_end_at_once()
    {
        var player = SoundPlayer.Instance;
        Assert.Null(player.Play(null, 1f));
        Assert.Empty(Pool(player));

        var stopped = player.Play(Clip("short", 1f), 1f)!;
        player.Stop(stopped);
        // The wait is stepped by hand: a first MoveNext that returns false means a caller would
        // not lose even one frame.
        Assert.False(player.PlayAsync(stopped).MoveNext());
        Assert.False(player.PlayAsync(null).MoveNext());

        var wait = player.PlayAsync(Clip("long", 0.3f), 1f);
        var frames = 0;
        while (wait.MoveNext())
        {
            world.Frames(1);
            frames++;
        }
        // 0.3 s is 18 steps of 1/60 s; the range leaves room for a frame of rounding at either
        // end.
        Assert.InRange(frames, 17, 20);
    }

    [Theory]
    [InlineData(-100f, -80f)]
    [InlineData(-80f, -80f)]
    [InlineData(-12.5f, -12.5f)]
    [InlineData(20f, 20f)]
    [InlineData(35f, 20f)]
    public void Volumes_are_kept_between_minus_80_and_20_dB_and_reach_the_mixer(float set, float stored)
    {
        var player = SoundPlayer.Instance;
        var told = new List<float>();
        SoundSetting.onChangeMasterVol += told.Add;
        SoundSetting.MasterVolume = set;
        SoundSetting.BGMVolume = set;
        SoundSetting.SFXVolume = set;
        // Three settings were changed but one value arrived, so the event follows the master
        // volume alone and carries the limited value, such as -80 for -100.
        Assert.Equal([stored], told);
        Assert.Equal((stored, stored, stored), (SoundSetting.MasterVolume, SoundSetting.BGMVolume, SoundSetting.SFXVolume));
        foreach (var name in new[] { "MasterVolume", "BGMVolume", "SFXVolume" })
        {
            Assert.True(player.m_audioMixer!.GetFloat(name, out var db), name);
            Assert.Equal(stored, db);
        }
        Assert.Equal(["Master", "BGM", "SFX"], player.m_diMixerGroups.Keys);
    }

    private sealed class Table(List<string>? names) : SoundNames
    {
        public string At(int i) => GetNameInList(names, i);
        public string InRange(int start, int end) => GetRandomNameInRange(names, start, end);
        public string Any() => GetRandomName(names);
    }

    [Fact]
    public void Name_tables_log_and_give_nothing_outside_their_list_and_keep_random_choices_inside_it()
    {
        List<string> five = ["n0", "n1", "n2", "n3", "n4"];
        var table = new Table(five);
        Assert.Equal("n4", table.At(4));
        Assert.Equal("", table.At(5));
        Assert.Equal("", table.At(-1));
        Assert.Equal(2, log.Count(l => l == "[Exception] Name list index out of range"));
        Assert.Equal("", new Table(null).At(0));
        Assert.Equal("", new Table([]).Any());
        Assert.Equal(2, log.Count(l => l == "[Exception] Name list is null or empty"));

        Assert.Equal("n3", table.InRange(3, 3));
        // A start beyond the list gives the last name, even when the end is smaller than the
        // start.
        Assert.Equal("n4", table.InRange(9, 2));
        for (var i = 0; i < 50; i++)
        {
            Assert.Contains(table.InRange(-5, 99), five);
            // The end is exclusive when it lies above the start: 1 to 3 can give n1 or n2 but not
            // n3. Repeated draws make a stray choice likely to show.
            Assert.Contains(table.InRange(1, 3), (List<string>)["n1", "n2"]);
        }
        var talking = new TalkingSoundNames();
        Assert.Equal("dance_05", talking.GetNameInList(4));
        Assert.Contains(talking.GetRandomName(), talking.m_lstMusicName);
        // The overload without arguments is never handed the constructor's list, which Table
        // passes only to the methods that take one, so five names still give an empty string.
        Assert.Equal("", new Table(five).GetRandomName());
    }
}
