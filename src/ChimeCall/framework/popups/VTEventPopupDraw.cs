// Draws one event popup, as an alert or as a downloaded picture with two tap areas, and reports which button was used.
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.Popups;

/// <summary>
/// Shows one event's dialog object and turns whatever the user taps into a single true or false
/// answer. DrawPopup picks the path by "type": an alert goes to the native popup controller at
/// once, while a picture is fetched first and only then built into an overlay canvas with invisible
/// tap areas. Both paths end in Answer, which hides the overlay if there is one and runs the
/// handlers in onClickPopup. Callers add their handlers before DrawPopup, as VTEventPopupModule
/// does. A dialog that is not an object, has another type or whose picture cannot be loaded shows
/// nothing and calls no handler.
/// </summary>
public sealed class VTEventPopupDraw
{
    public const string CanvasName = "PopupCanvas";
    public const int SortingOrder = 999;
    public static readonly Vector2 ReferenceResolution = new(1663, 768);
    public const float Match = 0.6f;
    /// <summary>Room kept between a picture that is too big for the screen and the screen's edges.</summary>
    private const float ScreenMargin = 40f;

    private readonly JsonNode? dialog;
    /// <summary>
    /// Set by the first answer and not reset, so one instance reports at most once.
    /// </summary>
    private bool answered;

    /// <summary>Called in order with true for the OK area or button, false for close.</summary>
    public readonly List<Action<bool>> onClickPopup = new();

    /// <summary>The picture popup's overlay while it is up.</summary>
    public GameObject? PopupCanvas { get; private set; }

    public VTEventPopupDraw(JsonNode? dialog) => this.dialog = dialog;

    public void DrawPopup()
    {
        if (dialog is not JsonObject d) return;
        switch (Text(d["type"]))
        {
            case "alert":
                // An empty close text is passed as null just like a missing one, whereas the other
                // three texts become null only when their key is absent.
                var close = Text(d["close_btn"]);
                VTNativePopupController.ShowPopupCustom(
                    d["title"] is null ? null : Text(d["title"]),
                    d["message"] is null ? null : Text(d["message"]),
                    d["ok_btn"] is null ? null : Text(d["ok_btn"]),
                    close.Length == 0 ? null : close,
                    () => OnOk(), () => OnClose());
                break;
            case "image":
                DownloadPicture(d);
                break;
        }
    }

    private void DownloadPicture(JsonObject d)
    {
        var url = Text((d["image"] as JsonObject)?["url"]);
        // Both areas are read before the request starts, so a malformed one is logged even when
        // the download fails later.
        var ok = Rect(d["ok_rect"], "ok_rect");
        var close = Rect(d["close_rect"], "close_rect");
        var request = WebRequest.Get(url);
        request.Timeout = TimeSpan.FromSeconds(15);
        // Runs when the request ends; the finally block disposes the request on the early returns
        // too.
        request.Completed += r =>
        {
            try
            {
                if (r.Error.Length > 0)
                {
                    Log.Error("[Error] event popup picture not downloaded: " + r.Error);
                    return;
                }
                var picture = Texture2D.FromEncoded(r.Bytes);
                if (picture == null)
                {
                    Log.Error("[Error] event popup picture is not a picture: " + url);
                    return;
                }
                picture.Name = "event_popup";
                Build(picture, ok, close);
            }
            finally { r.Dispose(); }
        };
        request.Send();
    }

    /// <summary>[x, y, width, height] in picture pixels from the top-left corner; null (logged) when malformed.</summary>
    private static int[]? Rect(JsonNode? node, string key)
    {
        // The type test also rejects null entries, so [10, 20, 300, 80] passes while [10, 20, 300]
        // and [10, 20, 300, null] do not.
        if (node is JsonArray { Count: 4 } a && a.All(v => v is JsonValue value && value.TryGetValue<int>(out _)))
            return a.Select(v => v!.GetValue<int>()).ToArray();
        Log.Error($"[Error] event popup \"{key}\" is not four integers");
        return null;
    }

