// The language chooser: its options, the choice, and the screens told about it.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Puts a DropdownContentsLanguage on a game object and checks its rows, the selected index and the
/// effect of a choice. The device language set in the FrameworkWorld decides the first selection,
/// and a frame must run before the chooser is read. The nested Screen component records who was
/// told of a change, in a list shared by its instances.
/// </summary>
public class LanguageChooserTests
{
    public sealed class Screen : Component, ILangugaeChangeable
    {
        /// <summary>
        /// Static, so it outlives a test; a test that counts calls must clear it first.
        /// </summary>
        public static readonly List<string> Calls = new();
        public bool fail;
        public void LangugaeChange()
        {
            // Recorded before the throw, so a failing screen still counts as told.
            Calls.Add(Name);
            if (fail) throw new InvalidOperationException("broken screen");
        }
    }

    [Fact]
    public void OptionsAreTheFiveLanguagesAndAnEmptyOne()
    {
        using var w = new FrameworkWorld(["language", "es_MX"]);
        var chooser = new GameObject("Dropdown").AddComponent<DropdownContentsLanguage>();
        w.Frames(1);
        Assert.Equal(["한국어", "English", "中文", "Español", "Português", ""], chooser.languageDropDown);
        // Rows count from 0, so es_MX selects Español at 3 and row 2 is Chinese.
        Assert.Equal(3, chooser.nSelectValue);
        Assert.Equal(SystemLanguage.Chinese, chooser.dicLanguageInfo[2]);
    }

    [Fact]
    public void ChoosingSpanishTellsEveryScreenEvenWhenOneFails()
    {
        Screen.Calls.Clear();
        using var w = new FrameworkWorld(["language", "ko_KR"]);
        var chooser = new GameObject("Dropdown").AddComponent<DropdownContentsLanguage>();
        new GameObject("HomeFrame").AddComponent<Screen>().fail = true;
        new GameObject("VideoPlayer").AddComponent<Screen>();
        w.Frames(1);
        chooser.OnValueChanged(3);
        Assert.Equal(SystemLanguage.Spanish, VTLanguageManager.ContentsLanguage);
        // The names are sorted before comparing, so the test does not depend on the order in which
        // screens are told.
        Assert.Equal(["HomeFrame", "VideoPlayer"], Screen.Calls.Order());
        Assert.True(w.Logged("broken screen"));

        // Row 5 is the empty one. It leaves Spanish in place, yet both screens are told again,
        // which makes 2 + 2 = 4 calls.
        chooser.OnValueChanged(5);
        Assert.Equal(SystemLanguage.Spanish, VTLanguageManager.ContentsLanguage);
        Assert.Equal(4, Screen.Calls.Count);
    }

    /// <summary>
    /// Label needs no engine, so no world is made. Traditional Chinese shares the plain Chinese
    /// label, and Italian falls back to English.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.ChineseTraditional, "中文")]
    [InlineData(SystemLanguage.Indonesian, "Bahasa Indonesia")]
    [InlineData(SystemLanguage.Japanese, "日本語")]
    [InlineData(SystemLanguage.Russian, "Русский")]
    [InlineData(SystemLanguage.Italian, "English")]
    public void Labels(SystemLanguage language, string label) => Assert.Equal(label, DropdownContentsLanguage.Label(language));

    [Fact]
    public void OpeningTheListHighlightsTheSelectedRow()
    {
        using var w = new FrameworkWorld(["language", "en_US"]);
        var chooser = new GameObject("Dropdown").AddComponent<DropdownContentsLanguage>();
        var list = new GameObject("Dropdown List", chooser.GameObject);
        var content = new GameObject("Content", new GameObject("Viewport", list));
        foreach (var name in new[] { "Template", "ko", "en", "zh", "es", "pt", "empty" }) new GameObject(name, content);
        w.Frames(1);
        chooser.OnOpenList();
        // The template row and the empty row are left out of lstItem, so its index matches the
        // language index: en is 1.
        Assert.Equal(["ko", "en", "zh", "es", "pt"], chooser.lstItem.Select(r => r.Name));
        Assert.Equal(1, chooser.nSelectValue);
    }
}
