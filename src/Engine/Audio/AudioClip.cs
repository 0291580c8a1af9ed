// A decoded sound: interleaved PCM floats with a name, a sample rate and a channel count.
namespace Engine.Audio;

/// <summary>
/// Holds the whole sound in memory as floats. "Samples" counts frames per channel, so a stereo clip
/// of one second at 48 kHz has 48 000 samples and 96 000 floats. A clip read from a PCM file whose
/// samples are smaller than floats keeps the file's samples instead and makes the floats when first
/// played; while nothing plays it they can be let go (<see cref="ReleaseDecoded"/>) and made again.
/// </summary>
public sealed class AudioClip : Asset
{
    // The samples as floats; null while only the file's samples are held.
    private float[]? data;
    private readonly int frames;
    // Makes the floats again from the file's samples; null once code has written into the clip.
    private Func<float[]>? decode;

    public AudioClip(string name, int samples, int channels, int frequency)
    {
        if (samples < 0) throw new ArgumentOutOfRangeException(nameof(samples));
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency < 1) throw new ArgumentOutOfRangeException(nameof(frequency));
        Name = name;
        Channels = channels;
        Frequency = frequency;
        frames = samples;
        data = new float[(long)samples * channels];
    }

    private AudioClip(string name, int samples, int channels, int frequency, Func<float[]> decode)
    {
        Name = name;
        Channels = channels;
        Frequency = frequency;
        frames = samples;
        this.decode = decode;
    }

    /// <summary>A clip whose floats <paramref name="decode"/> makes (exactly <paramref name="samples"/> × channels of them) when first needed.</summary>
    internal static AudioClip Deferred(string name, int samples, int channels, int frequency, Func<float[]> decode) =>
        new(name, samples, channels, frequency, decode);

    /// <summary>Makes a clip from interleaved samples (the array is copied).</summary>
    public static AudioClip Create(string name, float[] interleaved, int channels, int frequency)
    {
        var clip = new AudioClip(name, interleaved.Length / channels, channels, frequency);
        Array.Copy(interleaved, clip.Data, clip.Data.Length);
        return clip;
    }

    public int Channels { get; }
    public int Frequency { get; }
    /// <summary>Frames per channel.</summary>
    public int Samples => frames;
    public float Length => Samples / (float)Frequency;

    /// <summary>The samples themselves, for the mixer and the microphone (no copy); made from the file's samples when let go.</summary>
    internal float[] Data => data ??= decode!();
    public override long PayloadBytes => (long)frames * Channels * sizeof(float);

    /// <summary>Whether the floats are in memory (false for a clip from a file that nothing has played yet).</summary>
    public bool IsDecoded => data != null;

    /// <summary>Lets go of the floats of a clip that is still as its file was; false when they must stay.</summary>
    public bool ReleaseDecoded()
    {
        if (decode == null || data == null) return false;
        data = null;
        return true;
    }

    /// <summary>
    /// Fills <paramref name="buffer"/> with interleaved samples from frame <paramref name="offsetSamples"/>,
    /// wrapping past the end to the beginning, as a looping recording is read.
    /// </summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        var data = Data;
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
        if (Data.Length == 0 || offsetSamples < 0) return false;
        WriteWrapped(buffer.AsSpan(), (int)((long)offsetSamples % Samples));
        return true;
    }

    internal void WriteWrapped(ReadOnlySpan<float> source, int frame)
    {
        // What is written is the clip from now on: its floats are the only copy.
        var data = Data;
        decode = null;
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
