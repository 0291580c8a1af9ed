// Vowel-like resonances: three band-pass filters whose centres glide between vowel shapes.
namespace ContentBuilder.Audio.Synth;

public sealed class FormantFilter
{
    private readonly Biquad b1 = new(FilterKind.BandPass, 500, 5);
    private readonly Biquad b2 = new(FilterKind.BandPass, 1500, 6);
    private readonly Biquad b3 = new(FilterKind.BandPass, 2500, 7);
    private Vowel vowel = Vowel.A;
    private int counter;

    /// <summary>Sharpness of the resonances; higher is more vowel-like, lower more breathy.</summary>
    public double Q { get; init; } = 6.0;

    /// <summary>Filters one sample with the shape given by vowelAt (re-read every 32 samples).</summary>
    public double Process(double x, Func<Vowel> vowelAt)
    {
        if (counter++ % 32 == 0)
        {
            vowel = vowelAt();
            b1.Set(FilterKind.BandPass, vowel.F1, Q * 0.8);
            b2.Set(FilterKind.BandPass, vowel.F2, Q);
            b3.Set(FilterKind.BandPass, vowel.F3, Q * 1.2);
        }
        return b1.Process(x) * vowel.L1 + b2.Process(x) * vowel.L2 + b3.Process(x) * vowel.L3;
    }
}
