// Renders tunes into finished songs (intro, repeats, ending) and chord patterns into seamless loops.
using ContentBuilder.Audio.Instruments;
using ContentBuilder.Audio.Synth;

namespace ContentBuilder.Audio.Music;

public sealed class Arranger
{
    // The tune is on top; chords and bass support it (small speakers hardly play the bass anyway).
    private const double LeadLevel = 0.9, CompLevel = 0.24, BassLevel = 0.4;
    private readonly NoteCache cache = new();
    private readonly float[] buffer;
    private readonly double secondsPerBeat;
    private readonly bool loop;

    private Arranger(double seconds, double tempo, bool loop)
    {
        buffer = Mixer.Silence(seconds);
        secondsPerBeat = 60.0 / tempo;
        this.loop = loop;
    }

    /// <summary>Seconds a song of this tune lasts when arranged to fit within maxSeconds.</summary>
    public static (int Repeats, double Seconds) Plan(Tune tune, double maxSeconds)
    {
        double spb = 60.0 / tune.Tempo;
        double tuneBeats = TuneBeats(tune);
        double fixedBeats = tune.BeatsPerBar * 2; // an intro bar and an ending bar
        int repeats = Math.Max(1, (int)Math.Floor((maxSeconds - EndTail - fixedBeats * spb) / (tuneBeats * spb)));
        return (repeats, (fixedBeats + repeats * tuneBeats) * spb + EndTail);
    }

    /// <summary>Ring-out after the last chord.</summary>
    public const double EndTail = 2.0;

    /// <summary>A song: a bar of introduction, the tune as many times as fit, and a held final chord.</summary>
    public static float[] Song(Tune tune, Band band, double maxSeconds = 56)
    {
        var melody = Score.Notes(tune.Melody, band.Transpose);
        var chords = Score.Chords(tune.Chords, band.Transpose);
        var (repeats, seconds) = Plan(tune, maxSeconds);
        var a = new Arranger(seconds, tune.Tempo, loop: false);
        double tuneBeats = TuneBeats(tune);
        int bar = tune.BeatsPerBar;

        // Introduction: one bar of the first chord with the groove.
        a.PlayChord(band, chords[0] with { Beat = 0, Beats = bar }, 0, bar);
        a.PlayGroove(band.Groove, 0, bar, bar, countIn: true);

        for (int r = 0; r < repeats; r++)
        {
            double start = bar + r * tuneBeats;
            var lead = band.Leads[r % band.Leads.Length];
            int octave = band.LeadOctaves[r % band.LeadOctaves.Length];
            foreach (var note in melody.Where(n => n.Midi != null))
                a.PlayNote(lead, note.Midi!.Value + 12 * octave, start + note.Beat, note.Beats, LeadLevel);
            // From the second pass on, the previous lead stays and sings a third below the tune.
            if (r > 0)
            {
                var second = band.Leads[(r - 1) % band.Leads.Length];
                int secondOctave = band.LeadOctaves[(r - 1) % band.LeadOctaves.Length];
                foreach (var note in melody.Where(n => n.Midi != null && n.Beats >= 0.5))
                    if (ThirdBelow(note.Midi!.Value, band.Transpose) is int harmony)
                        a.PlayNote(second, harmony + 12 * secondOctave, start + note.Beat, note.Beats, LeadLevel * 0.4);
            }
            foreach (var chord in chords) a.PlayChord(band, chord, start, bar);
            a.PlayGroove(band.Groove, start, tuneBeats, bar, countIn: false);
        }

        // Ending: the home chord, held, with the last lead on the keynote and a sparkle.
        double end = bar + repeats * tuneBeats;
        int tonic = chords[^1].Root;
        var last = band.Leads[(repeats - 1) % band.Leads.Length];
        a.PlayNote(last, tonic + 12 + 12 * band.LeadOctaves[(repeats - 1) % band.LeadOctaves.Length], end, bar, LeadLevel);
        foreach (var interval in new[] { 0, 4, 7, 12 })
            a.PlayNote(band.Comp, tonic + 12 + interval, end, bar, CompLevel);
        a.PlayNote(Band.Bass, tonic - 12, end, bar, BassLevel);
        a.Hit(Drum.Kick, end, 0.5);
        a.PlayNote(Band.MusicBox, tonic + 36, end + 0.5, 1, 0.25);
        a.PlayNote(Band.MusicBox, tonic + 40, end + 0.75, 1, 0.2);
        a.PlayNote(Band.MusicBox, tonic + 43, end + 1.0, 1.5, 0.2);

        Reverb.AddTo(a.buffer, 0.18);
        return Mixer.Finish(a.buffer, 0.005, 1.2);
    }

