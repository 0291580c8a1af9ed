// The one place screens play clicks, effects, the once voice and background music through: a pool of effect voices, one once voice, one music voice.
using System.Collections;
using System.Runtime.CompilerServices;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Audio;

namespace ChimeCall.Sound;

/// <summary>
/// Lives on the persistent object "VTSoundManager". The music voice and the once voice sit on its
/// children "AudioSource_BGM" and "AudioSource_Once"; effect voices are added to its own object and
/// reused from the lowest free index. Every play call passes its own volume; nothing is stored.
/// </summary>
public sealed class VTSoundManager : Component
{
    public const string ObjectName = "VTSoundManager";
    public const string BgmObjectName = "AudioSource_BGM";
    public const string OnceObjectName = "AudioSource_Once";

    // One manager per engine runtime: test runtimes on other threads must not see each other's.
    private static readonly ConditionalWeakTable<Runtime, VTSoundManager> instances = new();
    private static readonly object syncobj = new();

    // A completion step only removes the clip it started; a newer play on the same voice keeps its sound.
    private readonly Dictionary<AudioSource, int> playGeneration = new();

    public AudioSource? bgmSource;
    public AudioSource? onceSource;
    public readonly List<AudioSource> effectSources = new();
    public readonly List<TimedStep?> corEffectSounds = new();

    /// <summary>The current run's manager, or null when none has been made.</summary>
    public static VTSoundManager? instance =>
        Runtime.HasCurrent && instances.TryGetValue(Runtime.Current, out var m) && m.IsAlive() ? m : null;

    /// <summary>The single manager; made with its object (kept across scene loads) on first use.</summary>
    public static VTSoundManager Instance
    {
        get
        {
            var existing = instance;
            if (existing != null) return existing;
            lock (syncobj)
            {
                existing = instance;
                if (existing != null) return existing;
                var obj = new GameObject(ObjectName);
                obj.DontDestroyOnLoad();
                return obj.AddComponent<VTSoundManager>();
            }
        }
    }

    protected override void Awake()
    {
        instances.AddOrUpdate(Runtime, this);
        SoundOff = Runtime.Preferences.GetInt(SoundOffKey) != 0;
        MusicOff = Runtime.Preferences.GetInt(MusicOffKey) != 0;
    }

    // ---- the grown-ups' switches ----

    public const string SoundOffKey = "soundOff";
    public const string MusicOffKey = "musicOff";

    /// <summary>A grown-up silenced the effects and the once voice (kept in the preferences); every voice they play on starts muted.</summary>
    public bool SoundOff { get; private set; }

    /// <summary>A grown-up silenced the background music (kept in the preferences).</summary>
    public bool MusicOff { get; private set; }

    public void SetSoundOff(bool off)
    {
        SoundOff = off;
        Runtime.Preferences.SetInt(SoundOffKey, off ? 1 : 0);
        Runtime.Preferences.Save();
        if (onceSource != null) onceSource.Mute = off;
        foreach (var source in effectSources) source.Mute = off;
    }

    public void SetMusicOff(bool off)
    {
        MusicOff = off;
        Runtime.Preferences.SetInt(MusicOffKey, off ? 1 : 0);
        Runtime.Preferences.Save();
        if (bgmSource != null) bgmSource.Mute = off;
    }

    // ---- effects ----

    public AudioSource? PlaySound(string path, float volume) => PlaySound(LoadClip(path), volume);

    public AudioSource? PlaySound(AudioClip? clip, float volume)
    {
        if (clip == null) return null;
        for (var i = 0; i < effectSources.Count; i++)
        {
            var source = effectSources[i];
            if (source.IsPlaying) continue;
            // The voice's previous completion step must not remove the clip started now.
            corEffectSounds[i]?.Stop();
            corEffectSounds[i] = StartStep(CorPlay(source, clip, volume));
            return source;
        }
        var made = GameObject.AddComponent<AudioSource>();
        made.PlayOnAwake = false;
        effectSources.Add(made);
        corEffectSounds.Add(null);
        corEffectSounds[^1] = StartStep(CorPlay(made, clip, volume));
        return made;
    }

    public void PauseSound(AudioClip? clip)
    {
        if (clip == null) return;
        foreach (var source in effectSources)
            if (ReferenceEquals(source.Clip, clip)) source.Pause();
    }

    public void StopSound(AudioClip? clip)
    {
        if (clip == null) return;
        for (var i = 0; i < effectSources.Count; i++)
        {
            if (!ReferenceEquals(effectSources[i].Clip, clip)) continue;
            effectSources[i].Clip = null;
            corEffectSounds[i]?.Stop();
            return;
        }
    }

