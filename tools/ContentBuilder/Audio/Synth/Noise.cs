// Seeded noise sources: white, pink (softer, for breath and wind) and brown (rumble).
namespace ContentBuilder.Audio.Synth;

public sealed class Noise(ulong seed)
{
    private readonly Rng rng = new(seed);
    private double p0, p1, p2, p3, p4, p5, p6;
    private double brown;

    public double White() => rng.NextSigned();

    /// <summary>Pink noise (Paul Kellet's filter), scaled to roughly unit peak.</summary>
    public double Pink()
    {
        double w = rng.NextSigned();
        p0 = 0.99886 * p0 + w * 0.0555179;
        p1 = 0.99332 * p1 + w * 0.0750759;
        p2 = 0.96900 * p2 + w * 0.1538520;
        p3 = 0.86650 * p3 + w * 0.3104856;
        p4 = 0.55000 * p4 + w * 0.5329522;
        p5 = -0.7616 * p5 - w * 0.0168980;
        double pink = p0 + p1 + p2 + p3 + p4 + p5 + p6 + w * 0.5362;
        p6 = w * 0.115926;
        return pink * 0.2;
    }

    public double Brown()
    {
        brown = (brown + 0.02 * rng.NextSigned()) / 1.02;
        return brown * 3.5;
    }

    public static float[] RenderWhite(int length, ulong seed)
    {
        var n = new Noise(seed);
        var buffer = new float[length];
        for (int i = 0; i < length; i++) buffer[i] = (float)n.White();
        return buffer;
    }
}
