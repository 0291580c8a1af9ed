// A runtime with one overlay canvas at 1080 × 1920, and helpers to place UI and touch it.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1080, int height = 1920)
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        CanvasObject = new GameObject("Canvas", rect: true);
        Canvas = CanvasObject.AddComponent<Canvas>();
        CanvasObject.AddComponent<CanvasScaler>();
    }

    public Runtime Runtime { get; }
    public GameObject CanvasObject { get; }
    public Canvas Canvas { get; }
    public UserInterfaceSystem Ui => UserInterfaceSystem.For(Runtime);

    /// <summary>An image of <paramref name="size"/> canvas pixels centred at <paramref name="centre"/> (canvas pixels from the canvas centre).</summary>
    public Image AddImage(string name, Vector2 centre, Vector2 size, GameObject? parent = null)
    {
        var go = new GameObject(name, parent ?? CanvasObject, rect: true);
        go.RectTransform!.SizeDelta = size;
        go.RectTransform.AnchoredPosition = centre;
        return go.AddComponent<Image>();
    }

    public void Frame() => Runtime.Tick(1 / 60.0);

    /// <summary>Finger down, a frame, finger up at <paramref name="releaseAt"/> (default the same point), a frame.</summary>
    public void Tap(Vector2 screen, Vector2? releaseAt = null, int finger = 0)
    {
        Runtime.Input.FingerDown(finger, screen.X, screen.Y);
        Frame();
        var up = releaseAt ?? screen;
        if (releaseAt != null) { Runtime.Input.FingerMove(finger, up.X, up.Y); Frame(); }
        Runtime.Input.FingerUp(finger, up.X, up.Y);
        Frame();
    }

    public void Dispose() => Runtime.Dispose();
}
