// Simple multi-oscillator voices: two-operator FM and additive partials with their own decays.
namespace ContentBuilder.Audio.Synth;

/// <summary>One partial of an additive voice: frequency ratio, level, decay time constant (seconds, 0 = none).</summary>
public readonly record struct Partial(double Ratio, double Level, double DecayTau = 0.0, double DetuneCents = 0.0);

public static class Voices
{
    /// <summary>
    /// Two-operator FM: a sine carrier at hz whose phase is modulated by a sine at hz × ratio.
    /// index(t) gives the modulation depth, amp(t) the loudness, pitch(t) an optional frequency factor.
    /// </summary>
    public static float[] Fm(double hz, double seconds, double ratio, Func<double, double> index,
        Func<double, double> amp, Func<double, double>? pitch = null)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        double pc = 0, pm = 0;
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double f = hz * (pitch?.Invoke(t) ?? 1.0);
            pm += f * ratio / AudioFormat.SampleRate;
            pc += f / AudioFormat.SampleRate;
            double mod = Math.Sin(2 * Math.PI * pm) * index(t);
            buffer[i] = (float)(Math.Sin(2 * Math.PI * pc + mod) * amp(t));
            if (pc > 1e6) { pc -= Math.Floor(pc); pm -= Math.Floor(pm); }
        }
        return buffer;
    }

    /// <summary>
    /// Additive voice: each partial is a sine with its own decay; amp(t) shapes the whole and
    /// pitch(t) (a frequency factor, e.g. vibrato) applies to every partial. Partials above the
    /// audible band are skipped.
    /// </summary>
    public static float[] Additive(double hz, double seconds, IReadOnlyList<Partial> partials,
        Func<double, double> amp, Func<double, double>? pitch = null, double startPhaseSeed = 0.0)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        var phases = new double[partials.Count];
        var ratios = new double[partials.Count];
        for (int k = 0; k < partials.Count; k++)
        {
            ratios[k] = partials[k].Ratio * Math.Pow(2, partials[k].DetuneCents / 1200.0);
            // Partials of the same harmonic number (detuned pairs) start together, so they beat rather than cancel.
            phases[k] = (startPhaseSeed * Math.Round(partials[k].Ratio * 4 + 1) * 0.618) % 1.0;
        }
        double nyquist = AudioFormat.SampleRate * 0.45;
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double f = hz * (pitch?.Invoke(t) ?? 1.0);
            double sum = 0;
            for (int k = 0; k < partials.Count; k++)
            {
                double pf = f * ratios[k];
                if (pf >= nyquist) continue;
                phases[k] += pf / AudioFormat.SampleRate;
                if (phases[k] >= 1) phases[k] -= Math.Floor(phases[k]);
                double level = partials[k].Level;
                if (partials[k].DecayTau > 0) level *= Math.Exp(-t / partials[k].DecayTau);
                sum += level * Math.Sin(2 * Math.PI * phases[k]);
            }
            buffer[i] = (float)(sum * amp(t));
        }
        return buffer;
    }
}
