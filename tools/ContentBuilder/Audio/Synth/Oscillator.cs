// Band-limited oscillators: sine, sawtooth, square and triangle, driven one sample at a time.
namespace ContentBuilder.Audio.Synth;

public enum Waveform
{
    Sine,
    Saw,
    Square,
    Triangle,
}

public sealed class Oscillator(Waveform waveform, double startPhase = 0.0)
{
    private double phase = startPhase - Math.Floor(startPhase);

    // The triangle is an integrated square; starting it at the triangle's value for the start phase keeps it centred.
    private double triangleState = TriangleAt(startPhase - Math.Floor(startPhase));

    public Waveform Waveform { get; } = waveform;

    /// <summary>Next sample at the given frequency; phase runs in cycles (0..1).</summary>
    public double Next(double hz)
    {
        double dt = Math.Clamp(hz / AudioFormat.SampleRate, 0.0, 0.5);
        double p = phase;
        double value;
        switch (Waveform)
        {
            case Waveform.Sine:
                value = Math.Sin(2.0 * Math.PI * p);
                break;
            case Waveform.Saw:
                value = 2.0 * p - 1.0 - PolyBlep(p, dt);
                break;
            case Waveform.Square:
                value = (p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt);
                break;
            default:
                // Integrated band-limited square: a leaky integrator keeps it centred.
                double sq = (p < 0.5 ? 1.0 : -1.0) + PolyBlep(p, dt) - PolyBlep((p + 0.5) % 1.0, dt);
                triangleState = dt * sq * 4.0 + (1.0 - 0.0005) * triangleState;
                value = triangleState;
                break;
        }
        phase += dt;
        if (phase >= 1.0) phase -= 1.0;
        return value;
    }

    /// <summary>Renders a whole buffer at a fixed frequency.</summary>
    public static float[] Render(Waveform waveform, double hz, int length, double startPhase = 0.0)
    {
        var osc = new Oscillator(waveform, startPhase);
        var buffer = new float[length];
        for (int i = 0; i < length; i++) buffer[i] = (float)osc.Next(hz);
        return buffer;
    }

    private static double TriangleAt(double p) => p < 0.5 ? -1 + 4 * p : 3 - 4 * p;

    // Polynomial correction around each discontinuity, which removes most of the aliasing.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0.0;
    }
}
