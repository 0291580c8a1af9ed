// The mixer-based player of the talking character and the animation cues: voices from a self-freeing pool, one looping music voice, volumes through a mixer.
using System.Collections;
using ChimeCall.App;
using Engine;
using Engine.Audio;

namespace ChimeCall.Sound;

/// <summary>
/// Independent of <see cref="VTSoundManager"/>. Every play takes a voice from the pool on the child
/// object "AudioSourceContainer"; the pool frees a voice once its clip has played to the end or was
/// removed. The mixer's volumes follow <see cref="SoundSetting"/>; the voices themselves are not routed to it.
/// </summary>
public sealed class SoundPlayer : SceneSingleton<SoundPlayer>
{
    public const string MASTER_GROUP = "Master";
    public const string BGM_GROUP = "BGM";
    public const string SFX_GROUP = "SFX";
    public const string MixerPath = "Common/SoundMixer";

    public AudioMixer? m_audioMixer;
    public AudioSourceContainer? m_audioSourceContainer;
    public readonly Dictionary<string, AudioMixerGroup> m_diMixerGroups = new(StringComparer.Ordinal);
    public AudioSource? m_bgmAudioSource;

    protected override void Awake()
    {
        base.Awake();
        m_audioMixer = Runtime.Resources.Load<AudioMixer>(MixerPath);
        if (m_audioMixer == null) Log.Error($"[Error] sound player: no mixer at '{MixerPath}'");
        if (m_audioSourceContainer == null)
        {
            var child = new GameObject(AudioSourceContainer.ObjectName, GameObject);
            m_audioSourceContainer = child.AddComponent<AudioSourceContainer>();
        }
        m_diMixerGroups.Clear();
        foreach (var group in m_audioMixer?.FindMatchingGroups(MASTER_GROUP) ?? [])
            m_diMixerGroups.TryAdd(group.Name, group);
        SoundSetting.onChangeMasterVol += OnChangeMasterVol;
        SoundSetting.onChangeBGMVol += OnChangeBGMVol;
        SoundSetting.onChangeSFXVol += OnChangeSFXVol;
    }

    protected override void OnDestroy()
    {
        SoundSetting.onChangeMasterVol -= OnChangeMasterVol;
        SoundSetting.onChangeBGMVol -= OnChangeBGMVol;
        SoundSetting.onChangeSFXVol -= OnChangeSFXVol;
    }

    /// <summary>Plays the clip once on a pool voice at the volume; null without a pool or a clip.</summary>
    public AudioSource? Play(AudioClip? clip, float volume)
    {
        if (m_audioSourceContainer == null)
        {
            Log.Error("[Exception] Audio source container is null");
            return null;
        }
        if (clip == null) return null;
        var voice = m_audioSourceContainer.GetActiveAudioSource();
        voice.Loop = false;
        voice.PlayOnAwake = false;
        voice.Clip = clip;
        voice.Volume = volume;
        voice.Play();
        return voice;
    }

    /// <summary>Plays the clip and ends when its voice has stopped playing (at once when nothing played).</summary>
    public IEnumerator PlayAsync(AudioClip? clip, float volume) => PlayAsync(Play(clip, volume));

    /// <summary>Ends when the voice has stopped playing (at once for none).</summary>
    public IEnumerator PlayAsync(AudioSource? voice)
    {
        if (voice == null) yield break;
        while (voice.IsPlaying) yield return null;
    }

    public void Pause(AudioSource? voice) => voice?.Pause();

    /// <summary>Stops the voice and removes its clip, which frees its pool entry on the next update.</summary>
    public void Stop(AudioSource? voice)
    {
        if (voice == null) return;
        voice.Stop();
        voice.Clip = null;
    }

    public void PauseAll()
    {
        foreach (var entry in Pool())
            if (!entry.IsActive()) entry.GetAudioSource().Pause();
    }

    public void StopAll()
    {
        foreach (var entry in Pool())
            if (!entry.IsActive()) Stop(entry.GetAudioSource());
    }

    public void PlayBGM(AudioClip? clip, float volume)
    {
        if (m_audioSourceContainer == null) return;
        m_bgmAudioSource ??= m_audioSourceContainer.GetActiveAudioSource();
        m_bgmAudioSource.Loop = true;
        m_bgmAudioSource.PlayOnAwake = false;
        m_bgmAudioSource.Clip = clip;
        m_bgmAudioSource.Volume = volume;
        m_bgmAudioSource.Play();
    }

    public void ResumeBGM()
    {
        if (m_bgmAudioSource != null && !m_bgmAudioSource.IsPlaying) m_bgmAudioSource.Play();
    }

    public void PauseBGM() => m_bgmAudioSource?.Pause();

    public void StopBGM() => m_bgmAudioSource?.Stop();

    public void OnChangeMasterVol(float volume) => SetMixerGroupVolume(MASTER_GROUP, volume);
    public void OnChangeBGMVol(float volume) => SetMixerGroupVolume(BGM_GROUP, volume);
    public void OnChangeSFXVol(float volume) => SetMixerGroupVolume(SFX_GROUP, volume);

    /// <summary>Sets the exposed parameter "&lt;group&gt;Volume" of the mixer that owns the group, in dB.</summary>
    private void SetMixerGroupVolume(string groupName, float decibels)
    {
        if (m_diMixerGroups.TryGetValue(groupName, out var group)) group.Mixer.SetFloat(groupName + "Volume", decibels);
    }

    private IEnumerable<AudioSourceData> Pool() => m_audioSourceContainer?.GetAllAudioSoucre() ?? [];
}
