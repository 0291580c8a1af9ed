// Stored preferences: typed values, atomic saves with the previous copy kept, damaged entries and files set aside; the log on a full disk.
using Engine.Tests.Support;

namespace Engine.Tests.Core;

/// <summary>
/// Tests the preference store against restarts, damaged files and bad values, and the log against a
/// disk that takes no more. A restart is imitated by opening a second StoredPreferences on the same
/// path, which sees only what was saved. Damage is handled at two levels: one unreadable entry is
/// moved to a rejected file while the rest loads, and an unreadable file is moved to a corrupt file
/// while the previous copy loads. The last test lets a running world do the saving instead of
/// calling Save.
/// </summary>
public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types_and_the_save_leaves_no_temporary_file()
    {
        // The folder is only named here, not created, so the store has to create it for the save
        // to succeed.
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        var file = Path.Combine(dir, "preferences.json");
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);
        prefs.SetInt("NewBedge", 5);
        prefs.SetFloat("volume", 0.5f);
        prefs.SetString("contentsLanguage", "한국어");
        prefs.SetInt("gone", 1);
        prefs.DeleteKey("gone");
        prefs.Save();
        // The temporary file must be gone once Save returns.
        Assert.False(File.Exists(file + ".tmp"));

        var again = new StoredPreferences(file, log);
        Assert.Equal(5, again.GetInt("NewBedge"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal("한국어", again.GetString("contentsLanguage"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("volume")); // a float key read as int gives the default
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    /// <summary>
    /// Each entry is valid JSON but not a valid preference: wrong value type, unknown type name,
    /// two types at once or no type object. The situation text only labels a failed assertion.
    /// </summary>
    [Theory]
    [InlineData("\"x\"", """{ "int": "x" }""")]
    [InlineData("1.5", """{ "int": 1.5 }""")]
    [InlineData("colour", """{ "colour": 1 }""")]
    [InlineData("two types", """{ "int": 1, "float": 2 }""")]
    [InlineData("a bare value", "3")]
    [InlineData("a text in a float", """{ "float": "0.5" }""")]
    public void An_entry_that_does_not_read_is_set_aside_and_every_other_entry_is_kept(string situation, string entry)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "preferences.json");
        // With two dollar signs, single braces are plain JSON and {{entry}} is the inserted value.
        // The broken entry stands between good ones, so stopping at the first error would lose
        // policy_agree and volume.
        File.WriteAllText(file, $$"""
            { "isFirstOpenAppTime": { "string": "20260101120000" }, "broken": {{entry}},
              "policy_agree": { "int": 1 }, "volume": { "float": 0.25 } }
            """);
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);

        Assert.Equal("20260101120000", prefs.GetString("isFirstOpenAppTime"));
        Assert.Equal(1, prefs.GetInt("policy_agree"));
        Assert.Equal(0.25f, prefs.GetFloat("volume"));
        Assert.False(prefs.HasKey("broken"), situation);
        Assert.True(log.Contains("set aside"), situation);
        var aside = Assert.Single(Directory.GetFiles(dir, "preferences.json.rejected-*"));
        // The rejected value is kept under its own key so that it can be recovered. Both sides are
        // parsed and written again, which leaves spacing out of the comparison.
        Assert.Equal(System.Text.Json.Nodes.JsonNode.Parse(entry)!.ToJsonString(),
            System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(aside))!["broken"]!.ToJsonString());
        // One bad entry must not condemn the whole file.
        Assert.Empty(Directory.GetFiles(dir, "preferences.json.corrupt-*"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("not an object")]
    [InlineData("empty")]
    public void A_damaged_file_is_set_aside_and_the_previous_copy_is_read(string damage)
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "preferences.json");
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);
        prefs.SetString("isFirstOpenAppTime", "20260101120000");
        prefs.SetInt("Camera", 1);
        // Two saves are needed: the first creates the file, and the second turns that version into
        // the previous copy. The copy therefore has Camera but not NewBedge.
        prefs.Save();
        prefs.SetInt("NewBedge", 2);
        prefs.Save();
        Assert.True(File.Exists(file + StoredPreferences.PreviousSuffix));
        var whole = File.ReadAllText(file);
        // Half of the text is no longer valid JSON, while [1, 2] parses but is not an object; both
        // have to count as damage.
        File.WriteAllText(file, damage switch { "cut short" => whole[..(whole.Length / 2)], "not an object" => "[1, 2]", _ => "" });

        var again = new StoredPreferences(file, log);
        // The copy before the last save: everything but the last change.
        Assert.Equal("20260101120000", again.GetString("isFirstOpenAppTime"));
        Assert.Equal(1, again.GetInt("Camera"));
        Assert.False(again.HasKey("NewBedge"));
        Assert.True(log.Contains("reading the previous copy"), damage);
        Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"));

        // The next save does not put the damaged file in place of the good previous copy.
        again.Save();
        // Opened once more from disk, to show that saving after a recovery gives a readable file
        // with the recovered values.
        Assert.Equal(1, new StoredPreferences(file, log).GetInt("Camera"));
    }

    [Fact]
    public void Without_a_previous_copy_a_damaged_file_is_set_aside_and_the_store_starts_empty()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "preferences.json");
        File.WriteAllText(file, "{ not json");
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);
        Assert.Empty(prefs.Snapshot());
        Assert.True(log.Contains("starting with empty preferences"));
        // The damaged text is kept unchanged in the file set aside, so starting empty does not
        // destroy it.
        Assert.Equal("{ not json", File.ReadAllText(Assert.Single(Directory.GetFiles(dir, "preferences.json.corrupt-*"))));
        prefs.SetInt("fresh", 1);
        prefs.Save();
        Assert.Equal(1, new StoredPreferences(file, log).GetInt("fresh"));
    }

    [Fact]
    public void A_float_that_is_not_finite_is_refused_and_saving_goes_on()
    {
        var dir = NewFolder();
        var file = Path.Combine(dir, "preferences.json");
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);
        prefs.SetFloat("timechecker_time", 12.5f);
        // A refused value leaves the stored one alone, so 12.5 survives; for a key that had no
        // value, none is created. JSON has no number for NaN or infinity, so letting one in could
        // spoil the save for all the other keys.
        prefs.SetFloat("timechecker_time", float.NaN);
        prefs.SetFloat("other", float.PositiveInfinity);
        prefs.Save();
        Assert.True(log.Contains("is not a finite number"));
        var again = new StoredPreferences(file, log);
        Assert.Equal(12.5f, again.GetFloat("timechecker_time"));
        Assert.False(again.HasKey("other"));
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_closes_without_an_error()
    {
        // Every write to /dev/full fails as a full disk does.
        var log = new EngineLog("/dev/full");
        for (var i = 0; i < 100; i++) log.Info($"line {i} " + new string('x', 200));
        // The lines are still counted and searchable in memory although none could be written, and
        // neither logging nor Dispose may throw.
        Assert.Equal(100, log.LineCount);
        Assert.True(log.Contains("line 99"));
        log.Dispose();
    }

    [Fact]
    public void Changes_are_written_by_the_frame_loop_within_seconds_and_at_shutdown()
    {
        // There is no using here because the test disposes the runtime itself, in the middle, to
        // check what shutdown writes; it then deletes the folder on its own.
        var w = new TestWorld();
        var file = w.Runtime.Preferences.FilePath!;
        w.Runtime.Preferences.SetInt("policy_agree", 1);
        // Steps 2.5 seconds of frames without calling Save, so the frame loop alone must have
        // written the change.
        w.Seconds(2.5);
        Assert.Contains("policy_agree", File.ReadAllText(file));
        // No frame runs after this change, so only the shutdown can save it.
        w.Runtime.Preferences.SetInt("late", 2);
        var path = w.DataPath;
        w.Runtime.Dispose();
        Assert.Equal(2, new StoredPreferences(file, new EngineLog()).GetInt("late"));
        Directory.Delete(path, true);
    }
}
