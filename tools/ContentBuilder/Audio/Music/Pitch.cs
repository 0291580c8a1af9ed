// Note names ("C4", "F#5", "Bb3") to MIDI numbers, so melodies can be written the way musicians read them.
namespace ContentBuilder.Audio.Music;

public static class Pitch
{
    public static int Parse(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') throw new FormatException($"not a note name: {name}");
        int semitone = steps[letter - 'A'];
        int i = 1;
        while (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(name.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave))
            throw new FormatException($"not a note name: {name}");
        return 12 * (octave + 1) + semitone;
    }
}
