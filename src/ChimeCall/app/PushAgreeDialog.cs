// The marketing-notification question, asked once on devices in Korea; the answer is stored, confirmed in a toast and handed to the platform.
using System.Globalization;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.App;

/// <summary>Sits in the main scene: it asks when the home screen first appears, after the title's permission notice.</summary>
public sealed class PushAgreeDialog : Component
{
    public const string Title = "마케팅 정보 수신 동의";
    public const string Message = "서비스와 관련된 할인 이벤트 안내,\n고객 혜택 정보를 받으시겠습니까?";
    public const string Agree = "동의함";
    public const string Refuse = "동의안함";
    public const string AgreedText = "의 광고성 정보 알림 수신을 동의하셨습니다.";
    public const string RefusedText = "의 광고성 정보 알림 수신을 거부하셨습니다.";
    public const string SettingsHint = "\n(알림 수신은 설정 > 알림에서 변경 가능합니다.)";

    public string pushAgreeKey = "isPushAgree";

    protected override void Start()
    {
        var prefs = Runtime.Preferences;
        if (VTNativeManager.GetCountryCodeFromNative() != "KR" || prefs.HasKey(pushAgreeKey))
        {
            SetPush(!prefs.HasKey(pushAgreeKey) || prefs.GetInt(pushAgreeKey) == 1);
            return;
        }
        VTNativePopupController.ShowPopupCustom(Title, Message, Agree, Refuse, () => OnAnswer(true), () => OnAnswer(false));
    }

    private void OnAnswer(bool agreed)
    {
        var toast = DateTime.Now.ToString("yyyy.MM.dd", CultureInfo.InvariantCulture) + "\n"
                    + LocalizationTable.Current.GetAppName("ko") + (agreed ? AgreedText : RefusedText) + SettingsHint;
        VTNativePopupController.ShowToast(toast, true);
        Runtime.Preferences.SetInt(pushAgreeKey, agreed ? 1 : 0);
        Runtime.Preferences.Save();
        SetPush(agreed);
    }

    private static void SetPush(bool enabled) => VTApplication.Instance.application.IsPushEnabled(enabled);
}
