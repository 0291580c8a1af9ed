// Decodes a video file's sound track to a clip with ffmpeg, off the main thread.
using Engine.Audio;

namespace Engine.Video;

/// <summary>
/// One ffmpeg child process writes the first audio stream to its standard output as raw stereo
/// 32-bit floats; the whole track is gathered in memory before it becomes a clip.
/// </summary>
public static class VideoAudioDecoder
{
    public static async Task<AudioClip?> DecodeAsync(string ffmpeg, string file, CancellationToken cancel)
    {
        var rate = AudioSystem.OutputRate;
        var info = MediaTools.StartInfo(ffmpeg,
        [
            "-v", "error", "-nostdin", "-i", MediaTools.SafeInput(file),
            "-vn", "-sn", "-map", "0:a:0", "-ac", "2", "-ar", rate.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "-f", "f32le", "pipe:1",
        ]);
        using var process = System.Diagnostics.Process.Start(info) ?? throw new InvalidDataException("ffmpeg did not start");
        // Drained while the sound is copied: if the error pipe filled up unread, ffmpeg would
        // block and the copy would never end.
        var errors = process.StandardError.ReadToEndAsync(cancel);
        using var pcm = new MemoryStream();
        try
        {
            await process.StandardOutput.BaseStream.CopyToAsync(pcm, cancel).ConfigureAwait(false);
            await process.WaitForExitAsync(cancel).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Disposing a Process does not end the child, so it is killed here.
            VideoInfo.TryKill(process);
            throw;
        }
        if (process.ExitCode != 0) throw new InvalidDataException("the sound track cannot be decoded: " + (await errors.ConfigureAwait(false)).Trim());
        // A frame is 2 × 4 = 8 bytes, so 384,000 bytes give 48,000 frames; integer division drops
        // an incomplete last one.
        var frames = (int)(pcm.Length / (2 * sizeof(float)));
        if (frames == 0) return null;
        var samples = new float[frames * 2];
        Buffer.BlockCopy(pcm.GetBuffer(), 0, samples, 0, samples.Length * sizeof(float));
        return AudioClip.Create(Path.GetFileNameWithoutExtension(file), samples, 2, rate);
    }
}
