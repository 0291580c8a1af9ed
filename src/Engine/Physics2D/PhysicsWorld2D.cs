// The 2D physics world: keeps bodies and colliders in step with their transforms, steps the
// simulation at the fixed rate, reports contacts and answers point queries.
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Engine.Physics2D;

/// <summary>
/// Made on demand by the first body or collider. Each fixed step (after FixedUpdate): transforms
/// moved by code are pushed to their bodies, gravity is applied, the simulation advances one
/// <see cref="FrameClock.FixedDeltaTime"/>, moving bodies (dynamic ones, and kinematic ones given a
/// velocity) write their position and rotation back to their transforms, and contact and trigger
/// notifications go out (see <see cref="ICollisionListener2D"/>).
/// Contacts need at least one dynamic body: a kinematic or static collider meets only dynamic ones.
/// </summary>
public sealed class PhysicsWorld2D : EngineSystem
{
    /// <summary>How far a collider's placement on its body may drift (rounding) before its shape is rebuilt.</summary>
    private const float MatchTolerance = 1e-5f;
    /// <summary>Square world units below which a shape is left out (a millimetre-sized speck at 100 pixels per unit).</summary>
    private const float MinimumArea = 1e-6f;
    /// <summary>World units (and radians) below which a transform moved by code counts as unmoved.</summary>
    private const float TeleportTolerance = 1e-5f;
    private readonly World world = new(new AetherVector(0, 0));
    private readonly List<Rigidbody2D> bodies = new();
    private readonly List<Collider2D> colliders = new();
    private readonly List<LocalShape> shapeBuffer = new();
    private Dictionary<(long, long), ContactPair> contacts = new();

    /// <summary>World units per second squared.</summary>
    public Vector2 Gravity { get; set; } = new(0, -9.81f);
    public long StepCount { get; private set; }
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;
    public override int Order => -100;

    // ---- registration ----

    internal void AddBody(Rigidbody2D rigidbody)
    {
        var (position, angle) = FrameOf(rigidbody.Transform);
        var body = world.CreateBody(position.ToAether(), angle, BodyType.Dynamic);
        rigidbody.Configure(body);
        rigidbody.SyncedPosition = position;
        rigidbody.SyncedAngle = angle;
        bodies.Add(rigidbody);
    }

    internal void RemoveBody(Rigidbody2D rigidbody)
    {
        if (!bodies.Remove(rigidbody) || rigidbody.Body is not { } body) return;
        // Its colliders become static (or join another body) at the next sync.
        foreach (var c in colliders)
        {
            if (c.CurrentBody != body) continue;
            EndContactsOf(c);
            c.Fixtures.Clear();
            c.CurrentBody = null;
            c.CurrentRigidbody = null;
            c.ShapeDirty = true;
        }
        world.Remove(body);
        rigidbody.Released();
    }

    internal void AddCollider(Collider2D collider)
    {
        collider.Registered = true;
        colliders.Add(collider);
    }

    internal void RemoveCollider(Collider2D collider)
    {
        if (!colliders.Remove(collider)) return;
        collider.Registered = false;
        EndContactsOf(collider);
        DetachFixtures(collider);
        if (collider.OwnStaticBody != null)
        {
            world.Remove(collider.OwnStaticBody);
            collider.OwnStaticBody = null;
        }
        collider.CurrentBody = null;
        collider.CurrentRigidbody = null;
        collider.ShapeDirty = true;
    }

    // ---- the fixed step ----

    public override void FixedStep(float dt)
    {
        SyncTransforms();
        foreach (var rb in bodies)
        {
            if (rb.BodyType != RigidbodyType2D.Dynamic || rb.Body is not { Awake: true } body || rb.GravityScale == 0) continue;
            body.ApplyForce((Gravity * rb.GravityScale * body.Mass).ToAether());
        }
        // Contact records report the speed at impact, before the solver has taken it away.
        foreach (var rb in bodies) rb.VelocityBeforeStep = rb.Body?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        world.Step(dt);
        StepCount++;
        WriteBack();
        UpdateContacts();
    }

