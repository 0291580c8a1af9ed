// The talking character's hungry hum: a closed-mouth "mm-mm?" that rises like a question.
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Effects;

public static class EatingSounds
{
    public static float[] HungryHum()
    {
        var hum = new Vowel(280, 1200, 2500, 1, 0.15, 0.05);
        float[] Mm(double len, double from, double to, ulong seed) => Vocal.Call(len,
            Vocal.Line((0, from), (len, to)), _ => hum,
            Vocal.Line((0, 0), (0.05, 1), (len * 0.8, 0.9), (len, 0)), breath: 0.05, formantQ: 4, seed: seed);
        return Fx.Sequence(1.1, (0, Mm(0.35, 300, 280, 1), 0.9), (0.42, Mm(0.6, 280, 420, 2), 1.0));
    }
}
