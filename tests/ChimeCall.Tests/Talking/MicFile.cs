// Sound files for the virtual microphone: stretches of silence, square tones of an exact level, and spoken words.
using ChimeCall.Tests.Support;
using Engine.Audio;

namespace ChimeCall.Tests.Talking;

public static class MicFile
{
    public const int Rate = 44100;

    public static float[] Silence(double seconds) => new float[(int)(seconds * Rate)];

    /// <summary>
    /// A square wave whose level, as the listener measures it (RMS of any 128-sample window against
    /// 0.1), is exactly <paramref name="decibels"/>: a square of amplitude A has an RMS of A.
    /// </summary>
    public static float[] Tone(double seconds, float decibels)
    {
        var amplitude = 0.1f * MathF.Pow(10, decibels / 20f);
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++) samples[i] = (i / 16) % 2 == 0 ? amplitude : -amplitude;
        return samples;
    }

    /// <summary>The talking character's built "Hi there!" line.</summary>
    public static float[] Speech()
    {
        var path = Path.Combine(AppWorld.ResourcesRoot, "Sounds", "talking", "voice", "res-en", "hello.wav");
        var clip = WaveFile.Read(File.ReadAllBytes(path), "hello");
        Assert.Equal((Rate, 1), (clip.Frequency, clip.Channels));
        var samples = new float[clip.Samples];
        clip.GetData(samples, 0);
        return samples;
    }

    /// <summary>Writes the stretches one after the other as a mono 16-bit WAV file in a fresh folder.</summary>
    public static string Write(params float[][] parts)
    {
        var folder = Path.Combine(Path.GetTempPath(), "chimecall-mic", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "mic.wav");
        var samples = parts.SelectMany(p => p).ToArray();
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8); w.Write(36 + samples.Length * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(Rate); w.Write(Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples.Length * 2);
        foreach (var s in samples) w.Write((short)Math.Round(Math.Clamp(s, -1f, 1f) * 32767));
        return path;
    }
}
