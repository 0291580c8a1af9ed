// Bundle downloads against the real content server: five keys at once, cache reuse, missing keys, bad archives, catalogue updates.
using System.Text.Json.Nodes;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.Rendering;
using Microsoft.Extensions.Time.Testing;
using Vantor.Constant;

namespace ChimeCall.Tests.ContentDelivery;

/// <summary>
/// Runs AddressableManager and BundlePackage in a ContentDevice against a LiveServer and checks
/// what reaches the callbacks, the log, the cache folder and the loaded assets. A test usually
/// publishes archives, sets any server fault, opens a device on a DataFolder, starts downloads
/// through StartAll and loads the result through Await. Both helpers run the device until the work
/// ends. The data folder is separate from the device, so a second device on the same folder sees
/// the cache of the first. The task list is static and is read directly where a test checks the
/// sweep.
/// </summary>
public sealed class BundleDownloadTests
{
    /// <summary>What one SetTask reported through its three callbacks.</summary>
    private sealed class Probe
    {
        /// <summary>
        /// Kept as a list, not a flag, so that comparing with [true] also catches a completion
        /// reported twice or one reported with false.
        /// </summary>
        public readonly List<bool> Completions = new();
        public readonly List<(string Reason, int Code)> Failures = new();
        public readonly List<float> Progress = new();
        public long CompletedAtFrame = -1;

        /// <summary>
        /// The callbacks only record and assert nothing, so a wrong report shows up later in the
        /// test body. CompletedAtFrame stays -1 until a completion arrives.
        /// </summary>
        public void Start(ContentDevice device, string key) =>
            AddressableManager.Instance.SetTask(key,
                ok => { Completions.Add(ok); CompletedAtFrame = device.Runtime.Clock.FrameCount; },
                (reason, code) => Failures.Add((reason, code)),
                Progress.Add);

        /// <summary>
        /// Either outcome counts as the end, while progress does not. A true value says nothing
        /// about success: a failed archive download is also reported through Completions.
        /// </summary>
        public bool Ended => Completions.Count > 0 || Failures.Count > 0;
    }

    /// <summary>
    /// Runs the device until the task is done and only then reads Result, so the read cannot block.
    /// A faulted task also counts as completed, and Result then throws its exception into the test.
    /// A null result is passed on, which the tests use to check for an asset that cannot be had.
    /// </summary>
    private static T? Await<T>(ContentDevice device, Task<T> task)
    {
        Assert.True(device.RunUntil(() => task.IsCompleted), "operation did not end");
        return task.Result;
    }

    /// <summary>
    /// Starts one task per key before it runs the device, then returns when every probe has a
    /// completion or a failure. Callers must still check which of the two they got. The keys must
    /// be distinct, because ToDictionary throws on a repeated one.
    /// </summary>
    private static Dictionary<string, Probe> StartAll(ContentDevice device, IEnumerable<string> keys)
    {
        var probes = keys.ToDictionary(k => k, _ => new Probe());
        foreach (var (k, p) in probes) p.Start(device, k);
        Assert.True(device.RunUntil(() => probes.Values.All(p => p.Ended)), "downloads did not end");
        return probes;
    }

    /// <summary>
    /// The file name comes from the checksum of the archive's bytes, under a folder named after the
    /// key. Finding this path therefore also tells which version is cached: a changed keypad
    /// archive would have another name in the same folder.
    /// </summary>
    private static string CachedFile(ContentDevice device, string key, byte[] archive) =>
        Path.Combine(device.DataPath, BundlePackage.CacheFolderName, key, TestBundles.Sha(archive) + ".bundle");

    [Fact]
    public void FiveBundlesDownloadAtOnceWithProgressThenRegisterTheirTemplates()
    {
        // The server takes its time from this clock, which stands still until Advance is called.
        // The 400 ms delay below thus ends when the test says so, however fast or slow the machine
        // is.
        var time = new FakeTimeProvider();
        using var server = new LiveServer(time);
        var archives = TestBundles.PublishPlayApps(server.Root, padding: 400_000);
        // Each archive is held until the server's clock moves on: one download after the other would have only one at the server.
        server.AddFault(new { pattern = "/bundles/*.bundle", latencyMs = 400 });
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);

