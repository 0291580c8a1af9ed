// Awaiting a task so that the routine goes on on the engine's main thread, whichever context the caller had.
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>
/// The bundle routines touch per-run state and call back into screens, so they must resume on the
/// main thread even when they were started outside a frame (a plain await would follow the caller's context).
/// </summary>
public readonly struct MainThreadResume(MainThreadContext mainThread, Task task) : INotifyCompletion
{
    public MainThreadResume GetAwaiter() => this;
    public bool IsCompleted => task.IsCompleted && SynchronizationContext.Current == mainThread;
    public void OnCompleted(Action continuation)
    {
        var main = mainThread;
        task.ContinueWith(_ => main.Post(continuation), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
    public void GetResult() => task.GetAwaiter().GetResult();
}

public static class MainThreadResumeExtensions
{
    /// <summary>Await this instead of the task itself to go on on <paramref name="runtime"/>'s main thread.</summary>
    public static MainThreadResume OnMainThread(this Task task, Runtime runtime) => new(runtime.MainThread, task);
}
