// The skip/rebuild rule: a step runs again only when its fingerprint changed or one of its files is gone.
using ContentBuilder.Pipeline;
using Xunit;

namespace ContentBuilder.Tests;

/// <summary>
/// Runs a fake step through real runners in a temporary folder and checks when it is built, skipped
/// or cleaned up after. The memory between runs is the stamp on disk, which holds the step's
/// fingerprint and the files it wrote. Tests change the fake's Print, Files or Fail between runs,
/// or tamper with the stamp or the files, and then look at the outcome, the run count and what is
/// left in the folder. The last test looks instead at the order in which the real steps are found.
/// </summary>
public class StampTests
{
    /// <summary>A step whose fingerprint and output list the test controls; it counts its runs.</summary>
    private sealed class FakeStep : IContentStep
    {
        public string Name => "Fake";
        public int Order => StepOrder.Generate;
        public string Print { get; set; } = "v1";
        public string[] Files { get; set; } = ["Resources/a.txt", "Resources/sub/b.txt"];
        public bool Fail { get; set; }
        public int Runs { get; private set; }

        public string Fingerprint(BuildContext context) => Print;

        public void Run(BuildContext context, IProgress<double> progress)
        {
            Runs++;
            // The files are written before the failure below, so a failing run leaves new output
            // behind. Their text starts with Print, which shows which version wrote them.
            foreach (var f in Files) context.WriteFile(f, System.Text.Encoding.UTF8.GetBytes(Print + f));
            if (Fail) throw new ContentBuildException("broken on purpose");
            progress.Report(1);
        }
    }

    [Fact]
    public void Unchanged_step_is_skipped_and_changes_rebuild_it()
    {
        using var output = new TempOutput();
        var step = new FakeStep();
        Assert.Equal(StepOutcome.Built, output.Runner().Run(step));
        // This is a new runner, so the skip can only come from the stamp on disk and not from
        // anything the first runner remembered.
        Assert.Equal(StepOutcome.Skipped, output.Runner().Run(step));
        Assert.Equal(1, step.Runs);

        step.Print = "v2";
        Assert.Equal(StepOutcome.Built, output.Runner().Run(step));
        Assert.Equal("v2Resources/a.txt", File.ReadAllText(output.Full("Resources/a.txt")));

        // The fingerprint stays "v2", so the missing file is the sole reason for the next build.
        File.Delete(output.Full("Resources/sub/b.txt"));
        Assert.Equal(StepOutcome.Built, output.Runner().Run(step));
        Assert.True(File.Exists(output.Full("Resources/sub/b.txt")));

        Assert.Equal(StepOutcome.Built, output.Runner(force: true).Run(step));
        // The four runs are v1, v2, the deleted file and the forced one; the skipped call never
        // reached Run.
        Assert.Equal(4, step.Runs);
    }

    [Fact]
    public void Stamp_records_fingerprint_and_sorted_files()
    {
        using var output = new TempOutput();
        // The list is out of order and names a.txt twice, to show that the stamp sorts it and
        // drops the duplicate.
        var step = new FakeStep { Files = ["Resources/z.txt", "Resources/a.txt", "Resources/a.txt"] };
        output.Runner().Run(step);
        var stamp = Stamp.Read(output.Context, "Fake");
        Assert.NotNull(stamp);
        Assert.Equal("v1", stamp.Fingerprint);
        Assert.Equal(["Resources/a.txt", "Resources/z.txt"], stamp.Files);
        Assert.True(File.Exists(output.Full(".stamps/Fake.json")));
    }

    [Fact]
    public void Files_the_step_no_longer_writes_are_deleted_with_their_empty_folders()
    {
        using var output = new TempOutput();
        var step = new FakeStep();
        output.Runner().Run(step);
        // This file shares a folder with b.txt, so the folder is not empty once b.txt is cleaned
        // up and has to stay.
        File.WriteAllText(output.Full("Resources/sub/someone_else.txt"), "not the step's");

        step.Print = "v2";
        // The v2 run drops sub/b.txt and adds gone/c.txt; the v3 run then drops c.txt too, which
        // leaves the folder "gone" empty.
        step.Files = ["Resources/a.txt", "Resources/gone/c.txt"];
        output.Runner().Run(step);
        step.Files = ["Resources/a.txt"];
        // Print has to change along with Files, because the fake's fingerprint doesn't cover its
        // file list and the step would otherwise be skipped.
        step.Print = "v3";
        output.Runner().Run(step);

        Assert.False(File.Exists(output.Full("Resources/sub/b.txt")));
        Assert.True(File.Exists(output.Full("Resources/sub/someone_else.txt")), "files the step never wrote stay");
        Assert.False(Directory.Exists(output.Full("Resources/gone")));
        Assert.True(File.Exists(output.Full("Resources/a.txt")));
    }

