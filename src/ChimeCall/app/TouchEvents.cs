// Ordered handler lists for touches, 2D collisions and 2D colliders; handlers run in the order added.
using Engine;
using Engine.Physics2D;

namespace ChimeCall.App;

public class HandlerList<T>
{
    private readonly List<Action<T>> handlers = new();

    public int Count => handlers.Count;
    public void AddListener(Action<T> handler) => handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => handlers.Remove(handler);
    public void RemoveAllListeners() => handlers.Clear();

    /// <summary>Calls every handler in order; one that throws is logged and the rest still run.</summary>
    public void Invoke(T value)
    {
        foreach (var h in handlers.ToArray())
        {
            try { h(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}

public sealed class TouchEvent : HandlerList<Touch>;
public sealed class Collision2DEvent : HandlerList<Collision2D>;
public sealed class Collider2DEvent : HandlerList<Collider2D>;
