// A host with no window: fixed 1/60 s frames, as fast as the machine allows, offscreen screenshots.
using Engine.Rendering;

namespace Engine.Hosting;

public sealed class HeadlessHost : EngineHost
{
    public const double FrameSeconds = 1.0 / 60.0;
    private GraphicsDevice? device;
    private bool fullscreen;
    private int windowWidth, windowHeight;

    public HeadlessHost(HostOptions options) : base(options, launchesOpeners: false)
    {
        (windowWidth, windowHeight) = (options.Width, options.Height);
        try
        {
            device = GraphicsDevice.Offscreen(options.Width, options.Height);
            Renderer = new RenderSystem(device);
            Runtime.AddSystem(Renderer);
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException)
        {
            Runtime.Log.Error($"[Error] offscreen rendering unavailable: {e.Message}");
        }
        if (options.Fullscreen) Fullscreen = true;
    }

    /// <summary>Makes a headless host for tests: a fresh data folder, the given resource folders.</summary>
    public static HeadlessHost ForTests(string dataPath, IEnumerable<string>? resourceRoots = null, int width = 1080, int height = 1920)
    {
        var options = new HostOptions { Headless = true, DataPath = dataPath, Width = width, Height = height };
        if (resourceRoots != null) options.ResourceRoots.AddRange(resourceRoots);
        return new HeadlessHost(options);
    }

    public override bool FixedFrameTime => true;

    /// <summary>Headless full screen takes the pretend display's size (--display), and leaving it gives the window's size back.</summary>
    public override bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value == fullscreen) return;
            fullscreen = value;
            ApplySize(fullscreen ? Options.DisplayWidth : windowWidth, fullscreen ? Options.DisplayHeight : windowHeight);
        }
    }

    public override void ResizeWindow(int width, int height)
    {
        if (width < 16 || height < 16 || width > 16384 || height > 16384) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height} is not a window size");
        fullscreen = false;
        (windowWidth, windowHeight) = (width, height);
        ApplySize(width, height);
    }

    private void ApplySize(int width, int height)
    {
        device?.Resize(width, height);
        Runtime.Screen.Resize(width, height);
    }

    // Frames run one at a time in tests, so the full-screen key is looked at after each one.
    public override void StepFrame(double? seconds = null)
    {
        Runtime.Tick(seconds ?? FrameSeconds);
        HandleWindowKeys();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of game time at the fixed frame time.</summary>
    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameSeconds - 1e-6);
        for (var i = 0; i < frames && !Runtime.QuitRequested; i++) StepFrame();
    }

    protected override int RunLoop()
    {
        var limit = Options.RunSeconds;
        double elapsed = 0;
        while (!Runtime.QuitRequested)
        {
            if (DrivenByAutomation)
            {
                // Time stands still between commands; jobs run the frames they need.
                ServeAutomation();
                if (AutomationWantsFrames) { StepFrame(); AfterFrame(); }
                else WaitForAutomation();
                continue;
            }
            ServeAutomation();
            StepFrame();
            AfterFrame();
            elapsed += FrameSeconds;
            if (limit is { } l && elapsed >= l - 1e-9) break;
        }
        return 0;
    }

    public override void Dispose()
    {
        base.Dispose();
        device?.Dispose();
        device = null;
    }

}
