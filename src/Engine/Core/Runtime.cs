// The engine instance: owns the scenes, the clock, input, steps and systems, and runs one frame at a time.
namespace Engine;

/// <summary>
/// One frame, in this fixed order:
/// 1. pending scene loads are carried out;
/// 2. physics: fixed steps (FixedUpdate, then each system's fixed step, then steps that wait for a fixed step)
///    as many as the elapsed time asks;
/// 3. input: the touch list and keys for this frame;
/// 4. Start of newly live components, then Update;
/// 5. timed steps (and awaitable continuations posted to the main thread);
/// 6. LateUpdate;
/// 7. render (systems);
/// 8. end-of-frame waits;
/// 9. deferred destroys.
/// A host calls <see cref="Tick"/> once per frame on the thread that created the runtime.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? current;
    private readonly List<EngineSystem> systems = new();
    private double fixedAccumulator;

    public Runtime(RuntimeOptions? options = null)
    {
        Options = options ?? new RuntimeOptions();
        Log = new EngineLog(Options.LogFile, Options.EchoLogToStandardError);
        Clock = new FrameClock();
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneRegistry(this);
        Steps = new StepScheduler(this);
        Input = new InputState();
        Resources = new ResourceStore(this, Options.ResourceRoots);
        Preferences = new StoredPreferences(Options.PreferencesFile, Log);
        MainThread = new MainThreadContext(this);
        Screen = new ScreenInfo(Options.ScreenWidth, Options.ScreenHeight);
        Platform = new Hosting.PlatformServices(Log, launches: false);
        MakeCurrent();
        var runnerObject = new GameObject("StepRunner");
        runnerObject.DontDestroyOnLoad();
        GlobalSteps = runnerObject.AddComponent<StepRunner>();
    }

    /// <summary>The runtime of the calling thread (the one that last made or ticked a runtime on it).</summary>
    public static Runtime Current => current ?? throw new InvalidOperationException("no engine runtime on this thread");
    public static bool HasCurrent => current != null;

    public RuntimeOptions Options { get; }
    public EngineLog Log { get; }
    public FrameClock Clock { get; }
    public Lifecycle Lifecycle { get; }
    public SceneRegistry Scenes { get; }
    public StepScheduler Steps { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }
    public StoredPreferences Preferences { get; }
    public MainThreadContext MainThread { get; }
    public ScreenInfo Screen { get; }
    public SoundRecord Sounds { get; } = new();
    /// <summary>Opening addresses and files, scheme handlers, incoming links: the host's (a runtime without one records and starts nothing).</summary>
    public Hosting.PlatformServices Platform { get; set; }
    /// <summary>The run's random numbers; a test may replace it with a seeded one to repeat a run.</summary>
    public System.Random Random { get; set; } = new();
    /// <summary>A component on an object kept for the whole run, for steps that belong to no screen.</summary>
    public StepRunner GlobalSteps { get; }
    public string DataPath => Options.DataPath;
    /// <summary>Set by the app to ask the host to stop after this frame.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    /// <summary>The wall clock (local date and time of day); tests put in their own to move days or set it back.</summary>
    public TimeProvider WallClock { get; set; } = TimeProvider.System;

    /// <summary>
    /// Set by the app to answer a close request from outside (<see cref="RequestClose"/>): true when
    /// the app takes the request over and quits later only if it decides to; false or unset quits.
    /// </summary>
    public Func<bool>? CloseRequestHandler { get; set; }
    private bool closeRequested;

    /// <summary>Makes this the runtime that static facades (Time, Log, Resources, ...) on this thread answer for.</summary>
    public void MakeCurrent() => current = this;

    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Log.Info("[Debug] quit requested");
    }

    /// <summary>
    /// A close request from outside the app (the window's close button, the window manager's close
    /// key, the desktop): handed to <see cref="CloseRequestHandler"/> at the start of the next frame.
    /// </summary>
    public void RequestClose()
    {
        closeRequested = true;
        Log.Info("[Debug] close requested");
    }

    private void HandleCloseRequest()
    {
        if (!closeRequested) return;
        closeRequested = false;
        var taken = false;
        try { taken = CloseRequestHandler?.Invoke() ?? false; }
        catch (Exception e) { Log.Exception(e, null, "close request"); }
        if (!taken) Quit();
    }

    // ---- systems ----

    public T GetOrAddSystem<T>() where T : EngineSystem, new()
    {
        foreach (var s in systems) if (s is T found) return found;
        var system = new T();
        AddSystem(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in systems) if (s is T found) return found;
        return null;
    }

    /// <summary>Adds a system after every system of a lower or equal order, so equal orders keep the order they were added in.</summary>
    public void AddSystem(EngineSystem system)
    {
        system.Attach(this);
        var order = system.Order;
        var at = systems.FindLastIndex(s => s.Order <= order) + 1;
        systems.Insert(at, system);
    }

    // ---- the frame ----

    /// <summary>Runs one frame that advances real time by <paramref name="realDeltaSeconds"/>.</summary>
    public void Tick(double realDeltaSeconds)
    {
        MakeCurrent();
        // Awaits begun inside the frame resume on the engine thread; outside it the caller's context stays
        // (a test awaiting a server must not wait for a frame that only it would run).
        using var scope = MainThread.Enter();
        RunFrame(realDeltaSeconds);
    }

    private void RunFrame(double realDeltaSeconds)
    {
        Clock.BeginFrame(realDeltaSeconds);
        Scenes.ProcessPending();

        fixedAccumulator += Clock.DeltaTime;
        var fixedStep = Clock.FixedDeltaTime;
        var guard = 0;
        while (fixedAccumulator >= fixedStep - 1e-9 && guard++ < Options.MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= fixedStep;
            Clock.InFixedStep = true;
            Lifecycle.RunFixedUpdates();
            foreach (var s in systems.ToArray()) Safe(s, () => s.FixedStep(fixedStep));
            Steps.RunFixedStep();
            Clock.InFixedStep = false;
        }
        if (guard > Options.MaxFixedStepsPerFrame) fixedAccumulator = 0;

        Input.BeginFrame(Clock.FrameCount);
        HandleCloseRequest();
        foreach (var s in systems.ToArray()) Safe(s, s.BeforeUpdate);
        Lifecycle.RunStarts();
        Lifecycle.RunUpdates();
        Steps.RunFrame();
        MainThread.Pump();
        Lifecycle.RunLateUpdates();
        foreach (var s in systems.ToArray()) Safe(s, s.Render);
        Steps.RunEndOfFrame();
        Lifecycle.FlushDestroys();
        foreach (var s in systems.ToArray()) Safe(s, s.EndFrame);
        Preferences.SaveIfDirty(Clock.RealtimeSinceStartup);
    }

    private void Safe(EngineSystem s, Action a)
    {
        try { a(); }
        catch (Exception e) { Log.Exception(e, null, s.GetType().Name); }
    }

    public void Dispose()
    {
        MakeCurrent();
        Quitting?.Invoke();
        // Every object goes, as at the end of a run: components get OnDisable and OnDestroy.
        Scenes.DestroyAll();
        foreach (var s in systems.ToArray().Reverse()) Safe(s, s.Shutdown);
        Preferences.Save();
        Log.Dispose();
        if (current == this) current = null;
    }
}

