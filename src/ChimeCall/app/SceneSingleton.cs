// Per-type base of the long-lived managers: one object per type, made on first access and kept across scene loads.
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.App;

public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>, new()
{
    public const int nFrameRate = 60;

    // One lock per T, guarding the first creation.
    private static readonly object _syncobj = new();

    // The single T of each engine runtime: a run is one runtime, and test runtimes on other threads must not see each other's managers.
    private static readonly ConditionalWeakTable<Runtime, T> _instance = new();

    /// <summary>The single instance, created with its own object when there is none (or the old one was destroyed).</summary>
    public static T Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (_instance.TryGetValue(runtime, out var existing) && existing.IsAlive()) return existing;
            lock (_syncobj)
            {
                if (_instance.TryGetValue(runtime, out existing) && existing.IsAlive()) return existing;
                // Named after the type alone ("VTApplication"), so a look-up by name or a glance at the tree finds it.
                var obj = new GameObject(typeof(T).Name);
                obj.DontDestroyOnLoad();
                var made = obj.AddComponent<T>();
                _instance.AddOrUpdate(runtime, made);
                return made;
            }
        }
    }

    /// <summary>True when this runtime already holds a live instance (no creation).</summary>
    public static bool HasInstance =>
        Runtime.HasCurrent && _instance.TryGetValue(Runtime.Current, out var existing) && existing.IsAlive();

    /// <summary>The creation step: the display runs at 60 frames per second without vertical sync. A subclass with its own creation step replaces it.</summary>
    protected override void Awake()
    {
        Runtime.Screen.VSync = false;
        Runtime.Screen.TargetFrameRate = nFrameRate;
    }
}
