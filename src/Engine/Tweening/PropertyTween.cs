// A tween between a start and an end value of one property, written through a setter.
namespace Engine.Tweening;

public sealed class PropertyTween<T> : Tween
{
    private readonly Func<T, T, float, T> interpolate;
    private readonly Action<T> set;

    public PropertyTween(object target, float duration, T start, T end, Func<T, T, float, T> interpolate, Action<T> set)
        : base(target, duration)
    {
        Start = start;
        End = end;
        this.interpolate = interpolate;
        this.set = set;
    }

    public T Start { get; }
    public T End { get; }

    protected override void Apply(float eased) => set(interpolate(Start, End, eased));

    protected override void ApplyEnd() => set(End);
}
