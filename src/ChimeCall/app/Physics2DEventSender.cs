// Turns its object's 2D contact and trigger notifications into handler lists that code subscribes to.
using Engine;
using Engine.Physics2D;

namespace ChimeCall.App;

/// <summary>
/// Each physics callback invokes one matching event and passes its argument on unchanged. Code
/// subscribes through the chainable Set methods or on the public events directly, and ResetEvents
/// empties all five.
/// </summary>
public sealed class Physics2DEventSender : Component, ICollisionListener2D, ITriggerListener2D
{
    /// <summary>
    /// Created with the component, so handlers can be added before the first contact arrives.
    /// </summary>
    public Collision2DEvent collisionEnter = new();
    public Collision2DEvent collisionExit = new();
    public Collider2DEvent triggerEnter = new();
    public Collider2DEvent triggerExit = new();
    public Collider2DEvent triggerStay = new();

    /// <summary>
    /// Adds to the list rather than replacing it: setting handler A, then B, leaves both
    /// subscribed.
    /// </summary>
    public Physics2DEventSender SetCollisionEnter(Action<Collision2D> h) { collisionEnter.AddListener(h); return this; }
    public Physics2DEventSender SetCollisionExit(Action<Collision2D> h) { collisionExit.AddListener(h); return this; }
    public Physics2DEventSender SetTriggerEnter(Action<Collider2D> h) { triggerEnter.AddListener(h); return this; }
    public Physics2DEventSender SetTriggerExit(Action<Collider2D> h) { triggerExit.AddListener(h); return this; }
    public Physics2DEventSender SetTriggerStay(Action<Collider2D> h) { triggerStay.AddListener(h); return this; }

    /// <summary>
    /// Also drops handlers added directly to the public events, so every subscriber must register
    /// again afterwards.
    /// </summary>
    public void ResetEvents()
    {
        collisionEnter.RemoveAllListeners();
        collisionExit.RemoveAllListeners();
        triggerEnter.RemoveAllListeners();
        triggerExit.RemoveAllListeners();
        triggerStay.RemoveAllListeners();
    }

    /// <summary>
    /// Implemented explicitly, so these callbacks are reachable only through the listener
    /// interfaces, not on the class itself.
    /// </summary>
    void ICollisionListener2D.OnCollisionEnter2D(Collision2D collision) => collisionEnter.Invoke(collision);
    void ICollisionListener2D.OnCollisionExit2D(Collision2D collision) => collisionExit.Invoke(collision);
    void ITriggerListener2D.OnTriggerEnter2D(Collider2D other) => triggerEnter.Invoke(other);
    void ITriggerListener2D.OnTriggerExit2D(Collider2D other) => triggerExit.Invoke(other);
    void ITriggerListener2D.OnTriggerStay2D(Collider2D other) => triggerStay.Invoke(other);
}
