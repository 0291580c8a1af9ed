// Holds class-wide state per engine runtime, so each run (and each test runtime) starts from its own empty state.
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class RunState<T> where T : class
{
    private readonly ConditionalWeakTable<Runtime, T> values = new();
    private readonly Func<Runtime, T> create;

    public RunState(Func<Runtime, T> create) => this.create = create;

    /// <summary>The value of the current runtime, made on first use.</summary>
    public T Current => For(Runtime.Current);

    public T For(Runtime runtime) => values.GetValue(runtime, r => create(r));

    public void Set(Runtime runtime, T value) => values.AddOrUpdate(runtime, value);

    public void Reset(Runtime runtime) => values.Remove(runtime);
}
