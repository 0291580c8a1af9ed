// The voice recorder's settings: which microphone, how long its looping clip is, at what rate, and the rest between takes.
using Engine.Audio;

namespace ChimeCall.Talking;

public sealed class AudioRecInfo
{
    public const int MAX_REC_TIME_SEC = 180;
    public const int MAX_REC_FREQUENCY = 44100;

    private string m_recDeviceName = "";
    private int m_recTimeSec = 10;
    private int m_recFrequency = MAX_REC_FREQUENCY;
    private bool m_isLoopAfterRec = true;
    private float m_delayNextRec = 5.0f;

    /// <summary>"" is the platform's default microphone; a name that is not among the present microphones becomes "".</summary>
    public string RecDeviceName
    {
        get => m_recDeviceName;
        set => m_recDeviceName = !string.IsNullOrEmpty(value) && Array.IndexOf(Microphone.Devices, value) >= 0 ? value : "";
    }

    /// <summary>Seconds of the microphone's looping clip: above 180 becomes 180, below 2 becomes 1.</summary>
    public int RecTimeSec
    {
        get => m_recTimeSec;
        set => m_recTimeSec = value > MAX_REC_TIME_SEC ? MAX_REC_TIME_SEC : value < 2 ? 1 : value;
    }

    public int RecFrequency { get => m_recFrequency; set => m_recFrequency = value; }
    public bool IsLoopAfterRec { get => m_isLoopAfterRec; set => m_isLoopAfterRec = value; }
    /// <summary>Seconds the listener rests after a take.</summary>
    public float DelayNexRec { get => m_delayNextRec; set => m_delayNextRec = value; }

    /// <summary>The automatic-mode settings: default microphone, 180 s at 44100 Hz, looping, 5 s rest.</summary>
    public void SetAutoSpec()
    {
        m_recDeviceName = "";
        m_recTimeSec = MAX_REC_TIME_SEC;
        m_recFrequency = MAX_REC_FREQUENCY;
        m_isLoopAfterRec = true;
        m_delayNextRec = 5.0f;
    }
}
