// The call-video downloader against the real content server: first run, reuse, changed checksums, broken copies, environment and network failures.
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;

namespace ChimeCall.Tests.ContentDelivery;

/// <summary>
/// Runs the call-video downloader inside headless app runs against a live server and checks what
/// ends up in the download folder. Start lets the patcher fill the static VTPatchDataContainer and
/// hands its item list to the shared VTContentsDownloader.Instance; Download then steps frames
/// until the download step ends. Both objects are static, so they hold the values of the latest
/// run, and a server edit must come before the run that should see it. SettingDownloadInfo takes
/// stock of the folder, which is why tests repeat it after files change and before they ask
/// IsDownloadRequestFile again.
/// </summary>
public sealed class ContentsDownloaderTests
{
    private const SystemLanguage English = SystemLanguage.English;

    /// <summary>A platform whose free storage is a fixed number of bytes.</summary>
    private sealed class SmallDisk(ulong freeBytes) : IVTApplication
    {
        public string GetDataPath() => "";
        /// <summary>
        /// Permission is granted at once, so a refused download in a test that uses this platform
        /// cannot come from a missing permission.
        /// </summary>
        public void PermissionCheck(VTPermissionDefine permissionDefine, Action<bool> result) => result(true);
        public bool IsPermission(VTPermissionDefine permissionDefine) => true;
        public bool IsTestMode() => false;
        public bool IsTestModeNonMessage() => false;
        public string GetDeeplinkURL() => "";
        /// <summary>
        /// Only the free figure is invented; the decision is left to the desktop platform's own
        /// HasRoomFor, so the test exercises that rule and not a copy of it.
        /// </summary>
        public bool CheckAvailableStorageSpace(ulong checkSize) => VTDesktopApplication.HasRoomFor(freeBytes, checkSize);
        public bool IsPushEnabled(bool isPushEnabled) => true;
    }

    /// <summary>Runs the patcher (for the contents list), then makes the downloader on the patcher's folder.</summary>
    private static VTContentsDownloader Start(ContentDevice device)
    {
        // The patcher has to finish first because the next call reads lstDLCInfo, which it fills.
        // An offline run passes here too when the folder holds the copies of an earlier run.
        Assert.True(PatcherTests.RunPatcher(device).IsDone);
        var downloader = VTContentsDownloader.Instance;
        // After this call the download folder exists: tests list it straight after Start, and
        // Directory.GetFiles would throw on a missing folder.
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        return downloader;
    }

    /// <summary>
    /// Returns the progress values in the order they were reported. The step also ends when a
    /// download fails, so a normal return says nothing about success; callers check
    /// GetDownloadFaildReason or the folder.
    /// </summary>
    private static List<float> Download(ContentDevice device, VTContentsDownloader downloader, int n)
    {
        var progress = new List<float>();
        // Plain assignment replaces the handler of an earlier call, so a second download on the
        // shared instance does not add to the first one's list.
        downloader.onChangeProgressValue = progress.Add;
        var step = device.Runtime.GlobalSteps.StartStep(downloader.RunDownloadContetnsAsync(English, n));
        Assert.True(device.RunUntil(() => step.IsDone));
        return progress;
    }

    private static string Dlc(ContentDevice device) =>
        Path.Combine(device.DataPath, VTPatcherLocalFileManager.localFolderName, VTContentsDownloader.downloadFolderName);

