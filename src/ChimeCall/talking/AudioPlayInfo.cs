// A take: a window (start and length in seconds) into the microphone's looping clip, and the gain to play it with.
using Engine.Audio;

namespace ChimeCall.Talking;

public sealed class AudioPlayInfo
{
    private AudioClip? m_playAudioClip;
    private float m_playStartTime;
    private float m_playEndTime;
    private float m_amplDecibel;

    public AudioPlayInfo() { }

    /// <summary>The whole clip: from 0 for its length, no gain.</summary>
    public AudioPlayInfo(AudioClip clip)
    {
        m_playAudioClip = clip;
        m_playEndTime = clip.Length;
    }

    public AudioClip? PlayAudioClip => m_playAudioClip;
    public float PlayStartTime { get => m_playStartTime; set => m_playStartTime = value; }
    /// <summary>The take's length from its start (not an absolute end).</summary>
    public float PlayEndTime { get => m_playEndTime; set => m_playEndTime = value; }
    public float AmpleDecibel { get => m_amplDecibel; set => m_amplDecibel = value; }

    public void ResetPlayInfo()
    {
        m_playEndTime = 0;
        m_amplDecibel = 0;
    }

    /// <summary>Holds <paramref name="clip"/> and lets go of the clip held before.</summary>
    public void SetAudioClip(AudioClip? clip) => m_playAudioClip = clip;
}
