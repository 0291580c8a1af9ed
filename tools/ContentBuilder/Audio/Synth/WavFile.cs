// Reads and writes RIFF/WAVE files of 16-bit PCM, the format of every generated sound clip.
using System.Buffers.Binary;
using System.Text;

namespace ContentBuilder.Audio.Synth;

/// <summary>
/// Converts between float samples and RIFF/WAVE bytes held in memory, with no state kept between
/// calls. Encode writes a fixed 44-byte header and then PCM16 samples. Decode walks the chunks in
/// file order, remembers the fields of "fmt ", and passes the first "data" chunk to DecodeSamples,
/// so "fmt " has to come before "data". Other chunks are stepped over, and anything after the first
/// "data" chunk is not read.
/// </summary>
public static class WavFile
{
    /// <summary>Encodes mono or interleaved samples as PCM16; values are rounded and limited to the 16-bit range.</summary>
    public static byte[] Encode(ReadOnlySpan<float> samples, int channels = 1, int sampleRate = AudioFormat.SampleRate)
    {
        int dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span[0..4]);
        // The RIFF size leaves out its own 8 leading bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..8], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..12]);
        Encoding.ASCII.GetBytes("fmt ", span[12..16]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..20], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..22], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..24], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..28], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..32], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..34], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..36], 16);
        Encoding.ASCII.GetBytes("data", span[36..40]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..44], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            // Full scale maps to 32767, so 1.0 gives 32767 and -1.0 gives -32767. The clamp must
            // come before the cast to short, which would otherwise wrap a loud sample such as 1.5
            // to the opposite sign.
            int v = (int)Math.Round(samples[i] * 32767.0);
            v = Math.Clamp(v, -32768, 32767);
            BinaryPrimitives.WriteInt16LittleEndian(span.Slice(44 + i * 2, 2), (short)v);
        }
        return bytes;
    }

    /// <summary>Decodes a PCM WAVE file (8, 16, 24 or 32-bit integer, or 32-bit float).</summary>
    public static WavData Decode(ReadOnlySpan<byte> bytes)
    {
        // The length test comes first because slicing a shorter input would throw a range error
        // instead. The RIFF size field is not compared with the real length.
        if (bytes.Length < 12 || Encoding.ASCII.GetString(bytes[0..4]) != "RIFF" || Encoding.ASCII.GetString(bytes[8..12]) != "WAVE")
            throw new InvalidDataException("not a RIFF/WAVE file");
        int pos = 12, channels = 0, rate = 0, bits = 0, format = 0;
        while (pos + 8 <= bytes.Length)
        {
            string id = Encoding.ASCII.GetString(bytes.Slice(pos, 4));
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.Slice(pos + 4, 4));
            // A size above int.MaxValue reads as negative and is taken as "the rest of the input".
            // The Min also shortens a chunk that claims more bytes than remain.
            var body = bytes.Slice(pos + 8, Math.Min(size < 0 ? int.MaxValue : size, bytes.Length - pos - 8));
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body[0..2]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..4]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..8]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..16]);
                if (format == 0xFFFE && body.Length >= 26) format = BinaryPrimitives.ReadInt16LittleEndian(body[24..26]);
            }
            else if (id == "data")
            {
                if (channels == 0) throw new InvalidDataException("data before fmt chunk");
                // espeak-ng writes 0x7FFFFFFF as the size when it streams; take what is there.
                return new WavData(rate, channels, DecodeSamples(body, format, bits));
            }
            // Chunks are padded to an even length, and the pad byte is not counted in size: a
            // 5-byte chunk advances 8 + 5 + 1 = 14.
            pos += 8 + size + (size & 1);
            if (size < 0) break;
        }
        throw new InvalidDataException("no data chunk");
    }

    private static float[] DecodeSamples(ReadOnlySpan<byte> data, int format, int bits)
    {
        // Bytes per single-channel sample. The integer division below drops an incomplete last
        // sample, so 7 bytes of 16-bit data give 3 samples.
        int width = bits / 8;
        var samples = new float[data.Length / width];
        for (int i = 0; i < samples.Length; i++)
        {
            var s = data.Slice(i * width, width);
            // 8-bit samples are unsigned around 128, the wider integers signed. For 24 bits,
            // shifting up 8 and back down copies the sign bit, so FF FF FF becomes -1 rather than
            // 16777215.
            samples[i] = (format, bits) switch
            {
                (1, 8) => (s[0] - 128) / 128f,
                (1, 16) => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                (1, 24) => ((s[0] | (s[1] << 8) | (s[2] << 16)) << 8 >> 8) / 8388608f,
                (1, 32) => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                (3, 32) => BinaryPrimitives.ReadSingleLittleEndian(s),
                _ => throw new InvalidDataException($"unsupported WAVE sample format {format}/{bits}"),
            };
        }
        return samples;
    }
}
