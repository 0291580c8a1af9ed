// Helpers for the media tests: sound files written by hand, generated tones, frequency measurement, ffmpeg-made files.
using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine.Audio;

namespace Engine.Tests.Media;

internal static class MediaFixtures
{
    public static string TempFolder(string purpose)
    {
        var dir = Path.Combine(Path.GetTempPath(), "chimecall-media-tests", purpose + "-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static float[] Sine(float frequency, float seconds, int rate, float amplitude = 0.5f)
    {
        var data = new float[(int)(seconds * rate)];
        for (var i = 0; i < data.Length; i++) data[i] = amplitude * MathF.Sin(2 * MathF.PI * frequency * i / rate);
        return data;
    }

    /// <summary>Writes a WAV file the way a recorder would: integer PCM (8, 16 or 32 bits) or 32-bit float.</summary>
    public static byte[] Wave(float[] interleaved, int channels, int rate, int bits, bool floatingPoint = false)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.ASCII);
        var bytesPerSample = bits / 8;
        var dataLength = interleaved.Length * bytesPerSample;
        w.Write("RIFF"u8);
        w.Write(36 + dataLength + 26);
        w.Write("WAVE"u8);
        // An unrelated chunk first: readers must skip what they do not know.
        w.Write("LIST"u8);
        w.Write(18);
        w.Write(new byte[18]);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)(floatingPoint ? 3 : 1));
        w.Write((short)channels);
        w.Write(rate);
        w.Write(rate * channels * bytesPerSample);
        w.Write((short)(channels * bytesPerSample));
        w.Write((short)bits);
        w.Write("data"u8);
        w.Write(dataLength);
        foreach (var s in interleaved)
        {
            var v = Math.Clamp(s, -1f, 1f);
            switch (bits, floatingPoint)
            {
                case (32, true): w.Write(v); break;
                case (8, _): w.Write((byte)Math.Clamp(128 + (int)Math.Round(v * 127), 0, 255)); break;
                case (16, _): w.Write((short)Math.Round(v * 32767)); break;
                case (32, _): w.Write((int)Math.Round(v * 2147483647.0)); break;
                default: throw new ArgumentException("bits");
            }
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Runs a tool to its end and fails the test with its error output when it fails.</summary>
    public static void Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var stderr = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} failed: {stderr.Result}");
    }

    /// <summary>The frequency with the most energy, from a Hann-windowed FFT with interpolation between bins.</summary>
    public static float DominantFrequency(ReadOnlySpan<float> mono, int rate)
    {
        var n = 1;
        while (n * 2 <= mono.Length) n *= 2;
        var data = new Complex[n * 4];
        for (var i = 0; i < n; i++)
            data[i] = mono[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(data);
        var best = 1;
        for (var k = 2; k < data.Length / 2 - 1; k++)
            if (data[k].Magnitude > data[best].Magnitude) best = k;
        var a = data[best - 1].Magnitude;
        var b = data[best].Magnitude;
        var c = data[best + 1].Magnitude;
        var shift = 0.5 * (a - c) / (a - 2 * b + c);
        return (float)((best + shift) * rate / data.Length);
    }

    public static float[] Left(float[] stereo)
    {
        var mono = new float[stereo.Length / 2];
        for (var i = 0; i < mono.Length; i++) mono[i] = stereo[2 * i];
        return mono;
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * s;
        return samples.Length == 0 ? 0 : (float)Math.Sqrt(sum / samples.Length);
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (var j = 0; j < len / 2; j++)
                {
                    var u = a[i + j];
                    var v = a[i + j + len / 2] * wn;
                    a[i + j] = u + v;
                    a[i + j + len / 2] = u - v;
                    wn *= w;
                }
            }
        }
    }

    /// <summary>Waits (polling, so the runtime's own context is left alone) until <paramref name="done"/> or the timeout.</summary>
    public static bool WaitFor(Func<bool> done, int milliseconds = 10000)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.ElapsedMilliseconds > milliseconds) return false;
            Thread.Sleep(5);
        }
        return true;
    }

    public static AudioSystem Audio(this Runtime rt) => rt.GetOrAddSystem<AudioSystem>();

    /// <summary>
    /// Ticks one frame and sleeps out the rest of a sixtieth of a second, the pace a window keeps:
    /// the decoders feeding video and camera pictures run in real time, so ticking faster would starve them.
    /// </summary>
    public static void TickAtWindowPace(this Runtime rt)
    {
        var start = Stopwatch.GetTimestamp();
        rt.Tick(1 / 60.0);
        var rest = TimeSpan.FromSeconds(1 / 60.0) - Stopwatch.GetElapsedTime(start);
        if (rest > TimeSpan.Zero) Thread.Sleep(rest);
    }
}