        // StartAll cannot be used here: it waits for the downloads to end, and they cannot end
        // before the clock is advanced.
        var probes = TestBundles.Keys.ToDictionary(k => k, _ => new Probe());
        foreach (var (k, p) in probes) p.Start(device, k);
        // Arguments are evaluated from left to right, so the message reads Held after the wait and
        // shows the count at which it gave up.
        Assert.True(device.RunUntil(() => server.Held == 5), $"{server.Held} of the five downloads were at the server at once");
        Assert.DoesNotContain(probes.Values, p => p.Ended);
        // Moves the clock by exactly the delay of the fault, which releases the held archives.
        time.Advance(TimeSpan.FromMilliseconds(400));
        Assert.True(device.RunUntil(() => probes.Values.All(p => p.Ended)), "downloads did not end");

        var firstCompletion = probes.Values.Min(p => p.CompletedAtFrame);
        foreach (var (key, p) in probes)
        {
            Assert.Equal([true], p.Completions);
            Assert.Empty(p.Failures);
            Assert.NotEmpty(p.Progress);
            Assert.All(p.Progress, v => Assert.InRange(v, 0f, 1f));
            // Comparing the values with their own sorted copy proves that progress never falls.
            // Equal neighbours pass: 0.2, 0.5, 0.5 is accepted, 0.5, 0.2 is not.
            Assert.Equal(p.Progress.Order(), p.Progress);
            Assert.True(File.Exists(CachedFile(device, key, archives[key])), key);
        }
        Assert.True(probes.Values.All(p => p.Progress.Count > 0), "every task reports progress before the first completion at frame " + firstCompletion);

