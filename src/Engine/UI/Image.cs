// A UI picture: a sprite (or solid colour) drawn simple, nine-sliced or partly filled.
using System.Numerics;
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// Without a sprite the image is a solid rectangle of its colour. Sliced keeps the sprite's border
/// unscaled (border pixels are canvas pixels at 100 pixels per unit). Filled shows
/// <see cref="FillAmount"/> of the picture: from the left (origin 0) or right (1), from the bottom (0)
/// or top (1), or a clockwise sweep from the top for radial.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;
    private DrawVertex[] fan = [];
    private int[] fanIndices = [];

    public Sprite? Sprite { get; set; }
    /// <summary>Named so because scene files use "type" for the component type.</summary>
    public ImageType ImageType { get; set; } = ImageType.Simple;
    /// <summary>Simple images keep the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }
    public int FillOrigin { get; set; }
    public bool FillClockwise { get; set; } = true;
    /// <summary>Larger values make sliced borders thinner.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    public override Vector2? NativeSize => Sprite is { } s ? s.NativeSize * (100f / s.PixelsPerUnit) : null;

    protected internal override void OnDraw(DrawContext context, Color color)
    {
        var rt = RectTransform;
        var rect = rt.Rect;
        var m = rt.LocalToWorldMatrix;
        var sprite = Sprite;
        if (sprite != null && !sprite.IsDrawable) { WarnOnce(context, $"sprite '{sprite.Name}' has no picture"); return; }
        var texture = sprite?.Texture;
        var source = sprite?.TopLeftRect ?? new Rect(0, 0, 1, 1);
        switch (ImageType)
        {
            case ImageType.Sliced when sprite != null && sprite.Border != Vector4.Zero:
                DrawSliced(context, sprite, rect, m, color);
                break;
            case ImageType.Filled:
                DrawFilled(context, texture, source, rect, m, color);
                break;
            default:
                if (PreserveAspect && sprite != null) rect = FitAspect(rect, sprite.NativeSize);
                context.DrawQuad(texture, source, rect, m, color);
                break;
        }
    }

    private static Rect FitAspect(Rect r, Vector2 native)
    {
        if (native.X <= 0 || native.Y <= 0 || r.Width <= 0 || r.Height <= 0) return r;
        var aspect = native.X / native.Y;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new Rect(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new Rect(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
    }

    private void DrawSliced(DrawContext context, Sprite sprite, Rect r, Matrix4x4 m, Color color)
    {
        var src = sprite.TopLeftRect;
        var b = sprite.Border; // left, bottom, right, top in picture pixels
        var k = 100f / sprite.PixelsPerUnit / Math.Max(0.01f, PixelsPerUnitMultiplier);
        float l = b.X * k, bo = b.Y * k, ri = b.Z * k, t = b.W * k;
        // A rectangle smaller than its borders shrinks them in proportion.
        if (l + ri > r.Width && l + ri > 0) { var s = r.Width / (l + ri); l *= s; ri *= s; }
        if (bo + t > r.Height && bo + t > 0) { var s = r.Height / (bo + t); bo *= s; t *= s; }
        Span<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        Span<float> sy = [src.Y, src.Y + b.W, src.YMax - b.Y, src.YMax]; // from the top
        Span<float> dx = [r.X, r.X + l, r.XMax - ri, r.XMax];
        Span<float> dy = [r.YMax, r.YMax - t, r.Y + bo, r.Y]; // from the top, y up
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var sw = sx[col + 1] - sx[col];
                var sh = sy[row + 1] - sy[row];
                var dw = dx[col + 1] - dx[col];
                var dh = dy[row] - dy[row + 1];
                if (sw <= 0 || sh <= 0 || dw <= 0.01f || dh <= 0.01f) continue;
                context.DrawQuad(sprite.Texture, new Rect(sx[col], sy[row], sw, sh), new Rect(dx[col], dy[row + 1], dw, dh), m, color);
            }
    }

    private void DrawFilled(DrawContext context, Texture2D? texture, Rect src, Rect r, Matrix4x4 m, Color color)
    {
        var f = fillAmount;
        if (f <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == 0)
                    context.DrawQuad(texture, src with { Width = src.Width * f }, r with { Width = r.Width * f }, m, color);
                else
                    context.DrawQuad(texture, new Rect(src.XMax - src.Width * f, src.Y, src.Width * f, src.Height), new Rect(r.XMax - r.Width * f, r.Y, r.Width * f, r.Height), m, color);
                break;
            case FillMethod.Vertical:
                if (FillOrigin == 0)
                    context.DrawQuad(texture, new Rect(src.X, src.YMax - src.Height * f, src.Width, src.Height * f), r with { Height = r.Height * f }, m, color);
                else
                    context.DrawQuad(texture, src with { Height = src.Height * f }, new Rect(r.X, r.YMax - r.Height * f, r.Width, r.Height * f), m, color);
                break;
            default:
                DrawRadial(context, texture, src, r, m, color, f);
                break;
        }
    }

    /// <summary>A clockwise (or counter-clockwise) sweep from the top of the rectangle, as a triangle fan.</summary>
    private void DrawRadial(DrawContext context, Texture2D? texture, Rect src, Rect r, Matrix4x4 m, Color color, float f)
    {
        const int steps = 72;
        var n = Math.Max(2, (int)MathF.Ceiling(steps * f) + 1);
        if (fan.Length < n + 1) { fan = new DrawVertex[n + 1]; fanIndices = new int[(n - 1) * 3]; }
        var tw = texture?.Width ?? 1;
        var th = texture?.Height ?? 1;
        var centre = r.Center;
        fan[0] = Vertex(centre);
        var sweep = f * MathF.Tau * (FillClockwise ? 1 : -1);
        for (var i = 0; i < n; i++)
        {
            var angle = sweep * i / (n - 1);
            var dir = new Vector2(MathF.Sin(angle), MathF.Cos(angle));
            // Where the ray from the centre leaves the rectangle.
            var sx = dir.X != 0 ? r.Width / 2 / MathF.Abs(dir.X) : float.MaxValue;
            var sy = dir.Y != 0 ? r.Height / 2 / MathF.Abs(dir.Y) : float.MaxValue;
            fan[i + 1] = Vertex(centre + dir * MathF.Min(sx, sy));
        }
        var count = 0;
        for (var i = 1; i < n; i++) { fanIndices[count++] = 0; fanIndices[count++] = i; fanIndices[count++] = i + 1; }
        context.DrawTriangles(texture, fan.AsSpan(0, n + 1), fanIndices.AsSpan(0, count));

        DrawVertex Vertex(Vector2 local)
        {
            var world = Vector3.Transform(new Vector3(local, 0), m);
            var u = (local.X - r.X) / r.Width;
            var v = (r.YMax - local.Y) / r.Height;
            return new DrawVertex(new Vector2(world.X, world.Y), color, new Vector2((src.X + u * src.Width) / tw, (src.Y + v * src.Height) / th));
        }
    }
}
