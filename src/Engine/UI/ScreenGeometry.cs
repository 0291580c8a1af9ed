// Where a UI rectangle is on the screen, whatever kind of canvas holds it.
using System.Numerics;

namespace Engine.UI;

public static class ScreenGeometry
{
    /// <summary>
    /// The rectangle's four corners in screen pixels (origin bottom-left): bottom-left, top-left,
    /// top-right, bottom-right. Overlay canvases already work in screen pixels; camera-space and
    /// world-space ones go through their camera. Without a canvas or camera, the world corners.
    /// </summary>
    public static Vector2[] ScreenCorners(RectTransform rect)
    {
        var world = rect.GetWorldCorners();
        var canvas = rect.GameObject.GetComponentInParent<Canvas>();
        var camera = canvas == null ? Camera.Main : canvas.ViewCamera ?? (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : Camera.Main);
        return world.Select(w => camera != null ? camera.WorldToScreenPoint(w) : new Vector2(w.X, w.Y)).ToArray();
    }

    /// <summary>The screen-aligned bounds of <see cref="ScreenCorners"/>.</summary>
    public static Rect ScreenRect(RectTransform rect)
    {
        var c = ScreenCorners(rect);
        var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
        var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }
}
