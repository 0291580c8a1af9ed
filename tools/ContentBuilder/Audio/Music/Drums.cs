// Soft percussion for the songs: a round kick, a brushed snare, a shaker and a woodblock.
using ContentBuilder.Audio.Effects;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Music;

public enum Drum
{
    Kick,
    Snare,
    Shaker,
    Block,
}

public static class Drums
{
    private static readonly Dictionary<Drum, float[]> Cache = new()
    {
        [Drum.Kick] = Kick(),
        [Drum.Snare] = Snare(),
        [Drum.Shaker] = Shaker(),
        [Drum.Block] = Fx.Knock(1200, 0.12),
    };

    /// <summary>The sample of a drum (shared; do not modify).</summary>
    public static float[] Hit(Drum drum) => Cache[drum];

    private static float[] Kick()
    {
        var kick = Fx.Glide(0.3, 0.09, (0, 140), (0.05, 60), (0.3, 48));
        Mixer.FadeEdges(kick, 0.001, 0.05);
        return kick;
    }

    private static float[] Snare()
    {
        var snare = Fx.NoiseSweep(0.2, 0.8, 71, t => Envelopes.Strike(t, 0.002, 0.05), (0, 2500));
        Mixer.AddInto(snare, Fx.Glide(0.1, 0.03, (0, 220), (0.1, 180)), 0, 0.4);
        Mixer.FadeEdges(snare, 0.001, 0.05);
        return snare;
    }

    private static float[] Shaker()
    {
        var shaker = Fx.NoiseSweep(0.07, 1.2, 72, t => Envelopes.Curve(t, (0, 0), (0.015, 1), (0.07, 0)), (0, 7000));
        return shaker;
    }
}
