// Renders a sample of effects and keypad clips and holds each to the checks every clip must pass.
using ContentBuilder.Audio;
using Xunit;

namespace ContentBuilder.Tests.Audio;

/// <summary>
/// Renders chosen clips from the effect and keypad catalogues and judges the finished files, not
/// the generator settings. The ids are looked up in one shared dictionary; general quality is left
/// to ClipAssertions, while repeatability and siren pitch are checked here. An id that is renamed
/// in a catalogue must be renamed here too, or the lookup throws.
/// </summary>
public class EffectAndKeypadClipTests
{
    // One clip of each kind of generator: bells, noise sweeps, plops, fanfares, formant calls, engines, sirens.
    public static TheoryData<string> SampleIds => new(
        "Sounds/title", "Sounds/common/mover", "Sounds/call/ring", "Sounds/message/incoming", "Sounds/camera/shutter",
        "Sounds/talking/eat_01", "Sounds/fall", "Sounds/game/ending2", "Sounds/drop3", "Sounds/talking/eat_00",
        "Sounds/keypad/swipe", "Sounds/keypad/animal/00_dog", "Sounds/keypad/animal/02_cow",
        "Sounds/keypad/animal/06_rooster", "Sounds/keypad/car/01_police_siren", "Sounds/keypad/car/05_motorbike",
        "Sounds/keypad/car/04_train_chugging", "Sounds/keypad/car/09_bicycle_bell");

    /// <summary>
    /// ToDictionary throws on a repeated key, so an id present in both catalogues makes the tests
    /// of this class fail.
    /// </summary>
    private static readonly Dictionary<string, ClipSpec> Catalog =
        EffectCatalog.All().Concat(KeypadCatalog.All()).ToDictionary(c => c.Id);

    [Theory]
    [MemberData(nameof(SampleIds))]
    public void Clip_decodes_and_is_audible_unclipped_and_click_free(string id)
    {
        ClipAssertions.RenderAndCheck(Catalog[id]);
    }

    [Fact]
    public void Rendering_twice_gives_identical_bytes()
    {
        foreach (var id in new[] { "Sounds/keypad/animal/08_lion", "Sounds/talking/eat_03", "Sounds/keypad/violin/03_f4" })
        {
            var first = AudioStep.Render(Catalog[id]);
            var second = AudioStep.Render(Catalog[id]);
            Assert.Equal(first.Length, second.Length);
            // Compares the encoded bytes of each output, so a generator that draws on unseeded
            // chance would fail here.
            for (int i = 0; i < first.Length; i++) Assert.Equal(first[i].Bytes, second[i].Bytes);
        }
    }

    [Theory]
    [InlineData("Sounds/keypad/car/01_police_siren", 650, 1000)]
    [InlineData("Sounds/keypad/car/02_fire_engine", 555, 740)]
    [InlineData("Sounds/keypad/car/12_ambulance", 660, 880)]
    public void Siren_pitch_stays_between_its_two_notes(string id, double low, double high)
    {
        var samples = AudioStep.Render(Catalog[id]).Select(f => ContentBuilder.Audio.Synth.WavFile.Decode(f.Bytes).Samples).First();
        // At 44100 Hz the window is about 23 ms and the hop 50 ms, short enough to follow a pitch
        // that moves.
        int window = 1024, hop = 2205;
        // Leaves out the first 0.1 s and at least the last 0.2 s, where the sound fades in or out
        // and a pitch reading would mean little.
        for (int start = 4410; start + window + 2000 < samples.Length - 8820; start += hop)
        {
            double hz = PitchEstimator.Estimate(samples, 44100, start, window, 200, 2000);
            // Three percent of slack on both sides: for 650 to 1000 Hz, readings between 630.5 and
            // 1030 pass.
            Assert.True(hz > low * 0.97 && hz < high * 1.03, $"{id}: {hz:0} Hz at {start / 44100.0:0.00} s, meant {low}..{high} Hz");
        }
    }
}
