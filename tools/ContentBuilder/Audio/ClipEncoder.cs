// Turns a rendered clip into file bytes: PCM16 WAV directly, OGG Vorbis through ffmpeg.
using ContentBuilder.Audio.Synth;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Audio;

public static class ClipEncoder
{
    public static byte[] Encode(float[] samples, ClipEncoding encoding) => encoding switch
    {
        ClipEncoding.Wav => WavFile.Encode(samples),
        _ => EncodeOgg(samples),
    };

    /// <summary>Vorbis at quality 5; the bit-exact flags keep the stream serial and tags fixed, so the bytes repeat.</summary>
    private static byte[] EncodeOgg(float[] samples)
    {
        string dir = Path.Combine(Path.GetTempPath(), "chimecall-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "in.wav"), ogg = Path.Combine(dir, "out.ogg");
            File.WriteAllBytes(wav, WavFile.Encode(samples));
            BuildContext.RunTool("ffmpeg",
            [
                "-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-i", wav,
                "-map_metadata", "-1", "-fflags", "+bitexact", "-flags:a", "+bitexact",
                "-c:a", "libvorbis", "-q:a", "5", ogg,
            ]);
            return File.ReadAllBytes(ogg);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
