// A microphone fed from a sound file, looping, advancing with frame time: for tests and machines without one.
namespace Engine.Audio;

/// <summary>Gives silence until the file, read off the main thread, is ready.</summary>
internal sealed class VirtualMicrophone(Task<AudioClip> file, int rate) : IMicrophoneSource
{
    private float[]? mono;
    private double step;
    private double position;
    private double owed;

    private bool Ready()
    {
        if (mono != null) return true;
        if (!file.IsCompletedSuccessfully) return false;
        var clip = file.Result;
        var data = clip.Data;
        var samples = new float[clip.Samples];
        for (var i = 0; i < samples.Length; i++)
        {
            var sum = 0f;
            for (var c = 0; c < clip.Channels; c++) sum += data[i * clip.Channels + c];
            samples[i] = sum / clip.Channels;
        }
        step = clip.Frequency / (double)rate;
        mono = samples;
        return true;
    }

    public int MaximumRead(double frameSeconds) => (int)(frameSeconds * rate) + 2;

    public int Read(Span<float> destination, double frameSeconds)
    {
        owed += frameSeconds * rate;
        var n = Math.Min((int)owed, destination.Length);
        owed -= n;
        if (!Ready() || mono!.Length == 0)
        {
            destination[..n].Clear();
            return n;
        }
        for (var k = 0; k < n; k++)
        {
            var i = (int)position;
            var frac = (float)(position - i);
            var next = i + 1 < mono.Length ? i + 1 : 0;
            destination[k] = mono[i] + (mono[next] - mono[i]) * frac;
            position += step;
            if (position >= mono.Length) position -= mono.Length;
        }
        return n;
    }

    public void Dispose() { }
}
