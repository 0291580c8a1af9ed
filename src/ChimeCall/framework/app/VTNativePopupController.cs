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

    /// <summary>True when the back key belongs to an alert this frame (one is up, or this press answered one); screens then ignore it.</summary>
    public static bool IsBackKeyTaken() => NativePopupOverlay.Exists && NativePopupOverlay.Instance.OwnsBackKey;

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
        var (kind, picture) = permission switch
        {
            AndroidPermissionString.Camera => (0, "vtpermission_camera"),
            AndroidPermissionString.Mic => (1, "vtpermission_record"),
            _ => (2, "vtpermission_write_external"),
        };
        var code = VTLanguageManager.ContentsLanguageCode;
        var texts = PermissionTexts.TryGetValue(code, out var t) ? t : PermissionTexts["en"];
        var appName = LocalizationTable.AppName;
        var message = string.Format(System.Globalization.CultureInfo.InvariantCulture, texts[kind], appName);
        var sprite = VTResourceLoader.Load<Sprite>("Permission/Images/" + picture, VTLanguageManager.ContentsLanguage);
        NativePopupOverlay.Instance.ShowAlert(appName, message, texts[3], texts[4], () => answer(true), () => answer(false), sprite);
    }

    // The permission question per content language: camera, microphone, storage ({0} is the app's name), then allow and don't allow.
    private static readonly Dictionary<string, string[]> PermissionTexts = new(StringComparer.Ordinal)
    {
        ["ko"] = ["{0}에서 카메라를 사용하도록 허용할까요?", "{0}에서 마이크를 사용하도록 허용할까요?", "{0}에서 사진을 저장하도록 허용할까요?", "허용", "허용 안 함"],
        ["en"] = ["Allow {0} to use the camera?", "Allow {0} to use the microphone?", "Allow {0} to save pictures on this computer?", "Allow", "Don't allow"],
        ["zh"] = ["允许{0}使用相机吗？", "允许{0}使用麦克风吗？", "允许{0}在这台电脑上保存照片吗？", "允许", "不允许"],
        ["es"] = ["¿Permitir que {0} use la cámara?", "¿Permitir que {0} use el micrófono?", "¿Permitir que {0} guarde fotos en este ordenador?", "Permitir", "No permitir"],
        ["pt"] = ["Permitir que {0} use a câmera?", "Permitir que {0} use o microfone?", "Permitir que {0} salve fotos neste computador?", "Permitir", "Não permitir"],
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
