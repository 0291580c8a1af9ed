// Base of the effects a mixer group runs on its summed signal.
namespace Engine.Audio;

public abstract class AudioEffect
{
    /// <summary>The effect's kind as written in mixer files ("PitchShift", "AutoTune").</summary>
    public abstract string Kind { get; }

    /// <summary>Changes interleaved stereo <paramref name="buffer"/> in place.</summary>
    public abstract void Process(Span<float> buffer, int frames, int sampleRate);

    /// <summary>Forgets held signal (when the group falls silent), so an old tail is not heard later.</summary>
    public virtual void Reset() { }

    public virtual bool TrySetParameter(string name, float value) => false;
    public virtual bool TryGetParameter(string name, out float value) { value = 0; return false; }
}
