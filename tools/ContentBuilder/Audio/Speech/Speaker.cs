// Speaks a word with espeak-ng in a bright, friendly voice and turns it into a clean, trimmed clip.
using ContentBuilder.Audio.Synth;
using ContentBuilder.Pipeline;

namespace ContentBuilder.Audio.Speech;

public static class Speaker
{
    /// <summary>Words per minute: slower than the default so small children can follow.</summary>
    public const int Speed = 125;

    /// <summary>espeak-ng's pitch, 0..99 (50 is its default); a little higher sounds friendlier.</summary>
    public const int Pitch = 62;

    /// <summary>
    /// Speaks text; pitch is espeak-ng's 0..99 scale. brighten above 1 raises pitch and formants
    /// together by that factor (a smaller, cartoon-like speaker), shortening the clip to match.
    /// </summary>
    public static float[] Speak(string voice, string text, int pitch = Pitch, double brighten = 1.0)
    {
        string dir = Path.Combine(Path.GetTempPath(), "chimecall-speech-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string wav = Path.Combine(dir, "word.wav");
            BuildContext.RunTool("espeak-ng", ["-v", voice, "-s", Speed.ToString(System.Globalization.CultureInfo.InvariantCulture),
                "-p", pitch.ToString(System.Globalization.CultureInfo.InvariantCulture), "-w", wav, text]);
            var decoded = WavFile.Decode(File.ReadAllBytes(wav));
            // Resampling to a lower rate and playing at the build's rate shifts the voice up by the factor.
            var samples = Resampler.Resample(decoded.Mono(), decoded.SampleRate, (int)Math.Round(AudioFormat.SampleRate / brighten));
            return Polish(samples);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>Trims the silence around the word, takes off the synthetic edge and finishes the clip.</summary>
    public static float[] Polish(float[] samples)
    {
        Mixer.RemoveDc(samples);
        var trimmed = Mixer.TrimSilence(samples, 0.02, 0.03);
        // A gentle high shelf cut softens espeak's buzzy top; a little warmth under it.
        var soft = Biquad.Apply(trimmed, FilterKind.LowPass, 7000, 0.6);
        soft = Biquad.Apply(soft, FilterKind.Peaking, 250, 0.8, 2.0);
        // Even out the syllables, so quiet consonants and endings are heard on a phone speaker too.
        soft = Compressor.Apply(soft, -18, 2.5);
        return Mixer.Finish(soft, 0.005, 0.03);
    }

    /// <summary>The installed espeak-ng's version line, for fingerprints.</summary>
    public static string Version()
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(BuildContext.RequireTool("espeak-ng"), "--version")
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text.Trim();
    }
}
