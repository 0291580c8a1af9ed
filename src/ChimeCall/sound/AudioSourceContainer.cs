// The sound player's self-freeing voice pool: hands out free voices, grows when none is free, frees finished voices every frame.
using System.Collections;
using Engine;
using Engine.Audio;

namespace ChimeCall.Sound;

public sealed class AudioSourceContainer : Component
{
    public const string ObjectName = "AudioSourceContainer";

    /// <summary>In creation order; never shrinks.</summary>
    public readonly List<AudioSourceData> m_lstAudioSourcePool = new();
    public TimedStep? m_corUpdate;

    protected override void Awake()
    {
        m_corUpdate = StartStep(CorUpdate());
        m_lstAudioSourcePool.Clear();
    }

    /// <summary>The first free voice, marked in use; a new one when none is free.</summary>
    public AudioSource GetActiveAudioSource()
    {
        if (m_lstAudioSourcePool.Count == 0) AddEntry();
        foreach (var entry in m_lstAudioSourcePool)
        {
            if (!entry.IsActive()) continue;
            entry.SetDisabled();
            return entry.GetAudioSource();
        }
        var made = AddEntry();
        made.SetDisabled();
        return made.GetAudioSource();
    }

    public List<AudioSourceData> GetAllAudioSoucre() => m_lstAudioSourcePool;

    private AudioSourceData AddEntry()
    {
        var voice = GameObject.AddComponent<AudioSource>();
        voice.PlayOnAwake = false;
        var entry = new AudioSourceData(voice);
        m_lstAudioSourcePool.Add(entry);
        return entry;
    }

    private IEnumerator CorUpdate()
    {
        while (true)
        {
            foreach (var entry in m_lstAudioSourcePool) entry.UpdateAudioSourceData();
            yield return null;
        }
    }
}
