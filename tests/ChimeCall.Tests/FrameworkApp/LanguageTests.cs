// Content language from the device and the chooser, language codes, the localisation table and the locale reading.
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Follows a language from the device locale through VTLanguageManager to the code and text the app
/// uses. The locale is given as a FrameworkWorld setting, and the manager, VTNativeManager and
/// LocalizationTable are then read through static members that answer for the current world.
/// Reading the content language also stores it in the preferences, so the order of reads matters in
/// several tests. The later tests cover the locale parsing and the fallback from a language to
/// English to the key itself.
/// </summary>
public class LanguageTests
{
    /// <summary>
    /// The device language is narrowed to one the content has: zh_CN and zh_TW both become Chinese,
    /// while it_IT and C become English.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", SystemLanguage.Korean, "ko")]
    [InlineData("it_IT.UTF-8", SystemLanguage.English, "en")]
    [InlineData("zh_CN.UTF-8", SystemLanguage.Chinese, "zh")]
    [InlineData("zh_TW", SystemLanguage.Chinese, "zh")]
    [InlineData("es_ES", SystemLanguage.Spanish, "es")]
    [InlineData("pt-BR", SystemLanguage.Portuguese, "pt")]
    [InlineData("C", SystemLanguage.English, "en")]
    public void ContentLanguageFollowsTheDevice(string locale, SystemLanguage expected, string code)
    {
        using var w = new FrameworkWorld(["language", locale]);
        Assert.Equal(expected, VTLanguageManager.ContentsLanguage);
        Assert.Equal(code, VTLanguageManager.ContentsLanguageCode);
        // The reads above have stored the enum number. The default of -1 would show up here if
        // nothing had been written.
        Assert.Equal((int)expected, w.Runtime.Preferences.GetInt(VTLanguageManager.ContentsLanguageKey, -1));
    }

    [Fact]
    public void ReadingTheLanguageWritesThePreferencesFileOnlyWhenItChanges()
    {
        using var w = new FrameworkWorld(["language", "ko_KR"]);
        var file = Path.Combine(w.DataPath, "preferences.json");
        // This first read stores the language and so creates the file whose time is taken next.
        _ = VTLanguageManager.ContentsLanguage;
        var written = File.GetLastWriteTimeUtc(file);
        // Setting the time back five minutes makes a rewrite show even where file times are
        // coarse. The 50 lookups that follow must leave it alone, as the language has not changed.
        File.SetLastWriteTimeUtc(file, written.AddMinutes(-5));
        for (var i = 0; i < 50; i++) _ = LocalizationTable.GetText("app_name");
        Assert.Equal(written.AddMinutes(-5), File.GetLastWriteTimeUtc(file));
        Assert.Equal((int)SystemLanguage.Korean, w.Runtime.Preferences.GetInt(VTLanguageManager.ContentsLanguageKey));
    }

    [Fact]
    public void SimplifiedChineseDeviceGivesChinese()
    {
        using var w = new FrameworkWorld(["language", "zh", "country", "CN"]);
        // The device language keeps the simplified form; only the content language folds it into
        // Chinese.
        Assert.Equal(SystemLanguage.ChineseSimplified, VTLanguageManager.SystemLanguage);
        Assert.Equal(SystemLanguage.Chinese, VTLanguageManager.ContentsLanguage);
    }

    [Fact]
    public void AChoiceHoldsForTheRunAndTheNextRunStartsFromTheDevice()
    {
        // Both worlds get this folder from outside, so neither deletes it on disposal and the
        // second starts on the preferences the first saved. The test deletes it itself at the end.
        var data = Path.Combine(Path.GetTempPath(), "chimecall-fw-tests", Guid.NewGuid().ToString("N"));
        using (var w = new FrameworkWorld(["language", "ko_KR"], dataPath: data))
        {
            VTLanguageManager.ContentsLanguage = SystemLanguage.Spanish;
            Assert.Equal(SystemLanguage.Spanish, VTLanguageManager.ContentsLanguage);
            // Setting folds variants just as reading does, so Traditional Chinese is held as
            // Chinese. Italian is refused with a log line, and the choice before it stays.
            VTLanguageManager.ContentsLanguage = SystemLanguage.ChineseTraditional;
            Assert.Equal(SystemLanguage.Chinese, VTLanguageManager.ContentsLanguage);
            VTLanguageManager.ContentsLanguage = SystemLanguage.Italian;
            Assert.Equal(SystemLanguage.Chinese, VTLanguageManager.ContentsLanguage);
            Assert.True(w.Logged("'Italian'은 설정할 수 있는 언어가 아닙니다."));
        }
        using (var w = new FrameworkWorld(["language", "ko_KR"], dataPath: data))
        {
            // Checked before ContentsLanguage is read, because that read can store the device's
            // language over the last run's choice.
            Assert.Equal((int)SystemLanguage.Chinese, w.Runtime.Preferences.GetInt(VTLanguageManager.ContentsLanguageKey, -1));
            Assert.Equal(SystemLanguage.Korean, VTLanguageManager.ContentsLanguage);
        }
        Directory.Delete(data, true);
    }

