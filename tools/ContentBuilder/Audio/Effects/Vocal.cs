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
        var filter = new FormantFilter { Q = formantQ };
        var tilt = new OnePole(3500);
        for (int i = 0; i < n; i++)
        {
            double t = AudioFormat.Seconds(i);
            double rough = 1 + roughness * flutter.Process(noise.White() * 3);
            double s = source.Next(pitch(t) * (1 + roughness * 0.03 * noise.White())) * rough;
            s = tilt.Process(s) * (1 - breath) + noise.White() * breath * 0.6;
            buffer[i] = (float)(filter.Process(s, () => vowel(t)) * amp(t));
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
