// A piano voice: slightly stretched harmonics from two detuned strings, a felt-hammer thump and a two-stage decay.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class Piano : IInstrument
{
    private const double Release = 0.25;

    public string Name => "piano";

    public double Length(double gateSeconds) => gateSeconds + Release;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        // Lower strings ring longer; stiffness stretches the upper partials a little.
        double sustainTau = 1.6 * Math.Pow(261.63 / hz, 0.45);
        double stiffness = 0.0001 * Math.Pow(hz / 261.63, 0.5);
        var partials = new List<Partial>();
        for (int n = 1; n <= 18; n++)
        {
            double ratio = n * Math.Sqrt(1 + stiffness * n * n);
            // The hammer strikes at about 1/8 of the string, which weakens partials near multiples of 8.
            double strikeShape = Math.Abs(Math.Sin(Math.PI * n / 8.3)) * 0.8 + 0.2;
            double level = strikeShape / Math.Pow(n, 1.15) * (0.6 + 0.4 * velocity);
            double tau = sustainTau / (1 + 0.35 * (n - 1));
            partials.Add(new Partial(ratio, level * 0.5, tau, -0.9));
            partials.Add(new Partial(ratio, level * 0.5, tau * 1.3, +0.9));
        }
        var rng = new Rng(seed);
        var tone = Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.002, 1), (gateSeconds, 1), (length, 0)) *
                 (0.65 * Math.Exp(-t / (sustainTau * 0.35)) + 0.35),
            startPhaseSeed: rng.NextDouble());

        // Hammer thump: a very short band of noise around 1.5 kHz at the start.
        var noise = new Noise(seed ^ 0x5A5A);
        var thumpFilter = new Biquad(FilterKind.BandPass, Math.Min(hz * 6, 3000), 1.2);
        int thumpLength = AudioFormat.Samples(0.012);
        for (int i = 0; i < thumpLength && i < tone.Length; i++)
        {
            double env = Math.Exp(-i / (double)AudioFormat.Samples(0.003));
            tone[i] += (float)(thumpFilter.Process(noise.White()) * env * 0.06 * velocity);
        }

        // Softer notes are darker.
        var lowPass = new Biquad(FilterKind.LowPass, 2500 + 5000 * velocity, 0.7);
        lowPass.ProcessInPlace(tone);
        return tone;
    }
}
