// Making tweens: move, local move, scale, colour, fade and punch, plus killing a target's tweens.
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Each call makes a tween that starts from the target's current value and registers it with the
/// runtime's <see cref="TweenSystem"/> (made on first use). The default ease is out-quad.
/// </summary>
public static class Tweens
{
    public static Tween MoveTo(this Transform transform, Vector3 end, float duration) =>
        SystemFor(transform).Add(new PropertyTween<Vector3>(transform, duration, transform.Position, end, Vector3.Lerp, v => transform.Position = v));

    public static Tween LocalMoveTo(this Transform transform, Vector3 end, float duration) =>
        SystemFor(transform).Add(new PropertyTween<Vector3>(transform, duration, transform.LocalPosition, end, Vector3.Lerp, v => transform.LocalPosition = v));

    public static Tween ScaleTo(this Transform transform, Vector3 end, float duration) =>
        SystemFor(transform).Add(new PropertyTween<Vector3>(transform, duration, transform.LocalScale, end, Vector3.Lerp, v => transform.LocalScale = v));

    public static Tween ScaleTo(this Transform transform, float end, float duration) => transform.ScaleTo(new Vector3(end), duration);

    public static Tween ColorTo(this IColorTarget target, Color end, float duration) =>
        SystemFor(target).Add(new PropertyTween<Color>(target, duration, target.Color, end, Color.Lerp, c => target.Color = c));

    /// <summary>Tweens only the alpha, leaving red, green and blue as they are at each frame.</summary>
    public static Tween FadeTo(this IColorTarget target, float alpha, float duration) =>
        SystemFor(target).Add(new PropertyTween<float>(target, duration, target.Color.A, alpha, Lerp, a => target.Color = target.Color.WithAlpha(a)));

    /// <summary>Shakes the local position towards +<paramref name="punch"/> and back, ending where it started.</summary>
    public static Tween PunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 6) =>
        SystemFor(transform).Add(new PunchTween(transform, duration, transform.LocalPosition, punch, vibrato, v => transform.LocalPosition = v));

    /// <summary>Kills the tweens on this transform; with <paramref name="complete"/> they jump to their end and call back.</summary>
    public static int KillTweens(this Transform transform, bool complete = false) => SystemFor(transform).Kill(transform, complete);

    /// <summary>Kills the tweens on every component of this object (its transform, its colour targets).</summary>
    public static int KillTweens(this GameObject gameObject, bool complete = false) =>
        gameObject.Runtime.GetOrAddSystem<TweenSystem>().Kill(gameObject, complete);

    public static int KillTweens(this IColorTarget target, bool complete = false) => SystemFor(target).Kill(target, complete);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static TweenSystem SystemFor(Component component) => component.Runtime.GetOrAddSystem<TweenSystem>();

    private static TweenSystem SystemFor(IColorTarget target) =>
        (target is Component c ? c.Runtime : Runtime.Current).GetOrAddSystem<TweenSystem>();
}