    private void Build(Texture2D picture, int[]? ok, int[]? close)
    {
        var sprite = Sprite.Create(picture, new Engine.Rect(0, 0, picture.Width, picture.Height), Vector2.Zero, 100f);

        var canvasObject = new GameObject(CanvasName, null, rect: true);
        PopupCanvas = canvasObject;
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = Match;
        new GameObject("EventSystem", canvasObject).AddComponent<EventSystem>();

        var fade = OverlayUi.Stretch("fade", canvasObject);
        var fadeImage = fade.GameObject.AddComponent<Image>();
        fadeImage.Color = new Color(0f, 0f, 0f, 0.4f);

        var popup = OverlayUi.Rect("popup", canvasObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(picture.Width, picture.Height), Vector2.Zero);
        popup.GameObject.AddComponent<Image>().Sprite = sprite;
        popup.LocalScale = new Vector3(FitScale(scaler, picture.Width, picture.Height));

        // A malformed OK area is left out, and the picture can then only be closed.
        if (ok != null) TapArea("ok", popup.GameObject, ok, OnOk);
        if (close != null) TapArea("close", popup.GameObject, close, OnClose);
        // Without a close area the picture must still be dismissible: a tap beside it closes it.
        else fade.GameObject.AddComponent<Button>().OnClick.AddListener(OnClose);
    }

    /// <summary>A picture larger than the screen is shrunk (tap areas with it) so all of it stays reachable.</summary>
    private static float FitScale(CanvasScaler scaler, int width, int height)
    {
        var screen = Runtime.Current.Screen;
        var scale = Math.Max(1e-3f, scaler.ScaleFor(screen.Width, screen.Height));
        // The screen is converted to canvas units before the margin is taken off, once per axis
        // and not per side. At scale 1 on 1663 x 768 the room is 1623 x 728, so a 1000 x 1456
        // picture gets min(1, 1.623, 0.5) = 0.5.
        var room = new Vector2(screen.Width / scale - ScreenMargin, screen.Height / scale - ScreenMargin);
        return Math.Min(1f, Math.Min(room.X / Math.Max(1, width), room.Y / Math.Max(1, height)));
    }

    private static void TapArea(string name, GameObject popup, int[] r, Action onClick)
    {
        // Anchored at the picture's top-left corner, where canvas y grows upward, so the y offset
        // is negated: [10, 20, 300, 80] gives position (10, -20) and size 300 x 80.
        var area = OverlayUi.Rect(name, popup, new Vector2(0, 1), new Vector2(0, 1), new Vector2(r[2], r[3]), new Vector2(r[0], -r[1]), new Vector2(0, 1));
        var image = area.GameObject.AddComponent<Image>();
        // Fully transparent: the image is there to give the button a surface to hit, not to be
        // seen.
        image.Color = new Color(0, 0, 0, 0);
        var button = area.GameObject.AddComponent<Button>();
        button.Transition = SelectableTransition.None;
        button.OnClick.AddListener(onClick);
    }

    private void OnOk() => Answer(true);

    private void OnClose() => Answer(false);

    private void Answer(bool isOK)
    {
        if (answered) return;
        // Set before the handlers run, so a second tap or a handler that triggers another answer
        // is ignored.
        answered = true;
        // PopupCanvas is null for an alert, which has no overlay to remove here.
        if (PopupCanvas.IsAlive())
        {
            PopupCanvas.SetActive(false);
            StaticStepRunner.Instance.StartStep(DestroyLater(PopupCanvas));
        }
        // Loops over a copy so a handler may change the list, and catches per handler so a failing
        // one does not stop the next, such as the module's history saving.
        foreach (var handler in onClickPopup.ToArray())
        {
            try { handler(isOK); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static IEnumerator DestroyLater(GameObject overlay)
    {
        yield return new WaitSeconds(0.5f);
        // Checked again because the overlay may have been destroyed during the half-second wait.
        if (overlay.IsAlive()) overlay.Destroy();
    }

    private static string Text(JsonNode? node) => VTPatcherDataParsor.TextOf(node);
}
