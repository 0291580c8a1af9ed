// Fits a canvas to the screen: on wide screens the height decides the scale, on narrow ones the width.
using Engine;
using Engine.UI;

namespace ChimeCall.App;

internal static class CanvasFit
{
    /// <summary>Match 1 (fit the height) when width / height is above 0.6, else 0 (fit the width).</summary>
    public static float MatchFor(float t) => t > 0.6f ? 1f : 0f;

    public static (float Width, float Height, float T) Apply(CanvasScaler? scaler, ScreenInfo screen)
    {
        float width = screen.Width, height = screen.Height;
        var t = width / height;
        if (scaler != null) scaler.MatchWidthOrHeight = MatchFor(t);
        return (width, height, t);
    }
}

/// <summary>The same canvas fit for background canvases.</summary>
public sealed class BGCanvasScaler : Component
{
    public float width, height, t;
    public CanvasScaler? canvasScaler;

    protected override void Start()
    {
        canvasScaler = GetComponent<CanvasScaler>();
        (width, height, t) = CanvasFit.Apply(canvasScaler, Runtime.Screen);
    }
}
