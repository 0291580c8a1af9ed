// Spoken keypad numbers: the folder layout the keypad relies on, real speech in each language, and clean clips.
using System.Diagnostics;
using ContentBuilder.Audio;
using ContentBuilder.Audio.Speech;
using Xunit;

namespace ContentBuilder.Tests.Audio;

public class SpeechTests
{
    [Fact]
    public void Every_language_folder_holds_fourteen_clips_in_key_order_with_hello_at_12_and_bye_at_13()
    {
        var clips = SpeechCatalog.All();
        foreach (var code in ClipPaths.Languages)
        {
            string folder = $"BundleSources/keypad/Sounds/keypad/res-{code}/number/";
            var files = clips.SelectMany(c => c.Outputs).Select(o => o.RelativePath)
                .Where(p => p.StartsWith(folder, StringComparison.Ordinal)).ToList();
            Assert.True(files.Count >= 14, $"{code}: {files.Count} clips");
            // The engine lists a folder in ordinal file-name order; that order is the key index.
            var ordered = files.OrderBy(f => f, StringComparer.Ordinal).ToList();
            Assert.Equal(files, ordered);
            Assert.Equal(folder + "12_hello.wav", ordered[12]);
            Assert.Equal(folder + "13_bye.wav", ordered[13]);
            Assert.Equal(folder + "00_zero.wav", ordered[0]);
        }
    }

    [Fact]
    public void Every_word_is_read_by_its_own_language_rules()
    {
        // espeak-ng marks a switch to another language's rules with "(xx)"; a Chinese word read as
        // English letters, for instance, would show "(en)".
        foreach (var code in ClipPaths.Languages)
            foreach (var word in SpokenWords.Words[code].Concat(SpokenWords.TalkingLines[code]))
            {
                string phonemes = Phonemes(SpokenWords.Voices[code], word);
                Assert.False(phonemes.Contains('('), $"{code} \"{word}\" switches language: {phonemes}");
                Assert.False(string.IsNullOrWhiteSpace(phonemes), $"{code} \"{word}\" gives no speech");
            }
    }

    [Theory]
    [InlineData("Sounds/keypad/res-ko/number/12_hello")]
    [InlineData("Sounds/keypad/res-zh/number/01_one")]
    [InlineData("Sounds/keypad/res-en/number/13_bye")]
    [InlineData("Sounds/keypad/res-pt/number/07_seven")]
    [InlineData("Sounds/talking/voice/res-ko/hungry")]
    [InlineData("Sounds/talking/voice/res-es/lets_dance")]
    public void Spoken_clip_is_trimmed_audible_and_click_free(string id)
    {
        var clip = SpeechCatalog.All().Concat(TalkingVoiceCatalog.All()).Single(c => c.Id == id);
        var samples = ClipAssertions.RenderAndCheck(clip);
        // Trimmed: sound begins within the first 40 ms (the margin left before the word).
        int firstLoud = Array.FindIndex(samples, s => Math.Abs(s) > 0.02);
        Assert.InRange(firstLoud, 0, 44100 * 40 / 1000);
    }

    [Fact]
    public void Every_language_has_every_talking_line_under_the_same_clip_name()
    {
        var paths = TalkingVoiceCatalog.All().SelectMany(c => c.Outputs).Select(o => o.RelativePath).ToHashSet();
        foreach (var code in ClipPaths.Languages)
            foreach (var name in SpokenWords.TalkingLineNames)
                Assert.Contains($"Resources/Sounds/talking/voice/res-{code}/{name}.wav", paths);
        Assert.Equal(ClipPaths.Languages.Count * SpokenWords.TalkingLineNames.Count, paths.Count);
    }

    private static string Phonemes(string voice, string text)
    {
        var psi = new ProcessStartInfo("espeak-ng") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-q", "-x", "-v", voice, text }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return output.Trim();
    }
}
