// Demo: the object pops in from nothing with an out-back ease (a small overshoot), rests, and pops again.
using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Engine.Demo;

public sealed class PopIn : Component
{
    public float duration = 0.5f;
    public float rest = 1.5f;

    protected override void Start() => StartStep(Pop());

    private IEnumerator Pop()
    {
        var full = Transform.LocalScale;
        while (true)
        {
            Transform.LocalScale = new Vector3(0, 0, full.Z);
            // A step waits for a tween like for any other condition.
            yield return Transform.ScaleTo(full, duration).SetEase(Ease.OutBack);
            yield return new WaitSeconds(rest);
        }
    }
}
