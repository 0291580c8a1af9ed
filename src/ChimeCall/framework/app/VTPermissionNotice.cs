// The permission notice: a full-screen explanation of the permissions the app uses, confirmed once with one button.
using System.Numerics;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.App;

/// <summary>
/// Builds a full-screen card listing the required and optional permissions, and holds the title
/// back until it is confirmed. Awake turns the app's settings into two bit masks, makes one picture
/// row per set bit, writes the titles in the content language, stacks the parts and scales the card
/// to the window. Update then watches the back key and the window size. The button, the back key
/// and the early exits of Awake all end in OnClickConfirm, which restarts the stopped clock, so a
/// new exit has to go through it too.
/// </summary>
public sealed class VTPermissionNotice : Component
{
    public const string NoticeKey = "permissionNotice";
    public const string PicturePath = "Permission\\Images\\";
    public const float ListStartHeight = 30f;
    public const float RowHeight = 221f;
    public const float DefaultDpi = 96f;

    /// <summary>
    /// Bit masks from Mask: bit n stands for entry n of lstPermissionImage, so camera is bit 2,
    /// value 4. Zero means no rows.
    /// </summary>
    public int nRequire;
    public int nOptional;
    /// <summary>
    /// Index of the next row in the list being filled, not a total; Awake resets it before each
    /// list so that both start at the top.
    /// </summary>
    public int nPermissionCount;
    /// <summary>
    /// The order is the bit order of the two Mask calls in Awake; a picture added or moved here
    /// needs the same change in both.
    /// </summary>
    public List<string> lstPermissionImage =
    [
        "vtpermission_internet", "vtpermission_network_state", "vtpermission_camera", "vtpermission_record", "vtpermission_write_external",
    ];

    /// <summary>
    /// Awake reads these references, so they must be set by then to have an effect; each is checked
    /// for null before use.
    /// </summary>
    public RectTransform? contents { get; set; }
    public RectTransform? requiredList { get; set; }
    public RectTransform? optionalList { get; set; }
    public Image? noticeImage { get; set; }
    public Text? noticeText { get; set; }
    public Button? button { get; set; }

    private bool confirmed;
    // The screen size the card was last fitted to.
    private int fittedWidth, fittedHeight;

    /// <summary>True while a notice is on screen (it holds the game clock).</summary>
    public bool IsShowing => !confirmed && !IsDestroyed;

    protected override void Awake()
    {
        if (Preferences.GetInt(NoticeKey, 0) != 0)
        {
            // Confirmed in an earlier run: nothing is built, and the title goes straight on to the
            // main scene.
            OnClickConfirm();
            return;
        }
        // Comes before the layout because FitCard works out the canvas size from the scaler's
        // match value.
        FitScaler();
        button?.OnClick.AddListener(OnClickConfirm);

        var settings = VTSettingAppInfomation.Instance;
        nRequire = Mask(settings.RequireInternet, settings.RequireNetworkState, settings.RequireCamera, settings.RequireRecord, settings.RequireWriteExternal);
        nOptional = Mask(settings.OptionalInternet, settings.OptionalNetworkState, settings.OptionalCamera, settings.OptionalRecord, settings.OptionalWriteExternal);
        if (nRequire == 0 && nOptional == 0)
        {
            // Nothing to explain: go on as if confirmed, so the app still reaches the main scene.
            OnClickConfirm();
            return;
        }
        // Switched off before StackContents runs, so that the unused headings leave no gap.
        if (nOptional == 0)
            foreach (var name in new[] { "Optional_title", "Optional_desc", "Optional_offset" })
                FindInNotice(name)?.SetActive(false);

        // The clock stops only once the early exits are behind; OnClickConfirm sets it back to 1.
        Time.TimeScale = 0f;
        var grow = 0f;
        nPermissionCount = 0;
        grow += FillList(requiredList, nRequire);
        nPermissionCount = 0;
        grow += FillList(optionalList, nOptional);
        if (contents != null) contents.SizeDelta += new Vector2(0, grow);

        var header = LoadPicture("vtpermission_notice");
        if (noticeImage != null)
        {
            if (header != null) noticeImage.Sprite = header;
            noticeImage.GameObject.SetActive(true);
        }
        noticeText?.GameObject.SetActive(false);
        if (button != null && button.TargetGraphic is Image confirmImage && LoadPicture("vtpermission_confirm") is { } confirmSprite)
            confirmImage.Sprite = confirmSprite;
        // A card without a sprite of its own gets a rounded one, sliced so that the corners keep
        // their shape as the card grows.
        if (contents?.GameObject.GetComponent<Image>() is { Sprite: null } card)
        {
            card.Sprite = OverlayUi.RoundedSprite(56);
            card.ImageType = ImageType.Sliced;
        }
        LocaliseTitles();
        // Last of the layout steps: it needs the final list heights and the hidden parts already
        // switched off.
        StackContents();

        var eventSystem = FindInNotice("PermissionEventSystem")?.GetComponent<EventSystem>();
        // Half a centimetre in pixels, at 2.54 cm to the inch: 96 dpi gives 96 * 0.5 / 2.54 =
        // 18.9, cut to 18.
        if (eventSystem != null) eventSystem.DragThreshold = (int)(Dpi() * 0.5f / 2.54f);
    }

