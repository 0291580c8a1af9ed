// The take player: a window of the microphone clip played once through the group of its play type, stopping a second before the clip's end.
using ChimeCall.Talking;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

/// <summary>
/// Exercises the shared AudioRecPlayer in a headless world, where stepping frames moves playback
/// on. A take is handed over with SetPlayInfo, given a mixer group by SetPlayProfileFromType and
/// started by PlayClip; the tests then follow the voice, the callbacks, the sound record and the
/// log. xUnit creates a new instance of this class for each test case, so world and log start fresh
/// for every row of the theory, and Dispose ends that world.
/// </summary>
public sealed class AudioRecPlayerTests : IDisposable
{
    private readonly AppWorld world = new();
    private readonly List<string> log = new();

    public AudioRecPlayerTests() => world.Runtime.Log.LineWritten += line => log.Add(line.Text);

    public void Dispose() => world.Dispose();

    /// <summary>A microphone-sized clip: 180 s (at a low rate, to stay small).</summary>
    private static AudioClip MicrophoneClip() => AudioClip.Create("Microphone", new float[180 * 4000], 1, 4000);

    /// <summary>
    /// The columns are start, length and expected stop. 170 + 12 would be 182, past the limit of
    /// 180 - 1 = 179, so it stops at 179; 10 + 3.5 stops at 13.5; a zero length stops where it
    /// started.
    /// </summary>
    [Theory]
    [InlineData(170.0f, 12.0f, 179.0f)]
    [InlineData(10.0f, 3.5f, 13.5f)]
    [InlineData(2.0f, 0.0f, 2.0f)]
    public void A_take_plays_from_its_start_for_its_length_but_never_into_the_clips_last_second(float start, float length, float stopsAt)
    {
        var player = AudioRecPlayer.Instance;
        Assert.Equal(nameof(AudioRecPlayer), player.GameObject.Name);
        int started = 0, ended = 0, pitches = 0;
        player.onStartPlayClip += () => started++;
        player.onEndClip += () => ended++;
        player.onChangPlayPitch += p => { Assert.Equal(0f, p); pitches++; };
        // PlayEndTime takes the length of the take, not a position in the clip; AmpleDecibel must
        // arrive as the mixer's "Volume".
        player.SetPlayInfo(new AudioPlayInfo(MicrophoneClip()) { PlayStartTime = start, PlayEndTime = length, AmpleDecibel = -6 });
        Assert.True(player.m_audioMixer!.GetFloat("Volume", out var gain));
        Assert.Equal(-6f, gain);
        player.SetPlayProfileFromType(AudioPlayType.High);
        player.PlayClip();
        var voice = player.GetAudioSource()!;
        Assert.True(voice.IsPlaying);
        Assert.Equal(start, voice.Time, 2);
        player.PlayClip(); // one playback at a time

        // The position is saved before each step, because the voice has let go of its clip once
        // playback ends. The 1200 frames are 20 s at 60 a second, well over the longest take here
        // (9 s), and keep a player that never stops from hanging the test.
        var lastPlaying = voice.Time;
        var frames = 0;
        while (voice.IsPlaying && frames++ < 1200)
        {
            lastPlaying = voice.Time;
            world.Frames(1);
        }
        // The margin of 0.02 s is a little more than one frame (about 0.0167 s).
        Assert.InRange(lastPlaying, stopsAt - 0.02f, stopsAt + 0.02f);
        Assert.Null(voice.Clip);
        Assert.Equal((1, 1), (started, ended));
        // The pitch callback comes once a frame; the frame in which playback ends may go without
        // it.
        Assert.InRange(pitches, frames - 1, frames);
        Assert.Contains("[Debug] play end", log);
        // Single also proves that the second PlayClip started no other sound.
        var play = Assert.Single(world.Runtime.Sounds.Since(0));
        Assert.Equal(("Microphone", "HighPitch"), (play.Clip, play.Group));

        // After playback the voice holds nothing: the take must be handed again.
        player.PlayClip();
        Assert.Equal("[Debug] play clip is null", log[^1]);
    }

    [Fact]
    public void Each_play_type_picks_its_group_and_a_mixer_without_it_keeps_the_routing()
    {
        var player = AudioRecPlayer.Instance;
        var voice = player.GetAudioSource()!;
        // The cast value 9 has no group of its own here and ends up on Master.
        foreach (var (type, group) in new[] { (AudioPlayType.Normal, "Normal"), (AudioPlayType.High, "HighPitch"), (AudioPlayType.Low, "LowPitch"), (AudioPlayType.AutoTune, "AutoTune"), ((AudioPlayType)9, "Master") })
        {
            player.SetPlayProfileFromType(type);
            Assert.Equal(group, voice.OutputAudioMixerGroup!.Name);
        }
        var high = (PitchShiftEffect)player.m_diMixerGroups["HighPitch"].Effects.Single();
        var low = (PitchShiftEffect)player.m_diMixerGroups["LowPitch"].Effects.Single();
        Assert.True(high.Pitch > 1.2f && low.Pitch < 0.85f);

        // A mixer without the pitch groups: setting it moves the voice to its Master, and asking
        // for Low then only logs and leaves that routing alone.
        var bare = new AudioMixer("bare");
        player.SetAudioMixer(bare);
        Assert.Same(bare.Master, voice.OutputAudioMixerGroup);
        player.SetPlayProfileFromType(AudioPlayType.Low);
        Assert.Equal("[Debug] please check mixer name or group", log[^1]);
        Assert.Same(bare.Master, voice.OutputAudioMixerGroup);

        // Null info is logged when set, and the later PlayClip reports the missing clip with its
        // own message.
        player.SetPlayInfo(null);
        Assert.Equal("[Debug] setting clip is null", log[^1]);
        player.PlayClip();
        Assert.Equal("[Debug] play clip is null", log[^1]);
    }

    [Fact]
    public void Releasing_the_player_destroys_its_object_and_the_next_use_makes_a_new_one()
    {
        var first = AudioRecPlayer.Instance;
        AudioRecPlayer.ReleaseInstance();
        // The object is checked only after a frame has run, so that its destruction has taken
        // effect.
        world.Frames(1);
        Assert.False(first.IsAlive());
        // Must come before the next line, since reading Instance creates a new player.
        Assert.False(AudioRecPlayer.HasInstance);
        Assert.NotSame(first, AudioRecPlayer.Instance);
    }
}
