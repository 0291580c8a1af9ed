// A voice on a scene object: one clip with volume, loop, mute, pitch, play, pause and stop, routed to a mixer group.
namespace Engine.Audio;

/// <summary>
/// Plays through the runtime's <see cref="AudioSystem"/>. Disabling the component (or its object)
/// stops the sound; destroying it removes the voice. With <see cref="PlayOnAwake"/> a clip set in
/// the scene starts when the object becomes active.
/// </summary>
public sealed class AudioSource : Component
{
    private Voice? voice;
    private AudioClip? clip;
    private float volume = 1f;
    private bool loop;
    private bool mute;
    private float pitch = 1f;
    private AudioMixerGroup? outputGroup;

    private Voice V
    {
        get
        {
            if (voice != null) return voice;
            voice = Runtime.GetOrAddSystem<AudioSystem>().CreateVoice(GameObject.Name);
            voice.Clip = clip;
            voice.Volume = volume;
            voice.Loop = loop;
            voice.Mute = mute;
            voice.Pitch = pitch;
            voice.OutputGroup = outputGroup;
            return voice;
        }
    }

    public AudioClip? Clip { get => clip; set { clip = value; if (voice != null) voice.Clip = value; } }
    public float Volume { get => voice?.Volume ?? volume; set { volume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f); if (voice != null) voice.Volume = volume; } }
    public bool Loop { get => loop; set { loop = value; if (voice != null) voice.Loop = value; } }
    public bool Mute { get => mute; set { mute = value; if (voice != null) voice.Mute = value; } }
    public float Pitch { get => voice?.Pitch ?? pitch; set { pitch = value; if (voice != null) voice.Pitch = value; } }
    public AudioMixerGroup? OutputAudioMixerGroup { get => outputGroup; set { outputGroup = value; if (voice != null) voice.OutputGroup = value; } }
    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => voice?.IsPlaying ?? false;
    public bool IsPaused => voice?.IsPaused ?? false;
    public float Time { get => voice?.Time ?? 0f; set => V.Time = value; }
    public int TimeSamples { get => voice?.TimeSamples ?? 0; set => V.TimeSamples = value; }

    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        V.Name = GameObject.Name;
        V.Play();
    }

    public void PlayFrom(float seconds)
    {
        if (!IsActiveAndEnabled) return;
        V.Name = GameObject.Name;
        V.PlayFrom(seconds);
    }

    public void Pause() => voice?.Pause();
    public void UnPause() { if (IsActiveAndEnabled) voice?.UnPause(); }
    public void Stop() => voice?.Stop();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && clip != null) V.Play();
    }

    protected internal override void OnDisable() => voice?.Stop();

    protected internal override void OnDestroy()
    {
        if (voice == null) return;
        Runtime.GetSystem<AudioSystem>()?.RemoveVoice(voice);
        voice = null;
    }
}
