// The order in which point queries report overlapping colliders: what is drawn on top comes first.
using Engine.Rendering;
using Engine.UI;

namespace Engine.Physics2D;

/// <summary>
/// A collider sorts with the drawable it is seen through: the nearest drawable on its object or an
/// ancestor (for UI, the canvas), else the topmost drawable below it (a body whose sprites sit on
/// child objects, or a sorting group); colliders with none lie under everything drawn. Colliders
/// are then ordered by that drawable's place in the render system's drawing order, last drawn
/// first (overlay canvases above the world), then nearer the camera (smaller z) first, then later
/// in the hierarchy first, as a child draws after its parent and a later sibling after an earlier.
/// </summary>
internal readonly struct PickKey : IComparable<PickKey>
{
    private readonly int drawIndex;
    private readonly float z;
    private readonly int[] hierarchy;

    private PickKey(int drawIndex, float z, int[] hierarchy)
    {
        this.drawIndex = drawIndex;
        this.z = z;
        this.hierarchy = hierarchy;
    }

    /// <summary>Where each drawn thing falls in this frame's drawing order (higher: drawn later, on top).</summary>
    public static Dictionary<object, int> DrawIndices(Runtime runtime)
    {
        var map = new Dictionary<object, int>(ReferenceEqualityComparer.Instance);
        var world = RenderSystem.WorldDrawOrder(runtime);
        for (var i = 0; i < world.Count; i++) map.TryAdd(world[i], i);
        var overlays = RenderSystem.OverlayDrawOrder(runtime);
        for (var i = 0; i < overlays.Count; i++) map.TryAdd(overlays[i], world.Count + i);
        return map;
    }

    public static PickKey Of(Collider2D collider, Dictionary<object, int> drawIndices)
    {
        var go = collider.GameObject;
        var index = -1;
        for (var o = go; o != null && index < 0; o = o.Parent) index = IndexOn(o, drawIndices);
        if (index < 0)
            foreach (var d in go.SelfAndDescendants())
                index = Math.Max(index, IndexOn(d, drawIndices));
        var path = new List<int>();
        for (var o = go; o != null; o = o.Parent) path.Add(o.GetSiblingIndex());
        path.Reverse();
        return new PickKey(index, go.Transform.Position.Z, path.ToArray());
    }

    private static int IndexOn(GameObject go, Dictionary<object, int> drawIndices)
    {
        var best = -1;
        foreach (var c in go.Components)
            if ((c is IDrawable || c is Canvas) && drawIndices.TryGetValue(c, out var i)) best = Math.Max(best, i);
        return best;
    }

    /// <summary>Negative when this key is on top of <paramref name="other"/> (so it sorts first).</summary>
    public int CompareTo(PickKey other)
    {
        if (drawIndex != other.drawIndex) return other.drawIndex.CompareTo(drawIndex);
        if (z != other.z) return z.CompareTo(other.z);
        var n = Math.Min(hierarchy.Length, other.hierarchy.Length);
        for (var i = 0; i < n; i++)
            if (hierarchy[i] != other.hierarchy[i]) return other.hierarchy[i].CompareTo(hierarchy[i]);
        return other.hierarchy.Length.CompareTo(hierarchy.Length);
    }
}
