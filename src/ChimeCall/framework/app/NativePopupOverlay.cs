// The app-drawn alerts and toasts: one overlay canvas above every other canvas, kept across scenes.
using System.Numerics;
using ChimeCall.App;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.App;

public sealed class NativePopupOverlay : Component
{
    public const string ObjectName = "NativePopupCanvas";
    /// <summary>Above every screen's canvas, whatever order a screen picks.</summary>
    public const int SortingOrderOnTop = int.MaxValue;
    public const float ShortToastSeconds = 2.0f;
    public const float LongToastSeconds = 3.5f;
    private const float CardWidth = 880f;
    private const float Padding = 64f;
    private const float ButtonHeight = 150f;
    private const float FadeSeconds = 0.18f;

    private static readonly RunState<Holder> holder = new(_ => new Holder());
    private sealed class Holder { public NativePopupOverlay? overlay; }

    private readonly List<AlertView> alerts = new();
    private ToastView? toast;

    /// <summary>The overlay of this run, made on first use.</summary>
    public static NativePopupOverlay Instance
    {
        get
        {
            var h = holder.Current;
            if (h.overlay.IsAlive()) return h.overlay;
            var go = new GameObject(ObjectName, null, rect: true);
            go.DontDestroyOnLoad();
            var canvas = go.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            canvas.SortingOrder = SortingOrderOnTop;
            var scaler = go.AddComponent<CanvasScaler>();
            scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = CanvasFit.ReferenceResolution;
            h.overlay = go.AddComponent<NativePopupOverlay>();
            h.overlay.FitScaler();
            return h.overlay;
        }
    }

    public static bool Exists => holder.Current.overlay.IsAlive();

    /// <summary>The alerts on screen, oldest first; the last one takes the touches and the back key.</summary>
    public IReadOnlyList<AlertView> Alerts => alerts;
    public ToastView? Toast => toast;
    public bool IsShowingAlert => alerts.Count > 0;

    /// <summary>An alert of this run is up: it takes every touch, so the screens' own touch routers leave fingers alone.</summary>
    public static bool AlertIsUp => Exists && holder.Current.overlay!.IsShowingAlert;

    /// <summary>True while an alert is up, and through the release of a back press that answered one: screens leave that press alone.</summary>
    public bool OwnsBackKey => alerts.Count > 0 || backPressOwned;

    private bool backPressOwned;

    /// <summary>Shows an alert; with no cancel action it has one button. Returns at once.</summary>
    public AlertView ShowAlert(string title, string message, string okText, string cancelText, Action okAction, Action? cancelAction, Sprite? picture = null)
    {
        FitScaler();
        var view = new AlertView(this, title, message, okText, cancelAction != null ? cancelText : null, okAction, cancelAction, picture);
        alerts.Add(view);
        GameObject.Transform.SetAsLastSibling();
        return view;
    }

    public ToastView ShowToast(string message, bool isLong)
    {
        FitScaler();
        toast?.Close();
        toast = new ToastView(this, message, isLong ? LongToastSeconds : ShortToastSeconds);
        return toast;
    }

    // Portrait screens fit the width, landscape ones the height, so the card keeps its size to the hand.
    private void FitScaler()
    {
        var scaler = GetComponent<CanvasScaler>();
        if (scaler == null) return;
        var screen = Runtime.Screen;
        scaler.MatchWidthOrHeight = screen.Width > screen.Height ? 1f : 0f;
    }

    protected override void Update()
    {
        FitScaler();
        var dt = Time.UnscaledDeltaTime;
        var input = Runtime.Input;
        if (alerts.Count > 0 && input.GetKeyDown(Key.Back))
        {
            backPressOwned = true;
            alerts[^1].Back();
        }
        else if (backPressOwned && !input.GetKey(Key.Back) && !input.GetKeyUp(Key.Back)) backPressOwned = false;
        foreach (var a in alerts.ToArray()) a.Tick(dt);
        if (toast != null && !toast.Tick(dt)) toast = null;
    }

    internal void Remove(AlertView view) => alerts.Remove(view);

    /// <summary>An open alert: a dimmed screen with a rounded card, its title, message and one or two buttons.</summary>
    public sealed class AlertView
    {
        private readonly NativePopupOverlay owner;
        private readonly Action okAction;
        private readonly Action? cancelAction;
        private readonly CanvasGroup group;
        private readonly RectTransform card;
        private float age;
        private bool answered;

