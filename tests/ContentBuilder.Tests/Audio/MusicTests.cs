// Songs and music loops: the song of every character, song folders in button order, lengths, seamless loops.
using ContentBuilder.Art;
using ContentBuilder.Audio;
using ContentBuilder.Audio.Music;
using ContentBuilder.Audio.Synth;
using Xunit;

namespace ContentBuilder.Tests.Audio;

/// <summary>
/// Checks the music at three levels: the tunes as written scores, the arrangement as a plan, and a
/// few clips as finished sound. Rendering is slow, so rules that hold for every song are checked on
/// the score, the plan or the catalogue, and only one song and two loops are rendered. Songs belong
/// to characters by position, so the order of MusicPieces.Songs has to follow the numeric values of
/// CharacterKind.
/// </summary>
public class MusicTests
{
    private static readonly IReadOnlyList<ClipSpec> Catalog = MusicCatalog.All();

    [Fact]
    public void Each_character_has_a_song_and_every_language_folder_lists_them_in_button_order()
    {
        var kinds = Enum.GetValues<CharacterKind>().OrderBy(k => (int)k).ToList();
        Assert.Equal(kinds.Select(CharacterLook.FileName), MusicPieces.Songs.Select(s => s.CharacterId));
        foreach (var code in ClipPaths.Languages)
        {
            // Each language has its own folder, although the songs in it are the same.
            string folder = $"Resources/Sounds/song/res-{code}/songs/";
            var files = Catalog.SelectMany(c => c.Outputs).Select(o => o.RelativePath)
                .Where(p => p.StartsWith(folder, StringComparison.Ordinal)).OrderBy(p => p, StringComparer.Ordinal).ToList();
            Assert.Equal(kinds.Count, files.Count);
            // The two-digit number is the position in the enum order, so the first character's
            // file begins with "00_" and sorting by name gives the button order.
            for (int i = 0; i < kinds.Count; i++)
                Assert.Equal($"{folder}{i:00}_{CharacterLook.FileName(kinds[i])}.ogg", files[i]);
        }
    }

    [Fact]
    public void Every_song_is_planned_to_last_between_30_and_60_seconds()
    {
        foreach (var (_, tune, _) in MusicPieces.Songs)
        {
            // The plan already knows its length, so every song can be checked without rendering
            // any.
            double seconds = Arranger.Plan(tune, MusicCatalog.MaxSongSeconds).Seconds;
            Assert.InRange(seconds, 30, 60);
        }
    }

    [Fact]
    public void A_rendered_song_has_its_planned_length_and_passes_the_clip_checks_in_wav_and_ogg()
    {
        // The shortest song keeps the test quick.
        var clip = Catalog.Single(c => c.Id == MusicCatalog.SongPath(CharacterLook.FileName(CharacterKind.Bear)));
        var files = AudioStep.Render(clip);
        ClipAssertions.CheckFiles(clip, files);
        var ogg = files.Where(f => f.Path.EndsWith(".ogg", StringComparison.Ordinal)).ToList();
        Assert.Equal(ClipPaths.Languages.Count, ogg.Count);
        // The copies for the languages must be byte for byte equal; CheckFiles then decodes only
        // one of them.
        Assert.All(ogg, f => Assert.Equal(ogg[0].Bytes, f.Bytes));
    }

    [Theory]
    [InlineData("Sounds/bgm_icecream")]
    [InlineData("Sounds/bgm_main")]
    public void Loop_has_its_exact_length_and_joins_end_to_start(string id)
    {
        var clip = Catalog.Single(c => c.Id == id);
        // Without this flag CheckSamples would look for a quiet start and end instead of a joined
        // seam, and the test would no longer check the loop.
        Assert.True(clip.Loop);
        ClipAssertions.RenderAndCheck(clip);
    }

    [Fact]
    public void Vorbis_encoding_repeats_byte_for_byte()
    {
        var tone = Oscillator.Render(Waveform.Sine, 440, AudioFormat.Samples(1.0));
        // Finish works on the array in place, so both encodings below start from the same finished
        // samples.
        Mixer.Finish(tone);
        Assert.Equal(ClipEncoder.Encode(tone, ClipEncoding.Ogg), ClipEncoder.Encode(tone, ClipEncoding.Ogg));
    }

    [Fact]
    public void Tunes_parse_and_their_chord_rows_cover_the_melody()
    {
        foreach (var (_, tune, _) in MusicPieces.Songs)
        {
            double melody = Score.Length(Score.Notes(tune.Melody));
            double chords = Score.Chords(tune.Chords).Sum(c => c.Beats);
            // An exact comparison of sums: a chord row one beat short or long fails.
            Assert.Equal(melody, chords);
            // The melody must fill whole bars: with 4 beats to the bar, 32 beats pass and 30 leave
            // 2 over.
            Assert.Equal(0, melody % tune.BeatsPerBar);
        }
    }

    /// <summary>
    /// The key counts semitones above C, so 7 is G. A third means two steps down the scale, which
    /// is 4 semitones from E4 to C4 but 3 from C4 to A3; a note outside the scale has no such step
    /// and gives null.
    /// </summary>
    [Theory]
    [InlineData(64, 0, 60)] // E4 in C: C4
    [InlineData(60, 0, 57)] // C4 in C: A3
    [InlineData(62, 0, 59)] // D4 in C: B3
    [InlineData(69, 7, 66)] // A4 in G: F#4
    [InlineData(61, 0, null)] // C#4 is not in C major
    public void Harmony_lies_a_diatonic_third_below(int midi, int key, int? expected)
    {
        Assert.Equal(expected, Arranger.ThirdBelow(midi, key));
    }
}
