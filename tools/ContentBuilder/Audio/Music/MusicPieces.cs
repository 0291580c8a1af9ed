// The eight character songs and the music of the screens: which tune or chord row, and how it is played.
using ContentBuilder.Art;

namespace ContentBuilder.Audio.Music;

/// <summary>A looping or short piece built from a chord row and a lead pattern.</summary>
public sealed record RowPiece(string Path, string Description, string Chords, double Tempo, int BeatsPerBar, Band Band, int[] Pattern, double Step);

public static class MusicPieces
{
    /// <summary>
    /// The song of each call character, by call button number; the character ids are the picture
    /// builder's, so the songs and the call videos agree on names.
    /// </summary>
    public static IReadOnlyList<(string CharacterId, Tune Tune, Band Band)> Songs { get; } =
    [
        (Id(CharacterKind.Bear), Tunes.Twinkle, new([Band.MusicBox, Band.Flute], [1, 0], Band.Piano, CompStyle.Block, Groove.Gentle, 0)),
        (Id(CharacterKind.Bunny), Tunes.MaryLamb, new([Band.Xylophone, Band.Flute, Band.Piano], [1, 1, 1], Band.Pluck, CompStyle.Strum, Groove.Bouncy, 2)),
        (Id(CharacterKind.Elephant), Tunes.LondonBridge, new([Band.Piano, Band.Violin, Band.Xylophone], [0, 0, 1], Band.Piano, CompStyle.OomPah, Groove.March, -2)),
        (Id(CharacterKind.Duck), Tunes.OldMacDonald, new([Band.Xylophone, Band.Flute], [0, -1], Band.Pluck, CompStyle.OomPah, Groove.Bouncy, 0)),
        (Id(CharacterKind.Frog), Tunes.RowYourBoat, new([Band.Flute, Band.Xylophone, Band.Violin, Band.MusicBox], [0, 1, 0, 1], Band.Pluck, CompStyle.Strum, Groove.Waltz, 0)),
        (Id(CharacterKind.Cat), Tunes.FrereJacques, new([Band.Violin, Band.Piano, Band.Xylophone], [0, 0, 1], Band.Piano, CompStyle.Arpeggio, Groove.Gentle, 3)),
        (Id(CharacterKind.Dog), Tunes.WheelsOnTheBus, new([Band.Piano, Band.Xylophone, Band.Flute], [0, 1, 0], Band.Pluck, CompStyle.Strum, Groove.Bouncy, 5)),
        (Id(CharacterKind.Lion), Tunes.BaaBaa, new([Band.Flute, Band.Xylophone], [0, 1], Band.Piano, CompStyle.OomPah, Groove.March, 7)),
    ];

    /// <summary>Background music of the screens; each loops seamlessly.</summary>
    public static IReadOnlyList<RowPiece> Loops { get; } =
    [
        new("Sounds/bgm_title", "title music", "C/4 G/4 Am/4 F/4 C/4 G/4 F/4 G/4", 100, 4,
            new([Band.MusicBox], [0], Band.Piano, CompStyle.Block, Groove.Gentle), [0, 1, 2, 3, 2, 1, 2, -1], 0.5),
        new("Sounds/bgm_main", "home screen music", "C/4 F/4 G/4 C/4 F/4 C/4 G/4 C/4", 108, 4,
            new([Band.Xylophone], [0], Band.Pluck, CompStyle.Strum, Groove.Bouncy), [0, 2, 1, 2, 3, 2, 1, -1], 0.5),
        new("Sounds/bgm_talking", "talking character music", "F/4 C/4 G/4 C/4 F/4 C/4 G/4 C/4", 112, 4,
            new([Band.Pluck], [0], Band.Piano, CompStyle.OomPah, Groove.Bouncy), [0, -1, 2, -1, 1, 2, 3, -1], 0.5),
        new("Sounds/bgm_icecream", "ice-cream game music", "C/3 F/3 G/3 C/3 Am/3 F/3 G/3 C/3 F/3 C/3 G/3 Am/3 F/3 C/3 G/3 C/3", 132, 3,
            new([Band.Xylophone], [0], Band.Piano, CompStyle.OomPah, Groove.Waltz), [0, 2, 4, 3, 2, 1], 0.5),
        new("Sounds/bgm_game", "games menu music", "C/4 Am/4 Dm/4 G/4 C/4 Am/4 Dm/4 G7/4", 116, 4,
            new([Band.Flute], [0], Band.Pluck, CompStyle.Arpeggio, Groove.Gentle), [2, -1, 1, 0, 1, -1, 2, 3], 0.5),
    ];

    /// <summary>
    /// The talking character's dance music, played once each (the character dances until it ends).
    /// All at <see cref="DanceTempo"/>, beat 1 at the start: the dances are a whole number of beats at that
    /// tempo and start on the music's beat, so the character dances in time with whichever piece plays.
    /// </summary>
    public static IReadOnlyList<RowPiece> Dances { get; } =
    [
        new("Sounds/dance_01", "dance 1", "C/4 F/4 G/4 C/4", DanceTempo, 4,
            new([Band.Xylophone], [0], Band.Pluck, CompStyle.Strum, Groove.Bouncy), [0, 1, 2, 1, 3, 2, 1, 2], 0.5),
        new("Sounds/dance_02", "dance 2", "C/3 G/3 C/3 F/3 C/3 G/3 C/3 C/3", DanceTempo, 3,
            new([Band.Flute], [0], Band.Piano, CompStyle.OomPah, Groove.Waltz), [0, 1, 2, 3, 2, 1], 0.5),
        new("Sounds/dance_03", "dance 3", "Am/4 F/4 C/4 G/4", DanceTempo, 4,
            new([Band.Piano], [0], Band.Pluck, CompStyle.Arpeggio, Groove.March, 2), [0, 2, 3, 2, 4, 3, 2, 1], 0.5),
        new("Sounds/dance_04", "dance 4", "F/4 G/4 Em/4 Am/4", DanceTempo, 4,
            new([Band.MusicBox], [0], Band.Piano, CompStyle.Block, Groove.Bouncy, -2), [0, 2, 4, 2, 1, 3, 5, 3], 0.5),
        new("Sounds/dance_05", "dance 5", "C/2 F/2 G/2 C/2 C/2 F/2 G/2 C/2", DanceTempo, 4,
            new([Band.Violin], [0], Band.Pluck, CompStyle.Strum, Groove.Bouncy, 5), [0, -1, 1, 2, 3, -1, 2, 1], 0.5),
    ];

    /// <summary>The good-night screen's lullaby: a music box over soft piano chords, no drums; played once, fading away.</summary>
    public static readonly (string Path, Tune Tune, Band Band) Lullaby =
        ("Sounds/goodnight_lullaby", Tunes.Lullaby, new([Band.MusicBox], [1], Band.Piano, CompStyle.Arpeggio, Groove.None));

    /// <summary>Beats per minute of every dance piece (a beat is half a second).</summary>
    public const double DanceTempo = 120;

    /// <summary>How many times the chord row of a dance is played.</summary>
    public const int DancePasses = 2;

    private static string Id(CharacterKind kind) => CharacterLook.FileName(kind);
}
