// Reads RIFF/WAVE files (PCM 8, 16, 24 and 32 bits, IEEE float 32 and 64 bits) into interleaved floats.
using System.Buffers.Binary;

namespace Engine.Audio;

public static class WaveFile
{
    public static AudioClip Read(Stream stream, string name)
    {
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return Read(ms.GetBuffer().AsSpan(0, (int)ms.Length), name);
    }

    public static AudioClip Read(ReadOnlySpan<byte> bytes, string name)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes.Slice(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.Slice(pos + 4, 4));
            var body = pos + 8;
            // A truncated data chunk (a recording cut short) keeps what is there.
            var available = (int)Math.Min(size, (uint)(bytes.Length - body));
            if (id.SequenceEqual("fmt "u8))
            {
                if (available < 16) throw new InvalidDataException("short fmt chunk");
                var fmt = bytes.Slice(body, available);
                format = BinaryPrimitives.ReadUInt16LittleEndian(fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(fmt[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                // WAVE_FORMAT_EXTENSIBLE carries the real format in its sub-format GUID.
                if (format == 0xFFFE && available >= 26) format = BinaryPrimitives.ReadUInt16LittleEndian(fmt[24..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0) throw new InvalidDataException("data chunk before fmt chunk");
                return Decode(bytes.Slice(body, available), format, channels, rate, bits, name);
            }
            pos = body + (int)Math.Min(size, int.MaxValue - body) + (int)(size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    private static AudioClip Decode(ReadOnlySpan<byte> pcm, int format, int channels, int rate, int bits, string name)
    {
        if (channels < 1 || rate < 1) throw new InvalidDataException($"bad wave format: {channels} channels at {rate} Hz");
        var bytesPerSample = bits / 8;
        if (bytesPerSample < 1) throw new InvalidDataException($"unsupported sample size {bits}");
        if (format is not (1 or 3) || format == 1 && bits is not (8 or 16 or 24 or 32) || format == 3 && bits is not (32 or 64))
            throw new InvalidDataException($"unsupported wave encoding {format} with {bits} bits");
        var frames = pcm.Length / (bytesPerSample * channels);
        var n = frames * channels;
        // Integer samples narrower than floats stay as the file has them until the clip is played
        // (a sound effect nobody plays costs half or less), and can be let go and made again after.
        if (format == 1 && bits < 32)
        {
            var kept = pcm[..(n * bytesPerSample)].ToArray();
            return AudioClip.Deferred(name, frames, channels, rate, () => Samples(kept, format, bits, n));
        }
        var clip = new AudioClip(name, frames, channels, rate);
        Samples(pcm, format, bits, n).CopyTo(clip.Data, 0);
        return clip;
    }

    /// <summary>The first <paramref name="n"/> samples of <paramref name="pcm"/> as floats from −1 to 1.</summary>
    private static float[] Samples(ReadOnlySpan<byte> pcm, int format, int bits, int n)
    {
        var dst = new float[n];
        switch (format, bits)
        {
            case (1, 8):
                for (var i = 0; i < n; i++) dst[i] = (pcm[i] - 128) / 128f;
                break;
            case (1, 16):
                for (var i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm[(i * 2)..]) / 32768f;
                break;
            case (1, 24):
                for (var i = 0; i < n; i++)
                {
                    var o = i * 3;
                    var v = pcm[o] | pcm[o + 1] << 8 | (sbyte)pcm[o + 2] << 16;
                    dst[i] = v / 8388608f;
                }
                break;
            case (1, 32):
                for (var i = 0; i < n; i++) dst[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(pcm[(i * 4)..]) / 2147483648.0);
                break;
            case (3, 32):
                for (var i = 0; i < n; i++) dst[i] = BinaryPrimitives.ReadSingleLittleEndian(pcm[(i * 4)..]);
                break;
            case (3, 64):
                for (var i = 0; i < n; i++) dst[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(pcm[(i * 8)..]);
                break;
            default:
                throw new InvalidDataException($"unsupported wave encoding {format} with {bits} bits");
        }
        return dst;
    }
}
