// The synthesiser's file and rate handling, checked against outside tools and by measurement.
using System.Diagnostics;
using ContentBuilder.Audio.Synth;
using Xunit;

namespace ContentBuilder.Tests.Audio;

/// <summary>
/// Checks the synthesiser from outside its own code. One test writes a finished tone to a temporary
/// file, has soxi read its header and then decodes it again; the other resamples pure sines and
/// measures their length, level and pitch with PitchEstimator. The first needs soxi on the path.
/// </summary>
public class SynthTests
{
    [Fact]
    public void Written_wav_is_read_by_sox_as_pcm16_mono_44100_with_every_sample()
    {
        // 12345 is no round number, so a padded or cut sample count shows in the soxi -s check.
        var tone = Oscillator.Render(Waveform.Sine, 440, 12345);
        Mixer.Finish(tone);
        string file = Path.Combine(Path.GetTempPath(), $"chimecall-wav-{Guid.NewGuid():N}.wav");
        try
        {
            File.WriteAllBytes(file, WavFile.Encode(tone));
            Assert.Equal("44100", Soxi("-r", file));
            Assert.Equal("1", Soxi("-c", file));
            Assert.Equal("16", Soxi("-b", file));
            Assert.Equal("12345", Soxi("-s", file));
            var back = WavFile.Decode(File.ReadAllBytes(file));
            // Finish works on the array in place, so the comparison is with the finished tone. 1.5
            // steps of 16 bits leaves room for rounding.
            Assert.All(Enumerable.Range(0, tone.Length), i => Assert.InRange(back.Samples[i] - tone[i], -1.5 / 32768, 1.5 / 32768));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData(22050, 300.0)]
    [InlineData(22050, 3000.0)]
    [InlineData(48000, 1000.0)]
    public void Resampling_keeps_the_pitch_the_level_and_the_length(int fromRate, double hz)
    {
        int n = fromRate / 2;
        var input = new float[n];
        for (int i = 0; i < n; i++) input[i] = (float)(0.5 * Math.Sin(2 * Math.PI * hz * i / fromRate));
        var output = Resampler.Resample(input, fromRate);
        Assert.InRange(output.Length, AudioFormat.SampleRate / 2 - 2, AudioFormat.SampleRate / 2 + 2);
        var middle = output[(output.Length / 4)..(output.Length * 3 / 4)];
        // A sine of amplitude 0.5 has an RMS of 0.5/√2, about 0.354; 3% either way allows 0.343 to
        // 0.364.
        Assert.InRange(Mixer.Rms(middle), 0.5 / Math.Sqrt(2) * 0.97, 0.5 / Math.Sqrt(2) * 1.03);
        // At 44100 Hz, 3000 Hz has a period of 14.7 samples; a whole lag of 15 would read 2940 Hz,
        // 2% off, so the 0.5% limit relies on the estimator's interpolation between lags. NaN
        // sorts below every number and fails the range too.
        double measured = PitchEstimator.Estimate(middle, AudioFormat.SampleRate, 0, 2000, 100, 4000);
        Assert.InRange(measured / hz, 0.995, 1.005);
    }

    private static string Soxi(string option, string file)
    {
        var psi = new ProcessStartInfo("soxi") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(option);
        psi.ArgumentList.Add(file);
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return text;
    }
}
