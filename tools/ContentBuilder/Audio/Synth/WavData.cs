// Decoded audio as read from a WAVE file: rate, channel count and interleaved samples.
namespace ContentBuilder.Audio.Synth;

/// <summary>Decoded audio: interleaved samples in -1..1.</summary>
public sealed record WavData(int SampleRate, int Channels, float[] Samples)
{
    public int Frames => Samples.Length / Channels;
    public double Seconds => Frames / (double)SampleRate;

    /// <summary>The first channel, or the average of all channels.</summary>
    public float[] Mono()
    {
        if (Channels == 1) return Samples;
        var mono = new float[Frames];
        for (int f = 0; f < mono.Length; f++)
        {
            double sum = 0;
            for (int c = 0; c < Channels; c++) sum += Samples[f * Channels + c];
            mono[f] = (float)(sum / Channels);
        }
        return mono;
    }
}
