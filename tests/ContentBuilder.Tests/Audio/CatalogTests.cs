// The sound catalogues as a whole: unique files in the right places, keypad folders complete, steps found, README current.
using System.Text.RegularExpressions;
using ContentBuilder.Audio;
using ContentBuilder.Pipeline;
using Xunit;

namespace ContentBuilder.Tests.Audio;

public partial class CatalogTests
{
    /// <summary>
    /// Written by hand and used by the tests below; a new sound step has to be added here too, or
    /// the comparison with StepDiscovery fails.
    /// </summary>
    private static readonly AudioStep[] Steps = [new SoundEffectsStep(), new KeypadSoundsStep(), new SpeechStep(), new TalkingVoiceStep(), new MusicStep(), new StickerSoundsStep()];

    /// <summary>
    /// Reads only the clip descriptions, so no sound is rendered. One clip can have several
    /// outputs, such as a copy for each language.
    /// </summary>
    private static IEnumerable<string> AllOutputs() =>
        Steps.SelectMany(s => s.Clips()).SelectMany(c => c.Outputs).Select(o => o.RelativePath);

    [Fact]
    public void Every_file_is_written_once_under_the_resources_or_the_keypad_bundle()
    {
        var outputs = AllOutputs().ToList();
        // Keeps the repeated paths themselves, so a failure shows which files two clips would both
        // write.
        var duplicates = outputs.GroupBy(p => p, StringComparer.Ordinal).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.Empty(duplicates);
        foreach (var path in outputs)
        {
            // The folder name decides the root: a path with "/keypad/" in it has to lie in the
            // bundle, and one placed under Resources fails.
            bool keypad = path.Contains("/keypad/", StringComparison.Ordinal);
            string root = keypad ? "BundleSources/keypad/Sounds/keypad/" : "Resources/";
            Assert.True(path.StartsWith(root, StringComparison.Ordinal), $"{path} is not under {root}");
            Assert.Matches(FileName(), path);
        }
    }

    [Theory]
    [InlineData("car")]
    [InlineData("animal")]
    [InlineData("piano")]
    [InlineData("violin")]
    [InlineData("flute")]
    [InlineData("xylophone")]
    public void Keypad_category_folder_has_a_clip_for_every_key_in_index_order(string folder)
    {
        string prefix = $"BundleSources/keypad/Sounds/keypad/{folder}/";
        // Names that still hold a slash lie in subfolders and are left out. Ordinal order puts the
        // two-digit prefixes in index order.
        var files = AllOutputs().Where(p => p.StartsWith(prefix, StringComparison.Ordinal))
            .Select(p => p[prefix.Length..]).Where(n => !n.Contains('/')).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.Equal(KeypadCatalog.ClipsPerFolder, files.Count);
        // The file at position 3 must begin with "03_", so a gap or a number used twice fails even
        // when the count is right.
        for (int i = 0; i < files.Count; i++) Assert.StartsWith($"{i:00}_", files[i]);
    }

    [Fact]
    public void The_pipeline_finds_every_sound_step_as_a_generator()
    {
        // Discovery also returns steps that are not about sound; only the AudioStep ones are
        // compared, by sorted name, as the order of discovery does not matter.
        var found = StepDiscovery.FindAll().Where(s => s is AudioStep).ToList();
        Assert.Equal(Steps.Select(s => s.Name).Order(), found.Select(s => s.Name).Order());
        Assert.All(found, s => Assert.Equal(StepOrder.Generate, s.Order));
    }

    [Fact]
    public void The_readme_table_lists_exactly_the_files_the_steps_write()
    {
        string readme = File.ReadAllText(Path.Combine(BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory),
            "tools", "ContentBuilder", "Audio", "README.md"));
        var listed = TableRow().Matches(readme).Select(m => m.Groups[1].Value).ToHashSet(StringComparer.Ordinal);
        var written = AllOutputs().ToHashSet(StringComparer.Ordinal);
        // Two one-way differences instead of one equality: the first shows files missing from the
        // README, the second rows whose file is no longer written.
        Assert.Empty(written.Except(listed));
        Assert.Empty(listed.Except(written));
    }

    [Fact]
    public void A_step_writes_through_the_build_context_and_records_every_file()
    {
        // A fresh folder name for each run keeps parallel or aborted runs from seeing each other's
        // files.
        string output = Path.Combine(Path.GetTempPath(), "chimecall-audio-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            var context = new BuildContext(BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory), output);
            var step = new SmallStep();
            step.Run(context, new Progress<double>());
            // Compares sequences, so the context must record the files in the order of the clips
            // and their outputs.
            Assert.Equal(step.Clips().SelectMany(c => c.Outputs).Select(o => o.RelativePath), context.Written);
            Assert.All(context.Written, p => Assert.True(File.Exists(context.FullPath(p)), p));
        }
        finally
        {
            // The run may fail before the folder is made, and deleting a missing folder would
            // throw and hide the real failure.
            if (Directory.Exists(output)) Directory.Delete(output, true);
        }
    }

    [Fact]
    public void The_fingerprint_is_stable_and_names_the_step()
    {
        var context = new BuildContext(BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory), Path.GetTempPath());
        var effects = new SoundEffectsStep();
        Assert.Equal(effects.Fingerprint(context), effects.Fingerprint(context));
        // The context is the same for both, so the difference has to come from the step.
        Assert.NotEqual(effects.Fingerprint(context), new KeypadSoundsStep().Fingerprint(context));
    }

    // A two-clip step, so the write path is tested without rendering a whole catalogue.
    private sealed class SmallStep : AudioStep
    {
        public override string Name => "SmallSounds";
        public override IReadOnlyList<ClipSpec> Clips() =>
            EffectCatalog.All().Where(c => c.Id is "Sounds/common/mover" or "Sounds/common/tap").ToList();
    }

    /// <summary>
    /// Needs at least one folder between root and file: "Resources/Sounds/tap.wav" matches,
    /// "Resources/tap.wav" does not. Hyphens are allowed in deeper folders but not in the file
    /// name.
    /// </summary>
    [GeneratedRegex(@"^(Resources|BundleSources/keypad)/[A-Za-z]+(/[A-Za-z0-9_-]+)*/[A-Za-z0-9_]+\.(wav|ogg)$")]
    private static partial Regex FileName();

    /// <summary>
    /// Takes only rows whose first cell is a sound path in backticks; Multiline lets ^ match at
    /// every line start.
    /// </summary>
    [GeneratedRegex(@"^\| `([^`]+\.(?:wav|ogg))` \|", RegexOptions.Multiline)]
    private static partial Regex TableRow();
}
