// Amplitude envelopes: attack-decay-sustain-release and plain exponential decays.
namespace ContentBuilder.Audio.Synth;

/// <summary>ADSR times in seconds; sustain is a level 0..1. Release starts when the gate closes.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Envelope value at time t for a note whose gate stays open for gateSeconds.</summary>
    public double ValueAt(double t, double gateSeconds)
    {
        if (t < 0) return 0;
        if (t >= gateSeconds)
        {
            double atGate = HeldValue(gateSeconds);
            if (Release <= 0) return 0;
            double r = (t - gateSeconds) / Release;
            return r >= 1 ? 0 : atGate * (1 - r) * (1 - r);
        }
        return HeldValue(t);
    }

    private double HeldValue(double t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : Math.Sin(0.5 * Math.PI * t / Attack);
        t -= Attack;
        if (t < Decay) return Sustain + (1 - Sustain) * Math.Exp(-5.0 * t / Decay);
        return Sustain + (1 - Sustain) * Math.Exp(-5.0);
    }

    /// <summary>Total audible length: gate plus release.</summary>
    public double Length(double gateSeconds) => gateSeconds + Release;

    public float[] Render(int length, double gateSeconds)
    {
        var buffer = new float[length];
        for (int i = 0; i < length; i++) buffer[i] = (float)ValueAt(AudioFormat.Seconds(i), gateSeconds);
        return buffer;
    }
}

public static class Envelopes
{
    /// <summary>A struck envelope: short rise then exponential decay with the given time constant.</summary>
    public static double Strike(double t, double attack, double decayTau)
    {
        if (t < 0) return 0;
        if (t < attack) return Math.Sin(0.5 * Math.PI * t / attack);
        return Math.Exp(-(t - attack) / decayTau);
    }

    /// <summary>Piecewise-linear curve through (time, value) points; holds the end values outside.</summary>
    public static double Curve(double t, params (double Time, double Value)[] points)
    {
        if (t <= points[0].Time) return points[0].Value;
        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].Time)
            {
                var (t0, v0) = points[i - 1];
                var (t1, v1) = points[i];
                double f = t1 > t0 ? (t - t0) / (t1 - t0) : 1;
                return v0 + (v1 - v0) * f;
            }
        }
        return points[^1].Value;
    }
}
