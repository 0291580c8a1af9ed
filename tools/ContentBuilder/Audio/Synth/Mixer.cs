// Buffer arithmetic shared by every generator: mixing, gain, fades, trimming and normalising.
namespace ContentBuilder.Audio.Synth;

public static class Mixer
{
    /// <summary>The loudest average level (dBFS RMS) a clip is allowed after normalising.</summary>
    public const double DefaultMaxRmsDb = -12.0;

    public static float[] Silence(double seconds) => new float[AudioFormat.Samples(seconds)];

    /// <summary>Adds source into target starting at offset (samples), clipped to the target's length.</summary>
    public static void AddInto(float[] target, float[] source, int offset, double gain = 1.0)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(source.Length, target.Length - offset);
        for (int i = start; i < end; i++) target[i + offset] += (float)(source[i] * gain);
    }

    /// <summary>Adds source into target at a time in seconds.</summary>
    public static void AddAt(float[] target, float[] source, double seconds, double gain = 1.0)
        => AddInto(target, source, AudioFormat.Samples(seconds), gain);

    /// <summary>Adds source into target treating target as a loop: whatever runs past the end wraps to the start.</summary>
    public static void AddWrapped(float[] target, float[] source, int offset, double gain = 1.0)
    {
        int n = target.Length;
        for (int i = 0; i < source.Length; i++)
        {
            int j = ((offset + i) % n + n) % n;
            target[j] += (float)(source[i] * gain);
        }
    }

    public static float[] Concat(params float[][] parts)
    {
        var result = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            Array.Copy(p, 0, result, at, p.Length);
            at += p.Length;
        }
        return result;
    }

    public static void Scale(float[] buffer, double gain)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)(buffer[i] * gain);
    }

    public static double Peak(ReadOnlySpan<float> buffer)
    {
        double peak = 0;
        foreach (var s in buffer) peak = Math.Max(peak, Math.Abs(s));
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> buffer)
    {
        if (buffer.Length == 0) return 0;
        double sum = 0;
        foreach (var s in buffer) sum += s * (double)s;
        return Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Raised-cosine fades at both ends so a clip starts and stops without a click.</summary>
    public static void FadeEdges(float[] buffer, double fadeInSeconds, double fadeOutSeconds)
    {
        int fi = Math.Min(AudioFormat.Samples(fadeInSeconds), buffer.Length / 2);
        int fo = Math.Min(AudioFormat.Samples(fadeOutSeconds), buffer.Length / 2);
        for (int i = 0; i < fi; i++) buffer[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo; i++)
        {
            int j = buffer.Length - 1 - i;
            buffer[j] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        }
    }

    /// <summary>Removes a constant offset with a gentle high-pass at 20 Hz.</summary>
    public static void RemoveDc(float[] buffer)
    {
        var hp = new Biquad(FilterKind.HighPass, 20, 0.707);
        hp.ProcessInPlace(buffer);
    }

    /// <summary>
    /// Scales the clip so its peak sits at peakDb; a clip that would then be louder on average
    /// than maxRmsDb is turned down further, which keeps dense sounds (sirens, engines) soft.
    /// </summary>
    public static void Normalise(float[] buffer, double peakDb = -1.0, double maxRmsDb = DefaultMaxRmsDb)
    {
        double peak = Peak(buffer);
        if (peak <= 1e-9) return;
        double gain = AudioFormat.DbToGain(peakDb) / peak;
        double rms = Rms(buffer) * gain;
        double maxRms = AudioFormat.DbToGain(maxRmsDb);
        if (rms > maxRms) gain *= maxRms / rms;
        Scale(buffer, gain);
    }

    /// <summary>Cuts leading and trailing parts quieter than threshold (relative to the peak), keeping a margin.</summary>
    public static float[] TrimSilence(float[] buffer, double relativeThreshold = 0.02, double marginSeconds = 0.02)
    {
        double peak = Peak(buffer);
        if (peak <= 0) return buffer;
        float threshold = (float)(peak * relativeThreshold);
        int first = Array.FindIndex(buffer, s => Math.Abs(s) > threshold);
        int last = Array.FindLastIndex(buffer, s => Math.Abs(s) > threshold);
        if (first < 0) return buffer;
        int margin = AudioFormat.Samples(marginSeconds);
        first = Math.Max(0, first - margin);
        last = Math.Min(buffer.Length - 1, last + margin);
        return buffer[first..(last + 1)];
    }

    /// <summary>The usual finishing pass of a one-shot clip: no offset, soft edges, normalised.</summary>
    public static float[] Finish(float[] buffer, double fadeIn = 0.003, double fadeOut = 0.02, double maxRmsDb = DefaultMaxRmsDb)
    {
        RemoveDc(buffer);
        FadeEdges(buffer, fadeIn, fadeOut);
        Normalise(buffer, -1.0, maxRmsDb);
        return buffer;
    }

    /// <summary>Soft saturation that rounds peaks instead of clipping them.</summary>
    public static double SoftClip(double x) => Math.Tanh(x);
}
