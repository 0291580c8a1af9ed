// A trigger zone below the play area that removes ice-cream pieces falling or flung out of the game.
using Engine;
using Engine.Physics2D;

namespace ChimeCall.Games;

public sealed class DestroyChunk : Component, ITriggerListener2D
{
    public void OnTriggerEnter2D(Collider2D other) => RemoveIfFlying(other);
    public void OnTriggerExit2D(Collider2D other) => RemoveIfFlying(other);

    /// <summary>Only moving pieces go: the frozen lower part of a tower scrolls through the zone untouched.</summary>
    private static void RemoveIfFlying(Collider2D other)
    {
        if (!other.IsAlive() || other.GameObject.GetComponent<Chunk>() is not { rb2: { } body } piece) return;
        if (body.IsKinematic) return;
        piece.GameObject.Destroy();
    }
}
