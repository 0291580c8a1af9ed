// The voice recorder a screen drives: the record mode, starting and ending takes, the microphone permission, and the observers a screen hangs on.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Talking;

public enum RecMode { Manuel = 0, Auto = 1 }

/// <summary>
/// Wraps one <see cref="MicListener"/>, made on the first start that has the microphone permission
/// and kept for the run. In automatic mode the listener cycles by itself (listen, take, rest, listen);
/// in manual mode a take starts with <see cref="StartAudioRec"/> and ends with <see cref="EndAudioRec"/>.
/// </summary>
public static class AudioRecController
{
    private sealed class State
    {
        public bool s_isValidRec = true;
        public MicListener? s_micListener;
        public AudioRecInfo? s_audioRecInfo;
        public TimedStep? s_corCheckRecTime;
        public RecMode s_recMode = RecMode.Manuel;
        public Action? onStartRec;
        public Action? onEndRec;
        public Action<float>? onInputMicValue;
        public Action<float>? onProgressRecTime;
        public Action<RecMode>? onChangeRecMod;
    }

    // Class-wide, per engine runtime: each run (and each test runtime) starts free, in manual mode, with no listener.
    private static readonly RunState<State> state = new(_ => new State());
    private static State S => state.Current;

    public static Action? onStartRec { get => S.onStartRec; set => S.onStartRec = value; }
    public static Action? onEndRec { get => S.onEndRec; set => S.onEndRec = value; }
    public static Action<float>? onInputMicValue { get => S.onInputMicValue; set => S.onInputMicValue = value; }
    /// <summary>Whole seconds since listening started: 1, 2, 3 ...</summary>
    public static Action<float>? onProgressRecTime { get => S.onProgressRecTime; set => S.onProgressRecTime = value; }
    public static Action<RecMode>? onChangeRecMod { get => S.onChangeRecMod; set => S.onChangeRecMod = value; }

    /// <summary>No listen or take is under way, so a new start is allowed.</summary>
    public static bool IsValidRec => S.s_isValidRec;
    public static MicListener? Listener => S.s_micListener;
    public static AudioRecInfo? RecInfo => S.s_audioRecInfo;

    /// <summary>Setting <see cref="RecMode.Auto"/> starts listening at once; setting <see cref="RecMode.Manuel"/> starts and ends nothing.</summary>
    public static RecMode RecordMode
    {
        get => S.s_recMode;
        set
        {
            var s = S;
            s.s_recMode = value;
            s.s_audioRecInfo = new AudioRecInfo();
            if (value == RecMode.Auto)
            {
                s.s_audioRecInfo.SetAutoSpec();
                StartAudioRec(s.s_audioRecInfo);
            }
            s.onChangeRecMod?.Invoke(value);
        }
    }

    /// <summary>Asks for the microphone and starts listening. The listener records with its own settings, whatever is passed.</summary>
    public static void StartAudioRec(AudioRecInfo? settings)
    {
        if (!S.s_isValidRec)
        {
            Log.Info("[Debug] please wait end rec");
            return;
        }
        StaticStepRunner.StartStaticStep(CorCheckRecPermission());
    }

    /// <summary>Manual mode only: ends the take under way.</summary>
    public static void EndAudioRec()
    {
        var s = S;
        if (s.s_recMode != RecMode.Manuel)
        {
            Log.Info("[AudioRecController] record mode is not manuel");
            return;
        }
        if (!s.s_isValidRec && s.s_micListener != null) s.s_micListener.StopMicListen();
        else Log.Info("[Debug] Not anyting rec");
    }

    /// <summary>Closes the microphone and drops the screen's observers (not the mode observer); the listener is kept for later.</summary>
    public static void ReleaseRecController()
    {
        var s = S;
        s.onStartRec = null;
        s.onEndRec = null;
        s.onInputMicValue = null;
        s.onProgressRecTime = null;
        s.s_micListener?.ReleaseMic();
        // Nothing listens any more, so the seconds-of-listening counter ends too.
        StaticStepRunner.StopStaticStep(s.s_corCheckRecTime);
        s.s_corCheckRecTime = null;
        s.s_isValidRec = true;
    }

    private static IEnumerator CorCheckRecPermission()
    {
        yield return VTPermissionOperator.corPermissionRequest(PermissionType.Mic);
        if (VTPermissionOperator.CheckPermission(PermissionType.Mic) != PermissionState.Granted) yield break;
        InitAudioRecController();
        S.s_micListener!.StartMicListen();
    }

    private static void InitAudioRecController()
    {
        var s = S;
        s.s_micListener ??= new MicListener(OnChaneMicState);
        s.s_micListener.InitMicListener();
        // Attached once, however many takes are started: each level reaches the screen's observer once.
        s.s_micListener.onInputMicDecibel -= ForwardLevel;
        s.s_micListener.onInputMicDecibel += ForwardLevel;
    }

    private static void ForwardLevel(float decibels) => S.onInputMicValue?.Invoke(decibels);

    private static void OnChaneMicState(MicState micState)
    {
        var s = S;
        switch (micState)
        {
            case MicState.Initialized:
                s.s_isValidRec = true;
                break;
            case MicState.Listen:
                s.s_isValidRec = false;
                StaticStepRunner.StopStaticStep(s.s_corCheckRecTime);
                s.s_corCheckRecTime = StaticStepRunner.StartStaticStep(CorCheckRecTime());
                break;
            case MicState.StartRec:
                s.onStartRec?.Invoke();
                break;
            case MicState.EndRec:
                s.s_isValidRec = false;
                StaticStepRunner.StopStaticStep(s.s_corCheckRecTime);
                s.s_corCheckRecTime = null;
                s.onEndRec?.Invoke();
                break;
        }
    }

    private static IEnumerator CorCheckRecTime()
    {
        var seconds = 0f;
        while (true)
        {
            yield return new WaitSeconds(1.0f);
            seconds += 1;
            S.onProgressRecTime?.Invoke(seconds);
        }
    }
}
