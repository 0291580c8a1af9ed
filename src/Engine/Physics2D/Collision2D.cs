// What a collision notification tells one side about the other: colliders, bodies, contact points, speed.
using System.Numerics;

namespace Engine.Physics2D;

public sealed class Collision2D
{
    internal Collision2D(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, IReadOnlyList<Vector2> contactPoints, Vector2 normal)
    {
        Collider = collider;
        OtherCollider = otherCollider;
        RelativeVelocity = relativeVelocity;
        ContactPoints = contactPoints;
        Normal = normal;
    }

    /// <summary>The other side's collider (the one that hit the receiver).</summary>
    public Collider2D Collider { get; }
    /// <summary>The receiver's own collider.</summary>
    public Collider2D OtherCollider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>The other side's velocity minus the receiver's at the start of the step (world units per second).</summary>
    public Vector2 RelativeVelocity { get; }
    /// <summary>World points where the two touch (empty on exit).</summary>
    public IReadOnlyList<Vector2> ContactPoints { get; }
    /// <summary>Unit normal pointing from the receiver towards the other side (zero on exit).</summary>
    public Vector2 Normal { get; }
}
