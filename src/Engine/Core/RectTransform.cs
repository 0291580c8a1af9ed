// A transform for UI objects: a rectangle placed by anchors in its parent's rectangle.
using System.Numerics;

namespace Engine;

/// <summary>
/// Units are canvas pixels. The rectangle's size is the parent's size times (anchorMax − anchorMin)
/// plus <see cref="SizeDelta"/>; its pivot sits at the anchor reference point plus
/// <see cref="AnchoredPosition"/>. A rect transform whose parent has none (a canvas root) uses the
/// size its canvas gives it through <see cref="SizeDelta"/> with zero anchors.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100, 100);
    private float localZ;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; MarkDirty(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; MarkDirty(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; MarkDirty(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; MarkDirty(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; MarkDirty(); } }

    public RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The rectangle in local coordinates (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The resolved width and height in canvas pixels.</summary>
    public Vector2 Size
    {
        get
        {
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (anchorMax - anchorMin) + sizeDelta;
        }
    }

    /// <summary>Sets the size along one axis while keeping the anchors (like setting the inspector's width).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        var d = sizeDelta;
        if (axis == 0) d.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        else d.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        SizeDelta = d;
    }

    public override Vector3 LocalPosition
    {
        get => EffectiveLocalPosition();
        set
        {
            localZ = value.Z;
            AnchoredPosition = new Vector2(value.X, value.Y) - AnchorReference();
        }
    }

    protected override Vector3 EffectiveLocalPosition()
    {
        var p = AnchorReference() + anchoredPosition;
        return new Vector3(p, localZ);
    }

    /// <summary>The point in the parent's local space that <see cref="AnchoredPosition"/> is measured from.</summary>
    private Vector2 AnchorReference()
    {
        if (ParentRect is not { } parent) return Vector2.Zero;
        var parentRect = parent.Rect;
        var parentSize = new Vector2(parentRect.Width, parentRect.Height);
        var anchorAtPivot = anchorMin + (anchorMax - anchorMin) * pivot;
        return new Vector2(parentRect.X, parentRect.Y) + parentSize * anchorAtPivot;
    }

    protected override void OnMarkedDirty() => RectChanged?.Invoke();

    /// <summary>Raised when this rectangle or an ancestor's moved or resized (layout, colliders that follow rects).</summary>
    public event Action? RectChanged;

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        return
        [
            Vector3.Transform(new Vector3(r.X, r.Y, 0), m),
            Vector3.Transform(new Vector3(r.X, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m),
            Vector3.Transform(new Vector3(r.XMax, r.Y, 0), m),
        ];
    }
}
