// A small seeded random source (SplitMix64), so every render of a clip is bit-identical.
namespace ContentBuilder.Audio.Synth;

public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>A seed derived from a text, stable across runs and machines (FNV-1a).</summary>
    public static ulong SeedFrom(string text)
    {
        ulong h = 1469598103934665603UL;
        foreach (var c in text)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return h;
    }

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [-1, 1).</summary>
    public double NextSigned() => NextDouble() * 2.0 - 1.0;

    public double Range(double low, double high) => low + (high - low) * NextDouble();
}
