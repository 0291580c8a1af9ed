// A general message popup for any screen: one message, any number of buttons, faded in and out over the whole screen.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.UI;

namespace ChimeCall.Framework.Popups;

/// <summary>
/// One manager per scene, found (or made) on first use. A button runs its own action first, then the
/// popup fades out; the button objects stay until the next <see cref="CreatePopup(string)"/>.
/// </summary>
public sealed class SimplePopupManager : Component
{
    public const string CanvasPath = "SimplePopupResources/Canvas";
    public const string ButtonPath = "SimplePopupResources/Button";
    public const float FadeSeconds = 0.5f;
    private const float ButtonGap = 30f;
    private const float PanelPadding = 60f;

    private sealed class Holder { public SimplePopupManager? manager; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    public GameObject? canvas;
    public Template? buttonTemplate;
    public GameObject? eventSystem;
    public string message = "";
    public Color messageColor = Color.White;
    public Color backgroundColor = Color.Black;
    public readonly List<SimplePopupButton> buttons = new();

    private CanvasGroup? group;
    private Image? touchTarget;
    private TimedStep? fade;

    /// <summary>The manager of the scene, looked up once (and made when the scene has none).</summary>
    public static SimplePopupManager Instance
    {
        get
        {
            var h = holder.Current;
            if (h.manager.IsAlive()) return h.manager;
            h.manager = Objects.FindObjectOfType<SimplePopupManager>() ?? new GameObject(nameof(SimplePopupManager)).AddComponent<SimplePopupManager>();
            return h.manager;
        }
    }

    /// <summary>True when the scene has a manager (asking does not make one).</summary>
    public static bool Exists => holder.Current.manager.IsAlive() || Objects.FindObjectOfType<SimplePopupManager>() != null;

    /// <summary>True while the popup is faded in (or fading in) and takes the touches.</summary>
    public bool IsShown => group is { BlocksRaycasts: true };

    protected override void Awake()
    {
        canvas = VTResourceLoader.Load<Template>(CanvasPath)?.Instantiate(GameObject);
        if (canvas == null) Log.Error("[Error] simple popup canvas missing: " + CanvasPath);
        group = canvas?.GetComponent<CanvasGroup>();
        touchTarget = canvas?.GetComponent<Image>();
        if (group != null)
        {
            group.Alpha = 0f;
            group.Interactable = false;
            group.BlocksRaycasts = false;
        }
        if (touchTarget != null) touchTarget.RaycastTarget = false;
        buttonTemplate = VTResourceLoader.Load<Template>(ButtonPath);
        // Touches reach UI without one; an event system is only made so the popup has its own drag threshold.
        if (Objects.FindObjectOfType<EventSystem>() == null)
        {
            eventSystem = new GameObject("PopupEventSystem", GameObject);
            eventSystem.AddComponent<EventSystem>();
        }
    }

    private GameObject? Panel => canvas is { ChildCount: > 0 } c ? c.GetChild(0) : null;

    public void CreatePopup(string message) => CreatePopup(message, Color.White, Color.Black);

    /// <summary>Starts a new popup: the previous buttons go, the message and colours are kept for <see cref="ShowPopup"/>.</summary>
    public void CreatePopup(string message, Color messageColor, Color backgroundColor)
    {
        foreach (var b in buttons) b.buttonObject?.Destroy();
        buttons.Clear();
        this.message = message ?? "";
        this.messageColor = messageColor;
        this.backgroundColor = backgroundColor;
    }

    public void AddButton(string buttonText, Action? onClickEvent) => AddButton(buttonText, Color.Black, Color.White, onClickEvent);

    public void AddButton(string buttonText, Color buttonTextColor, Color buttonBackgroundColor, Action? onClickEvent) =>
        buttons.Add(new SimplePopupButton(buttonText, buttonTextColor, buttonBackgroundColor, Panel, buttonTemplate, () =>
        {
            try { onClickEvent?.Invoke(); }
            catch (Exception e) { Runtime.Log.Exception(e, this, "simple popup button"); }
            HidePopup();
        }));

    public void ShowPopup()
    {
        var language = VTLanguageManager.ContentsLanguageCode;
        var made = buttons.Select(b => b.Make(language)).ToList();
        LayOutButtons(made);
        var panel = Panel;
        if (panel?.GetChild(0) is { ChildCount: > 0 } area && area.GetChild(0).GetComponent<Text>() is { } text)
        {
            text.Value = message;
            text.Color = messageColor;
            text.Language = language;
        }
        if (panel?.GetComponent<Image>() is { } background)
        {
            background.Color = backgroundColor;
            if (background.Sprite == null)
            {
                background.Sprite = OverlayUi.RoundedSprite(64);
                background.ImageType = ImageType.Sliced;
            }
        }
        if (touchTarget != null) touchTarget.RaycastTarget = true;
        if (group == null) return;
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = true;
        Fade(FadeIn(group));
    }

    public void HidePopup()
    {
        if (group == null) return;
        group.Interactable = false;
        group.Alpha = 1f;
        Fade(FadeOut(group));
    }

    private void Fade(IEnumerator step)
    {
        if (fade != null) StopStep(fade);
        fade = StartStep(step);
    }

    private static IEnumerator FadeIn(CanvasGroup g)
    {
        while (true)
        {
            yield return null;
            g.Alpha += Time.DeltaTime / FadeSeconds;
            if (g.Alpha < 1f) continue;
            g.Alpha = 1f;
            g.Interactable = true;
            yield break;
        }
    }

    private IEnumerator FadeOut(CanvasGroup g)
    {
        while (true)
        {
            yield return null;
            g.Alpha -= Time.DeltaTime / FadeSeconds;
            if (g.Alpha > 0f) continue;
            g.Alpha = 0f;
            if (touchTarget != null) touchTarget.RaycastTarget = false;
            g.BlocksRaycasts = false;
            yield break;
        }
    }

    /// <summary>The buttons side by side along the panel's bottom, sharing its width.</summary>
    private static void LayOutButtons(IReadOnlyList<GameObject?> made)
    {
        var rows = made.Where(b => b?.RectTransform != null).Select(b => b!.RectTransform!).ToList();
        if (rows.Count == 0 || rows[0].ParentRect is not { } panel) return;
        var width = (panel.Size.X - PanelPadding * 2 - ButtonGap * (rows.Count - 1)) / rows.Count;
        for (var i = 0; i < rows.Count; i++)
        {
            var rt = rows[i];
            rt.SizeDelta = new Vector2(width, rt.SizeDelta.Y);
            rt.AnchoredPosition = new Vector2(-panel.Size.X / 2 + PanelPadding + width / 2 + i * (width + ButtonGap), rt.AnchoredPosition.Y);
        }
    }
}
