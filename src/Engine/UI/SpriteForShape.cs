// Shows, of several pictures of one scene drawn for different shapes, the one nearest in shape to its parent.
using Engine.Graphics;

namespace Engine.UI;

/// <summary>
/// On an image (usually with an <see cref="AspectRatioFitter"/> that covers the parent): in the
/// layout pass, before the fitter, it picks the variant whose width / height ratio is nearest to the
/// parent's (compared as logarithms, so 1:2 and 2:1 are equally far from 1:1). A backdrop drawn
/// tall, square-ish and wide thus fills a phone, a tablet and a landscape window with little cut off.
/// </summary>
public sealed class SpriteForShape : Component
{
    public List<Sprite> variants = new();

    internal void Choose()
    {
        if (GetComponent<Image>() is not { } image || GameObject.RectTransform?.ParentRect is not { } parent) return;
        var size = parent.Size;
        if (size.X <= 0 || size.Y <= 0 || Nearest(variants, size.X / size.Y) is not { } best) return;
        if (image.Sprite != best) image.Sprite = best;
    }

    /// <summary>The sprite whose shape is nearest to <paramref name="ratio"/> (width / height); null when there is none.</summary>
    public static Sprite? Nearest(IReadOnlyList<Sprite> sprites, float ratio)
    {
        Sprite? best = null;
        var bestDistance = float.MaxValue;
        foreach (var s in sprites)
        {
            if (s == null || s.NativeSize is not { X: > 0, Y: > 0 } n) continue;
            var distance = MathF.Abs(MathF.Log(n.X / n.Y) - MathF.Log(ratio));
            if (distance < bestDistance) { best = s; bestDistance = distance; }
        }
        return best;
    }
}
