// A one-pole low-pass: gentle tone shaping and smoothing of control signals.
namespace ContentBuilder.Audio.Synth;

/// <summary>A one-pole low-pass smoother, for gentle tone shaping and parameter smoothing.</summary>
public sealed class OnePole(double hz)
{
    private double state;
    private double coefficient = Coefficient(hz);

    public void SetFrequency(double hz) => coefficient = Coefficient(hz);

    public double Process(double x) => state += coefficient * (x - state);

    private static double Coefficient(double hz) => 1.0 - Math.Exp(-2.0 * Math.PI * Math.Max(hz, 1.0) / AudioFormat.SampleRate);
}