        internal AlertView(NativePopupOverlay owner, string title, string message, string okText, string? cancelText, Action okAction, Action? cancelAction, Sprite? picture)
        {
            this.owner = owner;
            this.okAction = okAction;
            this.cancelAction = cancelAction;
            Title = title;
            Message = message;
            OkText = okText;
            CancelText = cancelText;

            var root = OverlayUi.Stretch("Alert", owner.GameObject);
            Root = root.GameObject;
            group = Root.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
            // The dim layer takes every touch so nothing below reacts while the alert is up.
            OverlayUi.Panel(Root, new Color(0.05f, 0.07f, 0.12f, 0.55f), 0);

            var titleSize = 58;
            var messageSize = 44;
            var innerWidth = CardWidth - Padding * 2;
            var titleHeight = title.Length > 0 ? MeasureHeight(title, titleSize, true, innerWidth) : 0f;
            var messageHeight = message.Length > 0 ? MeasureHeight(message, messageSize, false, innerWidth) : 0f;
            // A picture spans the card's inner width at its own aspect (the permission rows are wide strips).
            var pictureHeight = picture != null ? innerWidth * picture.NativeSize.Y / Math.Max(1f, picture.NativeSize.X) : 0f;
            var gap = 36f;
            var height = Padding + pictureHeight + (pictureHeight > 0 ? gap : 0) + titleHeight + (titleHeight > 0 && messageHeight > 0 ? 24f : 0f)
                         + messageHeight + (titleHeight + messageHeight > 0 ? 56f : 0f) + ButtonHeight + Padding * 0.8f;

            card = OverlayUi.Rect("Card", Root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(CardWidth, height), Vector2.Zero);
            OverlayUi.Panel(card.GameObject, OverlayUi.Card, 56);
            var y = -Padding;
            if (picture != null)
            {
                var pic = OverlayUi.Rect("Picture", card.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(innerWidth, pictureHeight), new Vector2(0, y), new Vector2(0.5f, 1f));
                var image = pic.GameObject.AddComponent<Image>();
                image.Sprite = picture;
                image.PreserveAspect = true;
                image.RaycastTarget = false;
                y -= pictureHeight + gap;
            }
            if (titleHeight > 0)
            {
                var t = OverlayUi.Rect("Title", card.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(innerWidth, titleHeight + 8), new Vector2(0, y), new Vector2(0.5f, 1f));
                TitleText = OverlayUi.Label(t.GameObject, title, titleSize, OverlayUi.Ink, TextAnchor.UpperCenter, bold: true);
                y -= titleHeight + 24f;
            }
            if (messageHeight > 0)
            {
                var m = OverlayUi.Rect("Message", card.GameObject, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(innerWidth, messageHeight + 8), new Vector2(0, y), new Vector2(0.5f, 1f));
                MessageText = OverlayUi.Label(m.GameObject, message, messageSize, OverlayUi.SoftInk, TextAnchor.UpperCenter);
                MessageText.LineSpacing = 1.15f;
            }

            var buttons = OverlayUi.Rect("Buttons", card.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(innerWidth, ButtonHeight), new Vector2(0, Padding * 0.8f), new Vector2(0.5f, 0f));
            if (cancelText != null)
            {
                var half = (innerWidth - 32f) / 2f;
                CancelButton = OverlayUi.PillButton("CancelButton", buttons.GameObject, cancelText, primary: false, Cancel);
                Place(CancelButton, -(half + 32f) / 2f, half);
                OkButton = OverlayUi.PillButton("OkButton", buttons.GameObject, okText, primary: true, Ok);
                Place(OkButton, (half + 32f) / 2f, half);
            }
            else
            {
                OkButton = OverlayUi.PillButton("OkButton", buttons.GameObject, okText, primary: true, Ok);
                Place(OkButton, 0, innerWidth);
            }
        }

        public GameObject Root { get; }
        public string Title { get; }
        public string Message { get; }
        public string OkText { get; }
        /// <summary>Null on a one-button alert.</summary>
        public string? CancelText { get; }
        public Text? TitleText { get; }
        public Text? MessageText { get; }
        public Button OkButton { get; }
        public Button? CancelButton { get; }
        public bool IsTwoButton => CancelButton != null;
        public bool IsOpen => !answered;

        /// <summary>The back key: cancel on a two-button alert, OK on a one-button one (it is the only way out).</summary>
        public void Back()
        {
            if (IsTwoButton) Cancel();
            else Ok();
        }

        public void Ok() => Answer(okAction);

        public void Cancel() => Answer(cancelAction);

        private void Answer(Action? action)
        {
            if (answered) return;
            answered = true;
            owner.Remove(this);
            Root.Destroy();
            try { action?.Invoke(); }
            catch (Exception e) { owner.Runtime.Log.Exception(e, owner, "alert action"); }
        }

