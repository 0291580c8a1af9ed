// Fits a canvas to the screen: on wide screens the height decides the scale, on narrow ones the width.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// The fit rule and the follower that applies it again whenever the screen changes shape (a window
/// resized, or full screen entered or left), in every direction.
/// </summary>
public sealed class CanvasFit
{
    private int fittedWidth = -1, fittedHeight = -1;

    /// <summary>The screens are laid out for this size.</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);

    /// <summary>Match 1 (fit the height) when width / height is above 0.6, else 0 (fit the width).</summary>
    public static float MatchFor(float t) => t > 0.6f ? 1f : 0f;

    /// <summary>Screen pixels per canvas unit of a screen fitted by this rule, for the screen as it is now.</summary>
    public static float ScreenScale(ScreenInfo screen) =>
        CanvasScaler.ScaleWithScreenSize(screen.Width, screen.Height, ReferenceResolution, MatchFor(screen.Width / (float)Math.Max(1, screen.Height)));

    public static (float Width, float Height, float T) Apply(CanvasScaler? scaler, ScreenInfo screen)
    {
        float width = screen.Width, height = screen.Height;
        var t = width / height;
        if (scaler != null) scaler.MatchWidthOrHeight = MatchFor(t);
        return (width, height, t);
    }

    /// <summary>Fits the scaler for the current screen; null when the screen has kept the shape it was last fitted to.</summary>
    internal (float Width, float Height, float T)? Follow(CanvasScaler? scaler, ScreenInfo screen)
    {
        if (screen.Width == fittedWidth && screen.Height == fittedHeight) return null;
        fittedWidth = screen.Width;
        fittedHeight = screen.Height;
        return Apply(scaler, screen);
    }
}

/// <summary>The same canvas fit for background canvases.</summary>
public sealed class BGCanvasScaler : Component
{
    public float width, height, t;
    public CanvasScaler? canvasScaler;
    private readonly CanvasFit fit = new();

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        Refit();
    }

    protected override void Update() => Refit();

    private void Refit()
    {
        if (fit.Follow(canvasScaler, Runtime.Screen) is { } f) (width, height, t) = f;
    }
}
