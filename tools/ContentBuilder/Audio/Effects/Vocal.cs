// A small source-filter voice for animal calls: a buzzing source with a pitch curve, sent through moving vowel formants.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class Vocal
{
    /// <summary>
    /// One call. pitch(t) in Hz, vowel(t) the mouth shape, amp(t) the loudness, breath 0..1 the share of
    /// noise in the source (hoarse or hissy calls), roughness 0..1 a fast flutter of the source (growls).
    /// </summary>
    public static float[] Call(double seconds, Func<double, double> pitch, Func<double, Vowel> vowel,
        Func<double, double> amp, double breath = 0.1, double roughness = 0.0, double formantQ = 6.0, ulong seed = 1)
    {
        int n = AudioFormat.Samples(seconds);
        var buffer = new float[n];
        var source = new Oscillator(Waveform.Saw);
        var noise = new Noise(seed);
        var flutter = new OnePole(60);
        // Slow random drift of pitch (jitter) and loudness (shimmer): what keeps a voice from sounding like a beep.
        var jitter = new OnePole(12);
        var shimmer = new OnePole(25);
        var filter = new FormantFilter { Q = formantQ };
        // Two gentle low-passes tilt the buzz towards the -12 dB per octave slope of a real throat.
        var tilt1 = new OnePole(1800);
        var tilt2 = new OnePole(4000);
        var breathFilter = new Biquad(FilterKind.HighPass, 1200, 0.7);
        var breathSoften = new Biquad(FilterKind.LowPass, 6000, 0.7);
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double w = noise.White();
            double rough = 1 + roughness * flutter.Process(w * 3);
            double drift = 1 + 0.012 * jitter.Process(noise.White() * 8) + roughness * 0.03 * w;
            double s = source.Next(pitch(t) * drift) * rough;
            s = tilt2.Process(tilt1.Process(s)) * 2.2;
            s = s * (1 - breath) + breathSoften.Process(breathFilter.Process(noise.White())) * breath * 0.8;
            double level = amp(t) * (1 + 0.25 * shimmer.Process(noise.White() * 4));
            buffer[i] = (float)((filter.Process(s, () => vowel(t)) + 0.08 * s) * level);
        }
        return buffer;
    }

    /// <summary>A vowel that glides through the given (time, vowel) points.</summary>
    public static Func<double, Vowel> Glide(params (double Time, Vowel Vowel)[] points) => t =>
    {
        if (t <= points[0].Time) return points[0].Vowel;
        for (int i = 1; i < points.Length; i++)
        {
            if (t <= points[i].Time)
            {
                double f = (t - points[i - 1].Time) / Math.Max(points[i].Time - points[i - 1].Time, 1e-6);
                return Vowel.Lerp(points[i - 1].Vowel, points[i].Vowel, f);
            }
        }
        return points[^1].Vowel;
    };

    public static Func<double, double> Line(params (double Time, double Value)[] points) => t => Envelopes.Curve(t, points);
}
