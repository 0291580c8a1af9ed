// Keeps local copies of the call videos in the "dlc" folder: decides which are missing or stale, downloads them and leaves a failure reason.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// For item I, language L and checksum S the folder holds the media "I_L.ext" and the empty marker
/// "I_L_S_.bin" whose name records which checksum the media belongs to.
/// </summary>
public sealed class VTContentsDownloader : SceneSingleton<VTContentsDownloader>
{
    public const string downloadFolderName = "dlc";

    private sealed class Folder { public string downloadPath = ""; }

    // The download folder is class-wide: one per run.
    private static readonly RunState<Folder> folder = new(_ => new Folder());

    public VTDLCInfo[] lstContents = [];
    public List<string> lstExistsFileNames = new();
    public TimedStep? corTotallyDownload;
    public string strDownloadFaildReason = "";
    public string downloadLang = "";
    public string downloadFileFormat = ".mp4";
    public string downloadCheckSumFileFormat = ".bin";
    public Action<float>? onChangeProgressValue;

    // The request and the media file being written by the running download, so that stopping it leaves nothing behind.
    private WebRequest? runningRequest;
    private string? writingTemp;
    private Task? writing;
    private const string TempSuffix = ".part";

    /// <summary>The download folder: the base folder given to <see cref="SettingDownloadInfo"/> joined with "dlc".</summary>
    public static string downloadPath => folder.Current.downloadPath;

    protected override void Awake()
    {
        base.Awake();
        SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
    }

