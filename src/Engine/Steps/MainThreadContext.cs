// Runs awaitable continuations and posted work on the engine's main thread, once per frame.
using System.Collections.Concurrent;

namespace Engine;

/// <summary>
/// The synchronisation context of the engine thread: an <c>await</c> in a routine started on the
/// main thread resumes in the timed-step stage of a later frame. Any thread may <see cref="Post(Action)"/>
/// (web request completions use this). Delays and next-frame waits that fall due in the same frame
/// complete in the order they were started, and each can be cancelled.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Runtime runtime;
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly List<PendingWait> waits = new();
    private readonly List<PendingWait> due = new();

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

    /// <summary>
    /// Completes after <paramref name="seconds"/> of scaled (or real) time, on the main thread; when
    /// <paramref name="cancel"/> fires first, the task ends as cancelled in the next frame's pump.
    /// </summary>
    public Task Delay(float seconds, bool realTime = false, CancellationToken cancel = default)
    {
        var now = realTime ? runtime.Clock.RealtimeSinceStartup : runtime.Clock.Time;
        return Add(new PendingWait(now + seconds, realTime, -1, cancel));
    }

    /// <summary>Completes in the next frame's timed-step stage (as cancelled when <paramref name="cancel"/> fired first).</summary>
    public Task NextFrame(CancellationToken cancel = default) =>
        Add(new PendingWait(0, false, runtime.Clock.FrameCount, cancel));

    private Task Add(PendingWait wait)
    {
        if (wait.Cancel.IsCancellationRequested) return Task.FromCanceled(wait.Cancel);
        waits.Add(wait);
        if (wait.Cancel.CanBeCanceled)
            wait.Registration = wait.Cancel.Register(static s => ((PendingWait)s!).Abandon(), wait);
        return wait.Done.Task;
    }

    internal void Pump()
    {
        // Collect first, then complete in start order: a continuation that waits again joins a later frame.
        var frame = runtime.Clock.FrameCount;
        foreach (var w in waits)
            if (w.Cancelled || w.IsDue(frame, runtime.Clock)) due.Add(w);
        if (due.Count > 0)
        {
            waits.RemoveAll(due.Contains);
            foreach (var w in due) w.Complete();
            due.Clear();
        }
        // Work posted while pumping waits for the next frame, so a loop of awaits cannot stall the frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { runtime.Log.Exception(e, null, "main-thread continuation"); }
        }
    }

    /// <summary>A delay (start frame below 0, due at a time) or a next-frame wait (due after the frame it was asked in).</summary>
    private sealed class PendingWait(double at, bool realTime, long startFrame, CancellationToken cancel)
    {
        public readonly TaskCompletionSource Done = new();
        public CancellationTokenRegistration Registration;
        private volatile bool cancelled;

        public CancellationToken Cancel => cancel;
        public bool Cancelled => cancelled;

        public bool IsDue(long frame, FrameClock clock)
        {
            if (startFrame >= 0) return startFrame < frame;
            var now = realTime ? clock.RealtimeSinceStartup : clock.Time;
            return now >= at - 1e-7;
        }

        // Any thread may cancel; the wait still ends in the main thread's next pump, in start order.
        public void Abandon() => cancelled = true;

        public void Complete()
        {
            Registration.Dispose();
            if (cancelled) Done.TrySetCanceled(cancel);
            else Done.TrySetResult();
        }
    }
}
