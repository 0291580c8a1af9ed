// Advances every running tween once per frame, before components update.
namespace Engine.Tweening;

/// <summary>
/// Runs in the before-update stage (after input, before Start and Update), with the frame's scaled
/// delta time, so Update code and timed steps see this frame's tweened values and a time scale of 0
/// holds every tween. A tween is first advanced on the frame after it was made; tweens made while
/// tweens are being advanced (in a completion callback) wait for the next frame too.
/// </summary>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> running = new();
    private readonly List<Tween> pending = new();
    private bool advancing;

    public override int Order => -50;

    /// <summary>Tweens not yet completed or killed.</summary>
    public int RunningCount => running.Count(t => !t.IsDone) + pending.Count(t => !t.IsDone);

    public T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = Runtime.Clock.FrameCount;
        tween.System = this;
        if (advancing) pending.Add(tween);
        else running.Add(tween);
        return tween;
    }

    public override void BeforeUpdate()
    {
        running.AddRange(pending);
        pending.Clear();
        var frame = Runtime.Clock.FrameCount;
        var delta = Runtime.Clock.DeltaTime;
        advancing = true;
        try
        {
            foreach (var tween in running.ToArray())
                if (!tween.IsDone && tween.CreatedFrame != frame) tween.Advance(delta);
        }
        finally { advancing = false; }
        running.RemoveAll(t => t.IsDone);
    }

    /// <summary>
    /// Kills the tweens of <paramref name="target"/> (a transform, a colour target, any tweened
    /// object; a game object also matches the tweens of all its components). Returns how many.
    /// </summary>
    public int Kill(object target, bool complete = false)
    {
        var count = 0;
        foreach (var tween in running.Concat(pending).ToArray())
        {
            if (tween.IsDone || !Matches(tween.Target, target)) continue;
            tween.Kill(complete);
            count++;
        }
        return count;
    }

    /// <summary>The running tweens of <paramref name="target"/>, matched as in <see cref="Kill"/>.</summary>
    public List<Tween> TweensOf(object target) =>
        running.Concat(pending).Where(t => !t.IsDone && Matches(t.Target, target)).ToList();

    private static bool Matches(object tweenTarget, object target) =>
        ReferenceEquals(tweenTarget, target)
        || (target is GameObject go && tweenTarget is Component c && c.GameObjectOrNull == go);

    public override void Shutdown()
    {
        running.Clear();
        pending.Clear();
    }
}
