// A handle on one asynchronous operation of the bundle package: progress, status, result and a one-time completion event.
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.Framework.Content;

public enum BundleOperationStatus
{
    None,
    Succeeded,
    Failed,
}

/// <summary>
/// State changes (done, status, result, the completion event, awaiting continuations) happen on the
/// engine's main thread only; the fraction done may be read at any time.
/// </summary>
public abstract class BundleOperation
{
    private readonly MainThreadContext mainThread;
    private readonly List<Action> continuations = new();
    private Func<float>? progress;

    private protected BundleOperation(MainThreadContext mainThread, string description)
    {
        this.mainThread = mainThread;
        Description = description;
    }

    public string Description { get; }
    /// <summary>False once the handle has been released.</summary>
    public bool IsValid { get; private set; } = true;
    public bool IsDone { get; private set; }
    public BundleOperationStatus Status { get; private set; } = BundleOperationStatus.None;
    /// <summary>Why the operation failed; null unless <see cref="Status"/> is Failed.</summary>
    public Exception? OperationException { get; private set; }

    /// <summary>0 to 1; 1 once done.</summary>
    public float PercentComplete => IsDone ? 1f : Math.Clamp(progress?.Invoke() ?? 0f, 0f, 1f);

    internal void SetProgressSource(Func<float> source) => progress = source;

    /// <summary>Gives the handle back; it stops being valid (a finished result stays readable).</summary>
    public void Release() => IsValid = false;

    private protected void Finish(BundleOperationStatus status, Exception? error)
    {
        if (IsDone) return;
        IsDone = true;
        Status = status;
        OperationException = error;
        RaiseCompleted();
        var pending = continuations.ToArray();
        continuations.Clear();
        foreach (var c in pending) mainThread.Post(c);
    }

    private protected abstract void RaiseCompleted();

    internal void OnDone(Action continuation)
    {
        if (IsDone) mainThread.Post(continuation);
        else continuations.Add(continuation);
    }
}

/// <summary>An operation yielding a <typeparamref name="T"/>; awaiting it always resumes on the main thread and never throws.</summary>
public sealed class BundleOperation<T> : BundleOperation
{
    private Action<BundleOperation<T>>? completed;

    internal BundleOperation(MainThreadContext mainThread, string description) : base(mainThread, description) { }

    public T? Result { get; private set; }

    /// <summary>Fires once, on the main thread, when the operation ends; subscribing after the end calls the handler at once.</summary>
    public event Action<BundleOperation<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else completed += value;
        }
        remove => completed -= value;
    }

    internal void Succeed(T result)
    {
        Result = result;
        Finish(BundleOperationStatus.Succeeded, null);
    }

    internal void Fail(Exception error, T? result = default)
    {
        Result = result;
        Finish(BundleOperationStatus.Failed, error);
    }

    private protected override void RaiseCompleted()
    {
        var handlers = completed;
        completed = null;
        handlers?.Invoke(this);
    }

    public Awaiter GetAwaiter() => new(this);

    public readonly struct Awaiter(BundleOperation<T> operation) : INotifyCompletion
    {
        public bool IsCompleted => operation.IsDone;
        public void OnCompleted(Action continuation) => operation.OnDone(continuation);
        public T? GetResult() => operation.Result;
    }
}
