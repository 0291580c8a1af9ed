// Sizes a rectangle to a fixed width/height ratio inside or around its parent (a wallpaper that covers any screen shape).
using System.Numerics;

namespace Engine.UI;

public enum AspectMode
{
    /// <summary>As large as fits inside the parent.</summary>
    FitInParent,
    /// <summary>As small as covers the whole parent (the parts outside are cut off by the screen or a mask).</summary>
    EnvelopeParent,
}

/// <summary>
/// Keeps the rectangle centred on its parent at <see cref="AspectRatio"/> (width / height). With a
/// ratio of 0 the ratio of the object's image (its sprite's pixel size) is used.
/// </summary>
public sealed class AspectRatioFitter : Component
{
    public AspectMode AspectMode { get; set; } = AspectMode.EnvelopeParent;
    public float AspectRatio { get; set; }
    /// <summary>Where a covering picture sits when it is taller than its parent: 0 bottom edges meet, 0.5 centred, 1 top edges meet.</summary>
    public float VerticalAlignment { get; set; } = 0.5f;

    internal void Fit()
    {
        if (GameObject.RectTransform is not { } rt || rt.ParentRect is not { } parent) return;
        var ratio = AspectRatio > 0 ? AspectRatio : GetComponent<Graphic>()?.NativeSize is { X: > 0, Y: > 0 } n ? n.X / n.Y : 0f;
        if (ratio <= 0) return;
        var p = parent.Size;
        if (p.X <= 0 || p.Y <= 0) return;
        var wide = p.X / p.Y > ratio;
        var cover = AspectMode == AspectMode.EnvelopeParent;
        var size = wide == cover ? new Vector2(p.X, p.X / ratio) : new Vector2(p.Y * ratio, p.Y);
        var half = new Vector2(0.5f, 0.5f);
        if (rt.AnchorMin != half) rt.AnchorMin = half;
        if (rt.AnchorMax != half) rt.AnchorMax = half;
        var offset = new Vector2(0, (size.Y - p.Y) * (0.5f - Math.Clamp(VerticalAlignment, 0f, 1f)));
        if (Vector2.DistanceSquared(rt.AnchoredPosition, offset) > 1e-4f) rt.AnchoredPosition = offset;
        if (Vector2.DistanceSquared(rt.SizeDelta, size) > 1e-4f) rt.SizeDelta = size;
    }
}
