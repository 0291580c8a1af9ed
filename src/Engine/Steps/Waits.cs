// The things a timed step can wait for.
namespace Engine;

/// <summary>Anything a step can wait on: it resumes on the first frame where <see cref="KeepWaiting"/> is false.</summary>
public interface IWaitCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Waits for seconds of scaled game time (a time scale of 0 holds it).</summary>
public sealed class WaitSeconds(float seconds) : IWaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Waits for seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(float seconds) : IWaitInstruction
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resumes in the end-of-frame stage of the current frame, after rendering.</summary>
public sealed class WaitEndOfFrame : IWaitInstruction
{
    public static readonly WaitEndOfFrame Instance = new();
}

/// <summary>Resumes right after the next fixed step (FixedUpdate and physics), which may come in a later frame.</summary>
public sealed class WaitFixedStep : IWaitInstruction
{
    public static readonly WaitFixedStep Instance = new();
}

/// <summary>Resumes on the next frame (the same as yielding null).</summary>
public sealed class WaitNextFrame : IWaitInstruction
{
    public static readonly WaitNextFrame Instance = new();
}

public sealed class WaitUntil(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => !condition();
}

public sealed class WaitWhile(Func<bool> condition) : IWaitCondition
{
    public bool KeepWaiting => condition();
}

/// <summary>Marker for the scheduler's built-in waits.</summary>
public interface IWaitInstruction;
