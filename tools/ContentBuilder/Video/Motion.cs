// Small easing and blending helpers for animated poses.
using ContentBuilder.Art;

namespace ContentBuilder.Video;

/// <summary>
/// Smooth and OutBack clamp progress to 0..1 and reshape it; Lerp and Blend use their weight
/// unclamped, so an overshooting weight pushes a pose past its target.
/// </summary>
public static class Motion
{
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>Overshoots a little and settles: for things that pop in.</summary>
    public static float OutBack(float t)
    {
        t = Math.Clamp(t, 0, 1);
        const float c1 = 1.70158f, c3 = c1 + 1;
        // Gives 0 at t = 0 and 1 at t = 1, peaking near 1.1 around t = 0.58.
        return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
    }

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Happy is not mixed: it switches from a to b once t reaches 0.5.
    /// </summary>
    public static CharacterPose Blend(CharacterPose a, CharacterPose b, float t) => new()
    {
        MouthOpen = Lerp(a.MouthOpen, b.MouthOpen, t),
        Happy = t < 0.5f ? a.Happy : b.Happy,
        LeftArm = Lerp(a.LeftArm, b.LeftArm, t),
        RightArm = Lerp(a.RightArm, b.RightArm, t),
        HeadTilt = Lerp(a.HeadTilt, b.HeadTilt, t),
        BodyTilt = Lerp(a.BodyTilt, b.BodyTilt, t),
        Hop = Lerp(a.Hop, b.Hop, t),
        EyeOpen = Lerp(a.EyeOpen, b.EyeOpen, t),
        LookX = Lerp(a.LookX, b.LookX, t),
        LookY = Lerp(a.LookY, b.LookY, t),
        Stretch = Lerp(a.Stretch, b.Stretch, t),
    };
}
