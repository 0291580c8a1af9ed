// Where an object is on screen: UI rectangles through their canvas, other objects as the camera sees their position.
using Engine.UI;

namespace Engine;

public static class ScreenPlacement
{
    /// <summary>The object's rectangle on screen in pixels (origin bottom-left), or null when no camera shows it.</summary>
    public static Rect? ScreenRect(GameObject go)
    {
        if (go.Transform is RectTransform rt) return ScreenGeometry.ScreenRect(rt);
        if (Camera.Main is not { } cam) return null;
        var p = cam.WorldToScreenPoint(go.Transform.Position);
        return new Rect(p.X, p.Y, 0, 0);
    }
}
