// Keeps the microphone open, measures its loudness every frame and marks the stretch between speech and a second of quiet as a take.
using System.Collections;
using ChimeCall.App;
using Engine;
using Engine.Audio;

namespace ChimeCall.Talking;

public enum MicState { ReadyToInit, Initialized, Listen, StartRec, EndRec, WaitNextWork, Error }

/// <summary>
/// A take is never copied out of the microphone's looping clip: it is a start and a length inside
/// it, handed to <see cref="AudioRecPlayer"/> when the take ends. The microphone starts with the
/// first listen and runs through takes and rests until <see cref="ReleaseMic"/>. Every step runs
/// on <see cref="StaticStepRunner"/>, independent of any screen. Owned by <see cref="AudioRecController"/>.
/// </summary>
public sealed class MicListener
{
    public const int MAX_MIC_SAMPLES = 128;
    public const float MUTE_TIME = 1.0f;
    public const float MUTE_DECIBEL = -160.0f;
    public const float REC_START_DECIBEL = -10.0f;
    public const float REC_MIN_DECIBEL = -5.0f;
    /// <summary>Below this chosen rate the listener records at <see cref="AudioRecInfo.MAX_REC_FREQUENCY"/> (a microphone that takes any rate reports 0).</summary>
    private const int LowestUsableFrequency = 10;

    private Action<MicState>? onChangeMicState;
    public Action<float>? onInputMicDecibel;
    private MicState m_micState;
    private readonly AudioRecInfo m_audioRecInfo = new();
    private AudioPlayInfo? m_audioPlayInfo;
    private readonly float[] m_samples = new float[MAX_MIC_SAMPLES];
    private float m_muteTime;
    private float m_timeDuringStartRec;
    private TimedStep? m_corStart;
    private TimedStep? m_corListen;
    private TimedStep? m_corDelay;
    private TimedStep? m_corTimeCheck;

    public MicListener(Action<MicState> stateObserver)
    {
        onChangeMicState += stateObserver;
        var microphones = Microphone.Devices.Select(name =>
        {
            Microphone.GetDeviceCaps(name, out _, out var max);
            return (name, max);
        }).ToList();
        m_audioRecInfo.SetAutoSpec();
        if (ChooseMicrophone(microphones) is var (name, frequency))
        {
            m_audioRecInfo.RecDeviceName = name;
            m_audioRecInfo.RecFrequency = frequency;
        }
        SetState(MicState.ReadyToInit);
    }

    public MicState CurrentMicState => m_micState;
    public AudioRecInfo RecInfo => m_audioRecInfo;
    /// <summary>The current take; exists while the microphone runs.</summary>
    public AudioPlayInfo? PlayInfo => m_audioPlayInfo;
    /// <summary>Seconds since the current microphone clip was started.</summary>
    public float ClipAge => m_timeDuringStartRec;

    /// <summary>
    /// The microphone with the highest maximum rate, at that rate; the last of equals wins. Null when
    /// there is none (the default microphone is used); one that takes any rate reports 0.
    /// </summary>
    public static (string Name, int Frequency)? ChooseMicrophone(IEnumerable<(string Name, int MaxFrequency)> microphones)
    {
        (string, int)? chosen = null;
        var best = 0;
        foreach (var (name, max) in microphones)
        {
            if (max < best) continue;
            chosen = (name, max);
            best = max;
        }
        return chosen;
    }

    public void InitMicListener()
    {
        if (m_micState != MicState.ReadyToInit)
        {
            Log.Info("[MicListener] Not ready init mic listen");
            return;
        }
        m_muteTime = 0;
        SetState(MicState.Initialized);
    }

    public void StartMicListen()
    {
        if (m_micState != MicState.Initialized)
        {
            Log.Info("[MicListener] Not ready start mic listen");
            return;
        }
        m_muteTime = 0;
        if (m_audioRecInfo.RecFrequency <= LowestUsableFrequency) m_audioRecInfo.RecFrequency = AudioRecInfo.MAX_REC_FREQUENCY;
        // A start still waiting for the clip's last tenth to pass gives way to this one.
        StaticStepRunner.StopStaticStep(m_corStart);
        m_corStart = StaticStepRunner.StartStaticStep(CorStartMic());
    }

    /// <summary>Ends the take: hands it to the player with no gain, then rests before the next listen.</summary>
    public void StopMicListen()
    {
        if (m_audioPlayInfo != null) m_audioPlayInfo.AmpleDecibel = 0;
        AudioRecPlayer.Instance.SetPlayInfo(m_audioPlayInfo);
        StaticStepRunner.StopStaticStep(m_corDelay);
        m_corDelay = StaticStepRunner.StartStaticStep(CorDelayNextMicListen());
    }

    public void ReleaseMic()
    {
        onInputMicDecibel = null;
        Microphone.End(m_audioRecInfo.RecDeviceName);
        SetState(MicState.ReadyToInit);
        m_audioPlayInfo = null;
        StaticStepRunner.StopStaticStep(m_corTimeCheck);
        StaticStepRunner.StopStaticStep(m_corListen);
        StaticStepRunner.StopStaticStep(m_corDelay);
        // A start still waiting would otherwise go on listening on the closed microphone.
        StaticStepRunner.StopStaticStep(m_corStart);
        m_corTimeCheck = m_corListen = m_corDelay = m_corStart = null;
    }

