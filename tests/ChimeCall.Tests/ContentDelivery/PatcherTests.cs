// The start-up patcher against the real content server: first start, offline starts, failed downloads, update checks, unusable version files.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.Tests.ContentDelivery;

/// <summary>
/// Runs the start-up patcher in headless app runs and checks what it stores, what it puts in the
/// static VTPatchDataContainer, and which popups and log events it causes. RunPatcher starts
/// VTPatchInit on the runtime's step runner and steps frames until it ends. Many tests first make a
/// good run with SeededRun, then break or change something on the server, start a second device on
/// the same data folder, and compare files and Snapshot texts. The container is shared by
/// successive runs, so a Snapshot must be taken before the next run starts. The downloader tests
/// use RunPatcher and Offline as well.
/// </summary>
public sealed class PatcherTests
{
    /// <summary>An address whose host never resolves: the reachability test fails and no request gets anywhere.</summary>
    public const string Offline = "http://offline.invalid:9";

    /// <summary>
    /// Returns the step even when time runs out, so callers must check IsDone themselves. Many also
    /// check WasStopped, because a step that was cut off is not a completed run.
    /// </summary>
    public static TimedStep RunPatcher(ContentDevice device, double maxSeconds = 20)
    {
        var step = device.Runtime.GlobalSteps.StartStep(VTPatcherModule.VTPatchInit());
        device.RunUntil(() => step.IsDone, maxSeconds);
        return step;
    }

