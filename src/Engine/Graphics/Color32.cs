// A colour with 8-bit channels, the unit of picture pixels.
namespace Engine.Graphics;

public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static Color32 FromColor(Color c) => new(To8(c.R), To8(c.G), To8(c.B), To8(c.A));
    public Color ToColor() => new(R / 255f, G / 255f, B / 255f, A / 255f);
    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>How a picture keeps its pixels: with alpha, or opaque (alpha always 255).</summary>
public enum TextureFormat { Rgba32, Rgb24 }

/// <summary>How a picture is sampled when drawn larger or smaller than its pixels.</summary>
public enum FilterMode { Bilinear, Point }
