// The eight icons of the home page; each opens its play app (or, for more apps, the more-apps page behind the kids lock) when tapped.
using Engine;

namespace ChimeCall.App;

/// <summary>An icon whose app is a downloaded template, copied under <see cref="instantiateTarget"/> at each opening.</summary>
public abstract class TemplateIcon : MainBtn
{
    public GameObject? instantiateTarget;
    protected override void OpenApp() => CopyTemplate(instantiateTarget);

    /// <summary>Copies the template under <see cref="instantiateTarget"/> at full size, placed at <paramref name="localPosition"/>; null when it is not registered.</summary>
    protected GameObject? CopyTemplateAt(System.Numerics.Vector3 localPosition)
    {
        var screen = CopyTemplate(instantiateTarget);
        if (screen == null) return null;
        screen.Transform.LocalScale = System.Numerics.Vector3.One;
        screen.Transform.LocalPosition = localPosition;
        return screen;
    }
}

/// <summary>An icon whose app is a scene object that is shown at each opening.</summary>
public abstract class SceneScreenIcon : MainBtn
{
    public GameObject? screen;
    protected override void OpenApp() => screen?.SetActive(true);
}

public sealed class Call : SceneScreenIcon
{
    protected override string CountName => "main_Call";
    protected override string? ScreenViewName => "call";

    /// <summary>The call icon keeps its child 4 hidden when the press ends.</summary>
    public override void OnPointerUp(Engine.UI.PointerEventData pointer)
    {
        base.OnPointerUp(pointer);
        if (GameObject.ChildCount > 4) GameObject.GetChild(4).SetActive(false);
    }
}

public sealed class Photo : TemplateIcon
{
    /// <summary>The camera screen's copy is named as the screens that look for it expect.</summary>
    public const string ScreenName = "PhotoDepth(Clone)";
    private TimedStep? opening;

    public override string m_addressKey => "photo";
    protected override string CountName => "main_Photo";
    protected override string? ScreenViewName => "photo";

    /// <summary>Opens after the camera permission check.</summary>
    public override void Swipe(bool flag)
    {
        if (swipeStep is { IsDone: false } || opening is { IsDone: false }) return;
        opening = StartStep(CameraPermissionGate.ThenSwipe(flag, base.Swipe));
    }

    protected override void OpenApp()
    {
        if (CopyTemplate(instantiateTarget) is { } screen) screen.Name = ScreenName;
    }
}

/// <summary>The camera apps ask for the camera permission (when not asked yet), then open a frame later.</summary>
internal static class CameraPermissionGate
{
    public static System.Collections.IEnumerator ThenSwipe(bool flag, Action<bool> swipe)
    {
        if (Photos.DeviceCam.Instance is { } cam) yield return cam.corPermissionCheck();
        yield return WaitEndOfFrame.Instance;
        yield return null;
        swipe(flag);
    }
}

public sealed class TalkingBuddy : TemplateIcon
{
    public override string m_addressKey => "talking";
    protected override string CountName => "main_TalkingBuddy";
    protected override string? ScreenViewName => "talking_buddy";
}

/// <summary>Does not move the depths: behind the kids lock it opens the more-apps page (with the network; without, a toast says so).</summary>
public sealed class MoreApps : MainBtn
{
    protected override string CountName => "main_MoreApps";

    public override void Swipe(bool flag)
    {
        Framework.Analytics.ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", CountName);
        TouchBegenEvent();
        if (!Framework.MoreApps.MoreAppsDataManager.EnableInternet())
        {
            Framework.App.VTNativePopupController.ShowToast(Framework.App.LocalizationTable.GetText("network_not_connected"), false);
            return;
        }
        var from = Runtime.Scenes.ActiveScene.Name;
        KidsLock.Open(ok =>
        {
            if (ok) Framework.MoreApps.MoreAppsButtonManager.OpenPage(from);
        }, Framework.App.VTLanguageManager.SystemLanguage);
    }

    protected override void OpenApp() { }
}
