// Draws a sprite at its object's transform, tinted, flipped and sorted.
using Engine.Graphics;
using Engine.Tweening;

namespace Engine.Rendering;

public sealed class SpriteRenderer : Component, IDrawable, IColorTarget
{
    private bool warned;

    /// <summary>Nothing is drawn while empty.</summary>
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }

    /// <summary>The sprite's size in world units, before the transform's scale.</summary>
    public System.Numerics.Vector2 Size => Sprite?.WorldSize ?? default;

    public void Draw(DrawContext context)
    {
        var sprite = Sprite;
        if (sprite == null) return;
        if (!sprite.IsDrawable)
        {
            // A destroyed picture: say so once, draw nothing, keep the frame going.
            if (!warned) { warned = true; context.Runtime.Log.Error($"[Error] sprite '{sprite.Name}' on '{GameObject.Path}' has no picture to draw"); }
            return;
        }
        context.DrawSprite(sprite, Transform.LocalToWorldMatrix, Color, FlipX, FlipY);
    }
}
