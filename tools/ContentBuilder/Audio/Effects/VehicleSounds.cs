// Vehicle sounds for the keypad: horns, sirens, whistles and engines, kept round and not too loud.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class VehicleSounds
{
    /// <summary>A horn: a few detuned reedy tones through a mellow filter, held for gate seconds.</summary>
    private static float[] Horn(double[] hz, double gate, double brightness = 2200, ulong seed = 1)
    {
        double length = gate + 0.06;
        var buffer = new float[AudioFormat.Samples(length)];
        var adsr = new Adsr(0.015, 0.05, 0.9, 0.05);
        foreach (var f in hz)
        {
            var osc = new Oscillator(Waveform.Square, new Rng(seed + (ulong)f).NextDouble());
            for (int i = 0; i < buffer.Length; i++)
                buffer[i] += (float)(osc.Next(f) * adsr.ValueAt(AudioFormat.Seconds(i), gate) / hz.Length);
        }
        var lp = new Biquad(FilterKind.LowPass, brightness, 0.9);
        lp.ProcessInPlace(buffer);
        return buffer;
    }

    /// <summary>"Beep beep": a friendly two-tone car horn, twice.</summary>
    public static float[] CarHorn() => Fx.Sequence(0.75, (0, Horn([415, 523], 0.22), 1.0), (0.34, Horn([415, 523], 0.3), 1.0));

    /// <summary>A police siren: a smooth wail up and down, twice.</summary>
    public static float[] PoliceSiren() => Siren(2.2, t => 650 + 350 * (0.5 - 0.5 * Math.Cos(2 * Math.PI * t / 1.1)));

    /// <summary>A fire engine: the two-tone "nee-naw".</summary>
    public static float[] FireEngine() => Siren(2.4, t => (t % 0.6) < 0.3 ? 740 : 555);

    private static float[] Siren(double seconds, Func<double, double> hz)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        var osc = new Oscillator(Waveform.Triangle);
        var octave = new Oscillator(Waveform.Sine);
        // Start the glide smoother at the first pitch, so the siren does not swoop up from nothing.
        var smooth = new OnePole(25);
        for (int i = 0; i < 2000; i++) smooth.Process(hz(0));
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double f = smooth.Process(hz(t));
            buffer[i] = (float)((osc.Next(f) * 0.8 + octave.Next(2 * f) * 0.1) * Envelopes.Curve(t, (0, 0), (0.05, 1), (seconds - 0.15, 1), (seconds, 0)));
        }
        return buffer;
    }

    /// <summary>A steam train whistle: a breathy chord that slides into pitch, "whoo-whoo".</summary>
    public static float[] TrainWhistle()
    {
        static float[] Whoo(double gate, ulong seed)
        {
            double[] chord = [494, 587, 740];
            double length = gate + 0.15;
            var buffer = new float[AudioFormat.Samples(length)];
            var noise = new Noise(seed);
            foreach (var f in chord)
            {
                var breath = new Biquad(FilterKind.BandPass, f, 12);
                double phase = 0;
                for (int i = 0; i < buffer.Length; i++)
                {
                    double t = AudioFormat.Seconds(i);
                    double bend = 1 - 0.06 * Math.Exp(-t / 0.08);
                    phase += f * bend / AudioFormat.SampleRate;
                    double amp = Envelopes.Curve(t, (0, 0), (0.06, 1), (gate, 0.9), (length, 0));
                    buffer[i] += (float)((Math.Sin(2 * Math.PI * phase) * 0.6 + breath.Process(noise.White()) * 2.5) * amp / 3);
                }
            }
            return buffer;
        }
        return Fx.Sequence(1.6, (0, Whoo(0.45, 1), 1.0), (0.6, Whoo(0.8, 2), 1.0));
    }

    /// <summary>"Choo-choo": steam puffs in the rhythm of a train that speeds up a little.</summary>
    public static float[] TrainChug()
    {
        var buffer = Mixer.Silence(2.2);
        double t = 0, gap = 0.24;
        int k = 0;
        while (t < 1.95)
        {
            double level = k % 4 == 0 ? 1.0 : k % 2 == 0 ? 0.75 : 0.55;
            var puff = Fx.NoiseSweep(0.18, 1.1, (ulong)(100 + k), tt => Envelopes.Strike(tt, 0.006, 0.05), (0, 1800), (0.18, 700));
            Mixer.AddAt(buffer, puff, t, level);
            Mixer.AddAt(buffer, Fx.Knock(90, 0.1), t, 0.35 * level);
            t += gap;
            gap = Math.Max(0.16, gap * 0.97);
            k++;
        }
        return buffer;
    }

    /// <summary>An engine: pulses at the firing rate through a low filter; rpm(t) in firings per second.</summary>
    private static float[] Engine(double seconds, Func<double, double> firing, double tone, double rough, ulong seed,
        Func<double, double> amp)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        var osc = new Oscillator(Waveform.Saw);
        var noise = new Noise(seed);
        var lp = new Biquad(FilterKind.LowPass, tone, 1.2);
        var body = new Biquad(FilterKind.Peaking, tone * 0.4, 1.0, 6);
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double f = firing(t) * (1 + rough * 0.05 * noise.White());
            double s = osc.Next(f) + rough * 0.5 * noise.Pink();
            buffer[i] = (float)(body.Process(lp.Process(s)) * amp(t));
        }
        return buffer;
    }

    /// <summary>"Vroom": a motorbike revs up twice.</summary>
    public static float[] Motorbike() => Engine(1.9,
        t => Envelopes.Curve(t, (0, 45), (0.3, 110), (0.6, 70), (0.9, 60), (1.3, 150), (1.9, 90)), 900, 0.4, 31,
        t => Envelopes.Curve(t, (0, 0), (0.05, 0.7), (0.3, 1), (0.6, 0.6), (1.3, 1), (1.9, 0)));

    /// <summary>A truck: a deep diesel rumble and a low two-note air horn.</summary>
    public static float[] Truck()
    {
        var rumble = Engine(2.0, t => 28 + 8 * Math.Min(t, 1), 420, 0.6, 32, t => Envelopes.Curve(t, (0, 0), (0.15, 0.7), (1.8, 0.7), (2.0, 0)));
        return Fx.Sequence(2.0, (0, rumble, 0.8), (0.5, Horn([185, 233, 277], 0.9, 1400, 3), 0.9));
    }

    /// <summary>A tractor: a slow, chunky "putt-putt-putt".</summary>
    public static float[] Tractor() => Engine(1.8, _ => 11, 700, 0.7, 33,
        t => Envelopes.Curve(t, (0, 0), (0.1, 1), (1.6, 1), (1.8, 0)));

    /// <summary>An airplane flying over: a jet whoosh rising and falling with an engine hum.</summary>
    public static float[] Airplane()
    {
        var whoosh = Fx.NoiseSweep(2.4, 0.7, 34, t => Math.Pow(Math.Sin(Math.PI * t / 2.4), 2), (0, 500), (1.2, 1800), (2.4, 400));
        var hum = Engine(2.4, t => 210 - 40 * t / 2.4, 1200, 0.1, 35, t => 0.3 * Math.Pow(Math.Sin(Math.PI * t / 2.4), 2));
        return Fx.Sequence(2.4, (0, whoosh, 1.0), (0, hum, 0.6));
    }

    /// <summary>A ship's horn: one long, low, warm blast.</summary>
    public static float[] BoatHorn() => Horn([110, 138.6, 165], 1.5, 800, 4);

    /// <summary>"Ring ring": a bicycle bell, struck twice, with its metallic partials.</summary>
    public static float[] BicycleBell()
    {
        static float[] Ring()
        {
            var partials = new Partial[] { new(1, 1, 0.5), new(2.32, 0.5, 0.3), new(3.9, 0.2, 0.15), new(5.6, 0.06, 0.08) };
            return Voices.Additive(2000, 0.9, partials, t => Envelopes.Strike(t, 0.001, 10) * (1 + 0.3 * Math.Sin(2 * Math.PI * 18 * t)));
        }
        return Fx.Sequence(1.3, (0, Ring(), 1.0), (0.32, Ring(), 1.0));
    }

    /// <summary>A helicopter: the blades' "chop-chop" over a turbine whine.</summary>
    public static float[] Helicopter()
    {
        var buffer = Mixer.Silence(2.0);
        for (double t = 0; t < 1.9; t += 1.0 / 11)
            Mixer.AddAt(buffer, Fx.NoiseSweep(0.07, 0.9, (ulong)(t * 1000), tt => Envelopes.Strike(tt, 0.004, 0.02), (0, 600)), t, 1.0);
        var whine = Fx.SoftTone(900, 1.8, new Adsr(0.3, 0.1, 1, 0.2), 0);
        Mixer.AddInto(buffer, whine, 0, 0.02);
        return buffer;
    }

    /// <summary>A race car zooming past: the engine note rises, then drops as it goes by.</summary>
    public static float[] RaceCar() => Engine(1.6,
        t => Envelopes.Curve(t, (0, 160), (0.7, 230), (0.85, 170), (1.6, 140)), 2400, 0.15, 36,
        t => Envelopes.Curve(t, (0, 0), (0.6, 0.9), (0.8, 1), (1.6, 0)));

    /// <summary>An ambulance: a quick high-low "wee-woo".</summary>
    public static float[] Ambulance() => Siren(2.2, t => (t % 0.8) < 0.4 ? 880 : 660);

    /// <summary>A rocket: a rumbling whoosh that climbs away.</summary>
    public static float[] Rocket()
    {
        var whoosh = Fx.NoiseSweep(2.2, 0.6, 37, t => Envelopes.Curve(t, (0, 0), (0.3, 1), (1.5, 0.8), (2.2, 0)), (0, 200), (2.2, 3000));
        var rumble = Engine(2.2, _ => 35, 300, 1.0, 38, t => Envelopes.Curve(t, (0, 0), (0.2, 0.6), (2.2, 0)));
        return Fx.Sequence(2.2, (0, whoosh, 1.0), (0, rumble, 0.7));
    }
}
