// How an object's place on screen is found: by components that know it, else through the camera.
using System.Numerics;

namespace Engine;

/// <summary>Implemented by components that know their own screen rectangle (renderers, colliders).</summary>
public interface IScreenBounds
{
    /// <summary>The rectangle in screen pixels (origin bottom-left), false when it has none now.</summary>
    bool TryGetScreenRect(out Rect screenRect);
}

/// <summary>Implemented by a canvas: maps the world positions of its rect transforms to screen pixels.</summary>
public interface ICanvasSpace
{
    Vector2 WorldToScreen(Vector3 world);
}

public static class ScreenPlacement
{
    /// <summary>The object's rectangle on screen in pixels (origin bottom-left), or null when nothing places it.</summary>
    public static Rect? ScreenRect(GameObject go)
    {
        foreach (var c in go.Components)
            if (c is IScreenBounds b && b.TryGetScreenRect(out var r)) return r;
        Func<Vector3, Vector2>? map = null;
        for (var p = go; p != null && map == null; p = p.Parent)
            foreach (var c in p.Components)
                if (c is ICanvasSpace canvas) { map = canvas.WorldToScreen; break; }
        if (map == null && Camera.Main is { } cam) map = cam.WorldToScreenPoint;
        if (map == null) return null;
        if (go.Transform is RectTransform rt)
        {
            var corners = rt.GetWorldCorners().Select(map).ToArray();
            var minX = corners.Min(c => c.X); var maxX = corners.Max(c => c.X);
            var minY = corners.Min(c => c.Y); var maxY = corners.Max(c => c.Y);
            return Rect.MinMax(minX, minY, maxX, maxY);
        }
        var p0 = map(go.Transform.Position);
        return new Rect(p0.X, p0.Y, 0, 0);
    }
}
