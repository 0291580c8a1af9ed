// A recording device opened through SDL, read without waiting once per frame.
using SDL;
using static SDL.SDL3;

namespace Engine.Audio;

/// <summary>
/// Open makes the only instances, each over an SDL stream that delivers mono floats at the
/// requested rate. MicrophoneSystem asks MaximumRead for a buffer size, then calls Read with it
/// each frame; after Dispose both return 0.
/// </summary>
internal sealed unsafe class DeviceMicrophone : IMicrophoneSource
{
    private SDL_AudioStream* stream;
    private readonly int rate;

    private DeviceMicrophone(SDL_AudioStream* stream, int rate)
    {
        this.stream = stream;
        this.rate = rate;
    }

    /// <summary>Opens the device; null (with the reason in <paramref name="error"/>) when it cannot start.</summary>
    public static DeviceMicrophone? Open(SDL_AudioDeviceID device, int rate, out string error)
    {
        var format = new SDL_AudioSpec { format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 1, freq = rate };
        var stream = SDL_OpenAudioDeviceStream(device, &format, null, IntPtr.Zero);
        if (stream == null)
        {
            error = SDL_GetError() ?? "unknown error";
            return null;
        }
        // The stream opens paused, so nothing is captured until this call.
        SDL_ResumeAudioStreamDevice(stream);
        error = "";
        return new DeviceMicrophone(stream, rate);
    }

    public int MaximumRead(double frameSeconds)
    {
        if (stream == null) return 0;
        // The larger of the queued samples and one frame's worth, plus 16 spare: 0.02 s at 48000
        // Hz with nothing queued gives 976.
        return Math.Max(SDL_GetAudioStreamAvailable(stream) / sizeof(float), (int)(frameSeconds * rate)) + 16;
    }

    public int Read(Span<float> destination, double frameSeconds)
    {
        if (stream == null) return 0;
        fixed (float* p = destination)
        {
            // Counts are in bytes; a failure comes back negative and reads as no samples.
            var got = SDL_GetAudioStreamData(stream, (IntPtr)p, destination.Length * sizeof(float));
            return got > 0 ? got / sizeof(float) : 0;
        }
    }

    public void Dispose()
    {
        if (stream != null) SDL_DestroyAudioStream(stream);
        stream = null;
    }
}
