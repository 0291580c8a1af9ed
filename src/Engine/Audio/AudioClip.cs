// A decoded sound: interleaved PCM floats with a name, a sample rate and a channel count.
namespace Engine.Audio;

/// <summary>
/// Holds the whole sound in memory (decoded once at load). "Samples" counts frames per channel, so
/// a stereo clip of one second at 48 kHz has 48 000 samples and 96 000 floats.
/// </summary>
public sealed class AudioClip : Asset
{
    private readonly float[] data;

    public AudioClip(string name, int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        data = new float[(long)samples * channels];
    }

    /// <summary>Makes a clip from interleaved samples (the array is copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        Array.Copy(interleaved, clip.data, clip.data.Length);
        return clip;
    }

    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Frames per channel.</summary>
    public int Samples => data.Length / Channels;
    public float Length => Samples / (float)Frequency;

    /// <summary>The samples themselves, for the mixer and the microphone (no copy).</summary>
    internal float[] Data => data;
    public override long PayloadBytes => (long)data.Length * sizeof(float);

    /// <summary>
    /// Fills <paramref name="buffer"/> with interleaved samples from frame <paramref name="offsetSamples"/>,
    /// wrapping past the end to the beginning, as a looping recording is read.
    /// </summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (data.Length == 0 || offsetSamples < 0) return false;
        var start = (int)((long)offsetSamples % Samples * Channels);
        var done = 0;
        while (done < buffer.Length)
        {
            var n = Math.Min(buffer.Length - done, data.Length - start);
            Array.Copy(data, start, buffer, done, n);
            done += n;
            start = 0;
        }
        return true;
    }

    /// <summary>Writes interleaved samples from frame <paramref name="offsetSamples"/>, wrapping like <see cref="GetData"/>.</summary>
    public bool SetData(float[] buffer, int offsetSamples)
    {
        if (data.Length == 0 || offsetSamples < 0) return false;
        WriteWrapped(buffer.AsSpan(), (int)((long)offsetSamples % Samples));
        return true;
    }

    internal void WriteWrapped(ReadOnlySpan<float> source, int frame)
    {
        var start = frame * Channels;
        while (source.Length > 0)
        {
            var n = Math.Min(source.Length, data.Length - start);
            source[..n].CopyTo(data.AsSpan(start));
            source = source[n..];
            start = 0;
        }
    }
}
