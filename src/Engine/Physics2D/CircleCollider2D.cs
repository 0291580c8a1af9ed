// A circle collider: a radius around the object's position plus an offset.
namespace Engine.Physics2D;

/// <summary>Under a non-uniform scale the circle takes the larger of the two scales (it stays a circle).</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { radius = Math.Max(0, value); MarkShapeDirty(); }
    }

    internal override void BuildLocalShapes(List<LocalShape> into) => into.Add(new LocalShape(null, Offset, radius));
}
