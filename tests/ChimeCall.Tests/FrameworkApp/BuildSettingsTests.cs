// Build settings: defaults on the local server, --server moving every address, missing keys logged with defaults.
using ChimeCall.Framework.App;

namespace ChimeCall.Tests.FrameworkApp;

/// <summary>
/// Checks how build settings turn a JSON text, an optional server address and a log callback into
/// complete addresses. Parse puts the base in place of "{base}", fills missing keys with defaults
/// and reports problems through the callback instead of throwing. The tests with a FrameworkWorld
/// read BuildSettings.Current, which covers the settings file and the command line as well; the
/// others call Parse or StorePage directly.
/// </summary>
public class BuildSettingsTests
{
    [Fact]
    public void ShippedFileHasEveryKeyAndPointsAtTheLocalServer()
    {
        using var w = new FrameworkWorld();
        var s = BuildSettings.Current;
        Assert.Empty(s.MissingKeys);
        Assert.Equal("http://127.0.0.1:8765", s.ServerBase);
        Assert.Equal("http://127.0.0.1:8765/version", s.VersionUrlProduction);
        // In the shipped file the test and production addresses are the same, so test mode alone
        // does not change the service asked.
        Assert.Equal("http://127.0.0.1:8765/version", s.VersionUrlTest);
        Assert.Equal("http://127.0.0.1:8765/log/q.php", s.LogUrl);
        Assert.Equal("http://127.0.0.1:8765/bundles", s.BundleBaseUrl);
        Assert.Equal("http://127.0.0.1:8765/analytics/config", s.RemoteConfigUrl);
        Assert.Equal("http://127.0.0.1:8765/moreapps", s.MoreAppsBaseUrl);
        Assert.Equal("127.0.0.1", s.ReachabilityHost);
        Assert.Equal("chimecall", s.AppIdGoogleMarket);
        Assert.False(s.TestMode);
        // Repeated reads give the same object, so the file is not parsed again for each access.
        Assert.Same(s, BuildSettings.Current);
    }

    [Fact]
    public void ServerOptionReplacesTheBaseInEveryAddress()
    {
        // The trailing slash is deliberate: it has to be dropped from the base, or "{base}/log"
        // would get two slashes.
        using var w = new FrameworkWorld(["server", "http://10.0.0.7:9000/"]);
        var s = BuildSettings.Current;
        Assert.Equal("http://10.0.0.7:9000", s.ServerBase);
        // The list is kept by hand, so a new address property is covered only once it is added
        // here.
        foreach (var url in new[] { s.VersionUrlTest, s.VersionUrlProduction, s.LogUrl, s.AnalyticsEventsUrl, s.AnalyticsStatusUrl, s.RemoteConfigUrl,
                     s.BundleBaseUrl, s.ContentsListUrl, s.MediaBaseUrl, s.PopupsBaseUrl, s.MoreAppsBaseUrl, s.PrivacyPolicyUrl, s.TermsUrl, s.AppTermsUrl,
                     s.MoreAppsVersionUrlGoogle, s.MoreAppsVersionUrlAmazon,
                     s.StorePageGoogle, s.StorePageAmazon, s.StorePageAppStore })
            Assert.StartsWith("http://10.0.0.7:9000/", url);
        Assert.Equal("http://10.0.0.7:9000/log/q.php", s.LogUrl);
        // The reachability host follows the server too, without scheme or port.
        Assert.Equal("10.0.0.7", s.ReachabilityHost);
    }

    [Fact]
    public void AFullAddressWrittenOnTheFileBaseMovesWithServerToo()
    {
        // The address does not use "{base}" but starts with the file's own base, so that beginning
        // is swapped and "/other/q.php" stays.
        var s = BuildSettings.Parse("""{"base":"http://127.0.0.1:8765","log_url":"http://127.0.0.1:8765/other/q.php"}""", "http://example.test:81", null);
        Assert.Equal("http://example.test:81/other/q.php", s.LogUrl);
    }

    [Fact]
    public void MissingKeysAreLoggedAndTakeTheirDefaults()
    {
        var lines = new List<string>();
        // Gives one address and leaves out the rest, so a given value and the defaults can be
        // compared in one result.
        var s = BuildSettings.Parse("""{"base":"http://127.0.0.1:8765","version_url_test":"{base}/v-test"}""", null, lines.Add);
        Assert.Equal("http://127.0.0.1:8765/v-test", s.VersionUrlTest);
        Assert.Equal("http://127.0.0.1:8765/version", s.VersionUrlProduction);
        Assert.Equal("http://127.0.0.1:8765/log/q.php", s.LogUrl);
        Assert.Contains("log_url", s.MissingKeys);
        Assert.Contains(lines, l => l.Contains("'log_url' missing", StringComparison.Ordinal));
        Assert.DoesNotContain("version_url_test", s.MissingKeys);
    }

    /// <summary>
    /// The second text is valid JSON but not an object, and has to be handled like broken text.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2]")]
    public void UnreadableFileGivesDefaultsAndALogLine(string text)
    {
        var lines = new List<string>();
        var s = BuildSettings.Parse(text, null, lines.Add);
        Assert.Equal("http://127.0.0.1:8765/log/q.php", s.LogUrl);
        Assert.NotEmpty(lines);
    }

    /// <summary>
    /// Refused for a scheme other than http, for not being an address, and for carrying a query,
    /// which would end up in the middle of every address built on it.
    /// </summary>
    [Theory]
    [InlineData("ftp://10.0.0.1")]
    [InlineData("not an address")]
    [InlineData("http://10.0.0.1/?x=1")]
    public void AServerThatIsNotAPlainHttpBaseIsRefused(string server)
    {
        var lines = new List<string>();
        var s = BuildSettings.Parse(null, server, lines.Add);
        Assert.Equal("http://127.0.0.1:8765", s.ServerBase);
        // Exactly one line: the refusal is reported, while a null text adds no lines about missing
        // keys.
        Assert.Single(lines);
    }

    [Fact]
    public void AppGoesOnWhenTheFileLacksAKey()
    {
        // A new folder name for each run keeps parallel or aborted runs from sharing files.
        var dir = Path.Combine(Path.GetTempPath(), "chimecall-fw-res", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "settings"));
        File.WriteAllText(Path.Combine(dir, "settings", "build_settings.json"), """{"base":"http://127.0.0.1:8765"}""");
        try
        {
            // Declared inside the try so that the world is disposed before the finally block
            // deletes the folder it reads from.
            using var w = new FrameworkWorld(resources: dir);
            Assert.Equal("http://127.0.0.1:8765/version/chimecall_phone", VTSettingAppInfomation.GetPatcherUrl());
            Assert.True(w.Logged("build settings: key 'version_url_production' missing"));
            w.Frames(3);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The id must stay one path segment: "/" becomes %2F and "?" becomes %3F, otherwise they would
    /// split the path or start a query.
    /// </summary>
    [Fact]
    public void StorePageEscapesTheId() =>
        Assert.Equal("http://h/store/google/a%2Fb%3F", BuildSettings.StorePage("http://h/store/google/{0}", "a/b?"));
}