        internal void Tick(float dt)
        {
            age += dt;
            var t = Math.Clamp(age / FadeSeconds, 0f, 1f);
            group.Alpha = t;
            // A small pop: the card grows from 92 % to full size as it fades in.
            var eased = 1f - (1f - t) * (1f - t);
            card.LocalScale = new Vector3((0.92f + 0.08f * eased) * FitScale());
        }

        /// <summary>Shrinks a card taller than the screen (a very long message) so all of it and its buttons stay in view.</summary>
        public float FitScale()
        {
            var canvasHeight = owner.GameObject.RectTransform!.SizeDelta.Y;
            var height = card.SizeDelta.Y;
            return canvasHeight > 0 && height > canvasHeight - 80f ? (canvasHeight - 80f) / height : 1f;
        }

        public RectTransform Card => card;

        private static void Place(Button button, float x, float width)
        {
            var rt = button.GameObject.RectTransform!;
            rt.SizeDelta = new Vector2(width, ButtonHeight);
            rt.AnchoredPosition = new Vector2(x, 0);
        }
    }

    /// <summary>
    /// A short message in a dark pill near the bottom; it fades out by itself and takes no touches. It is
    /// sized in the units of the app's screens (not the alerts'), so it stays in the band below the
    /// home icons, which the home screen keeps free for it, at every shape of the window.
    /// </summary>
    public sealed class ToastView
    {
        /// <summary>The pill's bottom above the screen's bottom edge, in screen units.</summary>
        public const float BottomMargin = 48f;
        private readonly NativePopupOverlay owner;
        private readonly CanvasGroup group;
        private readonly RectTransform pill;
        private readonly float seconds;
        private float age;

        internal ToastView(NativePopupOverlay owner, string message, float seconds)
        {
            this.owner = owner;
            this.seconds = seconds;
            Message = message;
            var maxWidth = 860f;
            var (w, h) = Measure(message, 42, false, maxWidth - 96f);
            pill = OverlayUi.Rect("Toast", owner.GameObject, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
                new Vector2(Math.Min(maxWidth, w + 112f), h + 72f), new Vector2(0, BottomMargin), new Vector2(0.5f, 0f));
            FitToScreens();
            Root = pill.GameObject;
            group = Root.AddComponent<CanvasGroup>();
            group.BlocksRaycasts = false;
            group.Interactable = false;
            group.Alpha = 0f;
            var image = OverlayUi.Panel(Root, new Color(0.13f, 0.14f, 0.18f, 0.9f), 50);
            image.RaycastTarget = false;
            var label = OverlayUi.Stretch("Text", Root);
            label.SizeDelta = new Vector2(-96f, -40f);
            Text = OverlayUi.Label(label.GameObject, message, 42, Color.White, TextAnchor.MiddleCenter);
        }

        public GameObject Root { get; }
        public string Message { get; }
        public Text Text { get; }
        public float Seconds => seconds;

        internal void Close() => Root.Destroy();

        /// <summary>Scales the pill from the overlay's units to those of the app's screens (their canvas fit), for the current screen.</summary>
        private void FitToScreens()
        {
            var screen = owner.Runtime.Screen;
            var overlayScale = owner.GetComponent<CanvasScaler>()?.ScaleFor(screen.Width, screen.Height) ?? 1f;
            var k = overlayScale > 0 ? CanvasFit.ScreenScale(screen) / overlayScale : 1f;
            pill.LocalScale = new Vector3(k, k, 1f);
            pill.AnchoredPosition = new Vector2(0, BottomMargin * k);
        }

        /// <summary>Advances the fade; false once the toast has gone.</summary>
        internal bool Tick(float dt)
        {
            if (Root.IsDestroying) return false;
            FitToScreens();
            age += dt;
            var a = Math.Min(Math.Clamp(age / FadeSeconds, 0f, 1f), Math.Clamp((seconds - age) / FadeSeconds, 0f, 1f));
            group.Alpha = a;
            if (age < seconds) return true;
            Root.Destroy();
            return false;
        }
    }

    private static float MeasureHeight(string text, int size, bool bold, float width) => Measure(text, size, bold, width).Height;

    private static (float Width, float Height) Measure(string text, int size, bool bold, float width)
    {
        var chain = FontLibrary.Chain(FontLibrary.DefaultFamily, bold ? FontStyle.Bold : FontStyle.Normal, VTLanguageManager.ContentsLanguageCode, null);
        if (chain.Count == 0) return (width, size * 1.4f * Math.Max(1, text.Split('\n').Length));
        var (w, h) = TextRasterizer.Measure(text, chain, size, width, bold ? 1f : 1.15f);
        return (w, h);
    }
}
