// Effects of the talking character and the games: eating, plops, a slide whistle and small fanfares.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class GameSounds
{
    /// <summary>A soft, wet "plop" (a scoop or piece lands); pitch is the size of the drop.</summary>
    public static float[] Plop(double hz = 500)
    {
        var body = Fx.Glide(0.22, 0.05, (0, hz * 0.6), (0.03, hz * 1.6), (0.12, hz * 1.9));
        Mixer.AddInto(body, Fx.Burst(0.02, 1800, 1.5, 0.004, (ulong)hz), 0, 0.15);
        return body;
    }

    /// <summary>Crunchy bites: a few bursts of noisy crackle, like biting an apple or a cookie.</summary>
    public static float[] Crunch(int bites, double brightness, ulong seed)
    {
        var rng = new Rng(seed);
        double seconds = bites * 0.28 + 0.2;
        var buffer = Mixer.Silence(seconds);
        for (int b = 0; b < bites; b++)
        {
            double at = b * 0.28;
            for (int k = 0; k < 9; k++)
            {
                double t = at + rng.Range(0, 0.09);
                var crackle = Fx.Burst(0.05, brightness * rng.Range(1500, 4500), 1.2, rng.Range(0.004, 0.012), rng.NextULong());
                Mixer.AddAt(buffer, crackle, t, rng.Range(0.4, 1.0));
            }
            Mixer.AddAt(buffer, Fx.Knock(180 + 40 * b, 0.08), at, 0.5);
        }
        return buffer;
    }

    /// <summary>A slurp through a straw: a breathy rising whistle with bubbles.</summary>
    public static float[] Slurp()
    {
        var buffer = Fx.NoiseSweep(0.8, 6, 31, t => Math.Sin(Math.PI * t / 0.8) * 0.8, (0, 500), (0.8, 1500));
        var rng = new Rng(32);
        for (int i = 0; i < 8; i++)
            Mixer.AddAt(buffer, Plop(rng.Range(500, 900)), rng.Range(0.05, 0.65), 0.35);
        return buffer;
    }

    /// <summary>A happy "gulp": a low plop followed by a small upward blip.</summary>
    public static float[] Gulp() =>
        Fx.Sequence(0.6, (0, Plop(260), 1.0), (0.25, Fx.Glide(0.2, 0.05, (0, 500), (0.1, 900)), 0.5));

    /// <summary>A slide whistle going down and up again: the scoop fell, but gently and playfully.</summary>
    public static float[] SlideWhistle()
    {
        int n = AudioFormat.Samples(1.2);
        var buffer = new float[n];
        double phase = 0;
        var noise = new Noise(41);
        // A little breath around the whistle's note, not a hiss across the band.
        var breath = new Biquad(FilterKind.BandPass, 900, 1.0);
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double hz = Envelopes.Curve(t, (0, 1300), (0.75, 420), (1.0, 560)) * (1 + 0.01 * Math.Sin(2 * Math.PI * 6 * t));
            phase += hz / AudioFormat.SampleRate;
            double amp = Envelopes.Curve(t, (0, 0), (0.05, 1), (0.9, 0.9), (1.2, 0));
            buffer[i] = (float)((Math.Sin(2 * Math.PI * phase) + 0.08 * breath.Process(noise.White())) * amp);
        }
        return buffer;
    }

    /// <summary>A short fanfare on xylophone and piano; variant picks one of a few phrases.</summary>
    public static float[] Fanfare(int variant)
    {
        (double, string, double)[][] phrases =
        [
            [(0.00, "C5", 0.12), (0.12, "E5", 0.12), (0.24, "G5", 0.12), (0.36, "C6", 0.5), (0.66, "G5", 0.12), (0.78, "C6", 0.8)],
            [(0.00, "G5", 0.1), (0.10, "G5", 0.1), (0.20, "G5", 0.1), (0.30, "E5", 0.3), (0.60, "A5", 0.12), (0.72, "G5", 0.12), (0.84, "C6", 0.8)],
            [(0.00, "E5", 0.1), (0.10, "F5", 0.1), (0.20, "G5", 0.1), (0.30, "A5", 0.1), (0.40, "B5", 0.1), (0.50, "C6", 0.3), (0.80, "E6", 0.9)],
            [(0.00, "C6", 0.15), (0.20, "G5", 0.15), (0.40, "E5", 0.15), (0.60, "G5", 0.15), (0.80, "C6", 0.15), (1.00, "E6", 0.15), (1.20, "G6", 1.0)],
        ];
        var notes = phrases[variant % phrases.Length];
        double end = notes.Max(n => n.Item1) + 1.4;
        var buffer = Fx.Melody(Fx.Xylophone, end, 0.85, notes);
        double last = notes[^1].Item1;
        Mixer.AddInto(buffer, Fx.Melody(Fx.Piano, end, 0.55, (0, "C4", last), (last, "C4", 0.9), (last, "E4", 0.9), (last, "G4", 0.9)), 0, 0.5);
        Mixer.AddInto(buffer, Fx.Sequence(end, (last, Fx.Chime(Fx.Note("C7"), 1.0), 0.12), (last + 0.1, Fx.Chime(Fx.Note("E7"), 1.0), 0.1)), 0);
        Reverb.AddTo(buffer, 0.22);
        return buffer;
    }

    /// <summary>A little swirl for rotating a puzzle piece: a quick up-down whistle.</summary>
    public static float[] Swirl() => Fx.Glide(0.3, 0.1, (0, 600), (0.12, 1100), (0.3, 800));

    /// <summary>"Ding!": a bright correct-answer bell.</summary>
    public static float[] Ding()
    {
        var buffer = Fx.Sequence(1.1, (0, Fx.Chime(Fx.Note("C6"), 1.0), 0.7), (0.09, Fx.Chime(Fx.Note("G6"), 1.0), 0.7));
        Reverb.AddTo(buffer, 0.2);
        return buffer;
    }
}
