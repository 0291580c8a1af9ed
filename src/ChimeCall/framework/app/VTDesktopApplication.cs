// The desktop platform variant: data folder, permissions through the app's permission service, test mode, deep links (also from a second launch), free disk.
using ChimeCall.App;
using Engine;
using Engine.Hosting;

namespace ChimeCall.Framework.App;

public sealed class VTDesktopApplication : SceneSingleton<VTDesktopApplication>, IVTApplication
{
    /// <summary>The downloaded-content folder inside the data folder.</summary>
    public string dataPath = "";
    /// <summary>The address the app was opened with (--deeplink).</summary>
    public string deepLinkURL = "";

    protected override void Awake()
    {
        base.Awake();
        dataPath = Path.Combine(Runtime.DataPath, "DLC", "gals") + Path.DirectorySeparatorChar;
        deepLinkURL = ReadDeepLink(Runtime);
        Runtime.Platform.LinkReceived += OnDeepLink;
    }

    protected override void OnDestroy() => Runtime.Platform.LinkReceived -= OnDeepLink;

    public string GetDataPath() => dataPath;

    public void PermissionCheck(VTPermissionDefine permissionDefine, Action<bool> result)
    {
        if (permissionDefine == VTPermissionDefine.Notification) return;
        var name = AndroidPermissionString.For(permissionDefine) ?? "";
        var message = permissionDefine == VTPermissionDefine.Camera ? LocalizationTable.GetText("camer_permission_denied") : "";
        var service = DesktopPermissionService.Current;
        if (name.Length > 0 && service.IsGranted(name))
        {
            result(true);
            return;
        }
        if (name.Length == 0)
        {
            // Nothing to ask for: the platform has no such permission to grant.
            result(false);
            return;
        }
        if (message.Length == 0)
        {
            StartStep(RequestThenReport(name, result));
            return;
        }
        VTNativePopupController.ShowPopupCustom("Message", message.Replace("\\n", "\n", StringComparison.Ordinal), "ok", "cancle",
            () => StartStep(RequestThenReport(name, result)), null);
    }

    private System.Collections.IEnumerator RequestThenReport(string name, Action<bool> result)
    {
        yield return DesktopPermissionService.Current.Request(name);
        result(DesktopPermissionService.Current.IsGranted(name));
    }

    public bool IsPermission(VTPermissionDefine permissionDefine)
    {
        if (permissionDefine == VTPermissionDefine.Notification) return false;
        var name = AndroidPermissionString.For(permissionDefine);
        return name != null && DesktopPermissionService.Current.IsGranted(name);
    }

    /// <summary>A test build, from --test-mode or the build settings.</summary>
    public bool IsTestMode()
    {
        if (Runtime.Options.Settings.TryGetValue("test-mode", out var v)) return v is "true" or "1" or "yes";
        return BuildSettings.Current.TestMode;
    }

    public bool IsTestModeNonMessage() => IsTestMode();

    public string GetDeeplinkURL() => deepLinkURL;

    /// <summary>Takes a new opening address (a second launch handing its link over); one that is no plain address is refused.</summary>
    public void OnDeepLink(string url)
    {
        if (OpenTargets.CheckedUrl(url) == null)
        {
            Runtime.Log.Error("[Error] deep link refused: " + OpenTargets.Shorten(url));
            return;
        }
        deepLinkURL = url;
    }

    public bool CheckAvailableStorageSpace(ulong checkSize) => HasRoomFor(FreeBytes(Runtime.DataPath), checkSize);

    /// <summary>The content needs twice its size free; a size whose double does not fit never does.</summary>
    public static bool HasRoomFor(ulong freeBytes, ulong checkSize)
    {
        if (checkSize > ulong.MaxValue / 2) return false;
        return freeBytes > 2 * checkSize;
    }

    /// <summary>Free bytes for this user on the disk holding <paramref name="path"/> (its nearest existing folder); 0 when unknown.</summary>
    public static ulong FreeBytes(string path)
    {
        try
        {
            var dir = new DirectoryInfo(Path.GetFullPath(path));
            while (dir != null && !dir.Exists) dir = dir.Parent;
            if (dir == null) return 0;
            var drive = new DriveInfo(dir.FullName);
            return drive.AvailableFreeSpace < 0 ? 0 : (ulong)drive.AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("[Error] free storage unknown: " + e.Message);
            return 0;
        }
    }

    public bool IsPushEnabled(bool isPushEnabled) => true;

    /// <summary>Height of an on-screen navigation bar; a desktop window has none.</summary>
    public int GetNaviHeight() => 0;

    private static string ReadDeepLink(Runtime runtime) =>
        runtime.Options.Settings.TryGetValue("deeplink", out var url) && url != "true" ? url : "";
}
