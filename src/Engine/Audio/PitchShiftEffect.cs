// A group effect that raises or lowers the pitch of everything routed through the group.
namespace Engine.Audio;

public sealed class PitchShiftEffect(float pitch = 1f) : AudioEffect
{
    private PitchShifter? shifter;
    private float pitch = Math.Clamp(pitch, 0.25f, 4f);

    public override string Kind => "PitchShift";

    /// <summary>Frequency ratio: 1.5 a fifth up, 0.75 a fourth down.</summary>
    public float Pitch { get => pitch; set => pitch = Math.Clamp(float.IsNaN(value) ? 1f : value, 0.25f, 4f); }

    public override void Process(Span<float> buffer, int frames, int sampleRate)
    {
        if (shifter == null || shifter.SampleRate != sampleRate) shifter = new PitchShifter(sampleRate);
        shifter.Ratio = pitch;
        shifter.Process(buffer, frames);
    }

    public override void Reset() => shifter?.Reset();

    public override bool TrySetParameter(string name, float value)
    {
        if (!name.Equals("pitch", StringComparison.OrdinalIgnoreCase)) return false;
        Pitch = value;
        return true;
    }

    public override bool TryGetParameter(string name, out float value)
    {
        value = pitch;
        return name.Equals("pitch", StringComparison.OrdinalIgnoreCase);
    }
}
