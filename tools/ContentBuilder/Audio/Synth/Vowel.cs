// Vowel shapes: the first three formant frequencies of a mouth position, and blends between them.
namespace ContentBuilder.Audio.Synth;

/// <summary>The first three formant frequencies (Hz) of a vowel, with the level of each band.</summary>
public readonly record struct Vowel(double F1, double F2, double F3, double L1 = 1.0, double L2 = 0.5, double L3 = 0.25)
{
    public static readonly Vowel A = new(800, 1200, 2600);
    public static readonly Vowel E = new(500, 1900, 2600);
    public static readonly Vowel I = new(300, 2300, 3000, 1.0, 0.4, 0.3);
    public static readonly Vowel O = new(500, 850, 2500, 1.0, 0.45, 0.15);
    public static readonly Vowel U = new(320, 750, 2400, 1.0, 0.3, 0.1);

    /// <summary>Blend between two vowels (f = 0 gives a, 1 gives b).</summary>
    public static Vowel Lerp(Vowel a, Vowel b, double f) => new(
        a.F1 + (b.F1 - a.F1) * f, a.F2 + (b.F2 - a.F2) * f, a.F3 + (b.F3 - a.F3) * f,
        a.L1 + (b.L1 - a.L1) * f, a.L2 + (b.L2 - a.L2) * f, a.L3 + (b.L3 - a.L3) * f);

    /// <summary>The same shape with every formant scaled, e.g. above 1 for a small animal.</summary>
    public Vowel Scaled(double factor) => this with { F1 = F1 * factor, F2 = F2 * factor, F3 = F3 * factor };
}
