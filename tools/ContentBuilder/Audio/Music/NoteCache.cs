// Remembers rendered notes within one piece, since songs repeat the same pitches and lengths many times.
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Music;

public sealed class NoteCache
{
    private readonly Dictionary<(string, int, int, int), float[]> notes = new();

    /// <summary>The note's samples (shared; do not modify). The seed comes from the note itself, so the result never depends on order.</summary>
    public float[] Get(IInstrument instrument, int midi, double gateSeconds, double velocity)
    {
        var key = (instrument.Name, midi, (int)Math.Round(gateSeconds * 1000), (int)Math.Round(velocity * 100));
        if (!notes.TryGetValue(key, out var samples))
        {
            ulong seed = Rng.SeedFrom($"{key.Item1}/{key.Item2}/{key.Item3}/{key.Item4}");
            samples = instrument.Note(AudioFormat.MidiToHz(midi), key.Item3 / 1000.0, key.Item4 / 100.0, seed);
            notes[key] = samples;
        }
        return samples;
    }
}
