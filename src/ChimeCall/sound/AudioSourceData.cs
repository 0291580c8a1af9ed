// One entry of the sound player's voice pool: the voice and whether it is free to be handed out.
using Engine.Audio;

namespace ChimeCall.Sound;

public sealed class AudioSourceData
{
    /// <summary>True when the voice is free to be handed out; false while it is in use.</summary>
    public bool m_isActive;
    public readonly AudioSource m_audioSource;

    /// <summary>Wraps the voice and frees it at once (no clip).</summary>
    public AudioSourceData(AudioSource audioSource)
    {
        m_audioSource = audioSource;
        m_audioSource.Clip = null;
        m_isActive = true;
    }

    public void SetDisabled() => m_isActive = false;

    public bool IsActive() => m_isActive;

    public AudioSource GetAudioSource() => m_audioSource;

    /// <summary>A voice that holds a clip it has not played to the end stays in use; any other is emptied and freed.</summary>
    public void UpdateAudioSourceData()
    {
        var clip = m_audioSource.Clip;
        if (clip != null && m_audioSource.Time < clip.Length)
        {
            m_isActive = false;
            return;
        }
        m_audioSource.Clip = null;
        m_isActive = true;
    }
}