    /// <summary>
    /// A loop: the chord row played with an arpeggiated lead pattern; it lasts exactly the row's
    /// length, and whatever rings past the end is folded back onto the start, so it repeats seamlessly.
    /// pattern holds chord-tone indices (0 root, 1 third, 2 fifth, 3 octave...; -1 a rest), one per step beats.
    /// </summary>
    public static float[] Loop(string chordRow, double tempo, int beatsPerBar, Band band, int[] pattern, double step)
    {
        double beats = Score.Chords(chordRow).Sum(c => c.Beats);
        var a = new Arranger(beats * 60.0 / tempo, tempo, loop: true);
        a.PlayRow(chordRow, 0, beatsPerBar, band, pattern, step);
        Reverb.AddTo(a.buffer, 0.18, loop: true);
        Mixer.RemoveDc(a.buffer);
        Mixer.Normalise(a.buffer);
        return a.buffer;
    }

    /// <summary>A short dance piece: the chord row played passes times, then the home chord to finish.</summary>
    public static float[] Dance(string chordRow, double tempo, int beatsPerBar, Band band, int[] pattern, double step, int passes)
    {
        double rowBeats = Score.Chords(chordRow).Sum(c => c.Beats);
        double seconds = (rowBeats * passes + beatsPerBar) * 60.0 / tempo + EndTail;
        var a = new Arranger(seconds, tempo, loop: false);
        for (int p = 0; p < passes; p++) a.PlayRow(chordRow, p * rowBeats, beatsPerBar, band, pattern, step);
        double end = rowBeats * passes;
        int tonic = Score.Chords(chordRow, band.Transpose)[0].Root;
        foreach (var interval in new[] { 0, 4, 7, 12 }) a.PlayNote(band.Comp, tonic + 12 + interval, end, beatsPerBar, CompLevel);
        a.PlayNote(band.Leads[0], tonic + 24 + 12 * band.LeadOctaves[0], end, beatsPerBar, LeadLevel);
        a.PlayNote(Band.Bass, tonic - 12, end, beatsPerBar, BassLevel);
        a.Hit(Drum.Kick, end, 0.5);
        Reverb.AddTo(a.buffer, 0.18);
        return Mixer.Finish(a.buffer, 0.005, 1.0);
    }

    /// <summary>Seconds a dance piece lasts.</summary>
    public static double DanceSeconds(string chordRow, double tempo, int beatsPerBar, int passes) =>
        (Score.Chords(chordRow).Sum(c => c.Beats) * passes + beatsPerBar) * 60.0 / tempo + EndTail;

    private void PlayRow(string chordRow, double start, int beatsPerBar, Band band, int[] pattern, double step)
    {
        var chords = Score.Chords(chordRow, band.Transpose);
        double beats = chords.Sum(c => c.Beats);
        var lead = band.Leads[0];
        int octave = band.LeadOctaves[0];
        int k = 0;
        foreach (var chord in chords)
        {
            PlayChord(band, chord, start, beatsPerBar);
            for (double b = 0; b < chord.Beats - 1e-9; b += step, k++)
            {
                int index = pattern[k % pattern.Length];
                if (index < 0) continue;
                int midi = chord.Root + 24 + 12 * octave + ChordTone(chord, index);
                PlayNote(lead, midi, start + chord.Beat + b, step, LeadLevel * 0.8);
            }
        }
        PlayGroove(band.Groove, start, beats, beatsPerBar, countIn: false);
    }

    private static double TuneBeats(Tune tune)
    {
        double melody = Score.Length(Score.Notes(tune.Melody));
        double chords = Score.Chords(tune.Chords).Sum(c => c.Beats);
        return Math.Max(melody, chords);
    }

    private static readonly int[] MajorScale = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The note two steps down the major scale of the key (a third below), or null off the scale.</summary>
    public static int? ThirdBelow(int midi, int keyTranspose)
    {
        int tonic = ((keyTranspose % 12) + 12) % 12;
        int relative = ((midi - tonic) % 12 + 12) % 12;
        int degree = Array.IndexOf(MajorScale, relative);
        if (degree < 0) return null;
        int lower = degree - 2;
        int octaveDrop = lower < 0 ? 12 : 0;
        return midi - relative + MajorScale[(lower + 7) % 7] - octaveDrop;
    }

    private static int ChordTone(ScoreChord chord, int index)
    {
        int n = chord.Intervals.Length;
        return chord.Intervals[index % n] + 12 * (index / n);
    }

