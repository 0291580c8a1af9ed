// Estimates the fundamental frequency of a voice from the last few tens of milliseconds (difference-function method).
namespace Engine.Audio;

/// <summary>
/// Works on a decimated copy of the input (about 12 kHz), which is plenty for voices from 70 Hz
/// to 1 kHz and keeps the cost small. Reports 0 for silence or for sounds without a clear period.
/// </summary>
public sealed class PitchDetector
{
    private const float MinimumFrequency = 70f;
    private const float MaximumFrequency = 1000f;
    private const float Threshold = 0.15f;
    private readonly int decimation;
    private readonly float rate;
    private readonly float[] ring;
    private readonly float[] history;
    private int next;
    private readonly float[] difference;
    private readonly int minLag;
    private readonly int maxLag;
    private int filled;
    private float accumulator;
    private int accumulated;

    public PitchDetector(int sampleRate)
    {
        decimation = Math.Max(1, sampleRate / 12000);
        rate = sampleRate / (float)decimation;
        minLag = (int)(rate / MaximumFrequency);
        maxLag = (int)Math.Ceiling(rate / MinimumFrequency);
        ring = new float[maxLag * 3];
        history = new float[maxLag * 3];
        difference = new float[maxLag + 2];
    }

    /// <summary>Feeds mono samples at the full rate.</summary>
    public void Add(float sample)
    {
        accumulator += sample;
        if (++accumulated < decimation) return;
        var value = accumulator / decimation;
        accumulator = 0;
        accumulated = 0;
        ring[next] = value;
        next = (next + 1) % ring.Length;
        if (filled < ring.Length) filled++;
    }

    /// <summary>The current fundamental in Hz, or 0 when there is none.</summary>
    public float Estimate()
    {
        if (filled < ring.Length) return 0;
        // Oldest first.
        Array.Copy(ring, next, history, 0, ring.Length - next);
        Array.Copy(ring, 0, history, ring.Length - next, next);
        var span = history.Length - maxLag;
        var energy = 0f;
        for (var j = 0; j < span; j++) energy += history[j] * history[j];
        if (energy / span < 1e-6f) return 0;

        difference[0] = 1;
        var running = 0f;
        for (var lag = 1; lag <= maxLag; lag++)
        {
            var d = 0f;
            for (var j = 0; j < span; j++)
            {
                var delta = history[j] - history[j + lag];
                d += delta * delta;
            }
            running += d;
            difference[lag] = running > 0 ? d * lag / running : 1;
        }
        for (var lag = Math.Max(2, minLag); lag < maxLag; lag++)
        {
            if (difference[lag] >= Threshold) continue;
            while (lag + 1 < maxLag && difference[lag + 1] < difference[lag]) lag++;
            // A parabola through the minimum and its neighbours gives the period between samples.
            var a = difference[lag - 1];
            var b = difference[lag];
            var c = difference[lag + 1];
            var denominator = a - 2 * b + c;
            var shift = denominator > 1e-9f ? 0.5f * (a - c) / denominator : 0f;
            return rate / (lag + Math.Clamp(shift, -0.5f, 0.5f));
        }
        return 0;
    }
}