    /// <summary>
    /// LanguageCode.GetCode gives null for a language without a code, and GetLanguageCode turns
    /// that null into en, as for Hindi and the bare number 57. Otherwise the two agree.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Romanian, "rm", "rm")]
    [InlineData(SystemLanguage.Hindi, "en", null)]
    [InlineData(SystemLanguage.SerboCroatian, "en", null)]
    [InlineData(SystemLanguage.ChineseTraditional, "zh", "zh")]
    [InlineData(SystemLanguage.Hebrew, "he", "he")]
    [InlineData(SystemLanguage.Norwegian, "no", "no")]
    [InlineData(SystemLanguage.Vietnamese, "vi", "vi")]
    [InlineData((SystemLanguage)57, "en", null)]
    public void Codes(SystemLanguage language, string pathCode, string? plainCode)
    {
        using var w = new FrameworkWorld(["language", "en_US"]);
        Assert.Equal(pathCode, VTLanguageManager.GetLanguageCode(language));
        Assert.Equal(plainCode, LanguageCode.GetCode(language));
    }

    [Fact]
    public void EveryLanguageWithACodeRoundTripsThroughTheLocale()
    {
        foreach (var language in Enum.GetValues<SystemLanguage>())
        {
            var code = LanguageCode.GetCode(language);
            // A null code leaves nothing to read back, and zh stands for more than one language,
            // so it cannot lead back to each of them. Romanian's rm is left out as well.
            if (code == null || code == "zh" || code == "rm") continue;
            Assert.Equal(language, LanguageCode.FromLocale(code));
        }
    }

    [Fact]
    public void UnknownIsTheDeviceLanguage()
    {
        using (new FrameworkWorld(["language", "en_GB"])) Assert.Equal("en", VTLanguageManager.GetLanguageCode(SystemLanguage.Unknown));
        using (new FrameworkWorld(["language", "pt_PT"])) Assert.Equal("pt", VTLanguageManager.GetLanguageCode(SystemLanguage.Unknown));
        // Unknown is first replaced by the device language and then looked up, so a Hindi device
        // ends at en because Hindi has no code.
        using (new FrameworkWorld(["language", "hi_IN"])) Assert.Equal("en", VTLanguageManager.GetLanguageCode(SystemLanguage.Unknown));
    }

    /// <summary>
    /// The encoding and the @ part are cut off, and - separates as _ does. POSIX counts as English
    /// with no country, and text that is no locale gives two empty strings instead of an error.
    /// </summary>
    [Theory]
    [InlineData("ko_KR.UTF-8", "ko", "KR")]
    [InlineData("en_US.UTF-8@euro", "en", "US")]
    [InlineData("pt-BR", "pt", "BR")]
    [InlineData("fr", "fr", "")]
    [InlineData("POSIX", "en", "")]
    [InlineData("$(rm -rf)_X1", "", "")]
    public void LocaleNames(string locale, string language, string country) =>
        Assert.Equal((language, country), VTNativeManager.LocaleFrom(locale));

    [Fact]
    public void CountryComesFromTheLocaleUnlessGiven()
    {
        using (new FrameworkWorld(["language", "ko_KR"])) Assert.Equal("KR", VTNativeManager.GetCountryCodeFromNative());
        // A country setting wins over the KR in the locale and comes back in capitals.
        using (new FrameworkWorld(["language", "ko_KR", "country", "us"])) Assert.Equal("US", VTNativeManager.GetCountryCodeFromNative());
    }

    [Fact]
    public void TableGivesTheLanguageThenEnglishThenTheKey()
    {
        using var w = new FrameworkWorld(["language", "ko_KR"]);
        Assert.Equal("차임콜", LocalizationTable.AppName);
        Assert.Equal("叮咚电话", LocalizationTable.Current.GetAppName("zh"));
        Assert.Equal("ChimeCall", LocalizationTable.Current.GetAppName("fr"));
        Assert.Equal("no_such_term", LocalizationTable.GetText("no_such_term"));
        // Asked a second time so that Single can show that a missing key is logged once, not at
        // each lookup.
        LocalizationTable.GetText("no_such_term");
        Assert.Single(w.Runtime.Log.Since(0), l => l.Text.Contains("no text for key 'no_such_term'", StringComparison.Ordinal));

        var lines = new List<string>();
        // Columns are split by tabs. The empty ko cell of only_en falls to its English text. For
        // es, only_ko has no English to fall to, so the key comes back and not the Korean text.
        var table = LocalizationTable.Parse("key\tko\ten\nonly_en\t\tHello\nonly_ko\t안녕\t\n", lines.Add);
        Assert.Equal("Hello", table.Get("only_en", "ko"));
        Assert.Equal("안녕", table.Get("only_ko", "ko"));
        Assert.Equal("only_ko", table.Get("only_ko", "es"));
        Assert.NotEmpty(lines);
    }

    [Fact]
    public void ShippedTableHasTheAlertTexts()
    {
        using var w = new FrameworkWorld(["language", "es_ES"]);
        // A missing text comes back as its own key, so any other result means that the table has
        // one.
        foreach (var key in new[] { "alert_button_ok", "alert_button_cancel", "camer_permission_denied", "app_name" })
            Assert.NotEqual(key, LocalizationTable.GetText(key));
    }
}
