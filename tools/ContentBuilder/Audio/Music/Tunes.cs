// Traditional children's tunes, written out as note lists in C (transposed per song when arranged).
namespace ContentBuilder.Audio.Music;

/// <summary>A tune: tempo in quarter notes per minute, bar length in beats, melody and chord rows in C.</summary>
public sealed record Tune(string Title, double Tempo, int BeatsPerBar, string Melody, string Chords);

/// <summary>
/// Melody and chord row are parsed separately, each counting beats from zero, so they stay aligned
/// only while their lengths add up to the same total; every tune here keeps to that. Score treats
/// "|" as a mere separator and never checks a bar, so one wrong length shifts all later notes
/// against the chords.
/// </summary>
public static class Tunes
{
    /// <summary>
    /// Three 16-beat phrases, the last repeating the first, make 48 beats, or about 25.7 seconds a
    /// pass at tempo 112. Chords may change inside a bar: in bar 2, F/2 carries the two A4 notes
    /// and C/2 the held G4.
    /// </summary>
    public static readonly Tune Twinkle = new("Twinkle, Twinkle, Little Star", 112, 4,
        """
        C4/1 C4/1 G4/1 G4/1 | A4/1 A4/1 G4/2 | F4/1 F4/1 E4/1 E4/1 | D4/1 D4/1 C4/2 |
        G4/1 G4/1 F4/1 F4/1 | E4/1 E4/1 D4/2 | G4/1 G4/1 F4/1 F4/1 | E4/1 E4/1 D4/2 |
        C4/1 C4/1 G4/1 G4/1 | A4/1 A4/1 G4/2 | F4/1 F4/1 E4/1 E4/1 | D4/1 D4/1 C4/2
        """,
        "C/4 F/2 C/2 F/2 C/2 G/2 C/2 | C/2 G/2 C/2 G/2 C/2 G/2 C/2 G/2 | C/4 F/2 C/2 F/2 C/2 G/2 C/2");

    /// <summary>
    /// Eight bars, 32 beats, with one chord to a bar; the closing C4/4 fills its bar so that the
    /// melody ends together with the chords.
    /// </summary>
    public static readonly Tune MaryLamb = new("Mary Had a Little Lamb", 120, 4,
        """
        E4/1 D4/1 C4/1 D4/1 | E4/1 E4/1 E4/2 | D4/1 D4/1 D4/2 | E4/1 G4/1 G4/2 |
        E4/1 D4/1 C4/1 D4/1 | E4/1 E4/1 E4/1 E4/1 | D4/1 D4/1 E4/1 D4/1 | C4/4
        """,
        "C/4 C/4 G/4 C/4 | C/4 C/4 G/4 C/4");

    /// <summary>
    /// Centred on C5, which is why its band can drop a lead by an octave. The G4 notes ending bars
    /// 4 and 8 are pickups, taken out of the held C5 (3 + 1 beats) to keep the bar at four.
    /// </summary>
    public static readonly Tune OldMacDonald = new("Old MacDonald Had a Farm", 126, 4,
        """
        C5/1 C5/1 C5/1 G4/1 | A4/1 A4/1 G4/2 | E5/1 E5/1 D5/1 D5/1 | C5/3 G4/1 |
        C5/1 C5/1 C5/1 G4/1 | A4/1 A4/1 G4/2 | E5/1 E5/1 D5/1 D5/1 | C5/3 G4/0.5 G4/0.5 |
        C5/1 C5/1 C5/1 G4/0.5 G4/0.5 | C5/1 C5/1 C5/2 | C5/0.5 C5/0.5 C5/1 C5/0.5 C5/0.5 C5/1 |
        C5/0.5 C5/0.5 C5/0.5 C5/0.5 C5/1 C5/1 |
        C5/1 C5/1 C5/1 G4/1 | A4/1 A4/1 G4/2 | E5/1 E5/1 D5/1 D5/1 | C5/4
        """,
        "C/4 F/2 C/2 C/2 G/2 C/4 | C/4 F/2 C/2 C/2 G/2 C/4 | C/4 C/4 C/4 C/4 | C/4 F/2 C/2 C/2 G/2 C/4");

    // In 6/8: a bar is three quarter-beats, the tune's lilt comes from dotted and eighth values.
    public static readonly Tune RowYourBoat = new("Row, Row, Row Your Boat", 150, 3,
        """
        C4/1.5 C4/1.5 | C4/1 D4/0.5 E4/1.5 | E4/1 D4/0.5 E4/1 F4/0.5 | G4/3 |
        C5/0.5 C5/0.5 C5/0.5 G4/0.5 G4/0.5 G4/0.5 | E4/0.5 E4/0.5 E4/0.5 C4/0.5 C4/0.5 C4/0.5 |
        G4/1 F4/0.5 E4/1 D4/0.5 | C4/3
        """,
        "C/3 C/3 C/3 C/3 | C/3 C/3 G/3 C/3");

