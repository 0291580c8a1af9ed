// A snapshot of the state an animator is playing: its name, length, looping and normalized time.
namespace Engine.Animation;

public readonly record struct AnimatorStateInfo(string Name, float Length, bool Loop, float NormalizedTime)
{
    /// <summary>
    /// Time in the state over its length. It keeps growing past 1: for a state that plays once,
    /// above 1 means it has played through; for a looping one the whole part counts the passes.
    /// </summary>
    public float NormalizedTime { get; } = NormalizedTime;

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
