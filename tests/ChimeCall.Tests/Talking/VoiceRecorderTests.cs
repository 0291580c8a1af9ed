// The voice recorder on a virtual microphone: the microphone choice, the settings, takes found by loudness, manual takes, the clip's age rules, release, and pitched playback.
using ChimeCall.Talking;
using ChimeCall.Tests.Support;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

/// <summary>
/// Drives the recorder through made-up sound in simulated time and compares the states, events and
/// log lines that RecorderWorld collects with the expected ones. Automatic mode goes from Listen to
/// StartRec when the sound is loud enough, then to WaitNextWork, and back to Listen after a rest;
/// manual mode takes only between StartAudioRec and EndAudioRec and falls back to Initialized. The
/// controller, the player and the microphone are reached through static members, so a test makes
/// its world first and sets the mode and callbacks after it. Times are in seconds and compared
/// within a margin, because the state moves on as the world runs.
/// </summary>
public sealed class VoiceRecorderTests
{
    /// <summary>
    /// A rate of 0 ranks as the plain number, so a later "any rate" microphone loses to one of
    /// 16000 Hz. Between equal rates the later entry wins, which is why "second" beats "first".
    /// </summary>
    public static TheoryData<(string, int)[], string?, int> Microphones => new()
    {
        { [], null, 0 },
        { [("first", 44100), ("second", 44100)], "second", 44100 },
        { [("studio", 48000), ("headset", 44100)], "studio", 48000 },
        { [("any rate", 0)], "any rate", 0 },
        { [("headset", 16000), ("any rate", 0)], "headset", 16000 },
    };

    [Theory]
    [MemberData(nameof(Microphones))]
    public void The_last_microphone_with_the_highest_rate_is_chosen((string, int)[] microphones, string? name, int frequency)
    {
        var chosen = MicListener.ChooseMicrophone(microphones);
        Assert.Equal(name, chosen?.Name);
        // An empty list gives null, so the 0 in the first row is only a filler and is not
        // compared.
        if (chosen != null) Assert.Equal(frequency, chosen.Value.Frequency);
    }

