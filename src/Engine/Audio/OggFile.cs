// Decodes an OGG Vorbis stream to a clip with NVorbis.
using NVorbis;

namespace Engine.Audio;

/// <summary>
/// Gathers and counts decoded chunks first, because the clip's length is taken from that count,
/// then copies them into the clip in order. The stream stays open for the caller to close.
/// </summary>
public static class OggFile
{
    public static AudioClip Read(Stream stream, string name)
    {
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            var channels = reader.Channels;
            var samples = new List<float[]>();
            var total = 0L;
            var chunk = new float[4096 * channels];
            int read;
            while ((read = reader.ReadSamples(chunk, 0, chunk.Length)) > 0)
            {
                // The range makes a new array, so the next read into chunk cannot overwrite it.
                samples.Add(chunk[..read]);
                total += read;
            }
            // total counts floats over all channels: 88200 in stereo make 44100 frames.
            var clip = new AudioClip(name, (int)(total / channels), channels, reader.SampleRate);
            var pos = 0;
            foreach (var part in samples)
            {
                var n = Math.Min(part.Length, clip.Data.Length - pos);
                Array.Copy(part, 0, clip.Data, pos, n);
                pos += n;
            }
            return clip;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or EndOfStreamException)
        {
            throw new InvalidDataException("not a readable OGG Vorbis stream: " + e.Message, e);
        }
    }
}