/// <summary>Settings a host gives the runtime.</summary>
public sealed class RuntimeOptions
{
    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "engine-test-data");
    public IReadOnlyList<string> ResourceRoots { get; set; } = Array.Empty<string>();
    public string? PreferencesFile { get; set; }
    public string? LogFile { get; set; }
    public bool EchoLogToStandardError { get; set; }
    public int ScreenWidth { get; set; } = 1080;
    public int ScreenHeight { get; set; } = 1920;
    public int MaxFixedStepsPerFrame { get; set; } = 8;
    /// <summary>True in the headless host: no window, fixed frame time.</summary>
    public bool Headless { get; set; } = true;
    /// <summary>Command-line settings for systems made on demand ("mic" → a WAV file, "camera" → "virtual" or a file, ...).</summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);
}

/// <summary>A piece of the runtime that takes part in the frame (physics, rendering, audio, camera).</summary>
public abstract class EngineSystem
{
    public Runtime Runtime { get; private set; } = null!;
    /// <summary>Systems run their stages in ascending order; systems of equal order in the order they were added.</summary>
    public virtual int Order => 0;
    internal void Attach(Runtime runtime) { Runtime = runtime; OnAttached(); }
    protected virtual void OnAttached() { }
    public virtual void FixedStep(float dt) { }
    public virtual void BeforeUpdate() { }
    public virtual void Render() { }
    public virtual void EndFrame() { }
    public virtual void Shutdown() { }
}

/// <summary>The screen (window or offscreen target) in pixels, as the app sees it.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) { Width = width; Height = height; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; } = true;
    /// <summary>The screen never sleeps while the app runs (a video call holds it on).</summary>
    public const int NeverSleep = -1;
    /// <summary>The screen sleeps as the system's own setting says.</summary>
    public const int SystemSetting = -2;

    /// <summary><see cref="NeverSleep"/>, <see cref="SystemSetting"/>, or seconds of no input before the screen may sleep.</summary>
    public int SleepTimeout { get; set; } = SystemSetting;
    public event Action? Resized;

    /// <summary>
    /// Set by the app to hold the window full screen: the host enters full screen, its full-screen
    /// key does not leave it, and the desktop's keyboard shortcuts go to the app while it is set.
    /// </summary>
    public bool HoldFullscreen { get; set; }

    /// <summary>Whether the app's window has the input focus; hosts report changes through <see cref="SetFocus"/>.</summary>
    public bool HasFocus { get; private set; } = true;
    /// <summary>Raised with the new state when the focus changes (not when it is reported again unchanged).</summary>
    public event Action<bool>? FocusChanged;

    public void SetFocus(bool focused)
    {
        if (focused == HasFocus) return;
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Resized?.Invoke();
    }
}

/// <summary>A component with no behaviour of its own, for steps that outlive screens.</summary>
public sealed class StepRunner : Component;
