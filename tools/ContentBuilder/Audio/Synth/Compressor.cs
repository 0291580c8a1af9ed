// A gentle compressor: evens out loud and soft parts (of speech, mostly) so every syllable is heard.
namespace ContentBuilder.Audio.Synth;

public static class Compressor
{
    /// <summary>
    /// Above thresholdDb (relative to the clip's peak) the level rises only 1/ratio as fast; the
    /// envelope follows peaks with the given attack and release times.
    /// </summary>
    public static float[] Apply(float[] input, double thresholdDb = -18, double ratio = 3, double attack = 0.005, double release = 0.08)
    {
        double peak = Mixer.Peak(input);
        if (peak <= 0) return (float[])input.Clone();
        double threshold = peak * AudioFormat.DbToGain(thresholdDb);
        double a = Math.Exp(-1.0 / (attack * AudioFormat.SampleRate));
        double r = Math.Exp(-1.0 / (release * AudioFormat.SampleRate));
        var output = new float[input.Length];
        double env = 0;
        for (int i = 0; i < input.Length; i++)
        {
            double level = Math.Abs(input[i]);
            env = level > env ? a * env + (1 - a) * level : r * env + (1 - r) * level;
            double gain = 1.0;
            if (env > threshold) gain = Math.Pow(env / threshold, 1.0 / ratio - 1.0);
            output[i] = (float)(input[i] * gain);
        }
        return output;
    }
}
