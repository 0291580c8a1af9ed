// A music box / celesta: pure struck tones with a faint metallic edge that ring softly.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class MusicBox : IInstrument
{
    public string Name => "musicbox";

    public double Length(double gateSeconds) => Math.Max(gateSeconds, 0.4) + 0.6;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        var partials = new Partial[] { new(1, 1.0, 0.8), new(2, 0.2, 0.3), new(5.4, 0.06, 0.08), new(8.9, 0.03, 0.04) };
        return Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.002, velocity), (length - 0.05, velocity), (length, 0)),
            startPhaseSeed: new Rng(seed).NextDouble());
    }
}
