// Whole launches against a misbehaving content server: every fault on every path the start-up uses, from a new and from a used data folder.
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.App;

public sealed class StartUpFaultTests(StartUpFaultTests.Fixture fixture) : IClassFixture<StartUpFaultTests.Fixture>
{
    /// <summary>The start-up's network time limit in these runs (the setting, shortened).</summary>
    public const double Limit = 2;
    /// <summary>The title's own wait, at most, in real time (headless frames run faster), with room for a busy machine.</summary>
    private const double TitleTime = 8;

    /// <summary>What one launch came to.</summary>
    public sealed record Launch(bool ReachedHome, double Seconds, bool PatchData, int Templates, IReadOnlyList<string> Log)
    {
        public bool Logged(string part) => Log.Any(l => l.Contains(part, StringComparison.Ordinal));
    }

    /// <summary>
    /// Starts the app on the folder and runs it until the home screen shows and
    /// <paramref name="templates"/> play apps are registered (or a few seconds more have passed).
    /// </summary>
    public static Launch Run(string dataPath, string serverBase, int templates, double settleSeconds = 8)
    {
        using var device = new ContentDevice(dataPath, serverBase, "--country", "US",
            "--startup-request-timeout-seconds", Limit.ToString(System.Globalization.CultureInfo.InvariantCulture));
        // A grown-up has answered the first-use questions; nothing else is in a new folder.
        device.Runtime.Preferences.SetInt("policy_agree", 1);
        device.Runtime.Preferences.SetInt("permissionNotice", 1);
        VTApplication.InitApplication();
        VTAnalyticsManager.InitRuntime();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // What the intro does on the network (asking for the play apps' bundles) without its video,
        // then the title, as after the video.
        ChimecallGameLoader.Instance.Setting();
        device.Runtime.Scenes.LoadScene("SplashScene");
        var home = device.RunUntil(() => device.Runtime.Scenes.ActiveScene.Name == "MainScene", 90);
        var seconds = clock.Elapsed.TotalSeconds;
        var loader = ChimecallGameLoader.Instance;
        // Downloads may still be arriving: wait until each play app is registered or has said why not,
        // but not for the length of a stalled answer.
        device.RunUntil(() => loader.addressTemplates.Count >= templates && loader.gameNames.All(key => Settled(device.Log, key)), settleSeconds);
        return new Launch(home, seconds, VTPatchDataContainer.isValidPatchData, loader.addressTemplates.Count, device.Log);
    }

    private static bool Settled(IReadOnlyList<string> log, string key) => log.Any(l =>
        l == "[Debug] " + key
        || (l.Contains($"bundle '{key}'", StringComparison.Ordinal) && (l.Contains("not available", StringComparison.Ordinal) || l.Contains("holds no", StringComparison.Ordinal))));

    public sealed class Fixture : IDisposable
    {
        private readonly DataFolder seeded = new();

        public Fixture()
        {
            // Nothing stalls the seeding launch, so it may take as long as a busy machine needs to fetch every bundle.
            var clean = Run(seeded.Path, Server.BaseUrl, TestBundles.Keys.Length, settleSeconds: 60);
            Assert.True(clean.ReachedHome && clean.PatchData && clean.Templates > 0,
                $"the seeding launch is not whole: home {clean.ReachedHome}, patch data {clean.PatchData}, {clean.Templates} templates");
            Templates = clean.Templates;
        }

        /// <summary>How many play-app templates a clean launch registers (the bundles that hold one).</summary>
        public int Templates { get; }

        public LiveServer Server { get; } = new();
        /// <summary>A data folder after one clean launch: stored version file, contents list, catalogue and bundles.</summary>
        public string Seeded => seeded.Path;

        public void Dispose()
        {
            Server.Dispose();
            seeded.Dispose();
        }
    }

