// Checks that every generated clip should pass: it decodes, has its intended length, is audible, does not clip, ends quietly.
using ContentBuilder.Audio;
using ContentBuilder.Audio.Synth;
using Xunit;

namespace ContentBuilder.Tests.Audio;

public static class ClipAssertions
{
    /// <summary>Loudness floor: a clip quieter than -40 dBFS RMS would be inaudible on a phone.</summary>
    public const double MinRms = 0.01;

    /// <summary>Renders the clip, checks each of its files (Vorbis ones decoded by ffmpeg) and returns the first file's samples.</summary>
    public static float[] RenderAndCheck(ClipSpec clip) => CheckFiles(clip, AudioStep.Render(clip));

    /// <summary>Checks rendered files of a clip; files with identical bytes (language copies) are decoded once.</summary>
    public static float[] CheckFiles(ClipSpec clip, (string Path, byte[] Bytes)[] files)
    {
        Assert.Equal(clip.Outputs.Count, files.Length);
        float[]? first = null;
        var seen = new List<byte[]>();
        foreach (var (path, bytes) in files)
        {
            if (seen.Any(b => b.AsSpan().SequenceEqual(bytes))) continue;
            seen.Add(bytes);
            bool lossy = !path.EndsWith(".wav", StringComparison.Ordinal);
            var wav = WavFile.Decode(lossy ? DecodeWithFfmpeg(bytes) : bytes);
            Assert.Equal(AudioFormat.SampleRate, wav.SampleRate);
            Assert.Equal(1, wav.Channels);
            CheckSamples(clip, path, wav.Samples, wav.Seconds, lossy);
            first ??= wav.Samples;
        }
        return first!;
    }

    /// <summary>Decodes any audio file ffmpeg reads into PCM16 WAV bytes.</summary>
    public static byte[] DecodeWithFfmpeg(byte[] encoded)
    {
        string dir = Path.Combine(Path.GetTempPath(), "chimecall-decode-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string input = Path.Combine(dir, "in"), output = Path.Combine(dir, "out.wav");
            File.WriteAllBytes(input, encoded);
            ContentBuilder.Pipeline.BuildContext.RunTool("ffmpeg",
                ["-hide_banner", "-loglevel", "error", "-nostdin", "-y", "-i", input, "-c:a", "pcm_s16le", output]);
            return File.ReadAllBytes(output);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// The checks on decoded samples. For lossy files the peak may move a little with the coding,
    /// so only "below full scale" is held, not the exact normalisation level.
    /// </summary>
    public static void CheckSamples(ClipSpec clip, string path, float[] samples, double seconds, bool lossy = false)
    {
        Assert.True(seconds >= clip.MinSeconds && seconds <= clip.MaxSeconds,
            $"{path}: {seconds:0.000} s, meant {clip.MinSeconds}..{clip.MaxSeconds} s");
        double rms = Mixer.Rms(samples), peak = Mixer.Peak(samples);
        Assert.True(rms > MinRms, $"{path}: RMS {rms:0.0000} is near silence");
        Assert.True(peak < 0.95, $"{path}: peak {peak:0.000} reaches full scale");
        // Normalised: the peak sits at -1 dBFS, unless the clip is dense enough that its average level was capped instead.
        bool peakNormalised = Math.Abs(peak - 0.891) < 0.01;
        bool rmsCapped = Math.Abs(20 * Math.Log10(rms) - Mixer.DefaultMaxRmsDb) < 0.5;
        Assert.True(lossy || peakNormalised || rmsCapped, $"{path}: peak {peak:0.000}, RMS {rms:0.000}: not normalised");
        Assert.True(20 * Math.Log10(rms) < Mixer.DefaultMaxRmsDb + 0.5, $"{path}: RMS {20 * Math.Log10(rms):0.0} dBFS is too loud on average");
        if (clip.Loop)
        {
            // A loop must join: the jump from the last sample to the first is no bigger than the clip's usual steps.
            double seam = Math.Abs(samples[^1] - samples[0]);
            Assert.True(seam < TypicalStep(samples) * 4 + 0.002, $"{path}: loop seam jumps by {seam:0.0000}");
        }
        else
        {
            int tail = Math.Min(32, samples.Length);
            double end = Mixer.Peak(samples.AsSpan(samples.Length - tail));
            double start = Math.Abs(samples[0]);
            Assert.True(end < 0.01, $"{path}: ends at level {end:0.0000} (a click)");
            Assert.True(start < 0.01, $"{path}: starts at level {start:0.0000} (a click)");
        }
    }

    private static double TypicalStep(float[] samples)
    {
        var steps = new double[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        return steps[(int)(steps.Length * 0.99)];
    }
}
