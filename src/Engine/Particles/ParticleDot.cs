// The picture a burst draws when it has no sprite of its own: a soft round dot.
using Engine.Graphics;

namespace Engine.Particles;

internal static class ParticleDot
{
    private static readonly Lazy<Sprite> Shared = new(Make);

    /// <summary>64 × 64 pixels, one world unit across (so size scales it directly).</summary>
    public static Sprite Sprite => Shared.Value;

    private static Sprite Make()
    {
        const int n = 64;
        var texture = new Texture2D(n, n) { Name = "particle-dot" };
        var pixels = texture.RawPixels;
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                var dx = (x + 0.5f) / n * 2f - 1f;
                var dy = (y + 0.5f) / n * 2f - 1f;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                // Solid in the middle, fading over the outer third, so small dots stay round.
                var a = Math.Clamp((1f - r) / 0.35f, 0f, 1f);
                var i = (y * n + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(a * 255f);
            }
        texture.Apply();
        return Sprite.Create(texture, n);
    }
}
