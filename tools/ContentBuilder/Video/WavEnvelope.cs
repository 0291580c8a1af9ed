// Reads a PCM16 WAV's loudness per video frame, so that a singing character's mouth follows its song.
namespace ContentBuilder.Video;

/// <summary>
/// Walks the RIFF chunks to find the format and the samples, takes the root mean square of the
/// first channel over each video frame, then scales the levels against the loudest frame.
/// </summary>
public static class WavEnvelope
{
    /// <summary>Loudness 0..1 for each video frame at <paramref name="fps"/>; null when the file is not PCM16 WAV.</summary>
    public static float[]? Read(string path, int fps, out double seconds)
    {
        seconds = 0;
        var bytes = File.ReadAllBytes(path);
        if (bytes.Length < 44 || System.Text.Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" ||
            System.Text.Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE") return null;
        int channels = 0, rate = 0, bits = 0, dataStart = -1, dataLength = 0;
        for (var pos = 12; pos + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, pos, 4);
            var size = BitConverter.ToInt32(bytes, pos + 4);
            // A negative size, or one running past the end, is cut to the bytes left, so a
            // truncated file still yields its samples.
            if (size < 0 || pos + 8 + (long)size > bytes.Length) size = bytes.Length - pos - 8;
            if (id == "fmt " && size >= 16)
            {
                channels = BitConverter.ToInt16(bytes, pos + 10);
                rate = BitConverter.ToInt32(bytes, pos + 12);
                bits = BitConverter.ToInt16(bytes, pos + 22);
            }
            else if (id == "data")
            {
                dataStart = pos + 8;
                dataLength = size;
                break;
            }
            // Chunks are padded to even length: a size of 5 moves on 14 bytes.
            pos += 8 + size + (size & 1);
        }
        // bits is still 0 when no fmt chunk came before data, so such a file gives null too.
        if (dataStart < 0 || bits != 16 || channels < 1 || rate <= 0) return null;
        var samples = dataLength / 2 / channels;
        seconds = samples / (double)rate;
        var frames = (int)Math.Ceiling(seconds * fps);
        var levels = new float[frames];
        // Kept fractional so that frame edges don't drift: 22050 Hz at 24 fps gives 918.75
        // samples.
        var perFrame = rate / (double)fps;
        for (var f = 0; f < frames; f++)
        {
            var from = (int)(f * perFrame);
            var to = Math.Min(samples, (int)((f + 1) * perFrame));
            double sum = 0;
            for (var i = from; i < to; i++)
            {
                var s = BitConverter.ToInt16(bytes, dataStart + i * 2 * channels) / 32768.0;
                sum += s * s;
            }
            levels[f] = to > from ? (float)Math.Sqrt(sum / (to - from)) : 0;
        }
        var peak = levels.DefaultIfEmpty(0).Max();
        // Levels from 70% of the peak up become 1; with a peak of 0.5, a level of 0.14 becomes
        // 0.4. Silence stays 0.
        if (peak > 0) for (var f = 0; f < frames; f++) levels[f] = Math.Clamp(levels[f] / (peak * 0.7f), 0, 1);
        return levels;
    }
}
