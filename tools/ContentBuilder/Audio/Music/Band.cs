// How a piece is played: lead instruments, accompaniment pattern and drum groove.
using ContentBuilder.Audio.Instruments;

namespace ContentBuilder.Audio.Music;

public enum CompStyle
{
    /// <summary>Held chords, struck again every two beats.</summary>
    Block,

    /// <summary>Bass on the strong beats, short chords on the others.</summary>
    OomPah,

    /// <summary>Chord tones one after another in eighth notes.</summary>
    Arpeggio,

    /// <summary>A strummed chord on every beat.</summary>
    Strum,
}

public enum Groove
{
    Gentle,
    Bouncy,
    Waltz,
    March,
    None,
}

/// <summary>
/// An arrangement. Leads[i] with LeadOctaves[i] (octaves up) plays the melody on pass i (cycling);
/// Transpose moves the whole piece from C.
/// </summary>
public sealed record Band(IInstrument[] Leads, int[] LeadOctaves, IInstrument Comp, CompStyle CompStyle, Groove Groove, int Transpose = 0)
{
    public static readonly Piano Piano = new();
    public static readonly Xylophone Xylophone = new();
    public static readonly Flute Flute = new();
    public static readonly Violin Violin = new();
    public static readonly Pluck Pluck = new();
    public static readonly Bass Bass = new();
    public static readonly MusicBox MusicBox = new();
}
