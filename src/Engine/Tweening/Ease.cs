// Ease curves: map a tween's linear progress 0..1 to the eased progress its value follows.
namespace Engine.Tweening;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    /// <summary>Pulls back a little before leaving (dips below 0).</summary>
    InBack,
    /// <summary>Overshoots a little past the end before settling (rises above 1).</summary>
    OutBack,
    InOutBack,
}

public static class EaseCurves
{
    /// <summary>The usual back overshoot: about 10% past the end for out-back.</summary>
    public const float BackOvershoot = 1.70158f;

    /// <summary>The eased value at progress <paramref name="t"/>; every curve gives exactly 0 at 0 and 1 at 1.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        const float s = BackOvershoot;
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return t * (2f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = t - 1f; return u * u * u + 1f; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f + 4f * (t - 1f) * (t - 1f) * (t - 1f);
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: { var u = t - 1f; return u * u * ((s + 1f) * u + s) + 1f; }
            case Ease.InOutBack:
            {
                const float s2 = s * 1.525f;
                var u = t * 2f;
                if (u < 1f) return 0.5f * (u * u * ((s2 + 1f) * u - s2));
                u -= 2f;
                return 0.5f * (u * u * ((s2 + 1f) * u + s2) + 2f);
            }
            default: return t;
        }
    }
}
