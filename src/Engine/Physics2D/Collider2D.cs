// Base of the 2D collider shapes: trigger flag, offset, surface settings and the link to a body.
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

/// <summary>
/// A collider belongs to the nearest live <see cref="Rigidbody2D"/> on its object or an ancestor;
/// without one it is static and follows its own transform. Shapes are given in the object's local
/// space (scaled, rotated and placed by its transform) and rebuilt when the transform or a setting
/// changes. A trigger collider reports overlaps instead of pushing back.
/// </summary>
public abstract class Collider2D : Component
{
    private static long nextId;
    private bool isTrigger;
    private Vector2 offset;
    private float friction = 0.4f;
    private float bounciness;

    internal readonly long Id = Interlocked.Increment(ref nextId);
    internal readonly List<Fixture> Fixtures = new();
    internal Body? CurrentBody;
    internal Body? OwnStaticBody;
    internal Rigidbody2D? CurrentRigidbody;
    internal Matrix4x4 BuiltRelation;
    /// <summary>World matrices of this collider's object and of its body's object at the last sync.</summary>
    internal Matrix4x4 SyncedWorld;
    internal Matrix4x4 SyncedOwnerWorld;
    internal bool ShapeDirty = true;
    /// <summary>The rectangle the shape was built from, for shapes that follow their object's rectangle.</summary>
    internal Rect? BuiltRect;
    /// <summary>Known to the world (between enable and disable).</summary>
    internal bool Registered;
    internal PhysicsWorld2D? World { get; private set; }

    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger != value) { isTrigger = value; MarkShapeDirty(); } }
    }

    /// <summary>Shift of the shape in the object's local space.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; MarkShapeDirty(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = Math.Max(0, value); MarkShapeDirty(); }
    }

    /// <summary>0: no bounce; 1: bounces back at full speed.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(value, 0, 1); MarkShapeDirty(); }
    }

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody2D? AttachedRigidbody => CurrentRigidbody;

    /// <summary>Whether the world point lies inside this collider (as last placed; transforms are synced first).</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (World == null || !IsActiveAndEnabled) return false;
        World.SyncTransforms();
        var p = point.ToAether();
        foreach (var f in Fixtures)
            if (f.TestPoint(ref p)) return true;
        return false;
    }

    protected void MarkShapeDirty() => ShapeDirty = true;

    /// <summary>
    /// The object's rectangle when the shape follows it (else null). The world compares it with the
    /// one the shape was built from, so a resize rebuilds the shape and a move does not: a body on a
    /// UI object keeps its contacts (and can fall asleep) while it or its parents move.
    /// </summary>
    internal virtual Rect? ShapeRect => null;

    /// <summary>Adds this collider's convex pieces, in its object's local space.</summary>
    internal abstract void BuildLocalShapes(List<LocalShape> into);

    protected internal override void OnEnable()
    {
        World = Runtime.GetOrAddSystem<PhysicsWorld2D>();
        ShapeDirty = true;
        World.AddCollider(this);
    }

    protected internal override void OnDisable() => World?.RemoveCollider(this);
}

/// <summary>One convex piece of a collider in local space: a polygon, or a circle when <see cref="Points"/> is null.</summary>
internal readonly record struct LocalShape(Vector2[]? Points, Vector2 Center, float Radius);
