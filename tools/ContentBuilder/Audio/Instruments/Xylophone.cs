// A xylophone: a struck wooden bar with its tuned overtone, quickly dying upper partials and a mallet click.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class Xylophone : IInstrument
{
    public string Name => "xylophone";

    public double Length(double gateSeconds) => Math.Max(gateSeconds, 0.25) + 0.35;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        // A bar rings on regardless of the gate; higher bars die sooner.
        double length = Length(gateSeconds);
        double baseTau = 0.32 * Math.Pow(523.25 / hz, 0.4);
        // Bars are tuned so the first overtone is a twelfth above (×3); the rest are inharmonic.
        var partials = new Partial[]
        {
            new(1.0, 1.0, baseTau),
            new(3.0, 0.32, baseTau * 0.3),
            new(6.27, 0.12, baseTau * 0.12),
            new(10.4, 0.05, baseTau * 0.07),
        };
        var rng = new Rng(seed);
        var tone = Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.0015, 1), (length - 0.03, 1), (length, 0)),
            startPhaseSeed: rng.NextDouble());

        var noise = new Noise(seed ^ 0x0C0C);
        var click = new Biquad(FilterKind.BandPass, 2800, 1.0);
        int clickLength = AudioFormat.Samples(0.006);
        for (int i = 0; i < clickLength; i++)
            tone[i] += (float)(click.Process(noise.White()) * (1 - i / (double)clickLength) * 0.25);
        Mixer.Scale(tone, 0.6 + 0.4 * velocity);
        return tone;
    }
}