    /// <summary>Sets the list and the folder, and notes the files now in the folder. Items whose file names would leave the folder are left out.</summary>
    public void SettingDownloadInfo(IEnumerable<VTDLCInfo>? contents, string downPath)
    {
        var path = Path.GetFullPath(Path.Combine(downPath, downloadFolderName));
        folder.Current.downloadPath = path;
        lstContents = (contents ?? []).Where(item => IsSafeItem(item, path)).ToArray();
        try
        {
            Directory.CreateDirectory(path);
            // A download cut short by a crash or a kill leaves its half-written file; it is no copy of anything.
            if (writingTemp == null)
                foreach (var stale in Directory.GetFiles(path, "*" + TempSuffix)) TryDelete(stale);
            lstExistsFileNames = Directory.GetFiles(path).Select(f => Path.GetFileName(f)).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Error] download folder not readable: {e.Message}");
            lstExistsFileNames = new();
        }
    }

    /// <summary>True when the item of that number and language has no good local copy (a stale pair is deleted first).</summary>
    public bool IsDownloadRequestFile(int nContentsID, SystemLanguage contentsLanguage)
    {
        downloadLang = CodeOf(contentsLanguage);
        var number = nContentsID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        foreach (var item in lstContents)
        {
            if (item.nID != nContentsID || item.contentsLanguage != downloadLang) continue;
            downloadFileFormat = ExtensionOf(item.downloadURL);
            var baseName = number + "_" + item.contentsLanguage;
            var mark = lstExistsFileNames.FirstOrDefault(n => n.Contains(baseName + "_", StringComparison.Ordinal) && n.Split('_')[0] == number);
            var parts = mark?.Split('_');
            var existing = parts is { Length: > 2 } ? parts[2] : "";
            var media = new FileInfo(Path.Combine(downloadPath, baseName + downloadFileFormat));
            var available = media.Exists && media.Length > 0 && existing == item.checksum;
            if (available) continue;
            if (mark != null)
            {
                TryDelete(Path.Combine(downloadPath, baseName + "_" + existing + "_" + downloadCheckSumFileFormat));
                TryDelete(media.FullName);
            }
            return true;
        }
        return false;
    }

    /// <summary>Clears the reason, then sets it when there is no internet or not room enough for the item.</summary>
    public bool CheckDownloadEnv(VTDLCInfo item)
    {
        strDownloadFaildReason = "";
        if (!VTPatcherModule.IsEnableInternet())
            strDownloadFaildReason = LocalizationTable.GetText("network_not_connected");
        else if (!VTApplication.Instance.application.CheckAvailableStorageSpace(item.fileSize))
            strDownloadFaildReason = LocalizationTable.GetText("external_storage_exceed_for_download");
        return strDownloadFaildReason.Length == 0;
    }

    /// <summary>
    /// Downloads one item: the media first (into place only when complete and its bytes match the
    /// list's SHA-256), then its marker. Any failure leaves the failure reason for the caller.
    /// </summary>
    public IEnumerator CorContentsDownloadProgress(VTDLCInfo item)
    {
        if (!CheckDownloadEnv(item)) yield break;
        downloadFileFormat = ExtensionOf(item.downloadURL);
        var baseName = item.nID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + item.contentsLanguage;
        var marker = baseName + "_" + item.checksum + "_" + downloadCheckSumFileFormat;
        var request = WebRequest.Get(item.downloadURL);
        request.Timeout = DownloadTimeout;
        runningRequest = request;
        request.Send();
        var limit = MaxBytesFor(item);
        var tooLarge = false;
        while (!request.IsDone)
        {
            onChangeProgressValue?.Invoke(request.DownloadProgress);
            if (!tooLarge && request.DownloadedBytes > limit)
            {
                // Far more than the list said: not the file asked for, and it must not fill the memory.
                tooLarge = true;
                request.Abort();
            }
            yield return null;
        }
        runningRequest = null;
        var error = tooLarge ? $"more than {limit} bytes received for a file of {item.fileSize}"
            : request.Error.Length > 0 ? request.Error : ChecksumProblem(item, request.Bytes);
        if (error == null)
        {
            var media = Path.Combine(downloadPath, baseName + downloadFileFormat);
            var temp = media + TempSuffix;
            writingTemp = temp;
            var write = File.WriteAllBytesAsync(temp, request.Bytes);
            writing = write;
            while (!write.IsCompleted) yield return null;
            writingTemp = null;
            writing = null;
            var written = write.IsCompletedSuccessfully && Move(temp, media);
            if (written)
            {
                var mark = File.WriteAllBytesAsync(Path.Combine(downloadPath, marker), []);
                while (!mark.IsCompleted) yield return null;
                written = mark.IsCompletedSuccessfully;
            }
            if (!written)
            {
                Log.Error("[Error]Download error :" + (write.Exception?.InnerException?.Message ?? "the file could not be written"));
                TryDelete(temp);
                strDownloadFaildReason = LocalizationTable.GetText("download_failed");
            }
        }
        else
        {
            Log.Error("[Error]Download error :" + error);
            // Without a reason the caller would take the failed download for a good one.
            strDownloadFaildReason = LocalizationTable.GetText("download_failed");
        }
        request.Dispose();
        yield return null;
    }

    /// <summary>How long one media download may take before it counts as failed.</summary>
    public static readonly TimeSpan DownloadTimeout = TimeSpan.FromMinutes(3);

    /// <summary>The most a download of the item may bring: twice its listed size and a mebibyte.</summary>
    private static long MaxBytesFor(VTDLCInfo item) => (long)Math.Min(item.fileSize, long.MaxValue / 4) * 2 + (1 << 20);

    /// <summary>Null when the bytes are the listed file; a list whose checksum is no SHA-256 is taken at its word (it is then only a version mark).</summary>
    private static string? ChecksumProblem(VTDLCInfo item, byte[] bytes)
    {
        if (item.checksum.Length != 64 || !item.checksum.All(char.IsAsciiHexDigit)) return null;
        var actual = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));
        return string.Equals(actual, item.checksum, StringComparison.OrdinalIgnoreCase)
            ? null
            : $"the received file ({bytes.Length} bytes) does not match the list's checksum";
    }

    /// <summary>Stops the running download (its request too); a file it was writing is removed once the write has ended.</summary>
    public void StopDownload()
    {
        corTotallyDownload?.Stop();
        corTotallyDownload = null;
        runningRequest?.Abort();
        runningRequest = null;
        if (writingTemp is { } temp && writing is { } pending)
        {
            // The write goes on in the background; the half-written file is taken away when it ends.
            pending.ContinueWith(_ =>
            {
                try { File.Delete(temp); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }, TaskScheduler.Default);
        }
        writingTemp = null;
        writing = null;
    }

    /// <summary>Downloads the item of that number and language; ends at once when the list has none.</summary>
    public IEnumerator RunDownloadContetnsAsync(SystemLanguage contentsLanguage, int nContentsID)
    {
        downloadLang = CodeOf(contentsLanguage);
        foreach (var item in lstContents)
        {
            if (item.nID != nContentsID || item.contentsLanguage != downloadLang) continue;
            corTotallyDownload = StartStep(CorContentsDownloadProgress(item));
            yield return corTotallyDownload;
            corTotallyDownload = null;
            yield break;
        }
    }

    /// <summary>Downloads every item of the language, one after the other, whether or not a good copy exists.</summary>
    public IEnumerator RunDownloadContetnsAsync(SystemLanguage contentsLanguage)
    {
        downloadLang = CodeOf(contentsLanguage);
        SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        foreach (var item in lstContents.Where(i => i.contentsLanguage == downloadLang).ToList())
        {
            corTotallyDownload = StartStep(CorContentsDownloadProgress(item));
            yield return corTotallyDownload;
        }
        corTotallyDownload = null;
    }

    public void RunDownloadContents(SystemLanguage contentsLanguage)
    {
        if (VTPatchDataContainer.lstDLCInfo is not { Length: > 0 })
        {
            Log.Info("Empty download list");
            return;
        }
        StartStep(RunDownloadContetnsAsync(contentsLanguage));
    }

    public void RunDownloadContents(SystemLanguage contentsLanguage, int nContentsID)
    {
        downloadLang = CodeOf(contentsLanguage);
        SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        StartStep(RunDownloadContetnsAsync(contentsLanguage, nContentsID));
    }

    public string GetDownloadFaildReason() => strDownloadFaildReason;

    private static string CodeOf(SystemLanguage language) => (LanguageCode.GetCode(language) ?? "").ToUpperInvariant();

    /// <summary>"." and the text after the last "." of the address.</summary>
    public static string ExtensionOf(string url)
    {
        var dot = url.LastIndexOf('.');
        return dot < 0 ? "." : url[dot..];
    }

    /// <summary>Whether the item's media and marker names are plain file names inside the folder.</summary>
    private static bool IsSafeItem(VTDLCInfo item, string folderPath)
    {
        var baseName = item.nID.ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + item.contentsLanguage;
        var names = new[] { baseName + ExtensionOf(item.downloadURL), baseName + "_" + item.checksum + "_.bin" };
        foreach (var name in names)
        {
            var plain = name.IndexOfAny(['/', '\\', ':', '\0']) < 0 && !name.Any(char.IsControl) && name != "." && name != "..";
            if (plain && Path.GetDirectoryName(Path.GetFullPath(Path.Combine(folderPath, name))) == folderPath) continue;
            Log.Error($"[Error] contents item {item.nID} ({item.contentsLanguage}) skipped: its file name '{name}' would leave the download folder");
            return false;
        }
        return true;
    }

    private static bool Move(string from, string to)
    {
        try
        {
            File.Move(from, to, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("[Error]Download error :" + e.Message);
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"[Error] cannot delete {Path.GetFileName(path)}: {e.Message}"); }
    }
}
