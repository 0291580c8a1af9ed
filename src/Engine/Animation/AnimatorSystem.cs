// Advances every live animator once per frame, before components update.
namespace Engine.Animation;

/// <summary>
/// Runs in the before-update stage with the frame's scaled delta time (a time scale of 0 holds
/// every animator), after the tween system, so Update code and timed steps read this frame's
/// state and normalized time.
/// </summary>
public sealed class AnimatorSystem : EngineSystem
{
    private readonly List<Animator> animators = new();

    public override int Order => -40;

    internal void Add(Animator animator) => animators.Add(animator);
    internal void Remove(Animator animator) => animators.Remove(animator);

    public override void BeforeUpdate()
    {
        var delta = Runtime.Clock.DeltaTime;
        foreach (var animator in animators.ToArray())
        {
            if (!animator.IsActiveAndEnabled) continue;
            try { animator.Advance(delta); }
            catch (Exception e) { Runtime.Log.Exception(e, animator, "animator"); }
        }
    }
}
