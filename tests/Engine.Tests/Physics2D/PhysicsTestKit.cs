// Small helpers for the physics tests: objects with colliders and bodies, and listeners that count.
using System.Numerics;
using Engine.Physics2D;
using Engine.Rendering;

namespace Engine.Tests.Physics2D;

/// <summary>
/// Builds simple physics objects and runs time for the tests, while ContactLog records what the
/// objects are told. Objects are created without a runtime argument, so a test creates its Runtime
/// first, then the objects and logs, and then calls RunSeconds.
/// </summary>
internal static class PhysicsTestKit
{
    /// <summary>
    /// With body left null the object gets a collider and no Rigidbody2D, which the tests use for
    /// fixed ground and zones. The position is in world space, even under a parent.
    /// </summary>
    public static GameObject Box(string name, Vector2 position, Vector2 size, RigidbodyType2D? body = null, GameObject? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        return go;
    }

    public static GameObject Circle(string name, Vector2 position, float radius, RigidbodyType2D? body = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(position, 0);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        if (body is { } type) go.AddComponent<Rigidbody2D>().BodyType = type;
        return go;
    }

    public static void RunSeconds(this Runtime rt, double seconds, double frame = 1 / 60.0)
    {
        // The 1e-9 absorbs rounding in the summed t, which could otherwise add a frame. Part
        // frames round up: 0.51 s at 1/60 runs 31 ticks. The frame must be above zero or the loop
        // never ends.
        for (var t = 0.0; t < seconds - 1e-9; t += frame) rt.Tick(frame);
    }
}

/// <summary>Writes every notification it gets, in order, as "enter:other", "stay:other", "exit:other".</summary>
internal sealed class ContactLog : Component, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>
    /// Collisions and triggers share this list, so their order can be compared.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// Filled on enter only, so index 0 is the first landing.
    /// </summary>
    public readonly List<Collision2D> Collisions = new();

    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":", StringComparison.Ordinal));

    public void OnCollisionEnter2D(Collision2D c) { Events.Add("enter:" + c.GameObject.Name); Collisions.Add(c); }
    public void OnCollisionStay2D(Collision2D c) => Events.Add("stay:" + c.GameObject.Name);
    public void OnCollisionExit2D(Collision2D c) => Events.Add("exit:" + c.GameObject.Name);
    public void OnTriggerEnter2D(Collider2D other) => Events.Add("trigger-enter:" + other.GameObject.Name);
    public void OnTriggerStay2D(Collider2D other) => Events.Add("trigger-stay:" + other.GameObject.Name);
    public void OnTriggerExit2D(Collider2D other) => Events.Add("trigger-exit:" + other.GameObject.Name);
}

/// <summary>A drawable that draws nothing, for its sorting values.</summary>
internal sealed class SortedMark : Component, IDrawable
{
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public void Draw(DrawContext context) { }
}
