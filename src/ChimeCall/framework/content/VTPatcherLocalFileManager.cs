// Keeps one file of the local folder "my_app_data" up to date from an address, or reads the stored copy.
using System.Collections;
using System.Text;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public sealed class VTPatcherLocalFileManager
{
    public const string versionFileName = "version_data.json";
    public const string cdnListFileName = "list_data.json";
    public const string localFolderName = "my_app_data";

    /// <summary>The local folder under the persistent data path.</summary>
    public static string localFolderPath => Path.Combine(Runtime.Current.DataPath, localFolderName);

    public string requestURL;
    public FileInfo localFileInfo;
    public string localFileText = "";

    public VTPatcherLocalFileManager(string url, string localFile) : this(url, localFile, localFolderPath) { }

    /// <summary>The same for a file of another local folder (the more-apps cache keeps its own).</summary>
    public VTPatcherLocalFileManager(string url, string localFile, string folder)
    {
        requestURL = url;
        localFileInfo = new FileInfo(Path.Combine(folder, localFile));
    }

    /// <summary>Downloads the file, then stores what arrived; a failed download never replaces a stored copy.</summary>
    public IEnumerator RunLocalFileUpdate()
    {
        yield return DownloadFileFromWeb();
        WriteLocalFile();
    }

    public IEnumerator DownloadFileFromWeb()
    {
        using var request = WebRequest.Get(requestURL);
        // The title waits as long as the answer takes; the request sets no limit of its own.
        request.Timeout = System.Threading.Timeout.InfiniteTimeSpan;
        request.Send();
        yield return request;
        if (request.Error.Length == 0)
        {
            localFileText = request.Text;
            yield break;
        }
        VTPatcherModule.SendEventLog("patcher_error", "msg", "onFileReceived:HTTPRequestCallNone");
        Log.Error("[Exception] Network error while request version file - " + request.Error);
    }

    private void WriteLocalFile()
    {
        try
        {
            localFileInfo.Refresh();
            if (localFileText.Length == 0)
            {
                if (!localFileInfo.Exists)
                {
                    Directory.CreateDirectory(localFileInfo.DirectoryName!);
                    File.WriteAllText(localFileInfo.FullName, "");
                }
                return;
            }
            // Through a temporary file, so an interrupted write never leaves half a stored copy.
            Directory.CreateDirectory(localFileInfo.DirectoryName!);
            var temp = localFileInfo.FullName + ".part";
            File.WriteAllText(temp, localFileText, new UTF8Encoding(false));
            File.Move(temp, localFileInfo.FullName, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Exception] cannot store {localFileInfo.Name}: {e.Message}");
        }
    }

    /// <summary>The stored copy's text; empty when there is none.</summary>
    public void ReadLocalFile()
    {
        try
        {
            localFileInfo.Refresh();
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
