// A flute: an almost pure tone with a few soft harmonics, breath noise, a chiff at the start and gentle vibrato.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class Flute : IInstrument
{
    private const double Release = 0.15;

    public string Name => "flute";

    public double Length(double gateSeconds) => gateSeconds + Release;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        var partials = new Partial[]
        {
            new(1, 1.0), new(2, 0.32), new(3, 0.11), new(4, 0.04), new(5, 0.015),
        };
        var rng = new Rng(seed);
        double vibratoRate = 4.8 + rng.Range(-0.2, 0.2);
        var tone = Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.07, 1.0), (0.2, 0.85), (gateSeconds, 0.8), (length, 0)) *
                 (1 + 0.04 * Math.Sin(2 * Math.PI * vibratoRate * t) * Math.Clamp((t - 0.2) / 0.3, 0, 1)),
            t => 1 + 0.0025 * Math.Sin(2 * Math.PI * vibratoRate * t) * Math.Clamp((t - 0.2) / 0.3, 0, 1),
            rng.NextDouble());

        // Breath: noise centred a little above the note, plus the chiff of the tongue at the start.
        var noise = new Noise(seed ^ 0xF1F1);
        var breath = new Biquad(FilterKind.BandPass, Math.Min(hz * 2.2, 5000), 1.5);
        var chiff = new Biquad(FilterKind.BandPass, Math.Min(hz * 4, 6000), 2.5);
        for (int i = 0; i < tone.Length; i++)
        {
            double t = AudioFormat.Seconds(i);
            double env = Envelopes.Curve(t, (0, 0), (0.03, 1), (gateSeconds, 0.8), (length, 0));
            double w = noise.White();
            tone[i] += (float)(breath.Process(w) * env * 0.10);
            if (t < 0.08) tone[i] += (float)(chiff.Process(w) * Math.Sin(Math.PI * t / 0.08) * 0.12);
        }
        Mixer.Scale(tone, 0.6 + 0.4 * velocity);
        return tone;
    }
}
