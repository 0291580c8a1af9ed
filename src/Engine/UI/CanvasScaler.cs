// Scales a canvas with the screen: a reference resolution matched by width, height, or between.
using System.Numerics;

namespace Engine.UI;

public enum CanvasScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// With <see cref="CanvasScaleMode.ScaleWithScreenSize"/> the scale is
/// exp(lerp(log(w / refW), log(h / refH), match)): match 0 fits the width, 1 fits the height, and
/// values between blend the two in log space so that halfway is the geometric mean.
/// </summary>
public sealed class CanvasScaler : Component
{
    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 = match width, 1 = match height.</summary>
    public float MatchWidthOrHeight { get; set; }
    /// <summary>The scale used in constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        return ScaleWithScreenSize(screenWidth, screenHeight, ReferenceResolution, MatchWidthOrHeight);
    }

    public static float ScaleWithScreenSize(float screenWidth, float screenHeight, Vector2 reference, float match)
    {
        if (reference.X <= 0 || reference.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        var m = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log(screenWidth / reference.X);
        var logH = MathF.Log(screenHeight / reference.Y);
        return MathF.Exp(logW + (logH - logW) * m);
    }
}
