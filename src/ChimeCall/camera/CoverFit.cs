// Scales its object so that its one child, as turned, covers the parent's rectangle: a camera or photo view filling a window.
using System.Numerics;
using Engine;

namespace ChimeCall.Photos;

/// <summary>
/// Sits between a clipping window (the parent, with a rect mask) and the view (the child) whose size
/// and quarter turns the camera code sets. The view keeps its own size; only this object's scale
/// changes, so the window shows the middle of the picture with nothing of the backdrop around it.
/// </summary>
public sealed class CoverFit : Component
{
    protected override void LateUpdate()
    {
        if (GameObject.Parent?.Transform is not RectTransform window || GameObject.ChildCount == 0) return;
        if (GameObject.GetChild(0).Transform is not RectTransform view) return;
        var scale = Cover(window.Size, view.Size, view.LocalEulerAngles.Z);
        if (scale > 0 && MathF.Abs(Transform.LocalScale.X - scale) > 1e-4f) Transform.LocalScale = new Vector3(scale, scale, 1);
    }

    /// <summary>The scale at which a view of <paramref name="view"/>, turned by <paramref name="turnDegrees"/>, covers <paramref name="window"/>; 0 when either is empty.</summary>
    public static float Cover(Vector2 window, Vector2 view, float turnDegrees)
    {
        var quarterTurned = MathF.Abs(MathF.Round(turnDegrees / 90f)) % 2 == 1;
        var (w, h) = quarterTurned ? (view.Y, view.X) : (view.X, view.Y);
        if (w <= 0 || h <= 0 || window.X <= 0 || window.Y <= 0) return 0;
        return MathF.Max(window.X / w, window.Y / h);
    }
}