    /// <summary>
    /// Reads the server's file at the moment of the call. A test that needs the checksum from
    /// before an edit must therefore take it before calling EditItem.
    /// </summary>
    private static string ChecksumOf(LiveServer server, int n) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(server.Root, "contents", "list.json")))!["data"]!["album_list"]!.AsArray()
            .First(a => a!["album_item_id"]!.GetValue<int>() == n)!["data"]!["checksum"]!.GetValue<string>();

    /// <summary>
    /// Changes one item in the list on the server's disk; First throws if no item has that id. The
    /// app learns of it when a later patcher run fetches the list, so a device already started
    /// keeps the old values.
    /// </summary>
    private static void EditItem(LiveServer server, int n, Action<JsonObject> edit)
    {
        var path = Path.Combine(server.Root, "contents", "list.json");
        var list = JsonNode.Parse(File.ReadAllText(path))!;
        edit(list["data"]!["album_list"]!.AsArray().First(a => a!["album_item_id"]!.GetValue<int>() == n)!.AsObject());
        File.WriteAllText(path, list.ToJsonString());
    }

    /// <summary>
    /// Covers the whole life of one video over two runs on the same folder. The request counter is
    /// set up before the first run, so its total spans both.
    /// </summary>
    [Fact]
    public void FirstRunDownloadsTheVideoAndItsMarkerAndTheSameListLaterNeedsNothing()
    {
        using var server = new LiveServer();
        var media = server.CountRequests("/media/*");
        using var data = new DataFolder();
        var checksum = ChecksumOf(server, 3);
        using (var device = new ContentDevice(data.Path, server.BaseUrl))
        {
            var downloader = Start(device);
            Assert.Empty(Directory.GetFiles(Dlc(device)));
            Assert.True(downloader.IsDownloadRequestFile(3, English));

            var progress = Download(device, downloader, 3);
            Assert.Equal("", downloader.GetDownloadFaildReason());
            Assert.NotEmpty(progress);
            Assert.All(progress, p => Assert.InRange(p, 0f, 1f));
            Assert.Equal(File.ReadAllBytes(Path.Combine(server.Root, "media", "3_EN.mp4")), File.ReadAllBytes(Path.Combine(Dlc(device), "3_EN.mp4")));
            // The marker carries its information in its name alone: for a checksum ab12 it would
            // be 3_EN_ab12_.bin with zero bytes. A new checksum thus means another file name.
            var marker = new FileInfo(Path.Combine(Dlc(device), $"3_EN_{checksum}_.bin"));
            Assert.True(marker.Exists);
            Assert.Equal(0, marker.Length);
            // In ordinal order '.' (46) sorts before '_' (95), so the video comes first whatever
            // the checksum is. Comparing the full list also proves that no partial file stayed
            // behind.
            Assert.Equal(["3_EN.mp4", marker.Name], Directory.GetFiles(Dlc(device)).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal));
        }
        Assert.Equal(1, media.Count);

        using var next = new ContentDevice(data.Path, server.BaseUrl);
        var again = Start(next);
        Assert.False(again.IsDownloadRequestFile(3, English));
        // Item 4 is listed but not on disk, so it is wanted. The two calls below return false for
        // another reason: id 42 and a Korean item 3 are not in the list, so false means "nothing
        // to fetch" and not "file present".
        Assert.True(again.IsDownloadRequestFile(4, English));
        Assert.False(again.IsDownloadRequestFile(42, English));
        Assert.False(again.IsDownloadRequestFile(3, SystemLanguage.Korean));
        // Still one request: neither the second patcher run nor the questions above touched the
        // media address.
        Assert.Equal(1, media.Count);
    }

    /// <summary>
    /// Checks the order of replacement: the outdated video and marker go while the new list is
    /// being taken in, and the new pair arrives with the later download.
    /// </summary>
    [Fact]
    public void AChangedChecksumDeletesTheOldPairBeforeTheNewDownload()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        var old = ChecksumOf(server, 3);
        using (var device = new ContentDevice(data.Path, server.BaseUrl)) Download(device, Start(device), 3);

        // The server now hands out another file under the same address, listed with its own checksum.
        var media = Path.Combine(server.Root, "media", "3_EN.mp4");
        File.Copy(Path.Combine(server.Root, "media", "5_EN.mp4"), media, overwrite: true);
        // The list holds SHA-256 as lower-case hex, so the new value is computed in the same form
        // from the bytes now served.
        var renewed = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(media)));
        EditItem(server, 3, item =>
        {
            item["data"]!["checksum"] = renewed;
            // The size has to change along with the checksum, since an answer with far more bytes
            // than listed is refused.
            item["data"]!["size"] = new FileInfo(media).Length;
        });
        using var next = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(next);
        Assert.True(downloader.IsDownloadRequestFile(3, English));
        // No download has been started in this run yet, so the empty folder shows that the old
        // pair is not kept until its replacement arrives.
        Assert.Empty(Directory.GetFiles(Dlc(next)));

        Download(next, downloader, 3);
        Assert.Equal(File.ReadAllBytes(media), File.ReadAllBytes(Path.Combine(Dlc(next), "3_EN.mp4")));
        Assert.True(File.Exists(Path.Combine(Dlc(next), $"3_EN_{renewed}_.bin")));
        Assert.False(File.Exists(Path.Combine(Dlc(next), $"3_EN_{old}_.bin")));
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.False(downloader.IsDownloadRequestFile(3, English));
    }

    /// <summary>
    /// A marker with the right checksum is not enough: the video must exist and have content.
    /// Otherwise an interrupted or emptied copy would be taken as ready for good.
    /// </summary>
    [Theory]
    [InlineData("empty media")]
    [InlineData("missing media")]
    public void ABrokenCopyWithAMatchingMarkerCountsAsMissing(string situation)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(device);
        File.WriteAllBytes(Path.Combine(Dlc(device), $"3_EN_{ChecksumOf(server, 3)}_.bin"), []);
        if (situation == "empty media") File.WriteAllBytes(Path.Combine(Dlc(device), "3_EN.mp4"), []);
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);

        Assert.True(downloader.IsDownloadRequestFile(3, English));
        // The marker is removed as well, so the next download starts from an empty folder.
        Assert.Empty(Directory.GetFiles(Dlc(device)));
    }

    [Theory]
    [InlineData("no internet", "network_not_connected")]
    [InlineData("not enough free space", "external_storage_exceed_for_download")]
    public void AnEnvironmentThatCannotTakeTheDownloadSetsItsReasonAndMakesNoRequest(string situation, string term)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        // The contents list comes from an earlier run; this one may be offline.
        using (var earlier = new ContentDevice(data.Path, server.BaseUrl)) Start(earlier);
        // 80 MB asked of a disk with 150 MB free: the download needs twice its size.
        EditItem(server, 3, item => item["data"]!["size"] = 80_000_000);
        // This run is needed to store the edited size in the data folder; the offline case below
        // cannot fetch it and works from that stored list.
        using (var listed = new ContentDevice(data.Path, server.BaseUrl)) Start(listed);
        var media = server.CountRequests("/media/*");

        using var device = new ContentDevice(data.Path, situation == "no internet" ? PatcherTests.Offline : server.BaseUrl);
        var downloader = Start(device);
        // Put in place after Start, so it affects the download step alone. The 80,000,000 bytes
        // would fit once into 150,000,000, but the doubled need of 160,000,000 does not.
        if (situation == "not enough free space") VTApplication.Instance.application = new SmallDisk(150_000_000);
        Assert.True(downloader.IsDownloadRequestFile(3, English));
        Download(device, downloader, 3);

        Assert.Equal(LocalizationTable.GetText(term), downloader.GetDownloadFaildReason());
        // Rules out a text lookup that merely echoes its key, which would let the comparison above
        // pass without a real message.
        Assert.NotEqual(term, downloader.GetDownloadFaildReason());
        Assert.Empty(Directory.GetFiles(Dlc(device)));
        Assert.Equal(0, media.Count);
    }

    /// <summary>
    /// The three faults name the one video's address, so the patcher's own requests still succeed
    /// and the failure falls in the download. AddFault sends each object to the server as a JSON
    /// rule.
    /// </summary>
    public static TheoryData<string, object> BrokenDownloads => new()
    {
        { "cut short", new { pattern = "/media/3_EN.mp4", truncateAfterBytes = 50_000 } },
        { "server error", new { pattern = "/media/3_EN.mp4", status = 500 } },
        { "connection dropped", new { pattern = "/media/3_EN.mp4", dropConnection = true } },
    };

    [Theory]
    [MemberData(nameof(BrokenDownloads))]
    public void AFailedDownloadSetsTheFailureReasonAndLeavesNothingThatCountsAsAvailable(string situation, object fault)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(device);
        server.AddFault(fault);

        Download(device, downloader, 3);
        Assert.Equal(LocalizationTable.GetText("download_failed"), downloader.GetDownloadFaildReason());
        Assert.NotEqual("download_failed", downloader.GetDownloadFaildReason());
        Assert.True(device.Logged("[Error]Download error :"), situation);
        // The empty folder covers partial files too, so bytes received before the break are not
        // left on disk.
        Assert.Empty(Directory.GetFiles(Dlc(device)));
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.True(downloader.IsDownloadRequestFile(3, English));

        // The next try, with the server well again, succeeds and clears the reason.
        server.ClearFaults();
        // The same downloader instance is used again without a restart, so a failure must not
        // leave it blocked.
        Download(device, downloader, 3);
        Assert.Equal("", downloader.GetDownloadFaildReason());
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.False(downloader.IsDownloadRequestFile(3, English));
    }

    /// <summary>
    /// The transfer itself succeeds here and the content is at fault. One case lists a well-formed
    /// checksum of 64 hex digits that is not the video's; the other lists 1000 bytes while the
    /// server sends the whole video. Both edits precede Start, so the patcher reads them.
    /// </summary>
    [Theory]
    [InlineData("another checksum")]
    [InlineData("far more bytes than listed")]
    public void BytesThatAreNotTheListedFileAreNotKept(string situation)
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        if (situation == "another checksum")
            EditItem(server, 3, item => item["data"]!["checksum"] = "0123456789abcdef0123456789abcdef0123456789abcdef0123456789abcdef");
        else
            EditItem(server, 3, item => item["data"]!["size"] = 1000);
        var downloader = Start(device);

        Download(device, downloader, 3);
        Assert.Equal(LocalizationTable.GetText("download_failed"), downloader.GetDownloadFaildReason());
        Assert.Empty(Directory.GetFiles(Dlc(device)));
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.True(downloader.IsDownloadRequestFile(3, English));
    }

    [Fact]
    public void AHalfWrittenFileFromAnEarlierRunIsRemovedAndAStoppedDownloadLeavesNone()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(device);
        // Such a leftover is cleared by SettingDownloadInfo alone, with no download needed.
        File.WriteAllBytes(Path.Combine(Dlc(device), "3_EN.mp4.part"), new byte[5000]);
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.Empty(Directory.GetFiles(Dlc(device)));

        // A slow answer keeps the download running; stopping it ends the request and writes nothing.
        server.AddFault(new { pattern = "/media/3_EN.mp4", latencyMs = 3000 });
        // The step is started by hand because the Download helper would wait for its end, and here
        // it must be stopped midway.
        var step = device.Runtime.GlobalSteps.StartStep(downloader.RunDownloadContetnsAsync(English, 3));
        device.RunUntil(() => downloader.corTotallyDownload != null, 2);
        downloader.StopDownload();
        // The condition never holds, so this just runs frames for 4 seconds. That outlasts the
        // 3-second delay, and a late answer would have written its file by the time of the checks.
        device.RunUntil(() => false, 4);
        Assert.True(step.IsDone);
        Assert.Empty(Directory.GetFiles(Dlc(device)));
    }

    /// <summary>
    /// Without an item number the method takes the whole list of the language, hence the longer
    /// limit of 60 seconds. Eight items with a video and a marker each give the 16 files.
    /// </summary>
    [Fact]
    public void AllItemsOfALanguageDownloadOneAfterTheOther()
    {
        using var server = new LiveServer();
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(device);
        var step = device.Runtime.GlobalSteps.StartStep(downloader.RunDownloadContetnsAsync(English));
        Assert.True(device.RunUntil(() => step.IsDone, 60));

        Assert.Null(downloader.corTotallyDownload);
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        Assert.All(Enumerable.Range(0, 8), n => Assert.False(downloader.IsDownloadRequestFile(n, English)));
        Assert.Equal(16, Directory.GetFiles(Dlc(device)).Length);
    }

    /// <summary>
    /// File names are built from list values, so a value with path parts could point elsewhere. For
    /// item 4, the marker 4_EN_a/../../b_.bin would resolve to b_.bin one level above the download
    /// folder. Language, address and checksum are each tried on one item, and the other items must
    /// stay usable.
    /// </summary>
    [Fact]
    public void ItemsWhoseNamesWouldLeaveTheFolderAreSkipped()
    {
        using var server = new LiveServer();
        EditItem(server, 1, item => item["lang"] = "../../escape");
        EditItem(server, 2, item => item["data"]!["url"] = server.BaseUrl + "/media/2_EN.mp4/../../../x");
        EditItem(server, 4, item => item["data"]!["checksum"] = "a/../../b");
        using var data = new DataFolder();
        using var device = new ContentDevice(data.Path, server.BaseUrl);
        var downloader = Start(device);

        Assert.Equal([0, 3, 5, 6, 7], downloader.lstContents.Select(i => i.nID));
        // Distinct lets the same message be logged more than once; what counts is one message for
        // each of the three bad items.
        Assert.Equal(3, device.Log.Where(l => l.Contains("skipped: its file name", StringComparison.Ordinal)).Distinct().Count());
        // Searches the whole data folder and not just the download folder, because an escaping
        // name would land further up.
        var files = Directory.GetFiles(data.Path, "*", SearchOption.AllDirectories);
        Assert.DoesNotContain(files, f => Path.GetFileName(f) is "escape.mp4" or "x" || f.Contains("escape", StringComparison.Ordinal));
    }
}
