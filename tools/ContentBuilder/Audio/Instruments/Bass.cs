// A round, soft bass: a sine with a little of its octave and fifth, plucked.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

public sealed class Bass : IInstrument
{
    public string Name => "bass";

    public double Length(double gateSeconds) => gateSeconds + 0.1;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        var partials = new Partial[] { new(1, 1.0, 1.2), new(2, 0.35, 0.3), new(3, 0.12, 0.15) };
        return Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.006, velocity), (gateSeconds, velocity * 0.8), (length, 0)));
    }
}
