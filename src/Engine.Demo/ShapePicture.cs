// Demo helper: gives the object's sprite renderer a picture drawn in code (a rounded box or a disc).
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Demo;

public enum DemoShape { RoundedBox, Disc }

/// <summary>
/// Lets demo scenes show shapes without any built content: on wake it draws a picture of
/// <c>width</c> × <c>height</c> world units (100 pixels per unit) with a darker rim,
/// and puts it on the object's <see cref="SpriteRenderer"/> (made if missing).
/// </summary>
public sealed class ShapePicture : Component
{
    public DemoShape shape = DemoShape.RoundedBox;
    public Color fill = new(1f, 0.8f, 0.3f);
    public float width = 1f;
    public float height = 1f;

    protected override void Awake()
    {
        var renderer = GetComponent<SpriteRenderer>() ?? GameObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = Draw(shape, fill, Math.Max(4, (int)MathF.Round(width * 100)), Math.Max(4, (int)MathF.Round(height * 100)));
    }

    internal static Sprite Draw(DemoShape shape, Color fill, int w, int h)
    {
        var texture = new Texture2D(w, h) { Name = $"demo-{shape}" };
        var rim = new Color(fill.R * 0.6f, fill.G * 0.6f, fill.B * 0.6f, fill.A);
        var pixels = texture.RawPixels;
        var radius = shape == DemoShape.Disc ? Math.Min(w, h) / 2f : Math.Min(w, h) * 0.18f;
        var rimWidth = Math.Max(2f, Math.Min(w, h) * 0.07f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Distance inside the rounded rectangle's edge (negative outside).
                var px = x + 0.5f;
                var py = y + 0.5f;
                var qx = Math.Max(radius - px, px - (w - radius));
                var qy = Math.Max(radius - py, py - (h - radius));
                float inside;
                if (qx > 0 && qy > 0) inside = radius - MathF.Sqrt(qx * qx + qy * qy);
                else inside = Math.Min(Math.Min(px, w - px), Math.Min(py, h - py));
                var alpha = Math.Clamp(inside, 0f, 1f);
                var c = inside < rimWidth ? rim : fill;
                // A soft light from the top left, so flat shapes read as objects.
                var shade = 1f + 0.12f * (1f - (px / w + py / h));
                var i = (y * w + x) * 4;
                pixels[i] = To8(c.R * shade);
                pixels[i + 1] = To8(c.G * shade);
                pixels[i + 2] = To8(c.B * shade);
                pixels[i + 3] = To8(alpha * c.A);
            }
        texture.Apply();
        return Sprite.Create(texture);
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
