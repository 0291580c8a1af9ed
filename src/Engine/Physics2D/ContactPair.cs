// Two colliders that touch or overlap, as seen after a physics step.
using System.Numerics;

namespace Engine.Physics2D;

internal sealed class ContactPair(Collider2D a, Collider2D b, bool isTrigger)
{
    /// <summary>The collider with the smaller id.</summary>
    public Collider2D A { get; } = a;
    public Collider2D B { get; } = b;
    public bool IsTrigger { get; } = isTrigger;
    /// <summary>Its enter notification went out, so an exit is owed when it ends.</summary>
    public bool Announced { get; set; }
    /// <summary>From A towards B.</summary>
    public Vector2 Normal { get; set; }
    public Vector2[] Points { get; set; } = [];

    public Collider2D Other(Collider2D self) => self == A ? B : A;
}
