// Little sounds made in code for the media demo, so it plays with or without the generated content.
using Engine.Audio;

namespace Engine.Demo;

public static class MediaDemoTones
{
    private const int Rate = 44100;

    /// <summary>A bright "pop": a quick upward chirp with a soft click, about a fifth of a second.</summary>
    public static AudioClip Pop()
    {
        var n = (int)(Rate * 0.22f);
        var data = new float[n];
        double phase = 0;
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var f = 500 + 1400 * t / 0.22f;
            phase += 2 * Math.PI * f / Rate;
            var envelope = MathF.Exp(-t * 18) * MathF.Min(1, t * 400);
            data[i] = 0.6f * envelope * (float)(Math.Sin(phase) + 0.3 * Math.Sin(2 * phase));
        }
        return AudioClip.Create("pop", data, 1, Rate);
    }

    /// <summary>A cheerful eight-bar loop of plucked notes over a soft bass, in C major at 120 beats a minute.</summary>
    public static AudioClip Tune()
    {
        int[] melody = [60, 64, 67, 72, 67, 64, 65, 69, 72, 69, 65, 62, 67, 71, 74, 71, 64, 67, 72, 76, 74, 72, 71, 67, 65, 69, 72, 69, 67, 64, 60, -1];
        int[] bass = [48, 53, 55, 48, 53, 50, 55, 48];
        const float beat = 0.25f;
        var n = (int)(melody.Length * beat * Rate);
        var data = new float[n * 2];
        for (var k = 0; k < melody.Length; k++)
        {
            if (melody[k] >= 0) Pluck(data, (int)(k * beat * Rate), Midi(melody[k]), 0.9f, 0.22f, k % 2 == 0 ? 0.35f : 0.65f);
        }
        for (var k = 0; k < bass.Length; k++) Pluck(data, (int)(k * 4 * beat * Rate), Midi(bass[k]), 0.9f, 0.16f, 0.5f);
        return AudioClip.Create("demo tune", data, 2, Rate);
    }

    private static float Midi(int note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    private static void Pluck(float[] stereo, int start, float frequency, float seconds, float level, float pan)
    {
        var n = Math.Min((int)(seconds * Rate), stereo.Length / 2 - start);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var envelope = MathF.Exp(-t * 5) * MathF.Min(1, t * 300);
            var w = 2 * MathF.PI * frequency * t;
            var v = level * envelope * (MathF.Sin(w) + 0.25f * MathF.Sin(2 * w) + 0.1f * MathF.Sin(3 * w));
            stereo[2 * (start + i)] += v * (1 - pan);
            stereo[2 * (start + i) + 1] += v * pan;
        }
    }
}
