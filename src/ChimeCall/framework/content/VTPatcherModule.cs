// The start-up patcher: brings the version file and the contents list up to date in "my_app_data", or reads the stored copies offline.
using System.Collections;
using System.Net;
using System.Net.NetworkInformation;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public static class VTPatcherModule
{
    private sealed class State
    {
        public string strVersionFileText = "";
        // When the running patcher started (a stopwatch timestamp, real time); null outside a run.
        public long? networkStart;
    }

    private static readonly RunState<State> state = new(_ => new State());

    /// <summary>The version file's text after the download or read step.</summary>
    public static string strVersionFileText
    {
        get => state.Current.strVersionFileText;
        set => state.Current.strVersionFileText = value ?? "";
    }

    /// <summary>
    /// The title runs this to its end: the files first, then what they say. Its downloads together
    /// wait at most the start-up's time limit; what is left of it when the contents list is due is
    /// that request's limit, and with nothing left the stored copy is read, as without a network.
    /// </summary>
    public static IEnumerator VTPatchInit()
    {
        var run = state.Current;
        run.networkStart = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            yield return RunPatch();
            yield return new VTPatcherDataParsor().ParsingPathcerDataFromText(strVersionFileText);
        }
        finally
        {
            run.networkStart = null;
        }
    }

    /// <summary>How long the next start-up download may take: the rest of the patcher's time limit, or the whole limit outside a run.</summary>
    public static TimeSpan RemainingNetworkTime()
    {
        var limit = BuildSettings.Current.StartupRequestTimeout;
        if (state.Current.networkStart is not { } start) return limit;
        var left = limit - System.Diagnostics.Stopwatch.GetElapsedTime(start);
        return left > TimeSpan.Zero ? left : TimeSpan.Zero;
    }

    /// <summary>Brings one stored file up to date within the time left, or reads the stored copy when offline or out of time.</summary>
    internal static IEnumerator UpdateOrRead(VTPatcherLocalFileManager updater)
    {
        var left = RemainingNetworkTime();
        if (IsEnableInternet() && left > TimeSpan.Zero)
        {
            updater.requestTimeout = left;
            yield return updater.RunLocalFileUpdate();
            yield break;
        }
        if (left <= TimeSpan.Zero) Log.Error($"[Exception] start-up time limit used up; {updater.localFileInfo.Name} read from the stored copy without asking {updater.requestURL}");
        updater.ReadLocalFile();
    }

    public static IEnumerator RunPatch()
    {
        Directory.CreateDirectory(VTPatcherLocalFileManager.localFolderPath);
        var url = VTSettingAppInfomation.GetPatcherUrl();
        var versionFile = Path.Combine(VTPatcherLocalFileManager.localFolderPath, VTPatcherLocalFileManager.versionFileName);
        if (!IsEnableInternet() && !File.Exists(versionFile))
        {
            SendEventLog("patcher_error", "msg", "first_connection_failed");
            var runtime = Runtime.Current;
            VTNativePopupController.ShowPopupNormal("", "fatal_failed_to_connect_to_server", () => runtime.Quit(), null);
            // Without any version data the app cannot go on: the title waits under the popup until the user quits.
            while (true) yield return null;
        }
        var eventLimit = BuildSettings.Current.MaxBytes(RemoteFileKind.EventList);
        var updater = new VTPatcherLocalFileManager(url, VTPatcherLocalFileManager.versionFileName, VTPatcherLocalFileManager.localFolderPath,
            RemoteFileKind.VersionFile, text => VTPatcherDataParsor.VersionFileProblem(text, eventLimit));
        yield return UpdateOrRead(updater);
        strVersionFileText = updater.GetLocalFileText();
    }

    public static bool IsEnableInternet() => GetNetworkState();

    /// <summary>
    /// Looks up the reachability host of the build settings (blocking) and starts a ping to its first
    /// address without waiting for the answer; true when neither step raises an error.
    /// </summary>
    public static bool GetNetworkState()
    {
        var host = BuildSettings.Current.ReachabilityHost;
        try
        {
            var addresses = Dns.GetHostAddresses(host);
            if (addresses.Length == 0) return false;
            var ping = new Ping();
            ping.SendPingAsync(addresses[0], 1000).ContinueWith(t =>
            {
                _ = t.Exception;
                ping.Dispose();
            }, TaskScheduler.Default);
            return true;
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or PingException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            Log.Info($"[Debug] no internet ({host}): {e.Message}");
            return false;
        }
    }

    /// <summary>The app's own version text: --app-version when given, else the app's build version.</summary>
    public static string AppVersion() =>
        Runtime.Current.Options.Settings.TryGetValue("app-version", out var v) && v != "true" ? v : VTLogSender.AppVersion();

    /// <summary>Sends one framework event with one text value, on the application object (not waited for).</summary>
    internal static void SendEventLog(string eventName, string key, string value)
    {
        try
        {
            VTApplication.Instance.StartStep(VTLogSender.SendEventLog(eventName, new Dictionary<string, object?> { [key] = value }));
        }
        catch (Exception e) when (e is InvalidOperationException or IOException)
        {
            Log.Error($"[Exception] event '{eventName}' not sent: {e.Message}");
        }
    }
}
