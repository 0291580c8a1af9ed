// A registry of the animation-cue components of the talking screen.
using Engine;

namespace ChimeCall.Talking;

/// <summary>
/// Collects the cue components, which add themselves from their Awake when they find a pool;
/// removal drops only the reference and leaves the component alive.
/// </summary>
public sealed class ActionInAnimationPool : Component
{
    public List<ActionInAnimation>? m_lstActionPool = new();

    public void AddItem(ActionInAnimation item)
    {
        if (m_lstActionPool == null)
        {
            Log.Error("[ActionInAnimationPool] Null pool list");
            return;
        }
        m_lstActionPool.Add(item);
    }

    public void RemoveItem(ActionInAnimation item)
    {
        if (m_lstActionPool == null || m_lstActionPool.Count == 0)
        {
            Log.Error("[ActionInAnimationPool] Empty pool list");
            return;
        }
        // An item that isn't listed is passed over without a log; one added twice loses only its
        // first entry.
        m_lstActionPool.Remove(item);
    }

    public void RemoveItem(int index)
    {
        if (m_lstActionPool == null || index < 0 || index >= m_lstActionPool.Count)
        {
            Log.Error("[ActionInAnimationPool] Out of range pool list");
            return;
        }
        // Later entries move down: after removing index 0, the old index 1 becomes 0.
        m_lstActionPool.RemoveAt(index);
    }

    /// <summary>
    /// Returns the live list, not a copy, so a caller's changes alter the registry.
    /// </summary>
    public List<ActionInAnimation>? GetList() => m_lstActionPool;
}
