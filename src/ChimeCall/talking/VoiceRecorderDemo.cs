// A grown-up's demo of the voice recorder: hold the button and speak, then hear the take in a normal, high, low or auto-tuned voice, or let it listen by itself.
using Engine;
using Engine.UI;

namespace ChimeCall.Talking;

/// <summary>
/// Manual mode: the record button's press starts a take and its release ends it. Automatic mode:
/// the recorder finds speech by itself and each take is played back at once in the chosen voice.
/// A light shows the listener's state (grey resting or closed, yellow listening, red recording, blue
/// waiting between takes) and a bar the microphone's level.
/// </summary>
public sealed class VoiceRecorderDemo : Component
{
    public Button? recordButton;
    public Button? normalButton;
    public Button? highButton;
    public Button? lowButton;
    public Button? autoTuneButton;
    public Button? autoButton;
    public RectTransform? meter;
    public float meterWidth = 640;
    public Image? stateLight;
    public Image? autoLight;

    /// <summary>The voice the takes are played in.</summary>
    public AudioPlayType voice = AudioPlayType.High;
    /// <summary>The last take, kept so it can be played again in another voice.</summary>
    public AudioPlayInfo? lastTake;
    public int takes;
    /// <summary>The microphone's level, 0 (silence) to 1 (+20 dB).</summary>
    public float level;

    protected override void Awake()
    {
        AudioRecController.RecordMode = RecMode.Manuel;
        AudioRecController.onEndRec = KeepTake;
        AudioRecController.onInputMicValue = decibels => level = Math.Clamp((decibels + 30f) / 50f, 0f, 1f);
        recordButton?.OnPress.AddListener(() => AudioRecController.StartAudioRec(null));
        recordButton?.OnRelease.AddListener(EndTake);
        normalButton?.OnClick.AddListener(() => PlayIn(AudioPlayType.Normal));
        highButton?.OnClick.AddListener(() => PlayIn(AudioPlayType.High));
        lowButton?.OnClick.AddListener(() => PlayIn(AudioPlayType.Low));
        autoTuneButton?.OnClick.AddListener(() => PlayIn(AudioPlayType.AutoTune));
        autoButton?.OnClick.AddListener(ToggleAutomatic);
    }

    private static void EndTake()
    {
        if (AudioRecController.RecordMode == RecMode.Manuel) AudioRecController.EndAudioRec();
    }

    private void ToggleAutomatic() =>
        AudioRecController.RecordMode = AudioRecController.RecordMode == RecMode.Auto ? RecMode.Manuel : RecMode.Auto;

    /// <summary>Copies the take that just ended: the listener reuses its record for the next one.</summary>
    private void KeepTake()
    {
        if (AudioRecController.Listener?.PlayInfo is not { PlayAudioClip: { } clip } take) return;
        lastTake = new AudioPlayInfo(clip) { PlayStartTime = take.PlayStartTime, PlayEndTime = take.PlayEndTime };
        takes++;
        if (AudioRecController.RecordMode == RecMode.Auto) PlayIn(voice);
    }

    public void PlayIn(AudioPlayType type)
    {
        voice = type;
        if (lastTake == null) return;
        var player = AudioRecPlayer.Instance;
        // A playback under way gives way to the new one.
        if (player.GetAudioSource() is { IsPlaying: true } playing) playing.Stop();
        if (player.m_corPlay != null) player.StopStep(player.m_corPlay);
        player.m_corPlay = null;
        player.SetPlayInfo(lastTake);
        player.SetPlayProfileFromType(type);
        player.PlayClip();
    }

    protected override void Update()
    {
        if (meter != null) meter.SizeDelta = new System.Numerics.Vector2(meterWidth * Math.Max(0.04f, level), meter.SizeDelta.Y);
        if (stateLight != null)
            stateLight.Color = AudioRecController.Listener?.CurrentMicState switch
            {
                MicState.Listen => new Color(1f, 0.82f, 0.25f),
                MicState.StartRec => new Color(1f, 0.35f, 0.37f),
                MicState.EndRec or MicState.WaitNextWork => new Color(0.24f, 0.61f, 1f),
                _ => new Color(0.75f, 0.75f, 0.8f),
            };
        if (autoLight != null) autoLight.Color = AudioRecController.RecordMode == RecMode.Auto ? new Color(0.3f, 0.82f, 0.42f) : new Color(0.75f, 0.75f, 0.8f);
    }

    protected override void OnDestroy() => AudioRecController.ReleaseRecController();
}
