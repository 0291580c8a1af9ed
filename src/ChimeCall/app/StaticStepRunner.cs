// A never-destroyed object on which timed steps run independently of any screen.
using System.Collections;
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.App;

public sealed class StaticStepRunner : Component
{
    private static readonly object s_syncObj = new();
    // One runner per engine runtime (a run is one runtime; test runtimes must not share it).
    private static readonly ConditionalWeakTable<Runtime, StaticStepRunner> s_instance = new();

    public static StaticStepRunner Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (s_instance.TryGetValue(runtime, out var existing) && existing.IsAlive()) return existing;
            lock (s_syncObj)
            {
                if (s_instance.TryGetValue(runtime, out existing) && existing.IsAlive()) return existing;
                var obj = new GameObject(nameof(StaticStepRunner));
                obj.DontDestroyOnLoad();
                var made = obj.AddComponent<StaticStepRunner>();
                s_instance.AddOrUpdate(runtime, made);
                return made;
            }
        }
    }

    /// <summary>Runs <paramref name="step"/> to its end inside an outer step on the runner; the handle is the outer step's.</summary>
    public static TimedStep StartStaticStep(IEnumerator step) => Instance.StartStep(RunToEnd(step));

    private static IEnumerator RunToEnd(IEnumerator step)
    {
        yield return step;
    }

    public static void StopStaticStep(TimedStep? handle)
    {
        if (handle != null) Instance.StopStep(handle);
    }
}
