// Stored preferences: typed values, atomic saves, and a corrupt file set aside.
using Engine.Tests.Support;

namespace Engine.Tests.Core;

public class PreferencesTests
{
    [Fact]
    public void Values_survive_a_restart_with_their_types_and_the_save_leaves_no_temporary_file()
    {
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
        Assert.False(File.Exists(file + ".tmp"));

        var again = new StoredPreferences(file, log);
        Assert.Equal(5, again.GetInt("NewBedge"));
        Assert.Equal(0.5f, again.GetFloat("volume"));
        Assert.Equal("한국어", again.GetString("contentsLanguage"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("volume")); // a float key read as int gives the default
        Assert.Equal(7, again.GetInt("missing", 7));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("""{ "a": { "int": "x" } }""")]
    [InlineData("""{ "a": { "colour": 1 } }""")]
    public void A_corrupt_file_is_set_aside_with_a_log_line_and_the_store_starts_empty(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, "preferences.json");
        File.WriteAllText(file, content);
        var log = new EngineLog();
        var prefs = new StoredPreferences(file, log);
        Assert.Empty(prefs.Snapshot());
        Assert.True(log.Contains("could not be read"));
        var aside = Directory.GetFiles(dir, "preferences.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        prefs.SetInt("fresh", 1);
        prefs.Save();
        Assert.Equal(1, new StoredPreferences(file, log).GetInt("fresh"));
    }

    [Fact]
    public void Changes_are_written_by_the_frame_loop_within_seconds_and_at_shutdown()
    {
        var w = new TestWorld();
        var file = w.Runtime.Preferences.FilePath!;
        w.Runtime.Preferences.SetInt("policy_agree", 1);
        w.Seconds(2.5);
        Assert.Contains("policy_agree", File.ReadAllText(file));
        w.Runtime.Preferences.SetInt("late", 2);
        var path = w.DataPath;
        w.Runtime.Dispose();
        Assert.Equal(2, new StoredPreferences(file, new EngineLog()).GetInt("late"));
        Directory.Delete(path, true);
    }
}
