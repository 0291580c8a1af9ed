// Envelope shapes for struck sounds and hand-drawn curves through (time, value) points.
namespace ContentBuilder.Audio.Synth;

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