    /// <summary>Pushes transforms moved since the last step to their bodies, and rebuilds colliders whose shape or placement changed.</summary>
    public void SyncTransforms()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body) continue;
            var (position, angle) = FrameOf(rb.Transform);
            if (position == rb.SyncedPosition && angle == rb.SyncedAngle) continue;
            // Rounding (a re-parent that keeps the world pose recomputes it) is no move: the body
            // keeps its place and its sleep.
            if (Vector2.DistanceSquared(position, rb.SyncedPosition) < TeleportTolerance * TeleportTolerance
                && MathF.Abs(angle - rb.SyncedAngle) < TeleportTolerance)
            {
                rb.SyncedPosition = position;
                rb.SyncedAngle = angle;
                continue;
            }
            body.SetTransform(position.ToAether(), angle);
            body.Awake = true;
            rb.SyncedPosition = position;
            rb.SyncedAngle = angle;
        }
        foreach (var c in colliders.ToArray()) SyncCollider(c);
    }

    private void SyncCollider(Collider2D c)
    {
        var rb = BodyFor(c);
        if (c.ShapeRect != c.BuiltRect) c.ShapeDirty = true;
        var colliderWorld = c.Transform.LocalToWorldMatrix;
        var ownerWorld = rb?.Transform.LocalToWorldMatrix ?? colliderWorld;
        // Nothing moved, nothing changed: the common case for a resting pile, so it costs little.
        if (!c.ShapeDirty && c.CurrentBody != null && c.CurrentRigidbody == rb && (rb == null) == (c.OwnStaticBody != null)
            && colliderWorld == c.SyncedWorld && ownerWorld == c.SyncedOwnerWorld)
            return;
        c.SyncedWorld = colliderWorld;
        c.SyncedOwnerWorld = ownerWorld;
        if (rb != null && c.OwnStaticBody != null)
        {
            c.Fixtures.Clear();
            world.Remove(c.OwnStaticBody);
            c.OwnStaticBody = null;
            EndContactsOf(c);
            c.CurrentBody = null;
        }
        Body target;
        Transform frameOwner;
        if (rb != null)
        {
            target = rb.Body!;
            frameOwner = rb.Transform;
        }
        else
        {
            var (position, angle) = FrameOf(c.Transform);
            if (c.OwnStaticBody == null)
            {
                if (c.CurrentBody != null) { EndContactsOf(c); DetachFixtures(c); }
                c.OwnStaticBody = world.CreateBody(position.ToAether(), angle, BodyType.Static);
                c.CurrentBody = null;
            }
            else if (c.OwnStaticBody.Position.ToNumerics() != position || c.OwnStaticBody.Rotation != angle)
            {
                c.OwnStaticBody.SetTransform(position.ToAether(), angle);
            }
            target = c.OwnStaticBody;
            frameOwner = c.Transform;
        }
        if (c.CurrentBody != target)
        {
            if (c.CurrentBody != null) { EndContactsOf(c); DetachFixtures(c); }
            c.CurrentBody = target;
            c.CurrentRigidbody = rb;
            c.ShapeDirty = true;
        }
        var (ownerPosition, ownerAngle) = FrameOf(frameOwner);
        Matrix4x4.Invert(FrameMatrix(ownerPosition, ownerAngle), out var toBody);
        var relation = c.Transform.LocalToWorldMatrix * toBody;
        if (!c.ShapeDirty && Near(relation, c.BuiltRelation)) return;
        Rebuild(c, target, relation);
        rb?.ApplyMass();
    }

    private static Rigidbody2D? BodyFor(Collider2D c)
    {
        for (var go = c.GameObject; go != null; go = go.Parent)
            foreach (var component in go.Components)
                if (component is Rigidbody2D { IsActiveAndEnabled: true, Body: not null } rb) return rb;
        return null;
    }

    private void Rebuild(Collider2D c, Body body, Matrix4x4 relation)
    {
        DetachFixtures(c);
        c.CurrentBody = body;
        shapeBuffer.Clear();
        c.BuildLocalShapes(shapeBuffer);
        foreach (var local in shapeBuffer)
        {
            Shape? shape = local.Points is { } points ? MakePolygon(points, relation) : MakeCircle(local, relation);
            if (shape == null) continue;
            var fixture = body.CreateFixture(shape);
            fixture.IsSensor = c.IsTrigger;
            fixture.Friction = c.Friction;
            fixture.Restitution = c.Bounciness;
            fixture.Tag = c;
            c.Fixtures.Add(fixture);
        }
        c.BuiltRelation = relation;
        c.BuiltRect = c.ShapeRect;
        c.ShapeDirty = false;
        body.Awake = true;
    }

    private static PolygonShape? MakePolygon(Vector2[] points, Matrix4x4 relation)
    {
        var vertices = new Vertices(points.Length);
        foreach (var p in points)
        {
            var q = Vector3.Transform(new Vector3(p, 0), relation);
            vertices.Add(new AetherVector(q.X, q.Y));
        }
        var area = vertices.GetSignedArea();
        // A shape scaled to (almost) nothing has no area to collide with, and would break the
        // library's mass computation; it comes back when it grows again.
        if (MathF.Abs(area) < MinimumArea || vertices.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices) return null;
        if (area < 0) vertices.Reverse();   // a mirroring scale turns the winding round
        return new PolygonShape(vertices, 1f);
    }

    private static CircleShape? MakeCircle(LocalShape local, Matrix4x4 relation)
    {
        var scale = MathF.Max(new Vector2(relation.M11, relation.M12).Length(), new Vector2(relation.M21, relation.M22).Length());
        var radius = local.Radius * scale;
        if (MathF.PI * radius * radius < MinimumArea) return null;
        var center = Vector3.Transform(new Vector3(local.Center, 0), relation);
        return new CircleShape(radius, 1f) { Position = new AetherVector(center.X, center.Y) };
    }

    private static void DetachFixtures(Collider2D c)
    {
        if (c.CurrentBody is { } body && body.World != null)
            foreach (var f in c.Fixtures) body.Remove(f);
        c.Fixtures.Clear();
    }

    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            // A sleeping body has not moved; a kinematic one moves by itself only with a velocity set on it.
            if (rb.BodyType == RigidbodyType2D.Static || rb.Body is not { Awake: true } body) continue;
            if (rb.BodyType == RigidbodyType2D.Kinematic && body.LinearVelocity == default && body.AngularVelocity == 0) continue;
            var position = body.Position.ToNumerics();
            var angle = body.Rotation;
            var t = rb.Transform;
            t.Position = new Vector3(position, t.Position.Z);
            if (!rb.FreezeRotation)
            {
                var degrees = angle * (180f / MathF.PI) % 360f;
                if (degrees < 0) degrees += 360f;
                if (t.Parent == null) t.LocalEulerAngles = t.LocalEulerAngles with { Z = degrees };
                else t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
            }
            // What the transform reads back now counts as in step with the body.
            (rb.SyncedPosition, rb.SyncedAngle) = FrameOf(t);
            if (rb.FreezeRotation) rb.SyncedAngle = angle;
        }
    }

    // ---- contacts ----

    private void UpdateContacts()
    {
        var now = new Dictionary<(long, long), ContactPair>();
        foreach (var contact in world.ContactList)
        {
            if (!contact.IsTouching || !contact.Enabled) continue;
            if (contact.FixtureA?.Tag is not Collider2D ca || contact.FixtureB?.Tag is not Collider2D cb || ca == cb) continue;
            var swapped = ca.Id > cb.Id;
            var (a, b) = swapped ? (cb, ca) : (ca, cb);
            var key = (a.Id, b.Id);
            if (now.ContainsKey(key)) continue;
            // A pair whose kind changed (a collider turned into a trigger or back) ends and starts anew.
            var isTrigger = a.IsTrigger || b.IsTrigger;
            var pair = contacts.TryGetValue(key, out var old) && old.IsTrigger == isTrigger ? old : new ContactPair(a, b, isTrigger);
            if (!pair.IsTrigger)
            {
                contact.GetWorldManifold(out var normal, out var worldPoints);
                var count = contact.Manifold.PointCount;
                var points = new Vector2[count];
                for (var i = 0; i < count; i++) points[i] = worldPoints[i].ToNumerics();
                pair.Normal = swapped ? -normal.ToNumerics() : normal.ToNumerics();
                pair.Points = points;
            }
            now[key] = pair;
        }
        var entered = now.Values.Where(p => !(contacts.TryGetValue((p.A.Id, p.B.Id), out var o) && o == p)).ToList();
        var stayed = now.Values.Where(p => contacts.TryGetValue((p.A.Id, p.B.Id), out var o) && o == p).ToList();
        var exited = contacts.Values.Where(p => !(now.TryGetValue((p.A.Id, p.B.Id), out var n) && n == p)).ToList();
        // Listeners may disable colliders while being told; the table is current first so that
        // such a removal finds (and ends) the pairs it belongs to.
        contacts = now;
        foreach (var pair in exited) if (pair.Announced) Deliver(pair, Phase.Exit);
        foreach (var pair in entered)
        {
            if (!pair.A.Registered || !pair.B.Registered || !IsCurrent(pair)) continue;
            pair.Announced = true;
            Deliver(pair, Phase.Enter);
        }
        foreach (var pair in stayed)
            if (pair.Announced && IsCurrent(pair)) Deliver(pair, Phase.Stay);
    }

    /// <summary>Still in the table: no listener has ended it during this round of notifications.</summary>
    private bool IsCurrent(ContactPair pair) => contacts.TryGetValue((pair.A.Id, pair.B.Id), out var p) && p == pair;

    /// <summary>Ends every pair of a collider that is going away, telling the other side (and this side, if it still listens).</summary>
    private void EndContactsOf(Collider2D c)
    {
        var ended = contacts.Values.Where(p => p.A == c || p.B == c).ToList();
        foreach (var pair in ended)
        {
            contacts.Remove((pair.A.Id, pair.B.Id));
            if (pair.Announced) Deliver(pair, Phase.Exit);
        }
    }

    private enum Phase { Enter, Stay, Exit }

    private void Deliver(ContactPair pair, Phase phase)
    {
        Tell(pair.A, pair.B, pair, phase, pair.Normal);
        Tell(pair.B, pair.A, pair, phase, -pair.Normal);
    }

    private void Tell(Collider2D self, Collider2D other, ContactPair pair, Phase phase, Vector2 normal)
    {
        if (self.GameObjectOrNull is not { } go || go.IsDestroyed) return;
        Collision2D? record = null;
        var rbObject = self.CurrentRigidbody?.GameObjectOrNull;
        foreach (var target in rbObject != null && rbObject != go ? new[] { go, rbObject } : new[] { go })
        {
            foreach (var component in target.Components.ToArray())
            {
                if (!component.IsActiveAndEnabled) continue;
                try
                {
                    if (pair.IsTrigger && component is ITriggerListener2D t)
                    {
                        if (phase == Phase.Enter) t.OnTriggerEnter2D(other);
                        else if (phase == Phase.Stay) t.OnTriggerStay2D(other);
                        else t.OnTriggerExit2D(other);
                    }
                    else if (!pair.IsTrigger && component is ICollisionListener2D l)
                    {
                        record ??= MakeRecord(self, other, pair, phase, normal);
                        if (phase == Phase.Enter) l.OnCollisionEnter2D(record);
                        else if (phase == Phase.Stay) l.OnCollisionStay2D(record);
                        else l.OnCollisionExit2D(record);
                    }
                }
                catch (Exception e) { Runtime.Log.Exception(e, component, "physics notification"); }
            }
        }
    }

    private static Collision2D MakeRecord(Collider2D self, Collider2D other, ContactPair pair, Phase phase, Vector2 normal)
    {
        var velocity = (other.AttachedRigidbody?.VelocityBeforeStep ?? Vector2.Zero) - (self.AttachedRigidbody?.VelocityBeforeStep ?? Vector2.Zero);
        return phase == Phase.Exit
            ? new Collision2D(other, self, velocity, [], Vector2.Zero)
            : new Collision2D(other, self, velocity, pair.Points, normal);
    }

    // ---- point queries ----

    /// <summary>
    /// Every live collider (solid or trigger) whose shape contains the world point, topmost first:
    /// by the drawing order of the drawable each collider is seen through, last drawn first (so
    /// sorting layer, sorting order and sorting groups count as they do on screen), then nearer the
    /// camera, then later in the hierarchy. Colliders with nothing drawn lie under drawn ones.
    /// </summary>
    public List<Collider2D> OverlapPointAll(Vector2 point)
    {
        SyncTransforms();
        var found = new List<Collider2D>();
        var p = point.ToAether();
        var box = new AABB(new AetherVector(point.X - 1e-4f, point.Y - 1e-4f), new AetherVector(point.X + 1e-4f, point.Y + 1e-4f));
        world.QueryAABB(fixture =>
        {
            if (fixture.Tag is Collider2D c && c.IsActiveAndEnabled && !found.Contains(c) && fixture.TestPoint(ref p)) found.Add(c);
            return true;
        }, ref box);
        if (found.Count > 1)
        {
            var drawIndices = PickKey.DrawIndices(Runtime);
            var keys = found.ToDictionary(c => c, c => PickKey.Of(c, drawIndices));
            found.Sort((a, b) => keys[a].CompareTo(keys[b]));
        }
        return found;
    }

    /// <summary>The topmost collider at the world point (as ordered by <see cref="OverlapPointAll"/>), or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point)
    {
        var all = OverlapPointAll(point);
        return all.Count > 0 ? all[0] : null;
    }

    public override void Shutdown()
    {
        contacts.Clear();
        world.Clear();
    }

    // ---- helpers ----

    internal static (Vector2 Position, float Angle) FrameOf(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        return (new Vector2(m.M41, m.M42), MathF.Atan2(m.M12, m.M11));
    }

    private static Matrix4x4 FrameMatrix(Vector2 position, float angle) =>
        Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(position.X, position.Y, 0);

    private static bool Near(Matrix4x4 a, Matrix4x4 b)
    {
        for (var r = 0; r < 4; r++)
            for (var k = 0; k < 4; k++)
                if (MathF.Abs(a[r, k] - b[r, k]) > MatchTolerance * Math.Max(1f, MathF.Abs(a[r, k]))) return false;
        return true;
    }
}
