// Estimates the fundamental of a tone with the YIN difference function, to check that notes are in tune.
namespace ContentBuilder.Tests.Audio;

public static class PitchEstimator
{
    /// <summary>Fundamental in Hz of the window starting at start (samples), or NaN when no period is found.</summary>
    public static double Estimate(float[] samples, int sampleRate, int start, int window, double minHz = 60, double maxHz = 2500)
    {
        int minLag = (int)(sampleRate / maxHz), maxLag = (int)(sampleRate / minHz);
        if (start + window + maxLag > samples.Length) throw new ArgumentException("window runs past the clip");
        var diff = new double[maxLag + 2];
        for (int lag = 1; lag <= maxLag + 1; lag++)
        {
            double sum = 0;
            for (int i = 0; i < window; i++)
            {
                double d = samples[start + i] - samples[start + i + lag];
                sum += d * d;
            }
            diff[lag] = sum;
        }
        // Cumulative mean normalised difference; the first dip under the threshold is the period.
        var cmnd = new double[diff.Length];
        cmnd[0] = 1;
        double running = 0;
        for (int lag = 1; lag < diff.Length; lag++)
        {
            running += diff[lag];
            cmnd[lag] = running > 0 ? diff[lag] * lag / running : 1;
        }
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            if (cmnd[lag] < 0.15)
            {
                while (lag + 1 <= maxLag && cmnd[lag + 1] < cmnd[lag]) lag++;
                double a = cmnd[lag - 1], b = cmnd[lag], c = cmnd[lag + 1];
                double shift = (a - 2 * b + c) != 0 ? 0.5 * (a - c) / (a - 2 * b + c) : 0;
                return sampleRate / (lag + shift);
            }
        }
        return double.NaN;
    }
}
