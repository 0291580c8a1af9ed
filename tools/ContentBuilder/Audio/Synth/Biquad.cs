// Second-order filters (low-pass, high-pass, band-pass, peaking) after the audio-EQ cookbook formulas.
namespace ContentBuilder.Audio.Synth;

public enum FilterKind
{
    LowPass,
    HighPass,
    BandPass,
    Peaking,
}

/// <summary>
/// Computes each output from the current input and the two previous inputs and outputs, so samples
/// must arrive in time order and one instance should serve one signal. Set replaces the
/// coefficients but not that history, which lets FormantFilter retune its filters while sound runs
/// through them.
/// </summary>
public sealed class Biquad
{
    private double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(FilterKind kind, double hz, double q, double gainDb = 0.0) => Set(kind, hz, q, gainDb);

    public FilterKind Kind { get; private set; }

    /// <summary>Changes the filter in place (for sweeps), keeping its state so nothing clicks.</summary>
    public void Set(FilterKind kind, double hz, double q, double gainDb = 0.0)
    {
        Kind = kind;
        // The upper limit is 19845 Hz, below half the sample rate, so sin(w) stays positive. With
        // q also kept above zero, alpha is positive and finite.
        hz = Math.Clamp(hz, 10.0, AudioFormat.SampleRate * 0.45);
        q = Math.Max(q, 0.05);
        double w = 2.0 * Math.PI * hz / AudioFormat.SampleRate;
        double cos = Math.Cos(w), alpha = Math.Sin(w) / (2.0 * q);
        double a0;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case FilterKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            default:
                // Divides by 40 rather than 20 because a is applied twice, in b0 and b2 and
                // inversely in a0 and a2, so the gain at the centre is a squared: 6 dB gives a of
                // about 1.41 and a gain of about 2.
                double a = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
        }
        // Dividing by a0 here lets Process leave it out for every sample.
        b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        // The older value must be moved before the newer one is overwritten, or both would hold
        // the same sample.
        x2 = x1; x1 = x;
        y2 = y1; y1 = y;
        return y;
    }

    public void ProcessInPlace(float[] buffer)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)Process(buffer[i]);
    }

    /// <summary>Filters a copy of the buffer.</summary>
    public static float[] Apply(float[] buffer, FilterKind kind, double hz, double q, double gainDb = 0.0)
    {
        var f = new Biquad(kind, hz, q, gainDb);
        var result = (float[])buffer.Clone();
        f.ProcessInPlace(result);
        return result;
    }
}