    [Fact]
    public void A_step_that_fails_is_not_trusted_next_time()
    {
        using var output = new TempOutput();
        var step = new FakeStep();
        output.Runner().Run(step);

        step.Fail = true;
        // Without force the unchanged step would be skipped and never get as far as failing.
        Assert.Throws<ContentBuildException>(() => output.Runner(force: true).Run(step));
        // The stamp of the earlier good run must be gone as well, or the next run would find a
        // matching fingerprint and skip.
        Assert.Null(Stamp.Read(output.Context, "Fake"));

        // Same fingerprint as the last good run, yet its files may be half-written: it must run again.
        step.Fail = false;
        Assert.Equal(StepOutcome.Built, output.Runner().Run(step));
    }

    [Fact]
    public void A_damaged_stamp_means_a_rebuild_and_cannot_delete_outside_the_output()
    {
        using var output = new TempOutput();
        var step = new FakeStep();
        output.Runner().Run(step);
        File.WriteAllText(output.Full(".stamps/Fake.json"), "{ not json");
        Assert.Equal(StepOutcome.Built, output.Runner().Run(step));

        // The output folder sits directly in the temp folder, so "../" plus this file's name leads
        // from the output to this file.
        var outside = Path.Combine(Path.GetTempPath(), "cb-outside-" + Guid.NewGuid().ToString("N") + ".txt");
        File.WriteAllText(outside, "keep me");
        try
        {
            // The fingerprint "old" forces a run, and neither path is one the step writes, so both
            // look like leftovers to clean up. One climbs out of the output folder and the other
            // is absolute.
            new Stamp { Fingerprint = "old", Files = ["../" + Path.GetFileName(outside), "/etc/hostname"] }.Write(output.Context, "Fake");
            output.Runner().Run(step);
            Assert.True(File.Exists(outside));
        }
        finally
        {
            // TempOutput deletes just its own folder, so this file has to be removed here even
            // when the assertion fails.
            File.Delete(outside);
        }
    }

    [Fact]
    public void Output_of_a_step_that_no_longer_exists_is_removed()
    {
        using var output = new TempOutput();
        var step = new FakeStep();
        output.Runner().Run(step);
        // The argument names the steps that still exist; "Fake" has a stamp but is not among them,
        // so its files and its stamp go.
        var removed = output.Runner().RemoveOrphans(["Other"]);
        Assert.Equal(["Fake"], removed);
        Assert.False(File.Exists(output.Full("Resources/a.txt")));
        Assert.False(File.Exists(output.Full(".stamps/Fake.json")));

        output.Runner().Run(step);
        Assert.Empty(output.Runner().RemoveOrphans(["Fake"]));
        Assert.True(File.Exists(output.Full("Resources/a.txt")));
    }

    [Fact]
    public void Runner_orders_steps_by_order_then_name()
    {
        var steps = StepDiscovery.FindAll();
        var names = steps.Select(s => s.Name).ToList();
        // Names must be unique because a step's stamp file is named after it, as in
        // .stamps/Fake.json.
        Assert.Equal(names.Count, names.Distinct().Count());
        // Comparing positions, not a fixed list, lets steps be added without touching this test.
        Assert.True(names.IndexOf("CallVideos") > names.IndexOf("CharacterStills"));
        Assert.True(names.IndexOf("Bundles") > names.IndexOf("KeypadPictures"));
        Assert.True(names.IndexOf("Server") > names.IndexOf("Bundles"));
        Assert.True(names.IndexOf("Server") > names.IndexOf("CallVideos"));
        Assert.True(names.IndexOf("Bundles") > names.IndexOf("AuthoredData"));
    }
}
