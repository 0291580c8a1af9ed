// Clicks, pops, swooshes and chimes of the app's buttons, screens and the camera.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class InterfaceSounds
{
    /// <summary>The title jingle: a rising xylophone arpeggio that lands on a bright chord with a sparkle.</summary>
    public static float[] TitleJingle()
    {
        var arpeggio = Fx.Melody(Fx.Xylophone, 2.8, 0.8,
            (0.00, "C5", 0.2), (0.14, "E5", 0.2), (0.28, "G5", 0.2), (0.42, "C6", 0.3),
            (0.70, "A5", 0.2), (0.84, "C6", 0.5));
        var chord = Fx.Melody(Fx.Piano, 2.8, 0.6, (0.84, "C4", 1.4), (0.84, "E4", 1.4), (0.84, "G4", 1.4), (0.84, "C5", 1.4));
        var buffer = Fx.Sequence(2.8, (0, arpeggio, 1.0), (0, chord, 0.5),
            (1.0, Fx.Chime(Fx.Note("E7"), 0.8), 0.12), (1.12, Fx.Chime(Fx.Note("G7"), 0.8), 0.1),
            (1.24, Fx.Chime(Fx.Note("C8"), 0.8), 0.08));
        Reverb.AddTo(buffer, 0.25);
        return buffer;
    }

    /// <summary>The shared click: a short, round "pop" that drops a little in pitch.</summary>
    public static float[] Mover() =>
        Fx.Sequence(0.16, (0, Fx.Glide(0.16, 0.035, (0, 880), (0.05, 560)), 1.0), (0, Fx.Knock(1600, 0.05), 0.15));

    /// <summary>An icon tap: a bubbly blip that rises.</summary>
    public static float[] Tap() => Fx.Glide(0.14, 0.04, (0, 420), (0.06, 1150));

    /// <summary>A soft swoosh for sliding pages.</summary>
    public static float[] Swoosh(double seconds = 0.38, ulong seed = 11) =>
        Fx.NoiseSweep(seconds, 1.8, seed, t => Math.Sin(Math.PI * Math.Min(t / seconds, 1)) * Math.Sin(Math.PI * Math.Min(t / seconds, 1)),
            (0, 350), (seconds * 0.6, 2400), (seconds, 900));

    /// <summary>A keypad category change: a swoosh with a little blip on top.</summary>
    public static float[] PageSwipe() => Fx.Sequence(0.4, (0, Swoosh(0.32, 12), 1.0), (0.12, Fx.Glide(0.14, 0.04, (0, 700), (0.08, 1050)), 0.35));

    /// <summary>A happy two-note chime.</summary>
    public static float[] Chime()
    {
        var buffer = Fx.Sequence(1.3, (0, Fx.Chime(Fx.Note("G5"), 1.1), 0.8), (0.13, Fx.Chime(Fx.Note("C6"), 1.1), 0.8));
        Reverb.AddTo(buffer, 0.2);
        return buffer;
    }

    /// <summary>A button of the grown-up screens (kids lock, more apps): a soft wooden knock.</summary>
    public static float[] Button(double hz = 900) => Fx.Knock(hz, 0.14);

    /// <summary>A camera shutter: the blades open and close (two clicks) over a little mechanical thump.</summary>
    public static float[] Shutter()
    {
        return Fx.Sequence(0.34,
            (0.000, Fx.Burst(0.05, 4200, 1.5, 0.006, 21), 1.0),
            (0.004, Fx.Knock(320, 0.08), 0.5),
            (0.085, Fx.Burst(0.06, 2600, 1.3, 0.01, 22), 0.8),
            (0.09, Fx.Knock(260, 0.1), 0.45),
            (0.10, Fx.NoiseSweep(0.2, 1.0, 23, t => 0.12 * Math.Exp(-t / 0.05), (0, 6000), (0.2, 3000)), 1.0));
    }

    /// <summary>The call list's ring tone: a cheerful marimba phrase, played twice per call.</summary>
    public static float[] CallRing()
    {
        var buffer = Fx.Melody(Fx.Xylophone, 1.7, 0.85,
            (0.00, "E5", 0.15), (0.15, "G5", 0.15), (0.30, "C6", 0.15), (0.45, "G5", 0.15),
            (0.60, "E5", 0.15), (0.75, "G5", 0.15), (0.90, "C6", 0.4));
        Mixer.AddInto(buffer, Fx.Melody(Fx.Piano, 1.7, 0.5, (0.0, "C4", 0.7), (0.9, "G3", 0.5)), 0, 0.4);
        Reverb.AddTo(buffer, 0.18);
        return buffer;
    }

    /// <summary>The incoming surprise call: a bouncier bell phrase, rung five times.</summary>
    public static float[] IncomingCall()
    {
        var buffer = Fx.Melody(Fx.Xylophone, 1.9, 0.85,
            (0.00, "G5", 0.12), (0.12, "A5", 0.12), (0.24, "G5", 0.12), (0.36, "E5", 0.12),
            (0.60, "G5", 0.12), (0.72, "A5", 0.12), (0.84, "G5", 0.12), (0.96, "C6", 0.4));
        Mixer.AddInto(buffer, Fx.Sequence(1.9, (0.96, Fx.Chime(Fx.Note("C7"), 0.9), 0.15)), 0);
        Reverb.AddTo(buffer, 0.18);
        return buffer;
    }

    /// <summary>A call button is chosen: a sparkling upward run.</summary>
    public static float[] CallSelect()
    {
        string[] run = ["C6", "E6", "G6", "C7", "E7"];
        var buffer = Fx.Sequence(0.9, run.Select((n, i) => (i * 0.06, Fx.Chime(Fx.Note(n), 0.5), 0.5)).ToArray());
        Reverb.AddTo(buffer, 0.25);
        return buffer;
    }

    /// <summary>A message arrives: a gentle "ding-dong".</summary>
    public static float[] MessageTone()
    {
        var buffer = Fx.Sequence(1.2, (0, Fx.Chime(Fx.Note("E6"), 1.0), 0.9), (0.22, Fx.Chime(Fx.Note("C6"), 1.0), 0.9));
        Reverb.AddTo(buffer, 0.2);
        return buffer;
    }

    /// <summary>A sticker is sent: a springy "boing".</summary>
    public static float[] Boing(double baseHz = 330, double seconds = 0.55)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double wobble = 1 + 0.35 * Math.Exp(-t / 0.15) * Math.Sin(2 * Math.PI * 11 * t);
            double hz = baseHz * (1 + 0.5 * Math.Exp(-t / 0.04)) * wobble;
            phase += hz / AudioFormat.SampleRate;
            double tone = Math.Sin(2 * Math.PI * phase) + 0.3 * Math.Sin(4 * Math.PI * phase);
            buffer[i] = (float)(tone * Envelopes.Strike(t, 0.003, seconds / 3));
        }
        return buffer;
    }

    /// <summary>A harp-like glissando up a major scale (a music is chosen, a page turns).</summary>
    public static float[] Glissando(string[] notes, double step, double ring)
    {
        var buffer = Fx.Sequence(notes.Length * step + ring,
            notes.Select((n, i) => (i * step, Fx.Piano.Note(Fx.Note(n), ring, 0.5, (ulong)i), 0.6)).ToArray());
        Reverb.AddTo(buffer, 0.25);
        return buffer;
    }
}