    protected override void Update()
    {
        // While an alert is up, the back key is left to it and does not confirm the notice.
        if (!confirmed && Runtime.Input.GetKeyDown(Key.Back) && !NativePopupOverlayShowing()) OnClickConfirm();
        // The window may be resized or turned while the notice waits.
        if (Runtime.Screen.Width != fittedWidth || Runtime.Screen.Height != fittedHeight)
        {
            FitScaler();
            FitCard();
        }
    }

    /// <summary>Landscape screens fit the height, portrait ones mostly the width.</summary>
    private void FitScaler()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler != null) scaler.MatchWidthOrHeight = Runtime.Screen.Width > Runtime.Screen.Height ? 1.0f : 0.38f;
    }

    /// <summary>The confirm button: the clock runs again, the notice is remembered, and the title goes on to the main scene.</summary>
    public void OnClickConfirm()
    {
        // The button and the back key can both get here; a second pass would start the main scene
        // again.
        if (confirmed) return;
        confirmed = true;
        Time.TimeScale = 1f;
        Preferences.SetInt(NoticeKey, 1);
        Preferences.Save();
        var title = TitleScreens.Find();
        if (title != null) title.DoMainScene();
        else Log.Info("[Debug] permission notice confirmed without a title screen");
        GameObject.Destroy();
    }

    /// <summary>Adds one picture row per set bit, in bit order; returns the list's height (30 + 221 per row).</summary>
    private float FillList(RectTransform? list, int mask)
    {
        var height = ListStartHeight;
        for (var bit = 0; bit < lstPermissionImage.Count; bit++)
        {
            if ((mask & (1 << bit)) == 0) continue;
            var row = new GameObject(lstPermissionImage[bit], list?.GameObject, rect: true);
            var rt = row.RectTransform!;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            // Tops lie at -15, -236, -457 and so on: half of the 30 units is above the first row,
            // the other half below the last.
            rt.AnchoredPosition = new Vector2(0, -ListStartHeight / 2f - nPermissionCount * RowHeight);
            rt.LocalScale = Vector3.One;
            var image = row.AddComponent<Image>();
            image.RaycastTarget = false;
            image.Sprite = LoadPicture(lstPermissionImage[bit]);
            // A missing picture leaves a 900 by 200 box, so the row still has a size.
            if (image.Sprite != null) image.SetNativeSize();
            else rt.SizeDelta = new Vector2(900, 200);
            nPermissionCount++;
            height += RowHeight;
        }
        if (list != null) list.SizeDelta = new Vector2(list.SizeDelta.X, height);
        return height;
    }

    // The notice's parts sit one under the other; hidden ones take no room. Too tall a card is scaled down to fit.
    private void StackContents()
    {
        if (contents == null) return;
        var y = 0f;
        foreach (var child in contents.GameObject.Children)
        {
            // A child whose lower and upper anchors differ stretches with the card; its SizeDelta
            // is not a height, so it is left out of the stack.
            if (!child.ActiveSelf || child.RectTransform is not { } rt || rt.AnchorMin.Y != rt.AnchorMax.Y) continue;
            rt.AnchorMin = new Vector2(rt.AnchorMin.X, 1f);
            rt.AnchorMax = new Vector2(rt.AnchorMax.X, 1f);
            rt.Pivot = new Vector2(rt.Pivot.X, 1f);
            // Parts 200 and 472 high get their tops at 0 and -200, and the card becomes 672 high.
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
            y += rt.SizeDelta.Y;
        }
        contents.SizeDelta = new Vector2(contents.SizeDelta.X, y);
        FitCard();
    }

    /// <summary>Space kept between the card and the screen's edges, in canvas units.</summary>
    public const float CardMargin = 48f;

    /// <summary>Scales the card down, when it is larger than the screen allows, so that it keeps a margin on every side.</summary>
    private void FitCard()
    {
        // The size is noted even when there is no card; otherwise Update would see a change on
        // every frame.
        var screen = Runtime.Screen;
        (fittedWidth, fittedHeight) = (screen.Width, screen.Height);
        if (contents == null) return;
        var scaler = GetComponent<CanvasScaler>();
        // Screen pixels per canvas unit, kept above zero because it divides below; without a
        // scaler the two are equal.
        var unit = scaler != null ? Math.Max(1e-3f, scaler.ScaleFor(screen.Width, screen.Height)) : 1f;
        var (canvasWidth, canvasHeight) = (screen.Width / unit, screen.Height / unit);
        var size = contents.SizeDelta;
        // The tighter direction decides: a card 1968 high on a canvas 1080 high gets (1080 - 96) /
        // 1968 = 0.5. The cap of 1 keeps small cards from being enlarged.
        var scale = Math.Min(1f, Math.Min((canvasHeight - 2 * CardMargin) / Math.Max(1f, size.Y), (canvasWidth - 2 * CardMargin) / Math.Max(1f, size.X)));
        contents.LocalScale = new Vector3(scale, scale, 1f);
    }

    /// <summary>
    /// Used when the localization table lacks the key; the columns must keep the order of the codes
    /// in LocaliseTitles.
    /// </summary>
    private static readonly Dictionary<string, string[]> TitleTexts = new()
    {
        // ko, en, zh, es, pt
        ["Required_title"] = ["필수 권한", "Required permissions", "必要权限", "Permisos necesarios", "Permissões necessárias"],
        ["Optional_title"] = ["선택 권한", "Optional permissions", "可选权限", "Permisos opcionales", "Permissões opcionais"],
        ["Optional_desc"] = ["허용하지 않아도 앱을 사용할 수 있어요.", "You can use the app without them.", "不允许也可以使用应用。", "Puedes usar la aplicación sin ellos.", "Você pode usar o aplicativo sem elas."],
    };

    private void LocaliseTitles()
    {
        var code = VTLanguageManager.ContentsLanguageCode;
        var index = Array.IndexOf(new[] { "ko", "en", "zh", "es", "pt" }, code);
        // A code outside the five falls back to the English column.
        if (index < 0) index = 1;
        foreach (var (name, texts) in TitleTexts)
        {
            var text = FindInNotice(name)?.GetComponent<Text>();
            if (text == null) continue;
            var key = "permission_" + name.ToLowerInvariant();
            text.Value = LocalizationTable.Current.HasKey(key) ? LocalizationTable.Current.Get(key, code) : texts[index];
            text.Language = code;
        }
    }

    /// <summary>
    /// The notice's own objects come first, so a namesake elsewhere is taken only when the notice
    /// has none.
    /// </summary>
    private GameObject? FindInNotice(string name) =>
        GameObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name) ?? GameObject.Find(name);

    private static Sprite? LoadPicture(string name) => VTResourceLoader.Load<Sprite>(PicturePath + name, VTLanguageManager.ContentsLanguage);

    /// <summary>
    /// Flags true, true, false, true, false give 1 + 2 + 8 = 11.
    /// </summary>
    private static int Mask(params bool[] flags)
    {
        var mask = 0;
        for (var i = 0; i < flags.Length; i++) if (flags[i]) mask |= 1 << i;
        return mask;
    }

    /// <summary>
    /// A "dpi" setting counts only if it parses as a number above zero; "0" or "abc" gives 96.
    /// </summary>
    private float Dpi() =>
        Runtime.Options.Settings.TryGetValue("dpi", out var v) && float.TryParse(v, System.Globalization.CultureInfo.InvariantCulture, out var d) && d > 0 ? d : DefaultDpi;

    private static bool NativePopupOverlayShowing() => NativePopupOverlay.Exists && NativePopupOverlay.Instance.IsShowingAlert;
}
