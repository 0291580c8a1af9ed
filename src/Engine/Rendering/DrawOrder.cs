// The sort key of one world drawable for a frame, and its comparison.
namespace Engine.Rendering;

/// <summary>
/// Outer keys are the drawable's own, or its sorting group's when it has one; inner keys order the
/// members of a group. Larger z is farther from the camera and draws first; the walk sequence
/// (hierarchy order) settles the rest, so equal keys draw in a stable order.
/// </summary>
internal readonly record struct DrawOrder(IDrawable Drawable, int OuterLayer, int OuterOrder, float OuterZ, int OuterSequence,
    int InnerLayer, int InnerOrder, float InnerZ, int Sequence) : IComparable<DrawOrder>
{
    public int CompareTo(DrawOrder o)
    {
        var c = OuterLayer.CompareTo(o.OuterLayer);
        if (c != 0) return c;
        if ((c = OuterOrder.CompareTo(o.OuterOrder)) != 0) return c;
        if ((c = o.OuterZ.CompareTo(OuterZ)) != 0) return c;
        if ((c = OuterSequence.CompareTo(o.OuterSequence)) != 0) return c;
        if ((c = InnerLayer.CompareTo(o.InnerLayer)) != 0) return c;
        if ((c = InnerOrder.CompareTo(o.InnerOrder)) != 0) return c;
        if ((c = o.InnerZ.CompareTo(InnerZ)) != 0) return c;
        return Sequence.CompareTo(o.Sequence);
    }
}
