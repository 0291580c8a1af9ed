// The localisation table: every term the app looks up exists, in every content language, with its placeholders intact.
using System.Text.RegularExpressions;
using ContentBuilder.Pipeline;
using Xunit;

namespace ContentBuilder.Tests.Audio;

public partial class LocalizationTableTests
{
    /// <summary>
    /// The order is that of the table's columns after the key. Tests below use fixed numbers,
    /// row[1] for Korean, row[2] for English and row[3] for Chinese, so a new order here means
    /// changing those as well.
    /// </summary>
    private static readonly string[] Languages = ["ko", "en", "zh", "es", "pt"];

    // The keys the app's screens, popups and downloads ask the table for.
    private static readonly string[] RequiredKeys =
    [
        "app_name", "exit_program", "network_not_connected", "fatal_failed_to_connect_to_server",
        "external_storage_exceed_for_download", "download_failed", "alert_button_ok", "alert_button_cancel",
        "camer_permission_denied", "terms_and_policy", "check", "agree_policy", "agree_terms", "agree_terms_app", "read_more",
    ];

    private static readonly string TablePath = Path.Combine(
        BuilderOptions.FindRepositoryRoot(AppContext.BaseDirectory), "assets", "localization", "terms.tsv");

    /// <summary>
    /// Drops empty lines and splits at tabs without trimming, so a trailing tab still counts as an
    /// empty cell. A table with no lines fails at lines[0].
    /// </summary>
    private static (string[] Header, List<string[]> Rows) Read()
    {
        var lines = File.ReadAllLines(TablePath).Where(l => l.Length > 0).ToArray();
        return (lines[0].Split('\t'), lines.Skip(1).Select(l => l.Split('\t')).ToList());
    }

    [Fact]
    public void Header_names_the_key_column_and_the_five_languages()
    {
        var (header, rows) = Read();
        Assert.Equal(["key", .. Languages], header);
        // The other tests index cells by column, and a short row would throw there without saying
        // which term it is.
        foreach (var row in rows) Assert.True(row.Length == header.Length, $"row '{row[0]}' has {row.Length} cells");
    }

    [Fact]
    public void Every_required_term_has_a_text_in_every_language_and_keys_are_unique()
    {
        var (header, rows) = Read();
        var keys = rows.Select(r => r[0]).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        foreach (var key in RequiredKeys)
        {
            // SingleOrDefault gives null for a missing term, which the next line turns into a
            // readable message before row is used.
            var row = rows.SingleOrDefault(r => r[0] == key);
            Assert.True(row != null, $"term '{key}' is missing");
            for (int c = 1; c < header.Length; c++)
                Assert.False(string.IsNullOrWhiteSpace(row![c]), $"term '{key}' has no {header[c]} text");
        }
        // Covers the terms that are not in RequiredKeys, which may be absent but not half
        // translated.
        foreach (var row in rows)
            Assert.All(row.Skip(1), cell => Assert.False(string.IsNullOrWhiteSpace(cell), $"term '{row[0]}' has an empty cell"));
    }

    [Fact]
    public void Placeholders_and_line_breaks_are_the_same_in_every_language()
    {
        var (_, rows) = Read();
        foreach (var row in rows)
        {
            // English is the measure for the other columns. The marks must also come in the same
            // order, so a translation that turns "{0} {1}" into "{1} {0}" fails.
            var english = Marks(row[2]);
            for (int c = 1; c < row.Length; c++)
                Assert.True(english.SequenceEqual(Marks(row[c])), $"term '{row[0]}' column {c}: [{string.Join(",", Marks(row[c]))}] vs en [{string.Join(",", english)}]");
        }
    }

    [Fact]
    public void Texts_are_in_their_own_language_not_copied_from_english()
    {
        var (_, rows) = Read();
        // The app name has a test of its own, and English texts of up to three characters, such as
        // "OK", may stay the same in other languages.
        foreach (var row in rows.Where(r => r[0] != "app_name" && r[2].Length > 3))
        {
            // One character of the script is enough, so mixed texts pass. Spanish and Portuguese
            // share their letters with English and are not checked.
            Assert.Matches(HangulPattern(), row[1]);
            Assert.Matches(HanPattern(), row[3]);
        }
    }

    [Fact]
    public void The_app_name_is_written_as_the_pictures_write_it()
    {
        var (header, rows) = Read();
        var row = rows.Single(r => r[0] == "app_name");
        // The language code comes from the header, so each cell is compared with the name that the
        // art code uses for the same language.
        for (int c = 1; c < header.Length; c++) Assert.Equal(ContentBuilder.Art.AppName.In(header[c]), row[c]);
    }

    // "{0}"-style placeholders and the two-character line-break marks, in order.
    private static List<string> Marks(string text) => MarkPattern().Matches(text).Select(m => m.Value).ToList();

    /// <summary>
    /// The second half matches a backslash followed by the letter n, since a real line break would
    /// split the table row. A placeholder with a format, such as "{0:0.0}", is not matched.
    /// </summary>
    [GeneratedRegex(@"\{\d+\}|\\n")]
    private static partial Regex MarkPattern();

    [GeneratedRegex(@"\p{IsHangulSyllables}")]
    private static partial Regex HangulPattern();

    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}")]
    private static partial Regex HanPattern();
}