    private static readonly string[] Paths = ["/version/*", "/contents/*", "/bundles/catalog.json", "/bundles/*.bundle", "*q.php", "/analytics/*"];
    // The start-up waits on these (the title on the first two, the icons of cached bundles on the catalogue).
    private static readonly string[] Waited = ["/version/*", "/contents/*", "/bundles/catalog.json"];
    private static readonly string[] Faults = ["latency past the limit", "status 500", "body cut short", "connection dropped"];

    public static TheoryData<string, string, bool> Cases()
    {
        var cases = new TheoryData<string, string, bool>();
        foreach (var path in Paths)
            foreach (var fault in Faults)
                foreach (var seeded in new[] { false, true })
                    cases.Add(path, fault, seeded);
        return cases;
    }

    private static object Rule(string pattern, string fault) => fault switch
    {
        "latency past the limit" => new { pattern, latencyMs = 300_000 },
        "status 500" => new { pattern, status = 500 },
        "body cut short" => new { pattern, truncateAfterBytes = 10 },
        _ => new { pattern, dropConnection = true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void EveryFaultOnEveryStartUpPathStillReachesHomeAndLosesNothing(string path, string fault, bool seeded)
    {
        var server = fixture.Server;
        server.ClearFaults();
        using var data = new DataFolder();
        if (seeded) CopyDirectory(fixture.Seeded, data.Path);
        var before = seeded ? ContentFiles(data.Path) : new();
        server.AddFault(Rule(path, fault));

        // Only a used folder must have its play apps; a new one may lack those the fault kept away.
        var faulty = Run(data.Path, server.BaseUrl, seeded ? fixture.Templates : 0);
        var what = $"{fault} on {path}, {(seeded ? "used" : "new")} folder";
        Assert.True(faulty.ReachedHome, what);
        Assert.True(faulty.Seconds <= Limit + TitleTime, $"{what}: home after {faulty.Seconds:0.0} s");
        Assert.Empty(StoredFiles.Problems(data.Path));
        Assert.Empty(StoredFiles.Leftovers(data.Path));
        if (fault == "latency past the limit" && Waited.Contains(path))
        {
            var asked = path.TrimEnd('*');
            Assert.True(faulty.Log.Any(l => (l.Contains("Request timeout after", StringComparison.Ordinal) || l.Contains("no answer within", StringComparison.Ordinal))
                && l.Contains(asked, StringComparison.Ordinal)), $"{what}: the log does not say which request timed out");
        }
        if (seeded)
        {
            // As without a network: the stored copies carry the start, and every one is still there as it was.
            Assert.True(faulty.PatchData, what);
            Assert.Equal(fixture.Templates, faulty.Templates);
            var after = ContentFiles(data.Path);
            foreach (var (file, bytes) in before)
            {
                Assert.True(after.TryGetValue(file, out var now), $"{what}: {file} is gone");
                Assert.True(bytes.AsSpan().SequenceEqual(now), $"{what}: {file} changed");
            }
        }

        server.ClearFaults();
        var clean = Run(data.Path, server.BaseUrl, fixture.Templates, settleSeconds: 60);
        Assert.True(clean.ReachedHome && clean.PatchData && clean.Templates == fixture.Templates, $"{what}: the next clean start is not whole");
        Assert.Empty(StoredFiles.Problems(data.Path));
    }

    /// <summary>The stored downloads of a folder (not the preferences and logs, which every launch changes), by relative path.</summary>
    private static Dictionary<string, byte[]> ContentFiles(string dataPath)
    {
        var files = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var folder in new[] { VTPatcherLocalFileManager.localFolderName, BundlePackage.CacheFolderName })
        {
            var root = Path.Combine(dataPath, folder);
            if (!Directory.Exists(root)) continue;
            foreach (var file in Directory.GetFiles(root, "*", SearchOption.AllDirectories))
                files[Path.GetRelativePath(dataPath, file)] = File.ReadAllBytes(file);
        }
        return files;
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
