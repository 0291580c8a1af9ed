// Plays a take once through a mixer group chosen by play type, so the same take sounds normal, high, low or auto-tuned.
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Audio;

namespace ChimeCall.Talking;

public enum AudioPlayType { Master = 0, Normal = 1, High = 2, Low = 3, AutoTune = 4 }

/// <summary>
/// One player per scene: made on first use on an object named after the class (with its voice),
/// and gone with the scene. A take is a window into the microphone's clip; playback stops one
/// second before the clip's end, counted in game time from the start position. After playback the
/// voice holds no clip, so a take is handed again before it is replayed.
/// </summary>
public sealed class AudioRecPlayer : Component
{
    public const int MAX_SAMPLES_COUNT = 32;
    public const string DefaultMixerPath = "Common/AudioMixer";

    private static readonly object s_syncObj = new();
    // The live player of each engine runtime.
    private static readonly ConditionalWeakTable<Runtime, AudioRecPlayer> s_instance = new();

    public AudioSource? m_audioSource;
    public AudioMixer? m_audioMixer;
    public readonly Dictionary<string, AudioMixerGroup> m_diMixerGroups = new(StringComparer.Ordinal);
    public TimedStep? m_corPlay;
    public float m_playStartTime;
    public float m_playEndTime;
    /// <summary>Told 0 on every frame of playback.</summary>
    public Action<float>? onChangPlayPitch;
    public Action? onStartPlayClip;
    public Action? onEndClip;
    private float[] m_samples = [];

    public static AudioRecPlayer Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (s_instance.TryGetValue(runtime, out var existing) && existing.IsAlive()) return existing;
            lock (s_syncObj)
            {
                if (s_instance.TryGetValue(runtime, out existing) && existing.IsAlive()) return existing;
                var obj = new GameObject(nameof(AudioRecPlayer));
                obj.AddComponent<AudioSource>().PlayOnAwake = false;
                var made = obj.AddComponent<AudioRecPlayer>();
                s_instance.AddOrUpdate(runtime, made);
                return made;
            }
        }
    }

    /// <summary>True when this runtime holds a live player (no creation).</summary>
    public static bool HasInstance => Runtime.HasCurrent && s_instance.TryGetValue(Runtime.Current, out var p) && p.IsAlive();

    protected override void Awake()
    {
        m_audioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        SetAudioMixer(DefaultMixerPath);
        m_samples = new float[MAX_SAMPLES_COUNT];
    }

    protected override void OnDestroy()
    {
        if (s_instance.TryGetValue(Runtime, out var p) && ReferenceEquals(p, this)) s_instance.Remove(Runtime);
    }

    public void SetAudioMixer(string path) => SetAudioMixer(Runtime.Resources.Load<AudioMixer>(path));

    public void SetAudioMixer(AudioMixer? mixer)
    {
        m_audioMixer = mixer;
        m_diMixerGroups.Clear();
        foreach (var group in mixer?.FindMatchingGroups("Master") ?? [])
            m_diMixerGroups.TryAdd(group.Name, group);
        SetPlayProfileFromType(AudioPlayType.Master);
    }

    public static string GroupNameOf(AudioPlayType type) => type switch
    {
        AudioPlayType.Normal => "Normal",
        AudioPlayType.High => "HighPitch",
        AudioPlayType.Low => "LowPitch",
        AudioPlayType.AutoTune => "AutoTune",
        _ => "Master",
    };

    /// <summary>Routes the voice to the group of the play type; a mixer without it leaves the routing as it was.</summary>
    public void SetPlayProfileFromType(AudioPlayType type)
    {
        if (!m_diMixerGroups.TryGetValue(GroupNameOf(type), out var group))
        {
            Log.Info("[Debug] please check mixer name or group");
            return;
        }
        m_audioSource!.OutputAudioMixerGroup = group;
    }

    /// <summary>Takes the take's clip, start and length, routes to "Master" and sets the mixer's "Volume" to the take's gain.</summary>
    public void SetPlayInfo(AudioPlayInfo? take)
    {
        if (take == null)
        {
            Log.Info("[Debug] setting clip is null");
            return;
        }
        m_audioSource!.Clip = take.PlayAudioClip;
        m_playStartTime = take.PlayStartTime;
        m_playEndTime = take.PlayEndTime;
        SetPlayProfileFromType(AudioPlayType.Master);
        m_audioSource.OutputAudioMixerGroup?.Mixer.SetFloat("Volume", take.AmpleDecibel);
    }

    /// <summary>Plays the take once from its start; ignored while a playback runs.</summary>
    public void PlayClip()
    {
        var voice = m_audioSource!;
        if (voice.Clip == null)
        {
            Log.Info("[Debug] play clip is null");
            return;
        }
        if (voice.IsPlaying || m_corPlay != null) return;
        voice.Time = m_playStartTime;
        voice.Volume = 1.0f;
        voice.Loop = false;
        voice.Play();
        onStartPlayClip?.Invoke();
        m_corPlay = StartStep(CorPlay());
    }

    public AudioSource? GetAudioSource() => m_audioSource;

    public static void ReleaseInstance()
    {
        if (!HasInstance) return;
        var player = Instance;
        s_instance.Remove(Runtime.Current);
        player.GameObject.Destroy();
    }

    private IEnumerator CorPlay()
    {
        var voice = m_audioSource!;
        // The take never plays into the clip's last second.
        var upper = Math.Max(0f, (voice.Clip?.Length ?? 0f) - 1.0f);
        var end = Math.Clamp(m_playStartTime + m_playEndTime, 0f, upper);
        var t = voice.Time;
        while (t <= end)
        {
            t += Time.DeltaTime;
            onChangPlayPitch?.Invoke(0.0f);
            yield return null;
        }
        Log.Info("[Debug] play end");
        onEndClip?.Invoke();
        voice.Stop();
        voice.Clip = null;
        m_corPlay = null;
    }
}
