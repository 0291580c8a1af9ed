// An attack-decay-sustain-release envelope, evaluated at any time of a held note.
namespace ContentBuilder.Audio.Synth;

/// <summary>ADSR times in seconds; sustain is a level 0..1. Release starts when the gate closes.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>Envelope value at time t for a note whose gate stays open for gateSeconds.</summary>
    public double ValueAt(double t, double gateSeconds)
    {
        if (t < 0) return 0;
        if (t >= gateSeconds)
        {
            double atGate = HeldValue(gateSeconds);
            if (Release <= 0) return 0;
            double r = (t - gateSeconds) / Release;
            return r >= 1 ? 0 : atGate * (1 - r) * (1 - r);
        }
        return HeldValue(t);
    }

    private double HeldValue(double t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : Math.Sin(0.5 * Math.PI * t / Attack);
        t -= Attack;
        if (t < Decay) return Sustain + (1 - Sustain) * Math.Exp(-5.0 * t / Decay);
        return Sustain + (1 - Sustain) * Math.Exp(-5.0);
    }

    /// <summary>Total audible length: gate plus release.</summary>
    public double Length(double gateSeconds) => gateSeconds + Release;

    public float[] Render(int length, double gateSeconds)
    {
        var buffer = new float[length];
        for (int i = 0; i < length; i++) buffer[i] = (float)ValueAt(AudioFormat.Seconds(i), gateSeconds);
        return buffer;
    }
}
