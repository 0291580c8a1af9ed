// A running iterator routine owned by a component; a handle to wait on or stop it.
using System.Collections;

namespace Engine;

public sealed class TimedStep : IWaitCondition
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal WaitKind Kind;
    internal double ResumeAt;
    internal IWaitCondition? Condition;
    internal Task? Task;
    internal long LastFrame = -1;

    internal TimedStep(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }
    /// <summary>True when the step ended through Stop, deactivation or destruction rather than by finishing.</summary>
    public bool WasStopped { get; private set; }
    public bool KeepWaiting => !IsDone;

    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Condition = null;
        Task = null;
    }

    internal static TimedStep Finished(Component owner)
    {
        var s = new TimedStep(owner, Enumerable.Empty<object>().GetEnumerator());
        s.Finish();
        s.WasStopped = true;
        return s;
    }
}

internal enum WaitKind { NextFrame, ScaledTime, RealTime, EndOfFrame, FixedStep, Condition, Task }
