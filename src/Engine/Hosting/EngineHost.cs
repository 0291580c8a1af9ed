// What both hosts share: making the runtime, the first scene, and serving automation between frames.
using Engine.Automation;
using Engine.Rendering;

namespace Engine.Hosting;

/// <summary>
/// A host owns the runtime and calls <see cref="Runtime.Tick"/> once per frame. Automation commands
/// arrive on a background reader and are carried out on the engine thread between frames; a command
/// that needs frames (advance, tap, drag, key) runs them as a job and answers when the job is done.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private AutomationServer? automation;

    protected EngineHost(HostOptions options, bool launchesOpeners)
    {
        Options = options;
        Runtime = new Runtime(options.ToRuntimeOptions());
        Runtime.Platform = new PlatformServices(Runtime.Log, launchesOpeners);
    }

    public HostOptions Options { get; }
    public Runtime Runtime { get; }
    public RenderSystem? Renderer { get; protected set; }
    /// <summary>Where automation commands come from and replies go (standard input and output unless set).</summary>
    public TextReader? AutomationInput { get; set; }
    public TextWriter? AutomationOutput { get; set; }
    /// <summary>The seconds of real time one frame is given (fixed headless, measured on the desktop).</summary>
    public abstract bool FixedFrameTime { get; }

    /// <summary>Loads the first scene: --scene if given, else <paramref name="defaultScene"/>.</summary>
    public void LoadFirstScene(string defaultScene)
    {
        var name = Options.Scene ?? defaultScene;
        var scene = Runtime.Resources.Load<SceneAsset>("Scenes/" + name)
                    ?? throw new InvalidOperationException($"scene '{name}' not found in {Runtime.Resources.Describe()} (has the content been built?)");
        // Built now, so automation sees the scene before the first frame; Start runs in that frame.
        using var context = Runtime.MainThread.Enter();
        Runtime.Scenes.LoadSceneNow(name, scene.Data);
        Runtime.Log.Info($"[Debug] first scene: {name}");
    }

    // ---- the machine (the host's, not the app's) ----

    /// <summary>Opens a web address, or any address whose scheme has a handler, in the program that handles it (headless: recorded only).</summary>
    public bool OpenUrl(string url) => Runtime.Platform.OpenUrl(url);

    /// <summary>Opens an existing file in the program registered for its type (headless: recorded only).</summary>
    public bool OpenFile(string path) => Runtime.Platform.OpenFile(path);

    /// <summary>Hands a link from outside (a second launch) to the program on the engine thread, between frames.</summary>
    public void PostLink(string url) => Runtime.MainThread.Post(() => Runtime.Platform.ReceiveLink(url));

    /// <summary>Runs until the app quits (or the automation says quit).</summary>
    public int Run()
    {
        // The host's thread is the engine thread for the whole run.
        using var context = Runtime.MainThread.Enter();
        if (Options.Automation)
        {
            automation = new AutomationServer(this, AutomationInput ?? Console.In, AutomationOutput ?? Console.Out);
            automation.Start();
        }
        try
        {
            return RunLoop();
        }
        finally
        {
            automation?.Stop();
        }
    }

    protected abstract int RunLoop();

    /// <summary>Runs one frame of <paramref name="seconds"/> (the host's own frame time when null).</summary>
    public abstract void StepFrame(double? seconds = null);

    /// <summary>Carries out automation commands that have arrived; called by the loop between frames.</summary>
    protected void ServeAutomation() => automation?.ServePending();

    /// <summary>Blocks until a command arrives (or a short time passes), so an idle host uses no CPU.</summary>
    protected void WaitForAutomation() => automation?.WaitForInput(TimeSpan.FromMilliseconds(50));

    protected bool AutomationWantsFrames => automation?.HasRunningJob ?? false;

    // ---- the window (the host's, not the app's) ----

    /// <summary>Whether the app fills the display. Entering or leaving it resizes the screen; the app's canvases follow.</summary>
    public abstract bool Fullscreen { get; set; }

    /// <summary>Gives the window a new size in pixels, leaving full screen first. On the desktop the change arrives with the next events.</summary>
    public abstract void ResizeWindow(int width, int height);

    /// <summary>F11 switches full screen on and off, except while the app holds it; the loops call this after each frame.</summary>
    protected void HandleWindowKeys()
    {
        FollowFullscreenHold();
        if (Runtime.Input.GetKeyDown(Key.F11) && !HoldingFullscreen) Fullscreen = !Fullscreen;
    }

    private bool fullscreenBeforeHold;

    /// <summary>True while the app holds the window full screen (<see cref="ScreenInfo.HoldFullscreen"/>).</summary>
    protected bool HoldingFullscreen { get; private set; }

    /// <summary>Enters full screen when the app asks to hold it, and gives the window back as it was when the app lets go.</summary>
    private void FollowFullscreenHold()
    {
        var hold = Runtime.Screen.HoldFullscreen;
        if (hold == HoldingFullscreen) return;
        if (hold)
        {
            // Held first, so the window's remembered state for the next run stays the grown-up's own.
            fullscreenBeforeHold = Fullscreen;
            HoldingFullscreen = true;
            Fullscreen = true;
        }
        else
        {
            HoldingFullscreen = false;
            if (!fullscreenBeforeHold) Fullscreen = false;
        }
        HoldKeyboard(hold);
        Runtime.Log.Info($"[Debug] full screen {(hold ? "held" : "released")}");
    }

    /// <summary>Keeps the desktop's keyboard shortcuts inside the app while full screen is held (desktop only).</summary>
    protected virtual void HoldKeyboard(bool hold) { }

    /// <summary>Headless with automation: frames run only when a command asks for them.</summary>
    protected bool DrivenByAutomation => Options.Automation && FixedFrameTime;

    protected void AfterFrame() => automation?.AfterFrame();

    /// <summary>Draws the current state into a PNG now, without running a frame.</summary>
    public string? Screenshot(string path)
    {
        if (Renderer == null) return "no renderer in this host";
        string? error = null;
        Renderer.Capture(path, e => error = e);
        Renderer.Render();
        return error;
    }

    public virtual void Dispose()
    {
        Runtime.Dispose();
        GC.SuppressFinalize(this);
    }
}
