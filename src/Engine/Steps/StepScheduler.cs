// Resumes timed steps once per frame according to what each waits for.
using System.Collections;

namespace Engine;

/// <summary>
/// A step runs synchronously up to its first wait when started. After that it is resumed in the
/// timed-step stage (after Update), at most once per frame, except that an end-of-frame wait resumes
/// it later in the same frame and a fixed-step wait resumes it right after the next fixed step. Yielding another step, an <see cref="IWaitCondition"/>, a
/// <see cref="System.Threading.Tasks.Task"/> or an <see cref="IEnumerator"/> (run inline as a
/// nested routine) waits for it. Deactivating or destroying the owner's object ends its steps.
/// </summary>
public sealed class StepScheduler
{
    private readonly Runtime runtime;
    private readonly List<TimedStep> running = new();
    private readonly List<TimedStep> resuming = new();
    private TimedStep[] buffer = new TimedStep[32];

    internal StepScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount => running.Count;

    internal TimedStep Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            runtime.Log.Error($"[Error] step not started: '{owner.GameObjectOrNull?.Name}' is inactive or destroyed");
            return TimedStep.Finished(owner);
        }
        var step = new TimedStep(owner, routine);
        running.Add(step);
        using var scope = runtime.MainThread.Enter();
        Advance(step);
        return step;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in running) if (s.Owner == owner) s.Stop();
        running.RemoveAll(s => s.IsDone);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var s in running) if (s.Owner.GameObjectOrNull == go) s.Stop();
        running.RemoveAll(s => s.IsDone);
    }

    internal void RunFrame()
    {
        var n = running.Count;
        if (buffer.Length < n) buffer = new TimedStep[Math.Max(n, buffer.Length * 2)];
        running.CopyTo(buffer);
        var frame = runtime.Clock.FrameCount;
        for (var i = 0; i < n; i++)
        {
            var step = buffer[i];
            buffer[i] = null!;
            if (step.IsDone || step.LastFrame == frame || step.Kind is WaitKind.EndOfFrame or WaitKind.FixedStep) continue;
            if (Ready(step)) Advance(step);
        }
        running.RemoveAll(s => s.IsDone);
    }

    /// <summary>Resumes the steps that wait for a fixed step; called after each fixed step (FixedUpdate and physics).</summary>
    internal void RunFixedStep() => ResumeAll(WaitKind.FixedStep);

    internal void RunEndOfFrame() => ResumeAll(WaitKind.EndOfFrame);

    /// <summary>Resumes, in start order, the steps that waited for <paramref name="kind"/> before this call; one that waits for it again goes on at the next call.</summary>
    private void ResumeAll(WaitKind kind)
    {
        foreach (var s in running) if (!s.IsDone && s.Kind == kind) resuming.Add(s);
        foreach (var s in resuming)
        {
            if (s.IsDone) continue;
            s.Kind = WaitKind.NextFrame;
            Advance(s);
        }
        resuming.Clear();
        running.RemoveAll(s => s.IsDone);
    }

    private bool Ready(TimedStep step) => step.Kind switch
    {
        WaitKind.NextFrame => true,
        WaitKind.ScaledTime => runtime.Clock.Time >= step.ResumeAt - 1e-7,
        WaitKind.RealTime => runtime.Clock.RealtimeSinceStartup >= step.ResumeAt - 1e-7,
        WaitKind.Condition => !SafeKeepWaiting(step),
        WaitKind.Task => step.Task!.IsCompleted,
        _ => false,
    };

    private bool SafeKeepWaiting(TimedStep step)
    {
        try { return step.Condition!.KeepWaiting; }
        catch (Exception e)
        {
            runtime.Log.Exception(e, step.Owner);
            step.Stop();
            return true;
        }
    }

    /// <summary>Runs the step until its next wait (or its end).</summary>
    private void Advance(TimedStep step)
    {
        step.LastFrame = runtime.Clock.FrameCount;
        while (!step.IsDone)
        {
            var top = step.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                runtime.Log.Exception(e, step.Owner);
                step.Finish();
                return;
            }
            if (step.IsDone) return; // stopped from inside its own body
            if (!moved)
            {
                step.Stack.Pop();
                if (step.Stack.Count == 0) { step.Finish(); return; }
                continue; // the enclosing routine goes on at once
            }
            if (SetWait(step, top.Current)) return;
        }
    }

    /// <summary>Records what the step waits for; false when it should go on at once (a nested routine).</summary>
    private bool SetWait(TimedStep step, object? yielded)
    {
        step.Condition = null;
        step.Task = null;
        switch (yielded)
        {
            case null:
            case WaitNextFrame:
                step.Kind = WaitKind.NextFrame; return true;
            case WaitSeconds w:
                step.Kind = WaitKind.ScaledTime; step.ResumeAt = runtime.Clock.Time + w.Seconds; return true;
            case WaitRealSeconds r:
                step.Kind = WaitKind.RealTime; step.ResumeAt = runtime.Clock.RealtimeSinceStartup + r.Seconds; return true;
            case WaitEndOfFrame:
                step.Kind = WaitKind.EndOfFrame; return true;
            case WaitFixedStep:
                step.Kind = WaitKind.FixedStep; return true;
            case IWaitCondition c:
                step.Kind = WaitKind.Condition; step.Condition = c; return true;
            case Task t:
                step.Kind = WaitKind.Task; step.Task = t; return true;
            case IEnumerator nested:
                step.Stack.Push(nested); return false;
            default:
                step.Kind = WaitKind.NextFrame; return true;
        }
    }
}