    private void PlayNote(IInstrument instrument, int midi, double beat, double beats, double level)
    {
        double gate = Math.Max(beats * secondsPerBeat * 0.92, 0.05);
        var samples = cache.Get(instrument, midi, gate, 0.8);
        Add(samples, beat, level);
    }

    private void Hit(Drum drum, double beat, double level) => Add(Drums.Hit(drum), beat, level);

    private void Add(float[] samples, double beat, double level)
    {
        int offset = AudioFormat.Samples(beat * secondsPerBeat);
        if (loop) Mixer.AddWrapped(buffer, samples, offset, level);
        else Mixer.AddInto(buffer, samples, offset, level);
    }

    /// <summary>Accompaniment and bass for one chord, starting at start + chord.Beat.</summary>
    private void PlayChord(Band band, ScoreChord chord, double start, int beatsPerBar)
    {
        // A close voicing around middle C: fold anything above G4 down an octave.
        var voicing = chord.Intervals.Take(3).Select(i => chord.Root + 12 + i).Select(m => m > 67 ? m - 12 : m).OrderBy(m => m).ToArray();
        double at = start + chord.Beat;
        bool waltz = beatsPerBar == 3;
        for (double b = 0; b < chord.Beats - 1e-9; b += 1)
        {
            double beat = at + b;
            int inBar = (int)Math.Round(beat - start) % beatsPerBar;
            bool strong = inBar == 0 || (!waltz && inBar == 2);
            switch (band.CompStyle)
            {
                case CompStyle.Block:
                    if (b % 2 == 0)
                        foreach (var m in voicing) PlayNote(band.Comp, m, beat, Math.Min(2, chord.Beats - b), CompLevel);
                    break;
                case CompStyle.OomPah:
                    if (!strong)
                        foreach (var m in voicing) PlayNote(band.Comp, m, beat, 0.5, CompLevel);
                    break;
                case CompStyle.Arpeggio:
                    PlayNote(band.Comp, voicing[0], beat, 0.5, CompLevel);
                    PlayNote(band.Comp, voicing[(int)(b % 2) + 1], beat + 0.5, 0.5, CompLevel);
                    break;
                default:
                    for (int s = 0; s < voicing.Length; s++)
                        PlayNote(band.Comp, voicing[s], beat + s * 0.02 / secondsPerBeat, 0.8, CompLevel * (strong ? 1 : 0.7));
                    break;
            }
            // Bass: the root on the first beat of the bar, the fifth on the middle beat.
            if (inBar == 0 || b == 0) PlayNote(Band.Bass, chord.Root - 12, beat, Math.Min(1.5, chord.Beats - b), BassLevel);
            else if (!waltz && inBar == 2 && band.CompStyle != CompStyle.Block)
                PlayNote(Band.Bass, chord.Root - 12 + 7, beat, 1, BassLevel * 0.8);
        }
    }

    private void PlayGroove(Groove groove, double start, double beats, int beatsPerBar, bool countIn)
    {
        for (double b = 0; b < beats - 1e-9; b += 0.5)
        {
            double beat = start + b;
            bool onBeat = b % 1 == 0;
            int inBar = (int)Math.Floor(b) % beatsPerBar;
            switch (groove)
            {
                case Groove.Gentle:
                    if (onBeat && inBar == 0) Hit(Drum.Kick, beat, 0.4);
                    Hit(Drum.Shaker, beat, onBeat ? 0.12 : 0.07);
                    break;
                case Groove.Bouncy:
                    if (onBeat && inBar % 2 == 0) Hit(Drum.Kick, beat, 0.45);
                    if (onBeat && inBar % 2 == 1) Hit(Drum.Snare, beat, 0.22);
                    Hit(Drum.Shaker, beat, onBeat ? 0.1 : 0.07);
                    break;
                case Groove.Waltz:
                    if (onBeat && inBar == 0) Hit(Drum.Kick, beat, 0.45);
                    if (onBeat && inBar != 0) Hit(Drum.Block, beat, 0.12);
                    if (!onBeat) Hit(Drum.Shaker, beat, 0.06);
                    break;
                case Groove.March:
                    if (onBeat) Hit(Drum.Kick, beat, inBar == 0 ? 0.45 : 0.3);
                    if (onBeat && inBar % 2 == 1) Hit(Drum.Snare, beat, 0.2);
                    break;
                default:
                    break;
            }
            if (countIn && onBeat) Hit(Drum.Block, beat, 0.15);
        }
    }
}
