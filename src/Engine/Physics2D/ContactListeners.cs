// The notifications a component receives when its object's colliders touch or overlap others.
namespace Engine.Physics2D;

/// <summary>
/// Implemented by components that want contact notifications of their object's solid colliders
/// (and, for a body whose colliders sit on child objects, of the body's object too). Implement only
/// the methods you need. Enter comes in the physics step in which two colliders start touching,
/// stay in every later step in which they still touch, exit in the step they part (or when one of
/// them is disabled or destroyed). Only live components (active and enabled) are told.
/// </summary>
public interface ICollisionListener2D
{
    void OnCollisionEnter2D(Collision2D collision) { }
    void OnCollisionStay2D(Collision2D collision) { }
    void OnCollisionExit2D(Collision2D collision) { }
}

/// <summary>
/// As <see cref="ICollisionListener2D"/>, for overlaps where either collider is a trigger; the
/// argument is the other collider.
/// </summary>
public interface ITriggerListener2D
{
    void OnTriggerEnter2D(Collider2D other) { }
    void OnTriggerStay2D(Collider2D other) { }
    void OnTriggerExit2D(Collider2D other) { }
}
