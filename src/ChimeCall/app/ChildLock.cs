// The child lock: full screen, no quitting with the back key, and a close of the window only past the kids lock.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.App;

/// <summary>
/// Off by default; a grown-up turns it on in the grown-up corner. The setting lives in the
/// preferences only, so the lock holds from the first frame of the next run as well.
/// </summary>
public static class ChildLock
{
    public const string Key = "childLock";
    /// <summary>The toast the back key shows at home while the lock is on.</summary>
    public const string ToastTerm = "childlock_exit";

    public static bool IsOn => Runtime.HasCurrent && Runtime.Current.Preferences.GetInt(Key) == 1;

    /// <summary>Once per run, before the first scene: takes over the run's close requests and holds full screen when the lock is on.</summary>
    public static void Init(Runtime runtime)
    {
        runtime.CloseRequestHandler = OnCloseRequest;
        runtime.Screen.HoldFullscreen = runtime.Preferences.GetInt(Key) == 1;
    }

    public static void Set(bool on)
    {
        var runtime = Runtime.Current;
        runtime.Preferences.SetInt(Key, on ? 1 : 0);
        runtime.Preferences.Save();
        Init(runtime);
        runtime.Log.Info($"[Debug] child lock {(on ? "on" : "off")}");
    }

    /// <summary>With the lock on, a close of the window asks the kids lock, and only a right answer quits.</summary>
    private static bool OnCloseRequest()
    {
        if (!IsOn) return false;
        KidsLock.Open(ok =>
        {
            if (!ok) return;
            Log.Info("[Debug] close allowed by a grown-up");
            Runtime.Current.Quit();
        }, VTLanguageManager.SystemLanguage);
        return true;
    }

    /// <summary>The back key's toast at home while the lock is on: ask a grown-up.</summary>
    public static void ShowExitToast() =>
        VTNativePopupController.ShowToast(LocalizationTable.GetText(ToastTerm), false);
}