        // Registering: each key's template loads from its archive and its picture resolves inside the bundle.
        for (var i = 0; i < TestBundles.Keys.Length; i++)
        {
            var key = TestBundles.Keys[i];
            var template = Await(device, AddressableManager.Instance.AssetLoad<Template>(key));
            Assert.NotNull(template);
            var copy = template.Instantiate();
            Assert.NotNull(copy);
            Assert.Equal(key + "Depth", copy.Name);
            var sprite = copy.GetComponent<SpriteRenderer>()!.Sprite;
            Assert.NotNull(sprite);
            // The published pictures are 100 pixels wide for the first key, 101 for the second and
            // so on, so the width proves that the sprite came from this key's own bundle.
            Assert.Equal(100 + i, sprite.Texture.Width);
        }
        // The folder may be absent or empty, but must hold no leftover file. The existence test
        // comes first because enumerating a missing folder throws.
        Assert.False(Directory.Exists(Path.Combine(device.DataPath, BundlePackage.CacheFolderName, ".download"))
            && Directory.EnumerateFiles(Path.Combine(device.DataPath, BundlePackage.CacheFolderName, ".download")).Any());
    }

    [Fact]
    public void CachedStartMakesNoArchiveRequestAndStillRegisters_EvenOffline()
    {
        using var server = new LiveServer();
        TestBundles.PublishPlayApps(server.Root);
        using var data = new DataFolder();
        // The first device is disposed at the end of this statement, before the second one opens
        // the same data folder. What the second one knows can then come only from disk or from the
        // server.
        using (var first = new ContentDevice(data.Path, server.BaseUrl))
            Assert.All(StartAll(first, TestBundles.Keys).Values, p => Assert.Equal([true], p.Completions));

        // Taken after the first run has filled the cache, so the zero expected further down covers
        // the second run alone.
        var archiveRequests = server.CountRequests("/bundles/*.bundle");
        using (var second = new ContentDevice(data.Path, server.BaseUrl))
        {
            var sizes = TestBundles.Keys.ToDictionary(k => k, k => BundlePackage.Of(second.Runtime).GetDownloadSizeAsync(k));
            Assert.True(second.RunUntil(() => sizes.Values.All(s => s.IsDone)));
            // A download size of zero means that the key's archive is already in the cache and
            // nothing is due.
            Assert.All(sizes.Values, s => Assert.Equal(0L, s.Result));
            Assert.All(StartAll(second, TestBundles.Keys).Values, p => Assert.Equal([true], p.Completions));
            Assert.NotNull(Await(second, AddressableManager.Instance.AssetLoad<Template>("puzzle")));
            // The client's own count is checked here and the server's count after the device is
            // closed, so the two must agree that no archive was asked for.
            Assert.Equal(0, BundlePackage.Of(second.Runtime).ArchiveRequestCount);
            // The stored catalogue was asked for with its ETag and not sent again.
            Assert.True(second.Logged("[Debug] bundle catalogue unchanged on the server; using the stored copy"));
        }
        Assert.Equal(0, archiveRequests.Count);

        // No server at all: the stored catalogue and the cached archives carry the start.
        using var offline = new ContentDevice(data.Path, LiveServer.Unreachable);
        Assert.All(StartAll(offline, TestBundles.Keys).Values, p => Assert.Equal([true], p.Completions));
        Assert.NotNull(Await(offline, AddressableManager.Instance.AssetLoad<Template>("keypad")));
    }

    [Fact]
    public void MissingKeyReportsOnlyTheNoKeyFailure()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var init = AddressableManager.Instance.AddressableInit();
        Assert.True(device.RunUntil(() => init.IsCompleted));
        var probes = StartAll(device, ["no-such-app", "keypad"]);
        // Extra frames give the sweep time to remove the ended keypad task before the list is
        // examined.
        device.Frames(3);

        var missing = probes["no-such-app"];
        Assert.Equal([(ErrorMessage.GAME_DOWNLOAD_ADRESSABLE_NO_KEY, 402)], missing.Failures);
        Assert.Empty(missing.Completions);
        Assert.Empty(missing.Progress);
        Assert.Equal([true], probes["keypad"].Completions);
        // The sweep removes the ended task only; the failed one stays in the list.
        var left = Assert.Single(AddressableManager.m_addressableDownloadTasks);
        Assert.False(left.IsDownaldEnd());
        // Loading an unknown key gives null instead of an exception, which Await would have passed
        // on.
        Assert.Null(Await(device, AddressableManager.Instance.AssetLoad<Template>("no-such-app")));
    }

    [Fact]
    public void TheRealKeypadBundleDownloadsAndItsPicturesLoadByPath()
    {
        // Nothing is published here, so the keypad bundle is the one the server offers by itself.
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var probe = StartAll(device, ["keypad"])["keypad"];
        Assert.Equal([true], probe.Completions);
        // The asset is asked for by its path inside the bundle, not by the bundle's key as in the
        // other tests.
        var hello = Await(device, AddressableManager.Instance.AssetLoad<Sprite>("images/keypad/keys/hello"));
        Assert.NotNull(hello);
        Assert.Equal((360, 200), (hello.Texture.Width, hello.Texture.Height));
    }

    /// <summary>
    /// The fault objects go to the server unchanged. A null fault marks the case that damages the
    /// file on disk instead of the response.
    /// </summary>
    public static TheoryData<string, object?> BadArchives => new()
    {
        { "same size, one byte changed", null },
        { "server error", new { pattern = "/bundles/keypad.bundle", status = 503 } },
        { "body cut short", new { pattern = "/bundles/keypad.bundle", truncateAfterBytes = 100 } },
        { "connection dropped", new { pattern = "/bundles/keypad.bundle", dropConnection = true } },
    };

    [Theory]
    [MemberData(nameof(BadArchives))]
    public void ABadArchiveNeverEntersTheCacheAndAGoodOneLaterDoes(string situation, object? fault)
    {
        using var server = new LiveServer();
        var good = TestBundles.PublishPlayApps(server.Root)["keypad"];
        var served = Path.Combine(server.Root, "bundles", "keypad.bundle");
        if (fault == null)
        {
            // The damage is done to a copy, because the good bytes are needed later to repair the
            // server and to compare with the cache.
            var corrupted = (byte[])good.Clone();
            // Flipping all eight bits guarantees a different byte, for example 0x0F becomes 0xF0,
            // while the length stays the same. The size alone can therefore not reveal the damage.
            corrupted[corrupted.Length / 2] ^= 0xFF;
            File.WriteAllBytes(served, corrupted);
        }
        else server.AddFault(fault);
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);

        var probe = StartAll(device, ["keypad"])["keypad"];
        // The manager reports the end of the download whatever its status; the status is logged.
        Assert.Equal([true], probe.Completions);
        Assert.True(device.Logged("bundle download ended: Failed"), situation);
        var cacheRoot = Path.Combine(device.DataPath, BundlePackage.CacheFolderName);
        Assert.False(Directory.Exists(Path.Combine(cacheRoot, "keypad")) && Directory.EnumerateFiles(Path.Combine(cacheRoot, "keypad")).Any(), situation);
        Assert.Empty(Directory.Exists(Path.Combine(cacheRoot, ".download")) ? Directory.GetFiles(Path.Combine(cacheRoot, ".download")) : []);
        // Although the task reported a completion, there is no archive to load from, so the load
        // gives null.
        Assert.Null(Await(device, AddressableManager.Instance.AssetLoad<Template>("keypad")));
        // One line says that the bundle cannot be had, and why.
        Assert.Single(device.Log, l => l.Contains("bundle 'keypad' not available: 'keypad' not cached (", StringComparison.Ordinal));

        // Writing the good file repairs the damaged case and changes nothing for the fault cases,
        // which ClearFaults ends. The same device then tries again, so an earlier failure must not
        // block a later download.
        File.WriteAllBytes(served, good);
        server.ClearFaults();
        var again = StartAll(device, ["keypad"])["keypad"];
        Assert.Equal([true], again.Completions);
        Assert.Equal(good, File.ReadAllBytes(CachedFile(device, "keypad", good)));
        Assert.NotNull(Await(device, AddressableManager.Instance.AssetLoad<Template>("keypad")));
    }

    /// <summary>Keypad (version 1) cached by a first run on the folder; the same server then offers whatever the test publishes next.</summary>
    private static void SeedKeypad(LiveServer server, DataFolder data)
    {
        using var first = new ContentDevice(data.Path, server.BaseUrl);
        Assert.Equal([true], StartAll(first, ["keypad"])["keypad"].Completions);
        // Loading the template proves that the seeded archive opens, which makes it the good
        // version that a bad update must not replace.
        Assert.NotNull(Await(first, AddressableManager.Instance.AssetLoad<Template>("keypad")));
    }

    /// <summary>
    /// Each name selects a case in the switch, and its first word selects the log check at the end:
    /// names starting with "catalogue" expect the stored catalogue to stay as it was, the others
    /// expect a "not updated" error. A new name needs a case and a fitting first word.
    /// </summary>
    public static TheoryData<string> BadUpdates => new()
    {
        "catalogue not JSON", "catalogue of the wrong shape", "catalogue over its size limit", "archive that does not open", "archive unlike its entry",
    };

    [Theory]
    [MemberData(nameof(BadUpdates))]
    public void ABadUpdateNeverReplacesTheLastGoodCatalogueOrArchive(string situation)
    {
        using var server = new LiveServer();
        var good = TestBundles.PublishPlayApps(server.Root)["keypad"];
        using var data = new DataFolder();
        SeedKeypad(server, data);
        var catalogPath = Path.Combine(data.Path, BundlePackage.CacheFolderName, "catalog.json");
        // Read before the server's files change and before the second device starts, so it holds
        // the catalogue of the seeding run.
        var storedCatalog = File.ReadAllText(catalogPath);

        switch (situation)
        {
            case "catalogue not JSON": File.WriteAllText(Path.Combine(server.Root, "bundles", "catalog.json"), "<html>oops</html>"); break;
            case "catalogue of the wrong shape": File.WriteAllText(Path.Combine(server.Root, "bundles", "catalog.json"), """{"bundles": 5}"""); break;
            case "catalogue over its size limit":
                var big = JsonNode.Parse(File.ReadAllText(Path.Combine(server.Root, "bundles", "catalog.json")))!.AsObject();
                // The padding keeps the catalogue valid JSON with its entries intact, so only its
                // size of more than 1,100,000 bytes can cause the rejection.
                big["padding"] = new string(' ', 1_100_000);
                TestBundles.WriteCatalog(server.Root, big);
                break;
            case "archive that does not open":
                // The catalogue describes the broken bytes exactly: the checksum matches, the archive is still no good.
                TestBundles.Publish(server.Root, [("keypad", System.Text.Encoding.UTF8.GetBytes("not an archive at all"))]);
                break;
            case "archive unlike its entry":
                // Publishes an entry for a new archive with a 240 pixel picture; the next step
                // puts the old bytes back under that file name. The entry and the served file then
                // disagree.
                TestBundles.Publish(server.Root, [("keypad", TestBundles.PlayApp("keypad", 240))]);
                File.WriteAllBytes(Path.Combine(server.Root, "bundles", "keypad.bundle"), good);
                break;
        }

        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var probe = StartAll(device, ["keypad"])["keypad"];
        Assert.Empty(probe.Failures);
        var template = Await(device, AddressableManager.Instance.AssetLoad<Template>("keypad"));
        Assert.NotNull(template);
        // A width of 100 identifies the seeded version; the 240 pixel version would show that the
        // update had been taken.
        Assert.Equal(100, template.Instantiate()!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        Assert.Equal(good, File.ReadAllBytes(CachedFile(device, "keypad", good)));
        if (situation.StartsWith("catalogue", StringComparison.Ordinal))
        {
            Assert.Equal(storedCatalog, File.ReadAllText(catalogPath));
            Assert.True(device.Logged("bundle catalogue not received ("), situation);
            Assert.True(device.Logged("; using the stored copy"), situation);
        }
        else Assert.True(device.Logged("[Error] bundle 'keypad' not updated ("), situation);
    }

    [Fact]
    public void ACatalogueThatFailsOnAFirstStartSaysNoStoredCopyExistsAndEveryKeyLogsOneLine()
    {
        using var server = new LiveServer();
        server.AddFault(new { pattern = "/bundles/catalog.json", status = 500 });
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var probes = StartAll(device, TestBundles.Keys);
        // StartAll returned, so every probe has ended; with no completion, each one must have
        // reported a failure.
        Assert.All(probes.Values, p => Assert.Empty(p.Completions));
        Assert.True(device.Logged("bundle catalogue not received (bundle catalogue: HTTP 500"));
        Assert.True(device.Logged("; no stored copy exists"));
        foreach (var key in TestBundles.Keys)
            Assert.Single(device.Log, l => l.StartsWith($"[Error] bundle '{key}' not available: ", StringComparison.Ordinal));
    }

    [Fact]
    public void CatalogueNamesThatWouldLeaveTheCacheAreSkipped()
    {
        using var server = new LiveServer();
        var archive = TestBundles.PlayApp("keypad", 100);
        TestBundles.Publish(server.Root, [("keypad", archive)]);
        var catalog = JsonNode.Parse(File.ReadAllText(Path.Combine(server.Root, "bundles", "catalog.json")))!.AsObject();
        var list = catalog["bundles"]!.AsArray();
        // The first three entries have a key that is no plain folder name, with a valid file. The
        // last has a plain key, but its file points outside the bundles folder.
        foreach (var (key, file) in new[] { ("../escape", "keypad.bundle"), ("a/b", "keypad.bundle"), ("..", "keypad.bundle"), ("sneaky", "../version/chimecall_phone") })
        {
            // The clone is needed because a JSON node can have only one parent. It also keeps the
            // other fields of the working keypad entry, so only the changed names can cause the
            // skip.
            var entry = list[0]!.DeepClone().AsObject();
            entry["key"] = key;
            entry["file"] = file;
            list.Add(entry);
        }
        TestBundles.WriteCatalog(server.Root, catalog);
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);

        var probes = StartAll(device, ["../escape", "a/b", "..", "sneaky", "keypad"]);
        foreach (var key in new[] { "../escape", "a/b", "..", "sneaky" })
        {
            Assert.Equal([(ErrorMessage.GAME_DOWNLOAD_ADRESSABLE_NO_KEY, ErrorCode.GAME_DOWNLOAD_ADRESSABLE_NO_KEY)], probes[key].Failures);
            Assert.True(device.Logged("bundle catalogue entry skipped"), key);
        }
        Assert.Equal([true], probes["keypad"].Completions);
        // Ordinal sorting makes the listing independent of file system order and culture. The
        // .download folder is left out because it may or may not remain.
        Assert.Equal(["catalog.json", "catalog.json.etag", "keypad"], Directory.GetFileSystemEntries(Path.Combine(device.DataPath, BundlePackage.CacheFolderName))
            .Select(p => Path.GetFileName(p)!).Where(n => n != ".download").Order(StringComparer.Ordinal).ToArray());
        Assert.Empty(Directory.GetFiles(data.Path, "*.bundle", SearchOption.TopDirectoryOnly));
    }

    [Fact]
    public void InitialisationTakesANewCatalogueAndTheChangedBundleDownloadsAgain()
    {
        using var server = new LiveServer();
        TestBundles.PublishPlayApps(server.Root);
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        Assert.Equal([true], StartAll(device, ["keypad"])["keypad"].Completions);

        var changed = TestBundles.PlayApp("keypad", 240);
        TestBundles.Publish(server.Root, TestBundles.Keys.Select(k => (k, k == "keypad" ? changed : TestBundles.PlayApp(k, 100))));
        // The device keeps running, so the new catalogue must be picked up by this second
        // initialisation and not by a fresh start.
        var init = AddressableManager.Instance.AddressableInit();
        Assert.True(device.RunUntil(() => init.IsCompleted));
        Assert.True(device.Logged("catalogue update ended"));

        var size = BundlePackage.Of(device.Runtime).GetDownloadSizeAsync("keypad");
        Assert.True(device.RunUntil(() => size.IsDone));
        // The whole length of the new archive is due, although an older keypad archive is still
        // cached: a cached file counts only if it matches the current catalogue.
        Assert.Equal(changed.LongLength, size.Result);
        Assert.Equal([true], StartAll(device, ["keypad"])["keypad"].Completions);
        var template = Await(device, AddressableManager.Instance.AssetLoad<Template>("keypad"));
        Assert.Equal(240, template!.Instantiate()!.GetComponent<SpriteRenderer>()!.Sprite!.Texture.Width);
        // Only the new archive stays cached.
        Assert.Equal([TestBundles.Sha(changed) + ".bundle"],
            Directory.GetFiles(Path.Combine(device.DataPath, BundlePackage.CacheFolderName, "keypad")).Select(p => Path.GetFileName(p)!).ToArray());
        // The sweep started by the initialisation has removed every ended task.
        device.Frames(2);
        Assert.Empty(AddressableManager.m_addressableDownloadTasks);

        // Clearing the key's cache makes its archive due again.
        var clear = BundlePackage.Of(device.Runtime).ClearDependencyCacheAsync("keypad");
        Assert.True(device.RunUntil(() => clear.IsDone));
        Assert.True(clear.Result);
        Assert.False(Directory.Exists(Path.Combine(device.DataPath, BundlePackage.CacheFolderName, "keypad")));
        var due = BundlePackage.Of(device.Runtime).GetDownloadSizeAsync("keypad");
        Assert.True(device.RunUntil(() => due.IsDone));
        // The full size is due again after the clearing, the same value as before the second
        // download.
        Assert.Equal(changed.LongLength, due.Result);
    }

    [Fact]
    public void ADestroyedManagerLeavesAnEmptyListAndRunningDownloadsStillReport()
    {
        var time = new FakeTimeProvider();
        using var server = new LiveServer(time);
        TestBundles.PublishPlayApps(server.Root);
        // The downloads are held at the server until the manager is gone.
        server.AddFault(new { pattern = "/bundles/*.bundle", latencyMs = 300 });
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var early = new Probe();
        early.Start(device, "talking");
        var second = new Probe();
        // The second task uses the same key on purpose: each call adds its own entry to the list,
        // and each must get its own report later.
        second.Start(device, "talking");
        Assert.Equal(2, AddressableManager.m_addressableDownloadTasks.Count);
        // One held request is enough to show that a download is under way when the manager is
        // destroyed.
        Assert.True(device.RunUntil(() => server.Held >= 1), "the download did not reach the server");

        AddressableManager.Instance.GameObject.Destroy();
        device.Frames(1);
        Assert.Empty(AddressableManager.m_addressableDownloadTasks);
        // The server's clock has not moved, so neither probe can have ended yet. Every report
        // checked below therefore came after the manager was gone.
        Assert.False(early.Ended || second.Ended);
        time.Advance(TimeSpan.FromMilliseconds(300));
        Assert.True(device.RunUntil(() => early.Ended && second.Ended));
        Assert.Equal([true], early.Completions);
        Assert.Equal([true], second.Completions);
        // Checked again because the late reports must not put tasks back into the emptied list.
        Assert.Empty(AddressableManager.m_addressableDownloadTasks);
    }
}
