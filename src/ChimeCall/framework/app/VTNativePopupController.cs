// Alerts, toasts and the end-of-title permission notice, shown through the app's own overlay.
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;

namespace ChimeCall.Framework.App;

public static class VTNativePopupController
{
    public const string PermissionNoticePath = "Permission\\Prefabs\\PermissionCanvas";

    /// <summary>An alert with literal texts; without a cancel action it has one button.</summary>
    public static void ShowPopupCustom(string? title, string? msg, string? okText, string? cancleText, Action? ok, Action? cancel)
    {
        ShowPopup(new VTNativePopupDesc(
            title ?? "",
            msg ?? "",
            okText ?? LocalizationTable.GetText("alert_button_ok"),
            cancleText ?? LocalizationTable.GetText("alert_button_cancel"),
            "", ok, cancel, null));
    }

    /// <summary>An alert whose title and message are term keys; a button's text is shown only when its action is given.</summary>
    public static void ShowPopupNormal(string? titleKey, string? msgKey, Action? ok, Action? cancel)
    {
        ShowPopup(new VTNativePopupDesc(
            string.IsNullOrEmpty(titleKey) ? "" : LocalizationTable.GetText(titleKey),
            string.IsNullOrEmpty(msgKey) ? "" : LocalizationTable.GetText(msgKey),
            ok != null ? LocalizationTable.GetText("alert_button_ok") : "",
            cancel != null ? LocalizationTable.GetText("alert_button_cancel") : "",
            "", ok, cancel, null));
    }

    public static void ShowToast(string msg, bool isLong) => NativePopupOverlay.Instance.ShowToast(msg ?? "", isLong);

    /// <summary>Opens the alert and returns at once; the actions run when the user answers.</summary>
    public static NativePopupOverlay.AlertView ShowPopup(VTNativePopupDesc desc)
    {
        var msg = desc.msg.Replace("\\n", "\n", StringComparison.Ordinal);
        var userOk = desc.okAction;
        Action okAction = () =>
        {
            userOk?.Invoke();
            Log.Info("OK");
        };
        var overlay = NativePopupOverlay.Instance;
        return desc.cancelAction != null
            ? overlay.ShowAlert(desc.title, msg, desc.btnOk, desc.btnCancel, okAction, desc.cancelAction)
            : overlay.ShowAlert(desc.title, msg, desc.btnOk, "", okAction, null);
    }

    /// <summary>The permission service's question: allow or don't allow, answered once.</summary>
    public static void ShowPermissionRequest(string permission, Action<bool> answer)
    {
        var (key, picture) = permission switch
        {
            AndroidPermissionString.Camera => ("permission_request_camera", "vtpermission_camera"),
            AndroidPermissionString.Mic => ("permission_request_mic", "vtpermission_record"),
            _ => ("permission_request_storage", "vtpermission_write_external"),
        };
        var table = LocalizationTable.Current;
        var code = VTLanguageManager.ContentsLanguageCode;
        var message = table.HasKey(key) ? table.Get(key, code) : DefaultPermissionQuestion(permission, LocalizationTable.AppName);
        var allow = table.HasKey("permission_allow") ? table.Get("permission_allow", code) : "Allow";
        var deny = table.HasKey("permission_deny") ? table.Get("permission_deny", code) : "Don't allow";
        var sprite = VTResourceLoader.Load<Sprite>("Permission/Images/" + picture);
        NativePopupOverlay.Instance.ShowAlert(LocalizationTable.AppName, message, allow, deny, () => answer(true), () => answer(false), sprite);
    }

    private static string DefaultPermissionQuestion(string permission, string appName) => permission switch
    {
        AndroidPermissionString.Camera => $"Allow {appName} to use the camera?",
        AndroidPermissionString.Mic => $"Allow {appName} to use the microphone?",
        _ => $"Allow {appName} to save pictures on this computer?",
    };

    /// <summary>At the end of the title: the permission notice (always in Korea, or with no title screen), else straight to the main scene.</summary>
    public static void ShowPermissionNotice()
    {
        var title = TitleScreens.Find();
        if (VTNativeManager.GetCountryCodeFromNative() == "KR" || title == null)
        {
            var template = VTResourceLoader.Load<Template>(PermissionNoticePath);
            if (template == null)
            {
                Log.Error("[Error] permission notice template missing: " + PermissionNoticePath);
                title?.DoMainScene();
                return;
            }
            Objects.Instantiate(template);
            return;
        }
        title.DoMainScene();
    }
}
