// Animal calls for the keypad: each shaped after the real call's pitch contour, vowel and rhythm.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class AnimalSounds
{
    /// <summary>"Woof woof": two short barks, a noisy onset gliding from "oo" to "a" with a falling pitch.</summary>
    public static float[] Dog()
    {
        static float[] Bark(ulong seed) => Vocal.Call(0.28,
            Vocal.Line((0, 380), (0.05, 520), (0.28, 300)),
            Vocal.Glide((0, Vowel.U.Scaled(1.1)), (0.06, Vowel.A.Scaled(1.05)), (0.28, Vowel.O)),
            Vocal.Line((0, 0), (0.015, 1), (0.12, 0.7), (0.28, 0)), breath: 0.3, roughness: 0.4, seed: seed);
        return Fx.Sequence(0.85, (0, Bark(1), 1.0), (0.4, Bark(2), 0.9));
    }

    /// <summary>"Meow": rising from "ee" through "a" to "oo", the pitch going up and then down.</summary>
    public static float[] Cat() => Vocal.Call(0.95,
        Vocal.Line((0, 520), (0.3, 780), (0.6, 700), (0.95, 480)),
        Vocal.Glide((0, Vowel.I.Scaled(1.2)), (0.3, Vowel.E.Scaled(1.2)), (0.5, Vowel.A.Scaled(1.2)), (0.95, Vowel.U.Scaled(1.2))),
        Vocal.Line((0, 0), (0.08, 0.8), (0.4, 1), (0.8, 0.6), (0.95, 0)), breath: 0.12, seed: 3);

    /// <summary>"Moo": a long, low "mm-oo" that swells and sinks.</summary>
    public static float[] Cow() => Vocal.Call(1.5,
        Vocal.Line((0, 115), (0.4, 135), (1.1, 125), (1.5, 95)),
        Vocal.Glide((0, Vowel.U.Scaled(0.8)), (0.5, Vowel.O.Scaled(0.85)), (1.2, Vowel.U.Scaled(0.8))),
        Vocal.Line((0, 0), (0.25, 0.7), (0.6, 1), (1.2, 0.8), (1.5, 0)), breath: 0.08, roughness: 0.15, formantQ: 5, seed: 4);

    /// <summary>"Quack quack": nasal, buzzy and short.</summary>
    public static float[] Duck()
    {
        static float[] Quack(ulong seed) => Vocal.Call(0.26,
            Vocal.Line((0, 420), (0.1, 460), (0.26, 360)),
            Vocal.Glide((0, new Vowel(700, 1500, 2800, 1, 0.9, 0.5)), (0.26, new Vowel(600, 1300, 2600, 1, 0.8, 0.4))),
            Vocal.Line((0, 0), (0.02, 1), (0.18, 0.8), (0.26, 0)), breath: 0.25, roughness: 0.6, formantQ: 9, seed: seed);
        return Fx.Sequence(0.75, (0, Quack(5), 1.0), (0.34, Quack(6), 0.9));
    }

    /// <summary>"Baa": a bleat with the sheep's quick quaver.</summary>
    public static float[] Sheep() => Vocal.Call(1.0,
        t => (330 + 30 * Math.Exp(-t / 0.2)) * (1 + 0.05 * Math.Sin(2 * Math.PI * 13 * t)),
        Vocal.Glide((0, Vowel.E.Scaled(1.05)), (0.2, Vowel.A.Scaled(1.05)), (1.0, Vowel.A)),
        t => Envelopes.Curve(t, (0, 0), (0.06, 1), (0.7, 0.8), (1.0, 0)) * (0.75 + 0.25 * Math.Sin(2 * Math.PI * 13 * t)),
        breath: 0.15, roughness: 0.2, seed: 7);

    /// <summary>"Oink oink": short, low, snorty grunts.</summary>
    public static float[] Pig()
    {
        static float[] Oink(ulong seed) => Vocal.Call(0.3,
            Vocal.Line((0, 170), (0.1, 220), (0.3, 150)),
            Vocal.Glide((0, Vowel.O.Scaled(1.1)), (0.15, Vowel.I.Scaled(0.9)), (0.3, new Vowel(300, 1000, 2200, 1, 0.8, 0.3))),
            Vocal.Line((0, 0), (0.03, 1), (0.2, 0.8), (0.3, 0)), breath: 0.35, roughness: 0.8, formantQ: 7, seed: seed);
        return Fx.Sequence(0.85, (0, Oink(8), 1.0), (0.42, Oink(9), 0.9));
    }

    /// <summary>"Cock-a-doodle-doo": five syllables, the last one long and falling.</summary>
    public static float[] Rooster()
    {
        (double At, double Len, double Hz0, double Hz1)[] syllables =
            [(0, 0.14, 600, 650), (0.17, 0.12, 700, 700), (0.32, 0.14, 800, 850), (0.5, 0.6, 950, 700)];
        var buffer = Mixer.Silence(1.25);
        ulong seed = 10;
        foreach (var (at, len, hz0, hz1) in syllables)
        {
            var call = Vocal.Call(len,
                Vocal.Line((0, hz0), (len * 0.3, Math.Max(hz0, hz1) * 1.05), (len, hz1)),
                Vocal.Glide((0, Vowel.O.Scaled(1.3)), (len, Vowel.U.Scaled(1.3))),
                Vocal.Line((0, 0), (0.02, 1), (len * 0.7, 0.85), (len, 0)), breath: 0.2, roughness: 0.5, seed: seed++);
            Mixer.AddAt(buffer, call, at);
        }
        return buffer;
    }

    /// <summary>"Ribbit": a croak made of quick low pulses, twice.</summary>
    public static float[] Frog()
    {
        float[] Croak(ulong seed)
        {
            int n = AudioFormat.Samples(0.32);
            var buffer = new float[n];
            var filter = new FormantFilter { Q = 5 };
            var noise = new Noise(seed);
            var pulse = new Oscillator(Waveform.Saw);
            for (int i = 0; i < n; i++)
            {
                double t = AudioFormat.Seconds(i);
                // Pulses in groups at 30 Hz make the rattle of the croak.
                double gate = Math.Pow(Math.Max(0, Math.Sin(2 * Math.PI * 30 * t)), 3);
                double s = (pulse.Next(Envelopes.Curve(t, (0, 180), (0.32, 230))) + 0.3 * noise.White()) * gate;
                double amp = Envelopes.Curve(t, (0, 0), (0.03, 1), (0.25, 0.9), (0.32, 0));
                buffer[i] = (float)(filter.Process(s, () => Vowel.Lerp(Vowel.I.Scaled(0.9), Vowel.U, t / 0.32)) * amp);
            }
            return buffer;
        }
        return Fx.Sequence(0.8, (0, Croak(11), 1.0), (0.42, Croak(12), 0.9));
    }

    /// <summary>A friendly lion's roar: low, rough, swelling then fading.</summary>
    public static float[] Lion() => Vocal.Call(1.6,
        Vocal.Line((0, 110), (0.4, 170), (1.0, 140), (1.6, 90)),
        Vocal.Glide((0, Vowel.O.Scaled(0.8)), (0.4, Vowel.A.Scaled(0.85)), (1.6, Vowel.O.Scaled(0.75))),
        Vocal.Line((0, 0), (0.3, 0.8), (0.6, 1), (1.2, 0.6), (1.6, 0)), breath: 0.4, roughness: 1.0, formantQ: 4, seed: 13);

    /// <summary>A horse's neigh: a high whinny that quavers and falls.</summary>
    public static float[] Horse() => Vocal.Call(1.4,
        t => Envelopes.Curve(t, (0, 700), (0.15, 1100), (0.8, 900), (1.4, 420)) * (1 + 0.07 * Math.Sin(2 * Math.PI * 16 * t)),
        Vocal.Glide((0, Vowel.I.Scaled(1.1)), (0.4, Vowel.E.Scaled(1.1)), (1.4, Vowel.A)),
        t => Envelopes.Curve(t, (0, 0), (0.08, 1), (0.9, 0.7), (1.4, 0)) * (0.8 + 0.2 * Math.Sin(2 * Math.PI * 16 * t)),
        breath: 0.3, roughness: 0.3, seed: 14);

    /// <summary>A songbird: quick whistled chirps that sweep up and down.</summary>
    public static float[] Bird()
    {
        var buffer = Mixer.Silence(1.1);
        (double At, double From, double To, double Len)[] chirps =
            [(0, 2400, 3300, 0.07), (0.1, 2500, 3400, 0.07), (0.2, 2300, 3600, 0.08), (0.45, 3600, 2300, 0.12), (0.65, 2700, 3700, 0.06), (0.75, 2700, 3700, 0.06)];
        foreach (var (at, from, to, len) in chirps)
        {
            var c = Fx.Glide(len + 0.02, len / 2, (0, from), (len, to));
            Mixer.FadeEdges(c, 0.004, 0.01);
            Mixer.AddAt(buffer, c, at);
        }
        return buffer;
    }

    /// <summary>An owl: "hoo, hoo-hoo", an almost pure, breathy hoot.</summary>
    public static float[] Owl()
    {
        static float[] Hoo(double len, ulong seed)
        {
            var hoot = Voices.Additive(1, len, [new Partial(1, 1), new Partial(2, 0.08), new Partial(3, 0.02)],
                Vocal.Line((0, 0), (len * 0.25, 1), (len * 0.7, 0.8), (len, 0)),
                Vocal.Line((0, 370), (len * 0.3, 410), (len, 350)));
            var breath = Fx.NoiseSweep(len, 4, seed, Vocal.Line((0, 0), (len * 0.25, 0.25), (len, 0)), (0, 800));
            Mixer.AddInto(hoot, breath, 0);
            return hoot;
        }
        return Fx.Sequence(1.5, (0, Hoo(0.4, 15), 1.0), (0.55, Hoo(0.22, 16), 0.85), (0.85, Hoo(0.5, 17), 0.9));
    }

    /// <summary>An elephant's trumpet: a bright brassy blare that rises and wavers.</summary>
    public static float[] Elephant() => Vocal.Call(1.2,
        t => Envelopes.Curve(t, (0, 400), (0.2, 700), (0.9, 650), (1.2, 500)) * (1 + 0.03 * Math.Sin(2 * Math.PI * 8 * t)),
        _ => new Vowel(900, 1700, 3000, 1, 0.9, 0.6),
        Vocal.Line((0, 0), (0.1, 1), (0.9, 0.8), (1.2, 0)), breath: 0.2, roughness: 0.5, formantQ: 4, seed: 18);

    /// <summary>A chick: tiny high "peep peep peep".</summary>
    public static float[] Chick()
    {
        static float[] Peep() => Fx.Glide(0.13, 0.06, (0, 2800), (0.04, 3400), (0.13, 2700));
        return Fx.Sequence(0.8, (0, Peep(), 1.0), (0.22, Peep(), 0.9), (0.44, Peep(), 0.95));
    }

    /// <summary>A monkey: "ooh-ooh-aah-aah", excited and bouncy.</summary>
    public static float[] Monkey()
    {
        var buffer = Mixer.Silence(1.2);
        (double At, Vowel From, Vowel To, double Hz)[] calls =
            [(0, Vowel.U, Vowel.O, 500), (0.2, Vowel.U, Vowel.O, 560), (0.45, Vowel.O, Vowel.A, 750), (0.7, Vowel.O, Vowel.A, 820)];
        ulong seed = 20;
        foreach (var (at, from, to, hz) in calls)
        {
            var c = Vocal.Call(0.2, Vocal.Line((0, hz * 0.85), (0.08, hz * 1.1), (0.2, hz)),
                Vocal.Glide((0, from.Scaled(1.2)), (0.2, to.Scaled(1.2))),
                Vocal.Line((0, 0), (0.02, 1), (0.15, 0.7), (0.2, 0)), breath: 0.15, roughness: 0.3, seed: seed++);
            Mixer.AddAt(buffer, c, at);
        }
        return buffer;
    }
}
