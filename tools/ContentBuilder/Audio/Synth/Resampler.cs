// Converts a clip to the build's sample rate with windowed-sinc interpolation (for speech from espeak-ng).
namespace ContentBuilder.Audio.Synth;

public static class Resampler
{
    public static float[] Resample(float[] input, int fromRate, int toRate = AudioFormat.SampleRate)
    {
        if (fromRate == toRate) return (float[])input.Clone();
        double ratio = (double)toRate / fromRate;
        int n = (int)Math.Floor(input.Length * ratio);
        var output = new float[n];
        const int half = 16;
        // Below the lower of the two Nyquist limits, to avoid images when upsampling.
        double cutoff = Math.Min(1.0, ratio) * 0.95;
        for (int i = 0; i < n; i++)
        {
            double center = i / ratio;
            int c = (int)Math.Floor(center);
            double sum = 0;
            for (int k = c - half + 1; k <= c + half; k++)
            {
                if (k < 0 || k >= input.Length) continue;
                double x = center - k;
                double sinc = Math.Abs(x) < 1e-9 ? 1.0 : Math.Sin(Math.PI * x * cutoff) / (Math.PI * x * cutoff);
                double window = 0.5 + 0.5 * Math.Cos(Math.PI * x / half);
                sum += input[k] * sinc * window * cutoff;
            }
            output[i] = (float)sum;
        }
        return output;
    }
}
