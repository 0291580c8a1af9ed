// The first-use agreement: three boxes to tick (privacy policy, terms of service, app terms), each with a link behind the kids lock.
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Made from its template by <see cref="Open"/>; the confirm button unlocks once all three boxes are
/// ticked, and confirming is the only way out. It stores "policy_agree" = 1 and destroys itself.
/// </summary>
public sealed class PolicyPopup : Component
{
    public const string TemplatePath = "PolicyScene/Prefabs/PolicyCanvas";
    public const string AgreeKey = "policy_agree";
    public const string ClickPath = "Sound/Common/mover";
    public const int nMaxCheckCount = 3;

    private sealed class Holder { public PolicyPopup? popup; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    /// <summary>The popup opened last.</summary>
    public static PolicyPopup? Instacne => holder.Current.popup.IsAlive() ? holder.Current.popup : null;

    public Action<bool>? result;
    public GameObject? rootPopup;
    public int nCheckCount;
    public Button? confirmButton;
    private bool confirmed;

    /// <summary>The three agreements: item name, term of its message, and the address of its page.</summary>
    public static IReadOnlyList<(string Item, string Term, Func<BuildSettings, string> Page)> Items { get; } =
    [
        ("privacy", "agree_policy", s => s.PrivacyPolicyUrl),
        ("terms", "agree_terms", s => s.TermsUrl),
        ("terms_app", "agree_terms_app", s => s.AppTermsUrl),
    ];

    /// <summary>Makes the popup; <paramref name="callback"/> hears true when it is confirmed.</summary>
    public static void Open(Action<bool>? callback)
    {
        var made = VTResourceLoader.Load<Template>(TemplatePath)?.Instantiate();
        if (made?.GetComponent<PolicyPopup>() is not { } popup)
        {
            // The intro waits for this callback; without a popup it must still go on.
            Log.Error("[Error] policy popup template missing: " + TemplatePath);
            made?.Destroy();
            callback?.Invoke(false);
            return;
        }
        holder.Current.popup = popup;
        popup.Setup(callback);
    }

    private void Setup(Action<bool>? callback)
    {
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = Runtime.Screen.Width < Runtime.Screen.Height ? 0f : 1f;
        rootPopup = GameObject.FindChild("root");
        if (rootPopup == null) throw new InvalidOperationException("policy popup template without \"root\"");
        if (rootPopup.GetComponent<Image>() is { Sprite: null } card)
        {
            card.Sprite = OverlayUi.RoundedSprite(64);
            card.ImageType = ImageType.Sliced;
        }
        confirmButton = rootPopup.FindChild("ok_btn")?.GetComponent<Button>();
        if (confirmButton != null)
        {
            confirmButton.Interactable = false;
            confirmButton.OnClick.AddListener(OnClickConfirm);
        }
        SetText(rootPopup.FindChild("txt_title"), "terms_and_policy");
        SetText(confirmButton?.GameObject.FindChild("txt_ok"), "check");

        var list = rootPopup.FindChild("checklist");
        foreach (var (name, term, page) in Items)
        {
            var item = list?.FindChild(name);
            if (item == null) continue;
            SetText(item.FindChild("message"), term);
            var link = item.FindChild("link_btn");
            SetText(link?.FindChild("txt"), "read_more");
            link?.GetComponent<Button>()?.OnClick.AddListener(() => OpenPage(page(BuildSettings.Current)));
            item.FindChild("check_btn")?.GetComponent<Toggle>()?.OnValueChanged.AddListener(OnCheck);
        }
        result = callback;
    }

    /// <summary>A page opens in the browser only after the grown-up gate answers true.</summary>
    private static void OpenPage(string address)
    {
        VTSoundManager.Instance.PlaySound(ClickPath, 0.7f);
        KidsLock.Open(ok =>
        {
            if (ok && !VTNativeManager.DetectAppInstalledAndOpen(address)) Log.Error("[Error] policy page not opened: " + address);
        }, VTLanguageManager.SystemLanguage);
    }

    /// <summary>A box was ticked or cleared: confirm unlocks exactly when all three are ticked.</summary>
    public void OnCheck(bool isOn)
    {
        VTSoundManager.Instance.PlaySound(ClickPath, 0.7f);
        nCheckCount += isOn ? 1 : -1;
        if (confirmButton != null) confirmButton.Interactable = nCheckCount > nMaxCheckCount - 1;
    }

    public void OnClickConfirm()
    {
        if (confirmed) return;
        confirmed = true;
        VTSoundManager.Instance.PlaySound(ClickPath, 0.7f);
        var callback = result;
        result = null;
        Runtime.Preferences.SetInt(AgreeKey, 1);
        Runtime.Preferences.Save();
        GameObject.Destroy();
        try { callback?.Invoke(true); }
        catch (Exception e) { Runtime.Log.Exception(e, this, "policy confirm"); }
    }

    private static void SetText(GameObject? target, string term)
    {
        if (target?.GetComponent<Text>() is not { } text) return;
        text.Value = LocalizationTable.GetText(term);
        text.Language = VTLanguageManager.ContentsLanguageCode;
    }
}
