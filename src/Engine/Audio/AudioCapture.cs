// Keeps the most recent seconds of the mixed output, so tests and automation can hear what was played.
namespace Engine.Audio;

/// <summary>
/// A ring of the last <see cref="CapacitySeconds"/> of output; with no seconds it keeps nothing and
/// only counts (a program that nothing listens to in-process need not hold 20 s of sound).
/// </summary>
public sealed class AudioCapture
{
    private readonly float[] ring;
    private long written;

    public AudioCapture(int sampleRate, float seconds)
    {
        SampleRate = sampleRate;
        ring = seconds > 0 ? new float[Math.Max(1, (int)(sampleRate * seconds)) * 2] : [];
    }

    public int SampleRate { get; }
    /// <summary>Stereo frames mixed since start.</summary>
    public long FramesWritten => written / 2;
    public float CapacitySeconds => ring.Length / 2f / SampleRate;

    internal void Write(ReadOnlySpan<float> interleaved)
    {
        if (ring.Length == 0)
        {
            written += interleaved.Length;
            return;
        }
        var pos = (int)(written % ring.Length);
        written += interleaved.Length;
        if (interleaved.Length >= ring.Length)
        {
            interleaved = interleaved[^ring.Length..];
            pos = (int)((written - ring.Length) % ring.Length);
        }
        var first = Math.Min(interleaved.Length, ring.Length - pos);
        interleaved[..first].CopyTo(ring.AsSpan(pos));
        interleaved[first..].CopyTo(ring);
    }

    /// <summary>The last <paramref name="seconds"/> (at most what is kept), interleaved stereo, oldest first.</summary>
    public float[] ReadLast(float seconds)
    {
        var want = Math.Min((long)(seconds * SampleRate) * 2, Math.Min(written, ring.Length));
        var result = new float[want];
        var start = written - want;
        for (long i = 0; i < want; i++) result[i] = ring[(start + i) % ring.Length];
        return result;
    }

    /// <summary>Frames from <paramref name="fromFrame"/> (counted since start) to now, as far as they are still kept.</summary>
    public float[] ReadSince(long fromFrame)
    {
        var from = Math.Max(fromFrame * 2, Math.Max(0, written - ring.Length));
        var result = new float[Math.Max(0, written - from)];
        for (long i = 0; i < result.Length; i++) result[i] = ring[(from + i) % ring.Length];
        return result;
    }
}
