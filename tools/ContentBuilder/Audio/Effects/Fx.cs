// Building blocks of the short effects: blips, sweeps, bells, noise bursts and plucked notes.
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class Fx
{
    public static readonly Xylophone Xylophone = new();
    public static readonly Piano Piano = new();
    public static readonly Flute Flute = new();

    public static double Note(string name) => AudioFormat.MidiToHz(Music.Pitch.Parse(name));

    /// <summary>A sine whose pitch glides along the given curve (time, Hz) under a struck envelope.</summary>
    public static float[] Glide(double seconds, double decayTau, params (double Time, double Hz)[] curve)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            phase += Envelopes.Curve(t, curve) / AudioFormat.SampleRate;
            buffer[i] = (float)(Math.Sin(2 * Math.PI * phase) * Envelopes.Strike(t, 0.004, decayTau));
        }
        return buffer;
    }

    /// <summary>A round, soft tone: a sine with a touch of its octave, shaped by an ADSR.</summary>
    public static float[] SoftTone(double hz, double gate, Adsr env, double octave = 0.15)
    {
        var partials = new Partial[] { new(1, 1), new(2, octave), new(3, octave * 0.3) };
        return Voices.Additive(hz, env.Length(gate), partials, t => env.ValueAt(t, gate));
    }

    /// <summary>A small bell: FM with a non-integer ratio gives the metallic partials; they fade quickly.</summary>
    public static float[] Bell(double hz, double seconds, double brightness = 1.0)
    {
        // High bells get a smaller index: their sidebands would otherwise be shrill and fold over the top of the band.
        double index = brightness * 2.2 * Math.Min(1.0, 1200 / hz);
        var bell = Voices.Fm(hz, seconds, 3.5, t => index * Math.Exp(-t / 0.25),
            t => Envelopes.Strike(t, 0.002, seconds / 3.5));
        return Biquad.Apply(bell, FilterKind.LowPass, 9000, 0.7);
    }

    /// <summary>A music-box like chime: a pure tone plus a bell edge.</summary>
    public static float[] Chime(double hz, double seconds)
    {
        var tone = Voices.Additive(hz, seconds,
            [new Partial(1, 1, seconds / 3), new Partial(2, 0.25, seconds / 6), new Partial(4.2, 0.08, seconds / 12)],
            t => Envelopes.Strike(t, 0.002, 10));
        Mixer.AddInto(tone, Bell(hz, seconds), 0, 0.25);
        return tone;
    }

    /// <summary>Noise through a band-pass whose centre follows a curve (time, Hz): swooshes, wind, steam.</summary>
    public static float[] NoiseSweep(double seconds, double q, ulong seed, Func<double, double> amp,
        params (double Time, double Hz)[] curve)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        var noise = new Noise(seed);
        var filter = new Biquad(FilterKind.BandPass, curve[0].Hz, q);
        // The band-pass skirts still let hiss through; a gentle low-pass keeps noisy effects soft.
        var soften = new Biquad(FilterKind.LowPass, 7000, 0.6);
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            if (i % 32 == 0) filter.Set(FilterKind.BandPass, Envelopes.Curve(t, curve), q);
            buffer[i] = (float)(soften.Process(filter.Process(noise.White())) * amp(t));
        }
        return buffer;
    }

    /// <summary>A short burst of band-passed noise (clicks, crunches, shutter blades).</summary>
    public static float[] Burst(double seconds, double hz, double q, double decayTau, ulong seed)
    {
        return NoiseSweep(seconds, q, seed, t => Envelopes.Strike(t, 0.0008, decayTau), (0, hz));
    }

    /// <summary>A hollow wooden knock (woodblock): two damped resonances.</summary>
    public static float[] Knock(double hz, double seconds = 0.15)
    {
        var knock = Voices.Additive(hz, seconds,
            [new Partial(1, 1, 0.035), new Partial(2.7, 0.35, 0.015)],
            t => Envelopes.Strike(t, 0.001, 10));
        Mixer.AddInto(knock, Burst(0.01, hz * 3, 2, 0.002, (ulong)hz), 0, 0.3);
        return knock;
    }

    /// <summary>Places several clips one after another at the given start times into one buffer.</summary>
    public static float[] Sequence(double seconds, params (double At, float[] Clip, double Gain)[] parts)
    {
        var buffer = Mixer.Silence(seconds);
        foreach (var (at, clip, gain) in parts) Mixer.AddAt(buffer, clip, at, gain);
        return buffer;
    }

    /// <summary>Notes of an instrument played at the given times: (time, note name, gate).</summary>
    public static float[] Melody(IInstrument instrument, double seconds, double velocity, params (double At, string Note, double Gate)[] notes)
    {
        var buffer = Mixer.Silence(seconds);
        ulong seed = 1;
        foreach (var (at, note, gate) in notes)
            Mixer.AddAt(buffer, instrument.Note(Note(note), gate, velocity, seed++), at);
        return buffer;
    }
}