    /// <summary>
    /// The dotted opening still fills its bar: 1.5 + 0.5 + 1 + 1 = 4.
    /// </summary>
    public static readonly Tune LondonBridge = new("London Bridge Is Falling Down", 120, 4,
        """
        G4/1.5 A4/0.5 G4/1 F4/1 | E4/1 F4/1 G4/2 | D4/1 E4/1 F4/2 | E4/1 F4/1 G4/2 |
        G4/1.5 A4/0.5 G4/1 F4/1 | E4/1 F4/1 G4/2 | D4/2 G4/2 | E4/1 C4/3
        """,
        "C/4 C/4 G/4 C/4 | C/4 C/4 G/4 C/4");

    /// <summary>
    /// In the last two bars the chords move by the beat, C/1 G/1 C/2, to put G under the low G3.
    /// </summary>
    public static readonly Tune FrereJacques = new("Frère Jacques", 116, 4,
        """
        C4/1 D4/1 E4/1 C4/1 | C4/1 D4/1 E4/1 C4/1 | E4/1 F4/1 G4/2 | E4/1 F4/1 G4/2 |
        G4/0.5 A4/0.5 G4/0.5 F4/0.5 E4/1 C4/1 | G4/0.5 A4/0.5 G4/0.5 F4/0.5 E4/1 C4/1 |
        C4/1 G3/1 C4/2 | C4/1 G3/1 C4/2
        """,
        "C/4 C/4 C/4 C/4 | C/4 C/4 | C/1 G/1 C/2 | C/1 G/1 C/2");

    /// <summary>
    /// Shares Twinkle's chord row exactly; the half-beat notes only split beats, so the phrases
    /// remain 16 beats long.
    /// </summary>
    public static readonly Tune BaaBaa = new("Baa, Baa, Black Sheep", 108, 4,
        """
        C4/1 C4/1 G4/1 G4/1 | A4/0.5 B4/0.5 C5/0.5 A4/0.5 G4/2 | F4/1 F4/1 E4/1 E4/1 | D4/1 D4/1 C4/2 |
        G4/1 G4/0.5 G4/0.5 F4/1 F4/1 | E4/1 E4/0.5 E4/0.5 D4/2 | G4/1 G4/0.5 G4/0.5 F4/0.5 F4/0.5 F4/1 | E4/1 E4/0.5 E4/0.5 D4/2 |
        C4/1 C4/1 G4/1 G4/1 | A4/0.5 B4/0.5 C5/0.5 A4/0.5 G4/2 | F4/1 F4/1 E4/1 E4/1 | D4/1 D4/1 C4/2
        """,
        "C/4 F/2 C/2 F/2 C/2 G/2 C/2 | C/2 G/2 C/2 G/2 C/2 G/2 C/2 G/2 | C/4 F/2 C/2 F/2 C/2 G/2 C/2");

    /// <summary>
    /// R/3 sounds nothing but advances the beat, placing the G3 pickup at beat 3 and the first C4
    /// at beat 4. The extra C/4 opening the chord row covers that bar, giving 36 beats in both.
    /// </summary>
    public static readonly Tune WheelsOnTheBus = new("The Wheels on the Bus", 120, 4,
        """
        R/3 G3/1 | C4/1 C4/0.5 C4/0.5 C4/1 E4/1 | G4/1 E4/1 C4/2 | D4/1 B3/1 G3/2 | G4/1 E4/1 C4/1 G3/1 |
        C4/1 C4/0.5 C4/0.5 C4/1 E4/1 | G4/1 E4/1 C4/1 C4/1 | D4/2 G3/2 | C4/4
        """,
        "C/4 | C/4 C/4 G/4 C/4 | C/4 C/4 G/4 C/4");

    // The cradle song in 3/4; the first bar rests where the tune's pickup would stand.
    public static readonly Tune Lullaby = new("Cradle Song", 66, 3,
        """
        R/2 E4/0.5 E4/0.5 | G4/1.5 E4/0.5 E4/1 | G4/2 E4/0.5 G4/0.5 | C5/1 B4/1.5 A4/0.5 |
        A4/1 G4/1 D4/0.5 E4/0.5 | F4/1 D4/1 D4/0.5 E4/0.5 | F4/2 D4/0.5 F4/0.5 | B4/0.5 A4/0.5 G4/1 B4/1 |
        C5/2 C4/0.5 C4/0.5 | C5/2 A4/0.5 F4/0.5 | G4/2 E4/0.5 C4/0.5 | F4/1 G4/1 A4/1 |
        G4/2 C4/0.5 C4/0.5 | C5/2 A4/0.5 F4/0.5 | G4/2 E4/0.5 C4/0.5 | F4/1 E4/1 D4/1 | C4/2 R/1
        """,
        "C/3 C/3 C/3 G7/3 G7/3 G7/3 G7/3 G7/3 C/3 F/3 C/3 G7/3 C/3 F/3 C/3 G7/3 C/3");
}