    /// <summary>Runs frames until the log service has stored an event of that name (asked every few frames).</summary>
    private static void WaitForEvent(ContentDevice device, LiveServer server, string eventName)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (server.LoggedEvents(eventName).Count == 0)
        {
            // The time limit turns an event that never arrives into a failed test with a clear
            // message instead of an endless loop.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"no '{eventName}' event reached the log service");
            // The condition never holds, so this runs frames for about 50 ms. The app needs those
            // frames to get its log request out between two queries.
            device.RunUntil(() => false, 0.05);
        }
    }

    private static string Local(ContentDevice device, string name) =>
        Path.Combine(device.DataPath, VTPatcherLocalFileManager.localFolderName, name);

    /// <summary>The container's values as one comparable text.</summary>
    private static string Snapshot() => new JsonObject
    {
        ["app_info"] = VTPatchDataContainer.joAppInfo?.DeepClone(),
        ["listdata"] = VTPatchDataContainer.joCdnListData?.DeepClone(),
        ["event"] = new JsonArray((VTPatchDataContainer.joEventListData ?? []).Select(e => (JsonNode?)e.DeepClone()).ToArray()),
        ["notice"] = VTPatchDataContainer.strAppNotice,
        ["version"] = VTPatchDataContainer.nAppVersion,
        ["items"] = string.Join(";", VTPatchDataContainer.lstDLCInfo ?? []),
    }.ToJsonString();

    /// <summary>
    /// Fetches the text over HTTP, so stored files are compared with what a client receives. The
    /// request runs on the thread pool because this thread blocks for the result, and a
    /// continuation queued to the blocked thread would never run. The path must begin with a slash.
    /// </summary>
    private static string Served(LiveServer server, string path) =>
        Task.Run(() => new HttpClient().GetStringAsync(server.BaseUrl + path)).GetAwaiter().GetResult();

    /// <summary>
    /// Rewrites the version file on the server's disk, and the running server hands out the new
    /// text on the next request. AsObject throws if the file is no JSON object, so this cannot be
    /// used after a test has put broken text there.
    /// </summary>
    private static void EditVersionFile(LiveServer server, Action<JsonObject> edit)
    {
        var path = Path.Combine(server.Root, "version", "chimecall_phone");
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(file);
        File.WriteAllText(path, file.ToJsonString());
    }

    /// <summary>
    /// The second run has an address that answers nothing, so the values it ends up with can come
    /// only from the files of the first run.
    /// </summary>
    [Fact]
    public void FirstStartStoresBothFilesAndLaterStartsOfflineGiveTheSameValues()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        string online;
        using (var first = new ContentDevice(data.Path, server.BaseUrl))
        {
            var step = RunPatcher(first);
            Assert.True(step.IsDone && !step.WasStopped);
            Assert.Equal(Served(server, "/version/chimecall_phone"), File.ReadAllText(Local(first, VTPatcherLocalFileManager.versionFileName)));
            Assert.Equal(Served(server, "/contents/list.json"), File.ReadAllText(Local(first, VTPatcherLocalFileManager.cdnListFileName)));
            var albums = JsonNode.Parse(File.ReadAllText(Path.Combine(server.Root, "contents", "list.json")))!["data"]!["album_list"]!.AsArray();
            var items = VTPatchDataContainer.lstDLCInfo!;
            Assert.Equal(albums.Count, items.Length);
            // Compares ids in sequence, so the items must keep the order of the served list and
            // not just its content.
            Assert.Equal(albums.Select(a => a!["album_item_id"]!.GetValue<int>()), items.Select(i => i.nID));
            Assert.Equal(albums.Select(a => a!["data"]!["checksum"]!.GetValue<string>()), items.Select(i => i.checksum));
            Assert.All(items, i => Assert.StartsWith(server.BaseUrl + "/media/", i.downloadURL));
            Assert.True(VTPatchDataContainer.isValidPatchData);
            // Exists is asked first, so the check passes when no popup was ever made and Instance
            // is read only if there is one.
            Assert.False(NativePopupOverlay.Exists && NativePopupOverlay.Instance.IsShowingAlert);
            // Taken while this run's values are in the container; the offline run below fills the
            // same static fields.
            online = Snapshot();
        }

        using var offline = new ContentDevice(data.Path, Offline);
        var again = RunPatcher(offline);
        Assert.True(again.IsDone && !again.WasStopped);
        Assert.Equal(online, Snapshot());
    }

    /// <summary>
    /// With neither network nor stored copies the patcher cannot go on: it stays unfinished behind
    /// a popup with one button, and the app quits when that button is pressed, not before.
    /// </summary>
    [Fact]
    public void FirstStartWithoutNetworkShowsTheFatalPopupAndItsButtonQuits()
    {
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, Offline);
        // RunPatcher would wait its full 20 seconds here, since the step does not end while the
        // popup is open. A fixed number of frames is enough to bring the popup up.
        var step = device.Runtime.GlobalSteps.StartStep(VTPatcherModule.VTPatchInit());
        device.Frames(120);

        Assert.False(step.IsDone);
        var alert = Assert.Single(NativePopupOverlay.Instance.Alerts);
        Assert.False(alert.IsTwoButton);
        Assert.Equal("", alert.Title);
        Assert.Equal(LocalizationTable.GetText("fatal_failed_to_connect_to_server"), alert.Message);
        Assert.NotEqual("fatal_failed_to_connect_to_server", alert.Message);
        Assert.False(File.Exists(Local(device, VTPatcherLocalFileManager.versionFileName)));
        Assert.False(device.Runtime.QuitRequested);

        alert.Ok();
        Assert.True(device.Runtime.QuitRequested);
    }

    /// <summary>A first run online on a new data folder; returns the container's values it read.</summary>
    private static string SeededRun(LiveServer server, DataFolder data)
    {
        // The device is disposed on return but the data folder stays, so the caller can start
        // another run on the copies stored here.
        using var first = new ContentDevice(data.Path, server.BaseUrl);
        Assert.True(RunPatcher(first).IsDone);
        // Makes sure that the starting point is good; otherwise later comparisons could match two
        // equally empty results.
        Assert.True(VTPatchDataContainer.isValidPatchData);
        return Snapshot();
    }

    /// <summary>
    /// Takes the folder and not a device, so stored files can be read when no run is alive. It
    /// throws if the file is missing, which also makes it a check that the copy exists.
    /// </summary>
    private static byte[] Stored(DataFolder data, string name) =>
        File.ReadAllBytes(Path.Combine(data.Path, VTPatcherLocalFileManager.localFolderName, name));

    /// <summary>
    /// A server that answers with an error is treated like no network: the run completes, the
    /// stored files stay byte for byte the same, and the container gets the values of the first
    /// run.
    /// </summary>
    [Fact]
    public void AFailedDownloadGoesOnWithTheStoredCopiesAsOffline()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var online = SeededRun(server, data);
        var version = Stored(data, VTPatcherLocalFileManager.versionFileName);
        var list = Stored(data, VTPatcherLocalFileManager.cdnListFileName);

        // Added after the seeded run, so that one stores good copies. The pattern covers just the
        // version address, which leaves the log service reachable for the error event checked at
        // the end.
        server.AddFault(new { pattern = "/version/*", status = 503 });
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var step = RunPatcher(device);

        Assert.True(step.IsDone && !step.WasStopped);
        Assert.True(device.Logged("[Exception] Network error while request version file - "));
        Assert.Equal(version, File.ReadAllBytes(Local(device, VTPatcherLocalFileManager.versionFileName)));
        Assert.Equal(list, File.ReadAllBytes(Local(device, VTPatcherLocalFileManager.cdnListFileName)));
        Assert.Equal(online, Snapshot());
        // The failure reaches the log service.
        WaitForEvent(device, server, "patcher_error");
        Assert.Contains(server.LoggedEvents("patcher_error"), e => e["msg"]?.GetValue<string>() == "onFileReceived:HTTPRequestCallNone");
    }

    /// <summary>
    /// A popup needs an offered version above the app's. With 2.5 installed, 2.0 gives none even
    /// when forced, while 3 with force gives one button. Unforced, 3.1 gives two buttons if there
    /// is a notice to show and none if the notice is empty.
    /// </summary>
    public static TheoryData<string, string, int, string, string> UpdateCases => new()
    {
        // app version, offered version, force_update, notice, expected popup
        { "2.5", "2.0", 1, "Please update", "none" },
        { "2.5", "2", 0, "Something new", "none" },
        { "2.5", "3", 1, "Please update", "one button" },
        { "2.5", "3.1", 0, "", "none" },
        { "2.5", "3.1", 0, "Something new", "two buttons" },
        { "1.0.0", "2", 1, "Please update", "one button" },
    };

    /// <summary>
    /// Each row edits the version file before the run, then checks the popup and what its button
    /// does. The one-button popup leads to the store page and quits the app; closing the two-button
    /// popup opens nothing and lets the app go on.
    /// </summary>
    [Theory]
    [MemberData(nameof(UpdateCases))]
    public void UpdateCheck(string appVersion, string offered, int force, string notice, string expected)
    {
        using var server = new LiveServer();
        EditVersionFile(server, f =>
        {
            f["app_info"]!["version"] = offered;
            f["app_info"]!["force_update"] = force;
            f["app_info"]!["notice"] = notice;
        });
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl, "--app-version", appVersion);
        var step = RunPatcher(device);

        // The run goes on to the contents list while a popup is open.
        Assert.True(step.IsDone && !step.WasStopped);
        Assert.NotNull(VTPatchDataContainer.lstDLCInfo);
        var alerts = NativePopupOverlay.Exists ? NativePopupOverlay.Instance.Alerts.ToList() : [];
        if (expected == "none")
        {
            Assert.Empty(alerts);
            // No popup means no button to press, so the remaining checks do not apply.
            return;
        }
        var alert = Assert.Single(alerts);
        Assert.Equal("Notice", alert.Title);
        Assert.Equal(notice, alert.Message);
        Assert.Equal(expected == "two buttons", alert.IsTwoButton);
        if (expected == "one button")
        {
            alert.Ok();
            // The event travels to the server by a request that needs further frames, so it cannot
            // be read directly after the button press.
            WaitForEvent(device, server, "patcher_update");
            Assert.Equal(["ok"], server.LoggedEvents("patcher_update").Select(e => e["button"]!.GetValue<string>()));
            var opened = device.Runtime.Platform.Opened.Select(o => o.Target).ToList();
            // Comparing with a one-element list also proves that the page was opened exactly once.
            Assert.Equal([BuildSettings.StorePage(BuildSettings.Current.StorePageGoogle, VTSettingAppInfomation.GetstoreId())], opened);
            Assert.StartsWith(server.BaseUrl + "/store/", opened[0]);
            Assert.True(device.Runtime.QuitRequested);
        }
        else
        {
            alert.Cancel();
            WaitForEvent(device, server, "patcher_update");
            Assert.Equal(["close"], server.LoggedEvents("patcher_update").Select(e => e["button"]!.GetValue<string>()));
            Assert.Empty(device.Runtime.Platform.Opened);
            Assert.False(device.Runtime.QuitRequested);
        }
    }

    /// <summary>
    /// The app keeps the server's tag next to each stored file and sends it with the next request.
    /// A 304 answer has no body, so the stored copy must serve as the result.
    /// </summary>
    [Fact]
    public void StoredCopiesAreAskedForWithTheirETagAndA304KeepsThem()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var online = SeededRun(server, data);
        string[] names = [VTPatcherLocalFileManager.versionFileName, VTPatcherLocalFileManager.cdnListFileName];
        // HTTP entity tags include their quotation marks, so a stored tag starting with one was
        // saved as the server sent it.
        foreach (var name in names) Assert.StartsWith("\"", File.ReadAllText(Path.Combine(data.Path, VTPatcherLocalFileManager.localFolderName, name + VTPatcherLocalFileManager.etagSuffix)));
        // Write times are recorded because equal content would not reveal a needless rewrite of
        // the same bytes.
        var written = names.Select(n => File.GetLastWriteTimeUtc(Path.Combine(data.Path, VTPatcherLocalFileManager.localFolderName, n))).ToArray();

        using (var again = new ContentDevice(data.Path, server.BaseUrl))
        {
            Assert.True(RunPatcher(again).IsDone);
            Assert.True(again.Logged("[Debug] version_data.json unchanged on the server"));
            Assert.True(again.Logged("[Debug] list_data.json unchanged on the server"));
            Assert.Equal(online, Snapshot());
            Assert.Equal(written, names.Select(n => File.GetLastWriteTimeUtc(Path.Combine(data.Path, VTPatcherLocalFileManager.localFolderName, n))).ToArray());
        }

        // A changed file has another tag: it comes whole and replaces the stored copy.
        EditVersionFile(server, v => v["notice"] = "changed");
        using var changed = new ContentDevice(data.Path, server.BaseUrl);
        Assert.True(RunPatcher(changed).IsDone);
        Assert.False(changed.Logged("[Debug] version_data.json unchanged on the server"));
        Assert.Equal("changed", VTPatchDataContainer.strAppNotice);
        Assert.Equal(Served(server, "/version/chimecall_phone"), File.ReadAllText(Local(changed, VTPatcherLocalFileManager.versionFileName)));
    }

    /// <summary>
    /// The columns are the served path, a label for failure messages and the text to serve. Some
    /// texts do not parse at all; others are valid JSON that lacks a needed key or has a value of
    /// the wrong type. One repeats a key, which would leave open which of the two values counts.
    /// </summary>
    public static TheoryData<string, string, string> UnusableAnswers => new()
    {
        { "version/chimecall_phone", "not JSON", "<html>busy</html>" },
        { "version/chimecall_phone", "an array", "[1, 2]" },
        { "version/chimecall_phone", "no event list", """{"app_info":{"version":"1.0","force_update":0},"listdata":{"url":"x"},"notice":"","version":1}""" },
        { "version/chimecall_phone", "no force_update", """{"app_info":{"version":"9.0"},"listdata":{"url":"x"},"event":[],"notice":"","version":1}""" },
        { "version/chimecall_phone", "a repeated key", """{"app_info":{"version":"1.0","force_update":0},"app_info":{"version":"1.0","force_update":0},"listdata":{"url":"x"},"event":[],"notice":"","version":1}""" },
        { "version/chimecall_phone", "version not a number", """{"app_info":{"version":"1.0","force_update":0},"listdata":{"url":"x"},"event":[],"notice":"","version":"one"}""" },
        { "version/chimecall_phone", "empty", "" },
        { "contents/list.json", "not JSON", "{\"data\": {\"album_list\": [" },
        { "contents/list.json", "an array", "[]" },
        { "contents/list.json", "no album list", """{"data":{}}""" },
    };

    /// <summary>
    /// These answers arrive without any network error, so they must be judged by their content
    /// before they are stored. If a bad text replaced the good copy, a later offline start would
    /// have nothing usable either.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableAnswers))]
    public void AnAnswerOfTheWrongShapeNeverReplacesTheStoredCopy(string served, string situation, string text)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var online = SeededRun(server, data);
        var version = Stored(data, VTPatcherLocalFileManager.versionFileName);
        var list = Stored(data, VTPatcherLocalFileManager.cdnListFileName);

        // Written after the seeded run, so the stored copies and the snapshot come from the good
        // files.
        File.WriteAllText(Path.Combine(server.Root, served), text);
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var step = RunPatcher(device);

        Assert.True(step.IsDone && !step.WasStopped, situation);
        Assert.True(device.Logged("is not usable"), situation);
        Assert.Equal(version, Stored(data, VTPatcherLocalFileManager.versionFileName));
        Assert.Equal(list, Stored(data, VTPatcherLocalFileManager.cdnListFileName));
        Assert.Equal(online, Snapshot());
    }

    /// <summary>
    /// The first two rows go past a file limit: 1,100,000 characters against 1,048,576 bytes and
    /// 4,300,000 against 4,194,304. The third keeps the file small and exceeds the limit of the
    /// event list alone. The expected log text differs by row, which shows that the intended limit
    /// was the one that acted.
    /// </summary>
    [Theory]
    [InlineData("version/chimecall_phone", "notice", 1_100_000, "answer larger than the limit of 1048576 bytes")]
    [InlineData("contents/list.json", "padding", 4_300_000, "answer larger than the limit of 4194304 bytes")]
    [InlineData("version/chimecall_phone", "event", 6_000, "over the limit of 4000")]
    public void AnAnswerOverItsSizeLimitIsAFailureThatLeavesTheStoredCopy(string served, string key, int size, string logged)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var online = SeededRun(server, data);
        var version = Stored(data, VTPatcherLocalFileManager.versionFileName);
        var list = Stored(data, VTPatcherLocalFileManager.cdnListFileName);

        // Valid JSON of the right shape, only too large: the file limits are 1 MiB and 4 MiB, and the
        // event list's is set low here (its own default is as large as the whole version file's).
        var path = Path.Combine(server.Root, served);
        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        // For the event row, 6000 / 30 gives 200 entries. Each is 36 characters of compact JSON,
        // so the list has over 7200, well above 4000 but far below the limit of the whole file.
        file[key] = key == "event"
            ? new JsonArray(Enumerable.Range(0, size / 30).Select(i => (JsonNode)new JsonObject { ["event_id"] = $"filler_{i:D5}", ["url"] = "" }).ToArray())
            : new string('x', size);
        File.WriteAllText(path, file.ToJsonString());
        using var device = new ContentDevice(data.Path, server.BaseUrl, "--max-bytes-event-list", "4000");
        var step = RunPatcher(device);

        Assert.True(step.IsDone && !step.WasStopped);
        Assert.True(device.Logged(logged), served);
        Assert.Equal(version, Stored(data, VTPatcherLocalFileManager.versionFileName));
        Assert.Equal(list, Stored(data, VTPatcherLocalFileManager.cdnListFileName));
        Assert.Equal(online, Snapshot());
    }

    /// <summary>
    /// There is no earlier copy to fall back on here, yet the run must still end and not hang. Code
    /// that follows the patcher therefore has to expect an invalid container and a null item list.
    /// </summary>
    [Fact]
    public void AnUnusableVersionFileOnAFirstStartLeavesNoPatchDataAndTheRunCompletes()
    {
        using var server = new LiveServer();
        File.WriteAllText(Path.Combine(server.Root, "version", "chimecall_phone"), "<html>busy</html>");
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var step = RunPatcher(device);

        Assert.True(step.IsDone && !step.WasStopped);
        Assert.True(device.Logged("[Exception] version text is invailable"));
        Assert.False(VTPatchDataContainer.isValidPatchData);
        Assert.Null(VTPatchDataContainer.lstDLCInfo);
        // ReadAllText throws on a missing file, so this states that the version file exists and is
        // empty: the unusable text was not stored.
        Assert.Equal("", File.ReadAllText(Local(device, VTPatcherLocalFileManager.versionFileName)));
    }

    /// <summary>
    /// The addresses fail in different ways: one has no scheme or host, one has a scheme that
    /// HttpClient does not support, and one has a space in its host name. None can lead to an
    /// answer, so a patcher that only waited for one would never finish.
    /// </summary>
    [Theory]
    [InlineData("contents/list.json")]
    [InlineData("ftp://127.0.0.1/list.json")]
    [InlineData("http://exa mple/list.json")]
    public void AContentsListAddressTheClientCannotUseEndsTheRunInsteadOfWaitingForEver(string address)
    {
        using var server = new LiveServer();
        var file = Path.Combine(server.Root, "version", "chimecall_phone");
        var version = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        version["listdata"]!["url"] = address;
        File.WriteAllText(file, version.ToJsonString());
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var step = RunPatcher(device);
        // RunPatcher gives up after its time limit without failing, so this is the check that
        // catches a hanging run.
        Assert.True(step.IsDone && !step.WasStopped, address);
        Assert.Null(VTPatchDataContainer.lstDLCInfo);
    }

    /// <summary>
    /// Here the version file is good and only the list is bad, with no stored copy to use.
    /// isValidPatchData is then true while lstDLCInfo is null, so the flag alone does not promise a
    /// list of items.
    /// </summary>
    [Fact]
    public void AContentsListThatIsNotAnObjectLeavesTheListUnset()
    {
        using var server = new LiveServer();
        File.WriteAllText(Path.Combine(server.Root, "contents", "list.json"), "[]");
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var step = RunPatcher(device);
        Assert.True(step.IsDone && !step.WasStopped);
        Assert.True(VTPatchDataContainer.isValidPatchData);
        Assert.Null(VTPatchDataContainer.lstDLCInfo);
    }

    /// <summary>
    /// The major version is the whole number before the first dot. It is cut and not rounded, so
    /// 2.9 gives 2, and it may have several digits or no dot at all, so 12 gives 12.
    /// </summary>
    [Theory]
    [InlineData("2.9", 2)]
    [InlineData("12", 12)]
    [InlineData("1.0.0", 1)]
    [InlineData("3.1.4", 3)]
    public void TheAppsMajorVersion(string text, int major)
    {
        Assert.True(VTPatcherDataParsor.TryMajor(text, out var got));
        Assert.Equal(major, got);
    }
}
