// The keypad's instrument notes: in tune, and shaped like the instrument (struck notes decay, bowed and blown ones sustain).
using ContentBuilder.Audio;
using ContentBuilder.Audio.Synth;
using Xunit;

namespace ContentBuilder.Tests.Audio;

/// <summary>
/// Checks the keypad's notes by measuring rendered sound against the pitch each clip declares in
/// FundamentalHz. Clip finds a note by instrument and index, so the tests rely on ids of the form
/// "Sounds/keypad/piano/07_...". Pitch and loudness are measured on rendered samples, while the
/// scale test reads the catalogue alone and renders nothing.
/// </summary>
public class InstrumentTests
{
    // Lowest, middle and highest key of every instrument.
    public static TheoryData<string, int> Notes()
    {
        var data = new TheoryData<string, int>();
        foreach (var name in new[] { "piano", "violin", "flute", "xylophone" })
            foreach (var index in new[] { 0, 7, 13 })
                data.Add(name, index);
        return data;
    }

    /// <summary>
    /// Single throws unless exactly one clip has this prefix, so a missing or doubled index shows
    /// up as an error here.
    /// </summary>
    private static ClipSpec Clip(string instrument, int index) =>
        KeypadCatalog.All().Single(c => c.Id.StartsWith($"Sounds/keypad/{instrument}/{index:00}_", StringComparison.Ordinal));

    [Theory]
    [MemberData(nameof(Notes))]
    public void Note_has_its_intended_fundamental_within_two_percent(string instrument, int index)
    {
        var clip = Clip(instrument, index);
        var samples = ClipAssertions.RenderAndCheck(clip);
        double expected = clip.FundamentalHz!.Value;
        // Measure after the attack, over several periods of the lowest note.
        double hz = PitchEstimator.Estimate(samples, AudioFormat.SampleRate, AudioFormat.Samples(0.12), AudioFormat.Samples(0.05));
        // Relative error, so the margin grows with the pitch: a note meant to be 440 Hz may
        // measure from 431.2 to 448.8 Hz.
        Assert.True(Math.Abs(hz / expected - 1) < 0.02, $"{clip.Id}: measured {hz:0.0} Hz, meant {expected:0.0} Hz");
    }

    [Theory]
    [InlineData("piano", true)]
    [InlineData("xylophone", true)]
    [InlineData("violin", false)]
    [InlineData("flute", false)]
    public void Struck_notes_decay_and_held_notes_sustain(string instrument, bool struck)
    {
        var samples = AudioStep.Render(Clip(instrument, 7)).Select(f => WavFile.Decode(f.Bytes).Samples).First();
        // Compares two stretches of 0.1 s, one from 0.05 s, after the attack, and one from 0.5 s.
        // The clip must last at least 0.6 s, or the slice throws.
        double early = Mixer.Rms(samples.AsSpan(AudioFormat.Samples(0.05), AudioFormat.Samples(0.1)));
        double late = Mixer.Rms(samples.AsSpan(AudioFormat.Samples(0.5), AudioFormat.Samples(0.1)));
        // The limits leave a gap on purpose of clarity: a note at 0.65 of its early level passes
        // neither as struck nor as held.
        if (struck) Assert.True(late < early * 0.6, $"{instrument}: {late / early:0.00} of its early level after 0.5 s");
        else Assert.True(late > early * 0.7, $"{instrument}: only {late / early:0.00} of its early level after 0.5 s");
    }

    [Fact]
    public void Every_instrument_folder_has_a_rising_scale_of_at_least_fourteen_notes()
    {
        foreach (var name in new[] { "piano", "violin", "flute", "xylophone" })
        {
            var notes = KeypadCatalog.All().Where(c => c.Id.StartsWith($"Sounds/keypad/{name}/", StringComparison.Ordinal)).ToList();
            Assert.True(notes.Count >= 14, $"{name}: {notes.Count} notes");
            var pitches = notes.OrderBy(c => c.Id, StringComparer.Ordinal).Select(c => c.FundamentalHz!.Value).ToList();
            Assert.Equal(pitches.OrderBy(p => p), pitches);
            // Sorting leaves equal neighbours in place, so the check above would accept a repeated
            // pitch; this one does not.
            Assert.Equal(pitches.Count, pitches.Distinct().Count());
        }
    }
}