    private void SetState(MicState state)
    {
        m_micState = state;
        onChangeMicState?.Invoke(state);
    }

    private IEnumerator CorStartMic()
    {
        var length = m_audioRecInfo.RecTimeSec;
        if (m_audioPlayInfo != null)
        {
            // The microphone runs already: a new listen keeps out of the clip's last tenth, which is replaced soon.
            var age = m_timeDuringStartRec;
            var wait = age > 0.9f * length ? length - age : 0f;
            if (wait > 0) yield return new WaitSeconds(wait);
            m_audioPlayInfo.ResetPlayInfo();
        }
        else
        {
            var clip = StartMicrophone();
            if (clip == null)
            {
                Log.Error("[Error] Fail start mic rec");
                onChangeMicState?.Invoke(MicState.Error);
                m_corStart = null;
                yield break;
            }
            m_audioPlayInfo = new AudioPlayInfo(clip);
            m_corTimeCheck = StaticStepRunner.StartStaticStep(CorCheckRecMicWorkingTime());
        }
        m_corStart = null;
        SetState(MicState.Listen);
        StaticStepRunner.StopStaticStep(m_corListen);
        m_corListen = StaticStepRunner.StartStaticStep(AudioRecController.RecordMode == RecMode.Auto ? CorAutoMicListen() : CorMicListen());
    }

    private AudioClip? StartMicrophone() =>
        Microphone.Start(m_audioRecInfo.RecDeviceName, m_audioRecInfo.IsLoopAfterRec, m_audioRecInfo.RecTimeSec, m_audioRecInfo.RecFrequency);

    /// <summary>Counts the clip's age; a clip that has been listened through without a take is replaced by a fresh one.</summary>
    private IEnumerator CorCheckRecMicWorkingTime()
    {
        m_timeDuringStartRec = 0;
        while (true)
        {
            yield return null;
            m_timeDuringStartRec += Time.DeltaTime;
            if (m_micState != MicState.Listen || m_timeDuringStartRec < m_audioRecInfo.RecTimeSec) continue;
            Log.Info("[Mic] change rec clip");
            Microphone.End(m_audioRecInfo.RecDeviceName);
            m_timeDuringStartRec = 0;
            var clip = StartMicrophone();
            if (clip == null) Log.Error("[Error] Fail start mic rec");
            if (m_audioPlayInfo == null) continue;
            m_audioPlayInfo.SetAudioClip(clip);
            m_audioPlayInfo.PlayStartTime = 0;
        }
    }

    /// <summary>The level of the newest 128 samples in dB against 0.1 (full scale is +20 dB); -160 dB before there are enough.</summary>
    public float UpdateRecSamples()
    {
        var offset = Microphone.GetPosition(m_audioRecInfo.RecDeviceName) - (MAX_MIC_SAMPLES + 1);
        var clip = m_audioPlayInfo?.PlayAudioClip;
        if (offset < 0 || clip == null) return MUTE_DECIBEL;
        clip.GetData(m_samples, offset);
        var sum = 0f;
        foreach (var s in m_samples) sum += s * s;
        var level = 20f * MathF.Log10(MathF.Sqrt(sum / MAX_MIC_SAMPLES) / 0.1f);
        onInputMicDecibel?.Invoke(level);
        return level;
    }

    /// <summary>Automatic mode: speech of -10 dB starts a take; during it only -5 dB and louder counts as speech, and a second of less ends it.</summary>
    private IEnumerator CorAutoMicListen()
    {
        while (true)
        {
            yield return null;
            DetectSpeech();
        }
    }

    private void DetectSpeech()
    {
        if (!Microphone.IsRecording(m_audioRecInfo.RecDeviceName)) return;
        var level = UpdateRecSamples();
        if (level >= REC_START_DECIBEL && m_micState == MicState.Listen) StartMicRec();
        else if (level < REC_MIN_DECIBEL && m_micState == MicState.StartRec) m_muteTime += Time.DeltaTime;
        else if (level >= REC_MIN_DECIBEL && m_micState == MicState.StartRec) m_muteTime = 0;
        if (m_micState != MicState.StartRec) return;
        if (m_muteTime < MUTE_TIME) m_audioPlayInfo!.PlayEndTime += Time.DeltaTime;
        else StopMicListen();
    }

    /// <summary>Manual mode: the take starts at once, grows with each frame and ends only when the controller ends it.</summary>
    private IEnumerator CorMicListen()
    {
        StartMicRec();
        while (true)
        {
            yield return null;
            UpdateRecSamples();
            if (m_micState == MicState.StartRec && m_audioPlayInfo != null) m_audioPlayInfo.PlayEndTime += Time.DeltaTime;
        }
    }

    private void StartMicRec()
    {
        SetState(MicState.StartRec);
        if (m_audioPlayInfo == null) return;
        m_audioPlayInfo.PlayEndTime = 0;
        // Where the microphone writes now: the clip's age, brought into the clip once the clip has gone round.
        m_audioPlayInfo.PlayStartTime = m_timeDuringStartRec % m_audioRecInfo.RecTimeSec;
    }

    private IEnumerator CorDelayNextMicListen()
    {
        SetState(MicState.EndRec);
        SetState(MicState.WaitNextWork);
        yield return new WaitSeconds(m_audioRecInfo.DelayNexRec);
        m_corDelay = null;
        SetState(MicState.Initialized);
        if (AudioRecController.RecordMode == RecMode.Auto) StartMicListen();
    }
}
