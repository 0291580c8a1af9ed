// A shake: the value swings out towards start + punch and back with a shrinking swing, ending where it began.
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// The offset is punch × sin(π × vibrato × t) × (1 − t): <see cref="Vibrato"/> half-swings over the
/// duration, each smaller than the last, alternating sides. Eases do not apply to a punch.
/// </summary>
public sealed class PunchTween : Tween
{
    private readonly Action<Vector3> set;

    public PunchTween(object target, float duration, Vector3 start, Vector3 punch, int vibrato, Action<Vector3> set)
        : base(target, duration)
    {
        Start = start;
        Punch = punch;
        Vibrato = Math.Max(1, vibrato);
        this.set = set;
        SetEase(Ease.Linear);
    }

    public Vector3 Start { get; }
    public Vector3 Punch { get; }
    public int Vibrato { get; }

    /// <summary>The offset from the start at linear progress <paramref name="t"/>.</summary>
    public Vector3 OffsetAt(float t) => Punch * (MathF.Sin(MathF.PI * Vibrato * t) * (1f - t));

    protected override void Apply(float eased) => set(Start + OffsetAt(eased));

    protected override void ApplyEnd() => set(Start);
}
