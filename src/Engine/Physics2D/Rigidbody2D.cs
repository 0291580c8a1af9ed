// A physics body for an object and the colliders on it and below it: dynamic, kinematic or static.
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics2D;

public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, forces and contacts; writes its position back to the transform.</summary>
    Dynamic,
    /// <summary>Moved only by its transform (or a velocity set on it); pushes dynamic bodies, is not pushed. Switching to it stops the body.</summary>
    Kinematic,
    /// <summary>Never moves by itself; like a collider with no body.</summary>
    Static,
}

public enum ForceMode2D
{
    /// <summary>A force in newtons, acting over the next physics step (velocity changes by force / mass × step).</summary>
    Force,
    /// <summary>An instant change of momentum (velocity changes by impulse / mass).</summary>
    Impulse,
}

/// <summary>
/// The body lives in the object's world position (x, y) and z rotation. Moving the transform from
/// code teleports the body at the next physics step (or point query); a dynamic body's position
/// and rotation (or a kinematic one's, while it has a velocity) are written back to the transform
/// after every step. Angular values are in degrees.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    private float mass = 1f;
    private float gravityScale = 1f;
    private float linearDamping;
    private float angularDamping = 0.05f;
    private bool freezeRotation;
    private bool sleepingAllowed = true;
    private Vector2 pendingVelocity;
    private float pendingAngularVelocity;
    private readonly List<(Vector2 Amount, ForceMode2D Mode)> pendingForces = new();

    internal Body? Body { get; set; }
    /// <summary>The transform's frame when it and the body last agreed; a different frame means code moved it.</summary>
    internal Vector2 SyncedPosition;
    internal float SyncedAngle;
    internal Vector2 VelocityBeforeStep;
    internal PhysicsWorld2D? World { get; private set; }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (Body != null)
            {
                // A body frozen in place (made kinematic or static) stops where it is rather than
                // sliding on for ever at the speed it last had.
                if (value != RigidbodyType2D.Dynamic)
                {
                    Body.LinearVelocity = default;
                    Body.AngularVelocity = 0;
                }
                Body.BodyType = ToAether(value);
                ApplyMass();
                Body.Awake = true;
            }
        }
    }

    public bool IsKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>The body's mass, whatever the size of its colliders.</summary>
    public float Mass
    {
        get => mass;
        set { mass = Math.Max(0.0001f, value); ApplyMass(); }
    }

    /// <summary>How strongly the world's gravity pulls this body (0: floats).</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = Math.Max(0, value); if (Body != null) Body.LinearDamping = linearDamping; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = Math.Max(0, value); if (Body != null) Body.AngularDamping = angularDamping; }
    }

    public bool FreezeRotation
    {
        get => freezeRotation;
        set { freezeRotation = value; if (Body != null) { Body.FixedRotation = value; ApplyMass(); } }
    }

    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set { sleepingAllowed = value; if (Body != null) Body.SleepingAllowed = value; }
    }

    /// <summary>Linear velocity in world units per second.</summary>
    public Vector2 Velocity
    {
        get => Body?.LinearVelocity.ToNumerics() ?? pendingVelocity;
        set
        {
            if (Body != null) Body.LinearVelocity = value.ToAether();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => Body != null ? Body.AngularVelocity * (180f / MathF.PI) : pendingAngularVelocity;
        set
        {
            if (Body != null) Body.AngularVelocity = value * (MathF.PI / 180f);
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The body's world position as last simulated (or synced from the transform).</summary>
    public Vector2 Position => Body?.Position.ToNumerics() ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    /// <summary>True while the body rests and the simulation skips it; a contact or force wakes it.</summary>
    public bool IsSleeping => Body is { } b && !b.Awake && bodyType != RigidbodyType2D.Static;
    public bool IsAwake => !IsSleeping;
    public void WakeUp() { if (Body != null) Body.Awake = true; }
    public void Sleep() { if (Body != null) Body.Awake = false; }

    /// <summary>
    /// Pushes the body through its centre of mass. Only dynamic bodies respond. A force acts during
    /// the next physics step and is then used up; an impulse changes the velocity at once.
    /// </summary>
    public void AddForce(Vector2 amount, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null) { pendingForces.Add((amount, mode)); return; }
        if (bodyType != RigidbodyType2D.Dynamic) return;
        // An impulse acts now, so the colliders (and with them the mass) must be in place.
        if (mode == ForceMode2D.Impulse) { World?.SyncTransforms(); Body.ApplyLinearImpulse(amount.ToAether()); }
        else Body.ApplyForce(amount.ToAether());
    }

    /// <summary>Turns the body: torque in newton-metres for a force, or an angular impulse.</summary>
    public void AddTorque(float amount, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Body == null || bodyType != RigidbodyType2D.Dynamic) return;
        if (mode == ForceMode2D.Impulse) { World?.SyncTransforms(); Body.ApplyAngularImpulse(amount); }
        else Body.ApplyTorque(amount);
    }

    protected internal override void OnEnable()
    {
        World = Runtime.GetOrAddSystem<PhysicsWorld2D>();
        World.AddBody(this);
    }

    protected internal override void OnDisable() => World?.RemoveBody(this);

    /// <summary>Called by the world once the body exists: settings made before it are applied now.</summary>
    internal void Configure(Body body)
    {
        Body = body;
        body.Tag = this;
        body.BodyType = ToAether(bodyType);
        body.LinearDamping = linearDamping;
        body.AngularDamping = angularDamping;
        body.FixedRotation = freezeRotation;
        body.SleepingAllowed = sleepingAllowed;
        // Gravity is added by the world so that each body can scale it.
        body.IgnoreGravity = true;
        body.LinearVelocity = pendingVelocity.ToAether();
        body.AngularVelocity = pendingAngularVelocity * (MathF.PI / 180f);
        ApplyMass();
        foreach (var (amount, mode) in pendingForces) AddForce(amount, mode);
        pendingForces.Clear();
    }

    internal void Released()
    {
        if (Body != null)
        {
            pendingVelocity = Body.LinearVelocity.ToNumerics();
            pendingAngularVelocity = Body.AngularVelocity * (180f / MathF.PI);
        }
        Body = null;
    }

    /// <summary>The body's mass is set rather than derived from collider areas: densities are shared out to match it.</summary>
    internal void ApplyMass()
    {
        if (Body == null || bodyType != RigidbodyType2D.Dynamic) return;
        var area = 0f;
        foreach (var fixture in Body.FixtureList) area += fixture.Shape.MassData.Area;
        if (area <= 0f) { Body.Mass = mass; return; }
        foreach (var fixture in Body.FixtureList) fixture.Shape.Density = mass / area;
        Body.ResetMassData();
    }

    private static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
