// A UI picture showing a whole texture (camera and video frames), through a UV rectangle.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// <see cref="UvRect"/> is in 0..1 texture coordinates from the bottom-left; a negative width or
/// height mirrors the picture. Without a texture it draws a solid rectangle of its colour.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? Texture { get; set; }
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);

    public override Vector2? NativeSize => Texture is { } t ? new Vector2(t.Width * MathF.Abs(UvRect.Width), t.Height * MathF.Abs(UvRect.Height)) : null;

    protected internal override void OnDraw(DrawContext context, Color color)
    {
        var rt = RectTransform;
        var texture = Texture;
        if (texture == null) { context.DrawQuad(null, default, rt.Rect, rt.LocalToWorldMatrix, color); return; }
        if (texture.IsDestroyed) { WarnOnce(context, $"texture '{texture.Name}' was destroyed"); return; }
        var uv = UvRect;
        var flipX = uv.Width < 0;
        var flipY = uv.Height < 0;
        var u0 = MathF.Min(uv.X, uv.XMax);
        var v0 = MathF.Min(uv.Y, uv.YMax);
        var w = MathF.Abs(uv.Width);
        var h = MathF.Abs(uv.Height);
        var source = new Rect(u0 * texture.Width, (1 - v0 - h) * texture.Height, w * texture.Width, h * texture.Height);
        context.DrawQuad(texture, source, rt.Rect, rt.LocalToWorldMatrix, color, flipX, flipY);
    }
}
