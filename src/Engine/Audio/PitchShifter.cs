// A streaming time-domain pitch shifter: two Hann-windowed read taps on a delay line, overlapping by half.
namespace Engine.Audio;

/// <summary>
/// Each tap reads the recent input at <see cref="Ratio"/> times the input speed while its delay
/// slides across one window; when a tap's delay runs out it jumps back by a window at the moment
/// its window weight is zero, and the other tap, half a window apart, carries the sound. The two
/// weights (sin² and cos²) always sum to one, so level is kept; the length stays the same and only
/// the pitch moves. A window of about 40 ms keeps speech intelligible without a fluttering buzz.
/// </summary>
public sealed class PitchShifter
{
    private readonly float[] left;
    private readonly float[] right;
    private readonly int mask;
    private readonly int window;
    private int write;
    private double phase;

    public PitchShifter(int sampleRate, float windowSeconds = 0.04f)
    {
        window = Math.Max(64, (int)(sampleRate * windowSeconds));
        var size = 1;
        while (size < window + 4) size <<= 1;
        left = new float[size];
        right = new float[size];
        mask = size - 1;
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Output frequency over input frequency (2 = an octave up), 0.25 to 4.</summary>
    public float Ratio { get; set; } = 1f;

    public void Reset()
    {
        Array.Clear(left);
        Array.Clear(right);
        phase = 0;
    }

    /// <summary>Shifts interleaved stereo samples in place.</summary>
    public void Process(Span<float> buffer, int frames)
    {
        var ratio = Math.Clamp(Ratio, 0.25f, 4f);
        var slide = (1.0 - ratio) / window;
        for (var f = 0; f < frames; f++)
        {
            write = (write + 1) & mask;
            left[write] = buffer[2 * f];
            right[write] = buffer[2 * f + 1];

            phase += slide;
            if (phase >= 1) phase -= 1;
            else if (phase < 0) phase += 1;
            var other = phase + 0.5;
            if (other >= 1) other -= 1;

            var weightA = Weight(phase);
            var weightB = 1f - weightA;
            Read(phase * window, out var la, out var ra);
            Read(other * window, out var lb, out var rb);
            buffer[2 * f] = la * weightA + lb * weightB;
            buffer[2 * f + 1] = ra * weightA + rb * weightB;
        }
    }

    private static float Weight(double p)
    {
        var s = Math.Sin(Math.PI * p);
        return (float)(s * s);
    }

    private void Read(double delay, out float l, out float r)
    {
        var whole = (int)delay;
        var frac = (float)(delay - whole);
        var i0 = (write - whole) & mask;
        var i1 = (i0 - 1) & mask;
        l = left[i0] + (left[i1] - left[i0]) * frac;
        r = right[i0] + (right[i1] - right[i0]) * frac;
    }
}
