// Media demo: music that loops, and an effect each time the pad it sits on is tapped (many may sound at once).
using Engine.Audio;
using Engine.UI;

namespace Engine.Demo;

public sealed class MediaDemoSounds : Component, IPointerClickHandler
{
    private readonly List<AudioSource> effects = new();
    private AudioSource? musicVoice;

    /// <summary>Music from the resources; a tune made in code stands in when none is set.</summary>
    public AudioClip? Music { get; set; }
    public AudioClip? Effect { get; set; }
    public float MusicVolume { get; set; } = 0.5f;
    public int Taps { get; private set; }

    protected override void Start()
    {
        Music ??= MediaDemoTones.Tune();
        Effect ??= MediaDemoTones.Pop();
        var holder = new GameObject("Music", GameObject);
        musicVoice = holder.AddComponent<AudioSource>();
        musicVoice.Clip = Music;
        musicVoice.Loop = true;
        musicVoice.Volume = MusicVolume;
        musicVoice.Play();
    }

    public void OnPointerClick(PointerEventData pointer) => PlayEffect();

    public void PlayEffect()
    {
        Taps++;
        var voice = effects.FirstOrDefault(v => !v.IsPlaying);
        if (voice == null)
        {
            voice = GameObject.AddComponent<AudioSource>();
            voice.PlayOnAwake = false;
            effects.Add(voice);
        }
        voice.Clip = Effect;
        // Each tap a little higher, so quick taps make a rising run.
        voice.Pitch = 1f + 0.06f * (Taps % 8);
        voice.Play();
    }
}
