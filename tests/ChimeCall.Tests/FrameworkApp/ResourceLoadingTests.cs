// Resource lookup by language (language copy, English copy, neutral), the run's key-value store and the game paths and counters.
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Vantor.Util;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Covers how a resource path is resolved to a language copy, and the static stores that hold a
/// run's values and a game's paths and counters. The constructor writes a small resource tree to a
/// temporary folder, and the lookup tests pass it to a FrameworkWorld as its resources. A lookup
/// tries the language's copy, then the English one if the first does not exist, then the neutral
/// file. Which copies exist in that tree therefore decides the expected results.
/// </summary>
public sealed class ResourceLoadingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own tree.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "chimecall-fw-res", Guid.NewGuid().ToString("N"));

    public ResourceLoadingTests()
    {
        // This one has no language copies at all, so any language ends at the neutral file.
        Write("Sounds/title.txt", "neutral title");
        Write("images/main/title/main_img_logo.txt", "neutral logo");
        Write("images/main/title/res-ko/main_img_logo.txt", "korean logo");
        Write("images/main/title/res-en/main_img_logo.txt", "english logo");
        // There is no Korean or French copy of plain, which the tests on paths without a folder
        // rely on.
        Write("plain.txt", "plain at the top");
        Write("res-en/plain.txt", "english plain");
        // A Spanish copy that is a picture, not text: it exists, so English is not tried.
        var png = new Texture2D(2, 2).EncodeToPng();
        Directory.CreateDirectory(Path.Combine(root, "images/main/title/res-es"));
        File.WriteAllBytes(Path.Combine(root, "images/main/title/res-es/main_img_logo.png"), png);
    }

    private void Write(string path, string text)
    {
        // The parent folder has to be made first, as WriteAllText does not create it.
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// Runs after the test method, when the world declared there with using has already been
    /// disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(root, true);

    /// <summary>
    /// Thai has no copy and falls to English. Spanish has one, so the search stops there; it is a
    /// picture that cannot load as text, and the neutral file is used instead.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.Korean, "korean logo")]
    [InlineData(SystemLanguage.Thai, "english logo")]
    [InlineData(SystemLanguage.English, "english logo")]
    [InlineData(SystemLanguage.Spanish, "neutral logo")]
    public void LanguageCopyThenEnglishThenNeutral(SystemLanguage language, string expected)
    {
        using var w = new FrameworkWorld(resources: root);
        Assert.Equal(expected, VTResourceLoader.Load<TextAsset>("images/main/title/main_img_logo", language)?.Text);
    }

    [Fact]
    public void NoLanguageMeansTheDeviceLanguage()
    {
        using var w = new FrameworkWorld(["language", "ko_KR"], resources: root);
        Assert.Equal("korean logo", VTResourceLoader.Load<TextAsset>("images/main/title/main_img_logo")?.Text);
        Assert.Equal("neutral title", VTResourceLoader.Load<TextAsset>("Sounds/title")?.Text);
    }

    [Fact]
    public void APathWithoutAFolderHasAnEmptyFolderPart()
    {
        using var w = new FrameworkWorld(resources: root);
        // The folder part keeps its slash, so folder, language folder and name can simply be
        // joined. Backslashes are turned into slashes.
        Assert.Equal(("", "plain"), VTResourceLoader.Split("plain"));
        Assert.Equal(("a/b/", "c"), VTResourceLoader.Split("a\\b\\c"));
        Assert.Equal("english plain", VTResourceLoader.Load<TextAsset>("plain", SystemLanguage.French)?.Text);
        // GetCombineResourcePath builds the Korean path although no such file exists.
        // CombineResourcePath looks first and so answers with the English copy.
        Assert.Equal("res-ko/plain", VTResourceLoader.GetCombineResourcePath("plain", SystemLanguage.Korean));
        Assert.Equal("res-en/plain", VTResourceLoader.CombineResourcePath("plain", SystemLanguage.Korean));
        // Without a language the path comes back unchanged.
        Assert.Equal("Sounds/title", VTResourceLoader.GetCombineResourcePath("Sounds/title"));
    }

    [Fact]
    public void AMissingAssetIsNullWithTheLogLine()
    {
        using var w = new FrameworkWorld(resources: root);
        Assert.Null(VTResourceLoader.Load<TextAsset>("Sounds/none", SystemLanguage.Korean));
        // The log names the path that was asked for, without any language folder.
        Assert.True(w.Logged("Sounds/none 이(가) 존재하지 않습니다."));
    }

    [Fact]
    public void BundleLookupPrefixesEveryCandidate()
    {
        using var w = new FrameworkWorld(resources: root);
        // The keys carry the full prefix, because the bundle is asked with the prefix in front of
        // the resolved path.
        var bundle = new FakeBundle(new Dictionary<string, string>
        {
            ["assets/resources/images/main/title/res-en/main_img_logo"] = "bundle english",
            ["assets/resources/Sounds/title"] = "bundle title",
        });
        // There is no Thai copy, so res-en is chosen, and with the prefix added it matches the
        // first key.
        Assert.Equal("bundle english", VTResourceLoader.LoadFormAssetBundle<TextAsset>(bundle, "images/main/title/main_img_logo", SystemLanguage.Thai)?.Text);
        Assert.Equal("bundle title", VTResourceLoader.LoadFormAssetBundle<TextAsset>(bundle, "Sounds/title", SystemLanguage.Korean)?.Text);
        // The Korean copy exists in the built-in resources only, so the bundle's neutral path is asked next.
        Assert.Null(VTResourceLoader.LoadFormAssetBundle<TextAsset>(bundle, "images/main/title/main_img_logo", SystemLanguage.Korean));
        // Here the logged path includes the prefix, unlike the line for built-in resources.
        Assert.True(w.Logged("[Error] assets/resources/images/main/title/main_img_logo 이(가) 존재하지 않습니다."));
    }

    private sealed class FakeBundle(Dictionary<string, string> texts) : IAssetSource
    {
        /// <summary>
        /// Answers only for text assets and an exact path; anything else is null, which the loader
        /// treats as missing.
        /// </summary>
        public Asset? Load(string path, Type type) =>
            type == typeof(TextAsset) && texts.TryGetValue(path, out var t) ? new TextAsset(System.Text.Encoding.UTF8.GetBytes(t)) : null;
        public bool Exists(string path) => texts.ContainsKey(path);
        public string Describe() => "fake bundle";
    }

    [Fact]
    public void RuntimeDataGivesDefaultsForMissingKeysAndReplacesOnSet()
    {
        using var w = new FrameworkWorld();
        // A missing key does not throw: the getter returns the type's default and logs a line
        // naming the type and the key.
        Assert.Equal(0, VTRuntimeDataManager.GetInt("score"));
        Assert.True(w.Logged("int 키 [score]가 저장되어 있지 않습니다. (return 0)"));
        Assert.Null(VTRuntimeDataManager.GetString("name"));
        Assert.True(w.Logged("string 키 [name]가 저장되어 있지 않습니다. (return null)"));
        Assert.False(VTRuntimeDataManager.GetBool("b"));
        Assert.True(w.Logged("bool 키 [b]가 저장되어 있지 않습니다. (return false)"));
        Assert.Null(VTRuntimeDataManager.GetObjet("o"));
        Assert.True(w.Logged("object 키 [o]가 저장되어 있지 않습니다. (return null)"));
        Assert.Equal(0f, VTRuntimeDataManager.GetFloat("f"));
        Assert.True(w.Logged("float 키 [f]가 저장되어 있지 않습니다. (return 0)"));

        VTRuntimeDataManager.SetInt("score", 3);
        // Setting a key again replaces its value.
        VTRuntimeDataManager.SetInt("score", 7);
        Assert.Equal(7, VTRuntimeDataManager.GetInt("score"));
        Assert.True(VTRuntimeDataManager.ContainsKey(DataType.Int, "score"));
        // Keys are kept per type, so an int named score does not exist as a float.
        Assert.False(VTRuntimeDataManager.ContainsKey(DataType.Float, "score"));
        Assert.False(VTRuntimeDataManager.ContainsKey((DataType)9, "score"));
        // A new world starts with an empty store even though the first is still open, so values do
        // not leak from one run to the next.
        using var other = new FrameworkWorld();
        Assert.False(VTRuntimeDataManager.ContainsKey(DataType.Int, "score"));
    }

    [Fact]
    public void ListDataPathsAndCounters()
    {
        using var w = new FrameworkWorld();
        // These two static names go into the preference keys and most of the paths below, so they
        // must be set before anything is read.
        VTListDataManager.activityName = "games";
        VTListDataManager.contentsName = "puzzle";
        // It counts as the first run until the mark is stored; SetGameFirstRun writes 1 under
        // activity_contents_firstrun.
        Assert.True(VTListDataManager.IsGameFirstRun());
        VTListDataManager.SetGameFirstRun();
        Assert.Equal(1, w.Runtime.Preferences.GetInt("games_puzzle_firstrun"));
        Assert.False(VTListDataManager.IsGameFirstRun());
        // The setter writes straight to the preferences, under a key built from the same two
        // names.
        VTListDataManager.nContentsIndex = 4;
        Assert.Equal(4, w.Runtime.Preferences.GetInt("games_puzzle_index"));
        Assert.Equal(4, VTListDataManager.nContentsIndex);
        // The builders differ in which names they use: activity and contents, activity with
        // _common, activity alone, or neither. Each result ends in a slash, so a file name can be
        // appended.
        Assert.Equal("gamescenes/games/puzzle/images/", VTListDataManager.GetResourceContentsPath("images"));
        Assert.Equal("gamescenes/games/_common/sounds/", VTListDataManager.GetActivityResourceCommonBasePath("sounds"));
        Assert.Equal("gamescenes/games/images/", VTListDataManager.GetResourcePath("images"));
        Assert.Equal("_common/images/", VTListDataManager.GetResourceCommonBasePath("images"));
        Assert.Equal("_common/_ui/popup/close/", VTListDataManager.GetCommonPopupPath("close"));
        // Path.Combine adds no slash at the end, so the expected value gets one by hand.
        Assert.Equal(Path.Combine(w.DataPath, "my_app_data", "SaveData/games/puzzle") + "/", VTListDataManager.GetLocalSavePath());
        // The file is there while the world is still open, so saving does not wait for shutdown.
        Assert.True(File.Exists(Path.Combine(w.DataPath, "preferences.json")));
    }
}
