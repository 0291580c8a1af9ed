// A bowed violin: a sawtooth-like harmonic series shaped by body resonances, with delayed vibrato and bow noise.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class Violin : IInstrument
{
    // Resonances of the violin body (Hz, gain, width in octaves): the air mode, the main wood modes and the bridge hill.
    private static readonly (double Hz, double Gain, double Width)[] Body =
    [
        (280, 1.0, 0.35), (460, 1.3, 0.3), (1000, 0.8, 0.5), (2800, 1.4, 0.6), (4500, 0.5, 0.5),
    ];

    private const double Release = 0.18;

    public string Name => "violin";

    public double Length(double gateSeconds) => gateSeconds + Release;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        var partials = new List<Partial>();
        for (int n = 1; n <= 40; n++)
        {
            double f = hz * n;
            if (f > 12000) break;
            partials.Add(new Partial(n, BodyGain(f) / n));
        }
        var rng = new Rng(seed);
        double vibratoRate = 5.6 + rng.Range(-0.2, 0.2);
        double attack = 0.09;
        var tone = Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (attack, 0.85), (attack + 0.15, 0.75), (gateSeconds, 0.85), (length, 0)),
            t =>
            {
                // Vibrato grows in after the bow has settled, as a player's does.
                double depth = 0.0045 * Math.Clamp((t - 0.18) / 0.25, 0, 1);
                return 1 + depth * Math.Sin(2 * Math.PI * vibratoRate * t);
            },
            rng.NextDouble());

        // Bow hair noise, strongest at the start of the stroke.
        var noise = new Noise(seed ^ 0xB0B0);
        var hiss = new Biquad(FilterKind.BandPass, 3500, 0.8);
        for (int i = 0; i < tone.Length; i++)
        {
            double t = AudioFormat.Seconds(i);
            double env = Envelopes.Curve(t, (0, 0), (0.02, 1), (0.12, 0.35), (gateSeconds, 0.3), (length, 0));
            tone[i] += (float)(hiss.Process(noise.White()) * env * 0.035);
        }
        var soften = new Biquad(FilterKind.LowPass, 6500, 0.6);
        soften.ProcessInPlace(tone);
        Mixer.Scale(tone, 0.6 + 0.4 * velocity);
        return tone;
    }

    private static double BodyGain(double f)
    {
        double gain = 0.25;
        foreach (var (center, g, width) in Body)
        {
            double octaves = Math.Log2(f / center) / width;
            gain += g * Math.Exp(-octaves * octaves);
        }
        return gain;
    }
}
