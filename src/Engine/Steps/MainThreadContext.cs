// Runs awaitable continuations and posted work on the engine's main thread, once per frame.
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronisation context of the engine thread: an <c>await</c> in a routine started on the
/// main thread resumes in the timed-step stage of a later frame. Any thread may <see cref="Post"/>
/// (web request completions use this).
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime runtime;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly List<(double At, bool Real, TaskCompletionSource Done)> delays = new();
    private readonly List<(long Frame, TaskCompletionSource Done)> nextFrame = new();

    internal MainThreadContext(Runtime runtime) => this.runtime = runtime;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) =>
        throw new NotSupportedException("synchronous sends to the engine thread would deadlock a frame");

    public override SynchronizationContext CreateCopy() => this;

    public void Post(Action action) => queue.Enqueue((static s => ((Action)s!)(), action));

    /// <summary>Makes this the thread's context until the scope ends, so awaits begun in engine callbacks resume here.</summary>
    public Scope Enter()
    {
        var outer = Current;
        if (outer == this) return default;
        SetSynchronizationContext(this);
        return new Scope(outer, true);
    }

    public readonly struct Scope(SynchronizationContext? outer, bool active) : IDisposable
    {
        public void Dispose()
        {
            if (active) SetSynchronizationContext(outer);
        }
    }

    /// <summary>Completes after <paramref name="seconds"/> of scaled (or real) time, on the main thread.</summary>
    public Task Delay(float seconds, bool realTime = false)
    {
        var tcs = new TaskCompletionSource();
        var now = realTime ? runtime.Clock.RealtimeSinceStartup : runtime.Clock.Time;
        delays.Add((now + seconds, realTime, tcs));
        return tcs.Task;
    }

    /// <summary>Completes in the next frame's timed-step stage.</summary>
    public Task NextFrame()
    {
        var tcs = new TaskCompletionSource();
        nextFrame.Add((runtime.Clock.FrameCount, tcs));
        return tcs.Task;
    }

    internal void Pump()
    {
        var frame = runtime.Clock.FrameCount;
        for (var i = nextFrame.Count - 1; i >= 0; i--)
        {
            if (nextFrame[i].Frame >= frame) continue;
            var done = nextFrame[i].Done;
            nextFrame.RemoveAt(i);
            done.TrySetResult();
        }
        for (var i = delays.Count - 1; i >= 0; i--)
        {
            var (at, real, due) = delays[i];
            var now = real ? runtime.Clock.RealtimeSinceStartup : runtime.Clock.Time;
            if (now < at - 1e-7) continue;
            delays.RemoveAt(i);
            due.TrySetResult();
        }
        // Work posted while pumping waits for the next frame, so a loop of awaits cannot stall the frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { runtime.Log.Exception(e, null, "main-thread continuation"); }
        }
    }
}
