// Keeps one file of the local folder "my_app_data" up to date from an address, or reads the stored copy.
using System.Collections;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// A download is bounded in time (<see cref="requestTimeout"/>) and size (the limit of its
/// <see cref="kind"/>), and asks with the stored copy's ETag so an unchanged file is not sent again.
/// Only an answer that arrived whole and passes <see cref="check"/> replaces the stored copy; after
/// any failure, or an answer that is not usable, the text for this run is the stored copy's, as
/// without a network.
/// </summary>
public sealed class VTPatcherLocalFileManager
{
    public const string versionFileName = "version_data.json";
    public const string cdnListFileName = "list_data.json";
    public const string localFolderName = "my_app_data";
    /// <summary>The stored copy's ETag lives beside it under this suffix.</summary>
    public const string etagSuffix = ".etag";

    /// <summary>The local folder under the persistent data path.</summary>
    public static string localFolderPath => Path.Combine(Runtime.Current.DataPath, localFolderName);

    public string requestURL;
    public FileInfo localFileInfo;
    public string localFileText = "";
    /// <summary>Which size limit applies to the answer.</summary>
    public RemoteFileKind kind;
    /// <summary>Null when a received text may be stored; otherwise what is wrong with it.</summary>
    public Func<string, string?>? check;
    /// <summary>How long the download may take; the start-up's own limit unless set.</summary>
    public TimeSpan requestTimeout;

    // A good answer waiting to be stored, with its ETag.
    private string? received;
    private string? receivedTag;

    public VTPatcherLocalFileManager(string url, string localFile)
        : this(url, localFile, localFolderPath, localFile == cdnListFileName ? RemoteFileKind.ContentsList : RemoteFileKind.VersionFile, null)
    {
    }

    /// <summary>The same for a file of another local folder (the more-apps cache keeps its own).</summary>
    public VTPatcherLocalFileManager(string url, string localFile, string folder)
        : this(url, localFile, folder, RemoteFileKind.VersionFile, null)
    {
    }

    /// <summary>An updater whose answer is bounded by the limit of <paramref name="kind"/> and stored only when <paramref name="check"/> finds nothing wrong.</summary>
    public VTPatcherLocalFileManager(string url, string localFile, string folder, RemoteFileKind kind, Func<string, string?>? check)
    {
        requestURL = url;
        localFileInfo = new FileInfo(Path.Combine(folder, localFile));
        this.kind = kind;
        this.check = check;
        requestTimeout = BuildSettings.Current.StartupRequestTimeout;
    }

    private string TagPath => localFileInfo.FullName + etagSuffix;

    /// <summary>Downloads the file, then stores what arrived; a failed or unusable answer never replaces a stored copy.</summary>
    public IEnumerator RunLocalFileUpdate()
    {
        yield return DownloadFileFromWeb();
        WriteLocalFile();
    }

    public IEnumerator DownloadFileFromWeb()
    {
        received = null;
        receivedTag = null;
        using var request = WebRequest.Get(requestURL);
        request.Timeout = requestTimeout;
        request.MaxBytes = BuildSettings.Current.MaxBytes(kind);
        if (StoredTag() is { } tag) request.SetHeader("If-None-Match", tag);
        request.Send();
        yield return request;

        if (request.ResponseCode == 304 && StoredTag() != null)
        {
            Log.Info($"[Debug] {localFileInfo.Name} unchanged on the server; using the stored copy");
            ReadLocalFile();
            yield break;
        }
        if (request.Error.Length == 0)
        {
            var text = request.Text;
            var problem = text.Length == 0 ? "the answer is empty" : check?.Invoke(text);
            if (problem == null)
            {
                localFileText = text;
                received = text;
                receivedTag = request.ResponseHeaders.GetValueOrDefault("ETag");
                yield break;
            }
            Log.Error($"[Exception] {localFileInfo.Name} from {requestURL} is not usable ({problem}); keeping the stored copy");
        }
        else
        {
            VTPatcherModule.SendEventLog("patcher_error", "msg", "onFileReceived:HTTPRequestCallNone");
            Log.Error($"[Exception] Network error while request version file - {request.Error} (GET {requestURL})");
        }
        // As without a network: this run goes on with what an earlier run stored.
        ReadLocalFile();
    }

    private void WriteLocalFile()
    {
        var log = Runtime.Current.Log;
        localFileInfo.Refresh();
        if (received == null)
        {
            // Nothing new arrived: a stored copy stays as it is; a missing one is created empty.
            if (!localFileInfo.Exists) AtomicFile.TryWriteAllText(localFileInfo.FullName, "", log, localFileInfo.Name);
            return;
        }
        // The old tag goes first: a tag must never name a copy other than the one beside it.
        DeleteTag();
        if (AtomicFile.TryWriteAllText(localFileInfo.FullName, received, log, localFileInfo.Name) && !string.IsNullOrEmpty(receivedTag))
            AtomicFile.TryWriteAllText(TagPath, receivedTag, log, localFileInfo.Name + etagSuffix);
        received = null;
    }

    /// <summary>The ETag of a stored copy that is usable, or null.</summary>
    private string? StoredTag()
    {
        try
        {
            localFileInfo.Refresh();
            if (!localFileInfo.Exists || localFileInfo.Length == 0 || !File.Exists(TagPath)) return null;
            if (localFileInfo.Length > BuildSettings.Current.MaxBytes(kind) || check?.Invoke(File.ReadAllText(localFileInfo.FullName)) != null) return null;
            var tag = File.ReadAllText(TagPath).Trim();
            // A tag is one quoted token; anything else is not sent.
            return tag.Length is > 2 and < 256 && tag.EndsWith('"') && !tag.Any(char.IsControl) ? tag : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void DeleteTag()
    {
        try { File.Delete(TagPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Error] cannot remove {Path.GetFileName(TagPath)}: {e.Message}");
        }
    }

    /// <summary>The stored copy's text; empty when there is none, or when it is larger than any answer this kind may have.</summary>
    public void ReadLocalFile()
    {
        try
        {
            localFileInfo.Refresh();
            var limit = BuildSettings.Current.MaxBytes(kind);
            if (localFileInfo.Exists && localFileInfo.Length > limit)
            {
                Log.Error($"[Exception] stored {localFileInfo.Name} has {localFileInfo.Length} bytes, more than the limit of {limit}; not read");
                localFileText = "";
                return;
            }
            localFileText = localFileInfo.Exists ? File.ReadAllText(localFileInfo.FullName) : "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Exception] cannot read {localFileInfo.Name}: {e.Message}");
            localFileText = "";
        }
    }

    public string GetLocalFileText() => localFileText;
}
