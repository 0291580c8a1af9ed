// A value animated over a duration of scaled time, advanced once per frame by the tween system.
namespace Engine.Tweening;

/// <summary>
/// A tween starts from the value its target had when it was made and is first advanced on the frame
/// after that, so it lines up with a <see cref="WaitSeconds"/> of the same length started at the same
/// moment. On its last frame it writes the exact end value, however the frames fell. A step can
/// <c>yield return</c> a tween to wait until it has completed or been killed.
/// </summary>
public abstract class Tween : IWaitCondition
{
    private readonly List<Action> completed = new();

    protected Tween(object target, float duration)
    {
        if (float.IsNaN(duration) || duration < 0f) throw new ArgumentOutOfRangeException(nameof(duration), duration, "a tween lasts zero seconds or more");
        Target = target;
        Duration = duration;
    }

    /// <summary>What the tween animates (a transform, a colour target); kills by target match it.</summary>
    public object Target { get; }
    public float Duration { get; }
    public Ease Ease { get; private set; } = Ease.OutQuad;
    /// <summary>Scaled seconds advanced so far.</summary>
    public double Elapsed { get; private set; }
    public bool IsComplete { get; private set; }
    public bool IsKilled { get; private set; }
    /// <summary>Completed or killed: it will not change its target again.</summary>
    public bool IsDone => IsComplete || IsKilled;
    public bool KeepWaiting => !IsDone;

    internal long CreatedFrame { get; set; } = -1;
    internal TweenSystem? System { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Adds a callback run once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        completed.Add(callback);
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end value and runs its callbacks.</summary>
    public void Kill(bool complete = false)
    {
        if (IsDone) return;
        if (complete && TargetAlive)
        {
            Finish();
            return;
        }
        IsKilled = true;
    }

    internal void Advance(float deltaTime)
    {
        if (IsDone) return;
        if (!TargetAlive)
        {
            // The target went away: nothing left to animate and no one to tell.
            IsKilled = true;
            return;
        }
        Elapsed += deltaTime;
        if (Elapsed >= Duration - 1e-7)
        {
            Finish();
            return;
        }
        Apply(EaseCurves.Evaluate(Ease, (float)(Elapsed / Duration)));
    }

    private void Finish()
    {
        ApplyEnd();
        IsComplete = true;
        foreach (var callback in completed.ToArray())
        {
            try { callback(); }
            catch (Exception e) { System?.Runtime.Log.Exception(e, Target as Component, "tween completion"); }
        }
    }

    /// <summary>Writes the value at eased progress <paramref name="eased"/> (may leave 0..1 for back curves).</summary>
    protected abstract void Apply(float eased);

    /// <summary>Writes the exact end value.</summary>
    protected abstract void ApplyEnd();

    /// <summary>False once the target has been destroyed.</summary>
    protected virtual bool TargetAlive => Target is not Component c || (c.IsAlive() && !c.GameObject.IsDestroying);
}