    [Fact]
    public void The_virtual_microphone_takes_any_rate_so_listening_uses_44100_Hz()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Silence(1)));
        var listener = new MicListener(_ => { });
        // The frequency is still 0 here, as the virtual microphone names no rate of its own; 44100
        // appears once listening has begun.
        Assert.Equal((MicrophoneSystem.VirtualDeviceName, 0, 180, 5f), (listener.RecInfo.RecDeviceName, listener.RecInfo.RecFrequency, listener.RecInfo.RecTimeSec, listener.RecInfo.DelayNexRec));
        Assert.Equal(MicState.ReadyToInit, listener.CurrentMicState);

        // Starting before InitMicListener is refused: it only logs, makes no PlayInfo and leaves
        // the microphone closed.
        listener.StartMicListen();
        Assert.Contains("[MicListener] Not ready start mic listen", w.Log);
        Assert.Null(listener.PlayInfo);
        Assert.False(Microphone.IsRecording(""));

        listener.InitMicListener();
        listener.StartMicListen();
        Assert.Equal(MicState.StartRec, listener.CurrentMicState); // manual mode: the take starts at once
        Assert.Equal(44100, listener.RecInfo.RecFrequency);
        var clip = listener.PlayInfo!.PlayAudioClip!;
        // The clip takes its length from RecTimeSec, so the 180 set above becomes 180 seconds of
        // sound.
        Assert.Equal((44100, 180f), (clip.Frequency, clip.Length));
        // A second init during a take is refused as well, with a log line instead of an exception.
        listener.InitMicListener();
        Assert.Contains("[MicListener] Not ready init mic listen", w.Log);
        listener.ReleaseMic();
    }

    [Theory]
    [InlineData(200, 180)]
    [InlineData(180, 180)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    public void The_clip_length_setting_stays_within_one_to_180_seconds(int set, int kept)
    {
        // The world has to exist before the device name is set, since the setter keeps only names
        // of microphones it can find.
        using var w = new RecorderWorld(MicFile.Write(MicFile.Silence(1)));
        var info = new AudioRecInfo { RecTimeSec = set, RecDeviceName = "a microphone that is not there" };
        // An unknown name is stored as an empty string, and a length outside the range is moved to
        // the nearest limit: 200 becomes 180, and 0 or -3 becomes 1.
        Assert.Equal((kept, ""), (info.RecTimeSec, info.RecDeviceName));
        info.RecDeviceName = MicrophoneSystem.VirtualDeviceName;
        Assert.Equal(MicrophoneSystem.VirtualDeviceName, info.RecDeviceName);
    }

    /// <summary>Loud stretches between silence (made in the test: large arrays do not belong in test data).</summary>
    private static float[][] Stretches(string what) => what switch
    {
        "-8 then -7 dB" => [MicFile.Silence(0.5), MicFile.Tone(0.5, -8), MicFile.Tone(2, -7), MicFile.Silence(9)],
        "-4 dB for 2 s" => [MicFile.Silence(0.5), MicFile.Tone(2, -4), MicFile.Silence(9)],
        "-12 dB is too quiet" => [MicFile.Silence(0.5), MicFile.Tone(3, -12), MicFile.Silence(9)],
        _ => throw new ArgumentException(what),
    };

    // Speech of -8 dB starts a take, but during it only -5 dB counts: the take ends a second later although the tone goes on at -7 dB.
    [Theory]
    [InlineData("-8 then -7 dB", 0.5, 1.0)]
    [InlineData("-4 dB for 2 s", 0.5, 3.0)]
    [InlineData("-12 dB is too quiet", null, null)]
    public void In_automatic_mode_a_take_starts_at_minus_10_dB_and_ends_after_a_second_below_minus_5_dB(string what, double? start, double? length)
    {
        using var w = new RecorderWorld(MicFile.Write(Stretches(what)));
        AudioRecController.RecordMode = RecMode.Auto;
        w.Run(0.1);
        Assert.Equal(MicState.Listen, w.State);
        // Listening begins slightly after the world does, so event times are measured from this
        // moment to match offsets in the sound.
        var listenAt = w.States.First(s => s.State == MicState.Listen).Time;
        // Long enough for the longer take, which ends 3.5 s into the sound, yet too short for the
        // five-second rest after either take to run out. That is why the state below is still
        // WaitNextWork.
        w.Run(4.5);
        // Rows without a start expect silence from the recorder: no event at all, and it goes on
        // listening.
        if (start == null)
        {
            Assert.Equal(MicState.Listen, w.State);
            Assert.Empty(w.Events);
            return;
        }
        Assert.Equal(["start", "end"], w.Events.Select(e => e.Kind));
        var take = AudioRecPlayer.Instance;
        Assert.InRange(take.m_playStartTime, start.Value - 0.05, start.Value + 0.05);
        // Despite its name, m_playEndTime is compared with the length of the take and not with a
        // position in the clip. The first row starts at 0.5 s and lasts 1.0 s, as -7 dB never
        // counts; the second has 2 s of loud tone plus the quiet second, which makes 3.0.
        Assert.InRange(take.m_playEndTime, length!.Value - 0.05, length.Value + 0.05);
        Assert.InRange(w.Events[1].Time - w.Events[0].Time, length.Value - 0.05, length.Value + 0.05);
        Assert.InRange(w.Events[0].Time - listenAt, start.Value - 0.05, start.Value + 0.05);
        Assert.Equal(MicState.WaitNextWork, w.State);
        // During the rest IsValidRec is false, and a new start would be refused.
        Assert.False(AudioRecController.IsValidRec);
    }

    [Fact]
    public void Automatic_mode_hears_spoken_words_and_listens_again_after_a_five_second_rest()
    {
        var speech = MicFile.Speech();
        using var w = new RecorderWorld(MicFile.Write(MicFile.Silence(1), speech, MicFile.Silence(20)));
        var seconds = new List<float>();
        var levels = 0;
        // The callbacks are set before the mode, because setting RecordMode reports the change at
        // once and starts the listening whose seconds and levels are collected here.
        AudioRecController.onProgressRecTime = seconds.Add;
        AudioRecController.onInputMicValue = _ => levels++;
        var modes = new List<RecMode>();
        AudioRecController.onChangeRecMod = modes.Add;
        AudioRecController.RecordMode = RecMode.Auto;
        Assert.Equal([RecMode.Auto], modes);
        var endAt = w.RunUntil(MicState.WaitNextWork, 6);
        w.Run(AppWorld.Frame);
        Assert.Equal([MicState.Listen, MicState.StartRec, MicState.WaitNextWork], w.States.Select(s => s.State));

        var player = AudioRecPlayer.Instance;
        var spoken = speech.Length / (double)MicFile.Rate;
        Assert.InRange(player.m_playStartTime, 1.0, 1.15);
        // The take runs from the first loud frame to a second after the last one.
        Assert.InRange(player.m_playEndTime, 1.0 + spoken * 0.5, 1.0 + spoken + 0.1);
        // Whole seconds of listening are reported as they pass, beginning with 1 and not 0.
        Assert.Equal([1f, 2f], seconds.Take(2));
        Assert.True(levels > 60, $"{levels} levels");

        // While it rests the controller refuses a start; after five seconds it listens again by itself.
        AudioRecController.StartAudioRec(null);
        Assert.Contains("[Debug] please wait end rec", w.Log);
        // The number of reports so far; if it is unchanged when listening resumes, none came
        // during the rest.
        var told = seconds.Count;
        // RunUntil gives the time at which the state was reached, so the difference is the length
        // of the rest, close to the 5 in DelayNexRec.
        var listenAgain = w.RunUntil(MicState.Listen, 7) - endAt;
        Assert.InRange(listenAgain, 4.9, 5.2);
        // The seconds of listening stopped with the take and count from 1 again.
        Assert.Equal(told, seconds.Count);
        w.Run(1.1);
        Assert.Equal(1f, seconds[^1]);

        // EndAudioRec belongs to manual mode; in automatic mode it only logs and the listening
        // goes on.
        AudioRecController.EndAudioRec();
        Assert.Contains("[AudioRecController] record mode is not manuel", w.Log);
        Assert.Equal(MicState.Listen, w.State);
    }

    [Fact]
    public void Manual_mode_takes_what_is_said_between_start_and_end_and_rests_without_listening_again()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Tone(30, -3)));
        AudioRecController.RecordMode = RecMode.Manuel;
        // Choosing manual mode makes no listener yet, so ending before any start just logs and
        // leaves Listener null.
        AudioRecController.EndAudioRec();
        Assert.Equal("[Debug] Not anyting rec", w.Log[^1]);
        Assert.Null(AudioRecController.Listener);

        AudioRecController.StartAudioRec(null);
        var startAt = w.RunUntil(MicState.StartRec, 1);
        Assert.Equal(["start"], w.Events.Select(e => e.Kind));
        w.Run(1.5);
        AudioRecController.EndAudioRec();
        // The take ends inside the EndAudioRec call: no time has to pass before the state and the
        // "end" event are there.
        Assert.Equal(MicState.WaitNextWork, w.State);
        Assert.Equal(["start", "end"], w.Events.Select(e => e.Kind));
        var player = AudioRecPlayer.Instance;
        Assert.InRange(player.m_playEndTime, 1.45, 1.55);
        Assert.Equal(w.Now - startAt, w.Events[1].Time - w.Events[0].Time, 3);
        // The player holds the very clip the microphone records into, so a change to that clip's
        // lifetime also affects playback.
        Assert.Same(AudioRecController.Listener!.PlayInfo!.PlayAudioClip, player.GetAudioSource()!.Clip);

        // Six seconds outlast the five-second rest. Manual mode then stops at Initialized, accepts
        // a new start and raises no third event.
        w.Run(6);
        Assert.Equal(MicState.Initialized, w.State);
        Assert.True(AudioRecController.IsValidRec);
        Assert.Equal(2, w.Events.Count);
    }

    [Fact]
    public void A_listen_that_starts_in_the_last_tenth_of_the_clip_waits_for_the_clip_to_end_first()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Tone(5, -3)));
        AudioRecController.StartAudioRec(null);
        w.Run(0.5);
        AudioRecController.EndAudioRec();
        var listener = AudioRecController.Listener!;
        // The clip goes on ageing after the take has ended, so idling is enough to bring it to 170
        // of its 180 seconds.
        Assert.True(w.World.RunUntil(() => listener.ClipAge >= 170, 175));
        Assert.Equal(MicState.Initialized, w.State);

        AudioRecController.StartAudioRec(null);
        // 170 + 9.7 = 179.7 s, just short of the end, so the start asked for above is still
        // waiting.
        w.Run(9.7);
        Assert.Equal(MicState.Initialized, w.State);
        w.RunUntil(MicState.StartRec, 1);
        Assert.InRange(listener.ClipAge, 179.95, 180.2);
        // The take begins where the microphone writes: the clip has gone round to its start.
        Assert.InRange(listener.PlayInfo!.PlayStartTime, 0, 0.2);
    }

    [Fact]
    public void A_clip_listened_through_without_a_take_is_replaced_and_the_take_start_goes_back_to_zero()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Silence(2)));
        AudioRecController.RecordMode = RecMode.Auto;
        // Stops just before the clip's 180 seconds are up; the further 0.4 s below carries it over
        // the end.
        w.Run(179.8);
        var listener = AudioRecController.Listener!;
        var first = listener.PlayInfo!.PlayAudioClip;
        // A planted value that no silent run would produce, so the reset to 0 can be seen after
        // the clip is replaced.
        listener.PlayInfo.PlayStartTime = 42;
        Assert.DoesNotContain("[Mic] change rec clip", w.Log);
        w.Run(0.4);
        Assert.Contains("[Mic] change rec clip", w.Log);
        Assert.NotSame(first, listener.PlayInfo!.PlayAudioClip);
        Assert.Equal(0, listener.PlayInfo.PlayStartTime);
        Assert.InRange(listener.ClipAge, 0, 0.3);
        // Replacing the clip must not leave the microphone closed or drop out of listening.
        Assert.True(Microphone.IsRecording(""));
        Assert.Equal(MicState.Listen, w.State);
    }

    [Fact]
    public void Releasing_during_a_take_closes_the_microphone_without_ending_the_take()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Tone(10, -3)));
        AudioRecController.RecordMode = RecMode.Auto;
        w.Run(1.5);
        Assert.Equal(MicState.StartRec, w.State);
        // Release throws the take away: the state returns to ReadyToInit and PlayInfo becomes
        // null, but no "end" event is raised, so whoever reacts to "start" cannot count on an
        // "end".
        AudioRecController.ReleaseRecController();
        Assert.Equal(MicState.ReadyToInit, w.State);
        Assert.False(Microphone.IsRecording(""));
        Assert.True(AudioRecController.IsValidRec);
        Assert.Null(AudioRecController.Listener!.PlayInfo);
        // Three more seconds of loud tone show that nothing starts listening again by itself after
        // a release.
        w.Run(3);
        Assert.Equal(["start"], w.Events.Select(e => e.Kind));
        Assert.Equal(MicState.ReadyToInit, w.State);
    }

    [Fact]
    public void Without_the_permission_nothing_starts_and_a_later_start_is_still_allowed()
    {
        using var w = new RecorderWorld(MicFile.Write(MicFile.Tone(3, -3)), grant: false);
        AudioRecController.StartAudioRec(null);
        w.Run(1);
        Assert.Null(AudioRecController.Listener);
        // The refused start must not leave the controller marked as busy, or a start after the
        // permission is given would be turned away.
        Assert.True(AudioRecController.IsValidRec);
        Assert.False(Microphone.IsRecording(""));
    }
}
