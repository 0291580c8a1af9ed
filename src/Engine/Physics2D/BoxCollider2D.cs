// A rectangle collider; on a UI object it follows the object's rectangle unless given a size.
using System.Numerics;

namespace Engine.Physics2D;

/// <summary>
/// On an object with a <see cref="RectTransform"/> the box is the object's rectangle (so it follows
/// layout and anchors) until <see cref="Size"/> is set, which fixes it. Elsewhere it is
/// <see cref="Size"/> (default 1 × 1) centred on the object plus <see cref="Collider2D.Offset"/>.
/// </summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 size = Vector2.One;
    private bool followRect = true;

    public Vector2 Size
    {
        get => GameObjectOrNull?.RectTransform is { } r && followRect ? r.Size : size;
        set { size = value; followRect = false; MarkShapeDirty(); }
    }

    /// <summary>True (the default): on a UI object, the box is its rectangle.</summary>
    public bool FollowRect
    {
        get => followRect;
        set { followRect = value; MarkShapeDirty(); }
    }

    internal override Rect? ShapeRect => followRect && GameObjectOrNull?.RectTransform is { } rect ? rect.Rect : null;

    internal override void BuildLocalShapes(List<LocalShape> into)
    {
        Vector2 min, max;
        if (GameObject.RectTransform is { } rect && followRect)
        {
            var r = rect.Rect;
            min = new Vector2(r.X, r.Y) + Offset;
            max = new Vector2(r.XMax, r.YMax) + Offset;
        }
        else
        {
            min = Offset - size / 2;
            max = Offset + size / 2;
        }
        into.Add(new LocalShape([min, new Vector2(max.X, min.Y), max, new Vector2(min.X, max.Y)], default, 0));
    }
}
