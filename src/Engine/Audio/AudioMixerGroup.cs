// A named bus of a mixer: voices routed to it and child groups are summed, run through its effects and its volume, then passed up.
namespace Engine.Audio;

public sealed class AudioMixerGroup
{
    private readonly List<AudioMixerGroup> children = new();
    private float volumeDecibels;

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        parent?.children.Add(this);
    }

    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    public IReadOnlyList<AudioMixerGroup> Children => children;
    public List<AudioEffect> Effects { get; } = new();

    /// <summary>"Master/Voices/HighPitch".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Volume in dB, kept within -80 (silent) to +20.</summary>
    public float VolumeDecibels
    {
        get => volumeDecibels;
        set => volumeDecibels = float.IsNaN(value) ? 0f : Math.Clamp(value, Decibels.Silence, Decibels.Maximum);
    }

    /// <summary>The group's own gain times every ancestor's: what one voice routed here is scaled by (effects aside).</summary>
    public float EffectiveGain => Decibels.ToGain(VolumeDecibels) * (Parent?.EffectiveGain ?? 1f);

    /// <summary>The summed signal of the block being mixed (interleaved stereo).</summary>
    internal float[] Buffer = Array.Empty<float>();

    public override string ToString() => $"AudioMixerGroup({Path})";
}
