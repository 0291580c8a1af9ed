// A compact text notation for melodies and chord rows: "C4/1 E4/0.5 R/1 | ..." and "C/4 F/2 G7/2".
using System.Globalization;

namespace ContentBuilder.Audio.Music;

/// <summary>A note: start and length in beats, MIDI pitch (null for a rest).</summary>
public readonly record struct ScoreNote(double Beat, double Beats, int? Midi);

/// <summary>A chord: start and length in beats, root (MIDI, octave 3) and intervals above it.</summary>
public readonly record struct ScoreChord(double Beat, double Beats, int Root, int[] Intervals);

public static class Score
{
    /// <summary>Parses "name/beats" tokens; "R" is a rest; "|" marks bars and is ignored.</summary>
    public static List<ScoreNote> Notes(string text, int transpose = 0)
    {
        var notes = new List<ScoreNote>();
        double beat = 0;
        foreach (var token in Tokens(text))
        {
            var (name, beats) = Split(token);
            int? midi = name == "R" ? null : Pitch.Parse(name) + transpose;
            notes.Add(new ScoreNote(beat, beats, midi));
            beat += beats;
        }
        return notes;
    }

    /// <summary>Parses chord tokens like "C/4", "Am/2", "G7/2", "Dm/4", "F#/1".</summary>
    public static List<ScoreChord> Chords(string text, int transpose = 0)
    {
        var chords = new List<ScoreChord>();
        double beat = 0;
        foreach (var token in Tokens(text))
        {
            var (name, beats) = Split(token);
            int letterEnd = name.Length > 1 && (name[1] == '#' || name[1] == 'b') ? 2 : 1;
            int root = Pitch.Parse(name[..letterEnd] + "3") + transpose;
            string quality = name[letterEnd..];
            int[] intervals = quality switch
            {
                "" => [0, 4, 7],
                "m" => [0, 3, 7],
                "7" => [0, 4, 7, 10],
                "maj7" => [0, 4, 7, 11],
                "m7" => [0, 3, 7, 10],
                "sus4" => [0, 5, 7],
                _ => throw new FormatException($"unknown chord quality in {token}"),
            };
            chords.Add(new ScoreChord(beat, beats, root, intervals));
            beat += beats;
        }
        return chords;
    }

    public static double Length(IEnumerable<ScoreNote> notes) => notes.Select(n => n.Beat + n.Beats).DefaultIfEmpty(0).Max();

    private static IEnumerable<string> Tokens(string text) =>
        text.Split([' ', '\n', '\r', '\t', '|'], StringSplitOptions.RemoveEmptyEntries);

    private static (string Name, double Beats) Split(string token)
    {
        int slash = token.IndexOf('/');
        if (slash < 0) throw new FormatException($"missing length in {token}");
        return (token[..slash], double.Parse(token[(slash + 1)..], CultureInfo.InvariantCulture));
    }
}
