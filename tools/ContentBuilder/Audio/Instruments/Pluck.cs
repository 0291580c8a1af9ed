// A plucked nylon string (ukulele-like): bright harmonics that die away quickly, for strummed accompaniment.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Instruments;

/// <summary>
/// Sums ten decaying harmonics through Voices.Additive under a velocity-scaled envelope; the seed
/// changes only the starting phase.
/// </summary>
public sealed class Pluck : IInstrument
{
    public string Name => "pluck";

    public double Length(double gateSeconds) => gateSeconds + 0.12;

    public float[] Note(double hz, double gateSeconds, double velocity, ulong seed)
    {
        double length = Length(gateSeconds);
        // Higher notes die sooner: 0.9 at 261.63 Hz, about 0.73 an octave up.
        double tau = 0.9 * Math.Pow(261.63 / hz, 0.3);
        var partials = new List<Partial>();
        // The sine weakens harmonics near multiples of 1/0.27, about 3.7, so the fourth gets only
        // 0.25 before the roll-off.
        for (int n = 1; n <= 10; n++)
            partials.Add(new Partial(n, Math.Abs(Math.Sin(Math.PI * n * 0.27)) / Math.Pow(n, 1.2), tau / (1 + 0.6 * (n - 1))));
        return Voices.Additive(hz, length, partials,
            t => Envelopes.Curve(t, (0, 0), (0.002, velocity), (gateSeconds, velocity), (length, 0)),
            startPhaseSeed: new Rng(seed).NextDouble());
    }
}
