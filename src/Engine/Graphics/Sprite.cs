// A drawable piece of a picture: a rectangle of its pixels, a pivot and a pixels-per-unit scale.
using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// <see cref="Rect"/> is in the texture's pixels with the origin at its bottom-left corner;
/// <see cref="Pivot"/> is normalised inside the rectangle (0.5, 0.5 = centre); in the world the sprite
/// measures its pixel size divided by <see cref="PixelsPerUnit"/>. <see cref="Border"/> (left, bottom,
/// right, top, in pixels) marks the parts that stay unscaled when an image draws it sliced.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit > 0 ? pixelsPerUnit : 100f;
        Border = border;
    }

    /// <summary>A sprite showing all of <paramref name="texture"/>, pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, float pixelsPerUnit = 100f) =>
        new(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit) { Name = texture.Name };

    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        new(texture, rect, pivot, pixelsPerUnit, border) { Name = texture.Name };

    public Texture2D Texture { get; }
    public override long PayloadBytes => Texture.PayloadBytes;
    public Rect Rect { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public Vector4 Border { get; }

    /// <summary>Width and height in the picture's pixels (what "native size" means for images).</summary>
    public Vector2 NativeSize => new(Rect.Width, Rect.Height);

    /// <summary>Width and height in world units.</summary>
    public Vector2 WorldSize => NativeSize / PixelsPerUnit;

    /// <summary>The rectangle with the origin at the texture's top-left corner, as the renderer samples it.</summary>
    public Rect TopLeftRect => new(Rect.X, Texture.Height - Rect.YMax, Rect.Width, Rect.Height);

    /// <summary>Whether the sprite can be drawn: its picture exists and the rectangle lies on it.</summary>
    public bool IsDrawable => !Texture.IsDestroyed && Rect.Width > 0 && Rect.Height > 0;
}