    public void StopSound(AudioSource? source)
    {
        if (source == null) return;
        for (var i = 0; i < effectSources.Count; i++)
        {
            if (!ReferenceEquals(effectSources[i], source)) continue;
            effectSources[i].Clip = null;
            corEffectSounds[i]?.Stop();
        }
    }

    public void StopAllEffectSound()
    {
        foreach (var step in corEffectSounds) step?.Stop();
        foreach (var source in effectSources)
        {
            source.Stop();
            source.Clip = null;
        }
    }

    // ---- the once voice ----

    public void PlaySoundOnce(AudioClip? clip, float volume)
    {
        var once = OnceVoice();
        if (once.IsPlaying || clip == null) return;
        StartStep(CorPlay(once, clip, volume));
    }

    /// <summary>Plays on the once voice, cutting what it plays, and ends when the clip has had time to finish; the caller runs or waits on it.</summary>
    public IEnumerator CorPlaySoundAsync(AudioClip? clip, float volume)
    {
        // Without a clip there is nothing to wait for (and the once voice keeps what it plays).
        if (clip == null) yield break;
        yield return CorPlay(OnceVoice(), clip, volume);
    }

    /// <summary>Silences the once voice if it is playing <paramref name="clip"/> (a ring that was answered or declined).</summary>
    public void StopSoundOnce(AudioClip? clip)
    {
        if (clip == null || onceSource == null || !ReferenceEquals(onceSource.Clip, clip)) return;
        onceSource.Stop();
        onceSource.Clip = null;
    }

    // ---- music ----

    public void PlayBGM(string path)
    {
        var clip = LoadClip(path);
        if (clip != null) PlayBGM(clip, 1f);
    }

    public void PlayBGM(AudioClip? clip, float volume)
    {
        bgmSource ??= MakeChildVoice(BgmObjectName);
        if (MusicOff) bgmSource.Mute = true;
        bgmSource.Volume = volume;
        bgmSource.Loop = true;
        bgmSource.Clip = clip;
        bgmSource.Play();
    }

    public void PlayBGM(float volume)
    {
        if (bgmSource == null) return;
        bgmSource.Volume = volume;
        bgmSource.Loop = true;
        bgmSource.Play();
    }

    public void PauseBGM() => bgmSource?.Pause();
    public void ResumeBGM() => bgmSource?.UnPause();

    public void ReStartBGM()
    {
        if (bgmSource != null && !bgmSource.IsPlaying) bgmSource.Play();
    }

    public void StopBGM() => bgmSource?.Stop();

    public void MuteBGM(bool flag)
    {
        if (bgmSource != null) bgmSource.Mute = flag;
    }

    public string GetNameBGM() => bgmSource?.Clip?.Name ?? "";

    // ---- everything ----

    public void StopAllSound()
    {
        StopAllSteps();
        bgmSource?.Stop();
        onceSource?.Stop();
        foreach (var source in effectSources) source.Stop();
    }

    public void MuteAllSound(bool isMute)
    {
        if (bgmSource != null) bgmSource.Mute = isMute;
        if (onceSource != null) onceSource.Mute = isMute;
        foreach (var source in effectSources) source.Mute = isMute;
    }

    /// <summary>Brings the music and every effect voice from full volume to silence over about one second of game time; nothing is stopped.</summary>
    public void AllFadeOut()
    {
        StopAllSteps();
        StartStep(CorFadeOut());
    }

    private IEnumerator CorFadeOut()
    {
        var v = 1f;
        while (v > 0f)
        {
            v -= Runtime.Clock.DeltaTime;
            if (bgmSource != null) bgmSource.Volume = v;
            foreach (var source in effectSources) source.Volume = v;
            yield return null;
        }
    }

    // ---- helpers ----

    /// <summary>Sets the volume and clip, plays, waits the clip's length in game time, then removes the clip (unless a newer play took the voice).</summary>
    private IEnumerator CorPlay(AudioSource source, AudioClip clip, float volume)
    {
        var generation = playGeneration.GetValueOrDefault(source) + 1;
        playGeneration[source] = generation;
        if (SoundOff) source.Mute = true;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        yield return new WaitSeconds(clip.Length);
        if (playGeneration.GetValueOrDefault(source) == generation) source.Clip = null;
    }

    private AudioSource OnceVoice() => onceSource ??= MakeChildVoice(OnceObjectName);

    private AudioSource MakeChildVoice(string name)
    {
        var child = new GameObject(name, GameObject);
        var source = child.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        return source;
    }

    private static AudioClip? LoadClip(string path) => string.IsNullOrEmpty(path) ? null : VTResourceLoader.Load<AudioClip>(path);
}
