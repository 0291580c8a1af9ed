// The windowed host: an SDL window, real time, mouse/touch/keys, presenting every frame.
using System.Diagnostics;
using Engine.Rendering;
using SDL;
using static SDL.SDL3;

namespace Engine.Hosting;

public sealed unsafe class DesktopHost : EngineHost
{
    private readonly SDL_Window* window;
    private readonly GraphicsDevice device;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly Dictionary<ulong, int> touchFingers = new();
    private double lastFrame;
    private bool mouseDown;
    private bool fullscreen;
    private bool firstFrameShown;

    public DesktopHost(HostOptions options) : base(options, launchesOpeners: true)
    {
        // Touch screens deliver finger events; mouse events synthesised from them would double every tap.
        SDL_SetHint(SDL_HINT_TOUCH_MOUSE_EVENTS, "0");
        SDL_SetHint(SDL_HINT_MOUSE_TOUCH_EVENTS, "0");
        // A close of the window is a request the app may answer (Runtime.RequestClose), not a quit by itself.
        SDL_SetHint(SDL_HINT_QUIT_ON_LAST_WINDOW_CLOSE, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
            throw new InvalidOperationException($"SDL could not start the video system: {SDL_GetError()}");
        var (width, height, fullscreenAtStart) = OpeningPlacement(options);
        var flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY;
        if (fullscreenAtStart) flags |= SDL_WindowFlags.SDL_WINDOW_FULLSCREEN;
        window = SDL_CreateWindow(options.Identity.Name, width, height, flags);
        if (window == null) throw new InvalidOperationException($"SDL could not open a window: {SDL_GetError()}");
        fullscreen = fullscreenAtStart;
        if (!fullscreen) WindowPlacement.RememberSize(Runtime.Preferences, width, height);
        device = GraphicsDevice.ForWindow(window, Runtime.Screen.VSync);
        Runtime.Screen.Resize(device.Width, device.Height);
        Renderer = new RenderSystem(device);
        Runtime.AddSystem(Renderer);
        Runtime.Log.Info($"[Debug] window {device.Width}x{device.Height} on {SDL_GetCurrentVideoDriver()}, renderer {SDL_GetRendererName(device.Renderer)}");
        // A link handed over by a second launch brings the window to the front, as a second start would.
        Runtime.Platform.ComeForward += () => SDL_RaiseWindow(window);
    }

    public override bool FixedFrameTime => false;

    /// <summary>
    /// The window's opening size: --size when given, else the size it had when it was last closed (and
    /// full screen if it was), else the default; never larger than the display's usable area.
    /// </summary>
    private (int Width, int Height, bool Fullscreen) OpeningPlacement(HostOptions options)
    {
        var (w, h, full) = (options.Width, options.Height, options.Fullscreen);
        if (!options.SizeGiven && WindowPlacement.Stored(Runtime.Preferences) is { } kept)
            (w, h, full) = (kept.Width, kept.Height, kept.Fullscreen || options.Fullscreen);
        SDL_Rect usable;
        if (SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable)) (w, h) = WindowPlacement.FitInside(w, h, usable.w, usable.h);
        return (w, h, full);
    }

    public override bool Fullscreen
    {
        get => fullscreen;
        set
        {
            if (value == fullscreen) return;
            if (!SDL_SetWindowFullscreen(window, value))
            {
                Runtime.Log.Error($"[Error] the window could not {(value ? "enter" : "leave")} full screen: {SDL_GetError()}");
                return;
            }
            // The pixel-size event that follows resizes the screen; the state is kept for the next run.
            fullscreen = value;
            if (!HoldingFullscreen) WindowPlacement.RememberFullscreen(Runtime.Preferences, value);
        }
    }

    public override void ResizeWindow(int width, int height)
    {
        Fullscreen = false;
        if (!SDL_SetWindowSize(window, width, height)) Runtime.Log.Error($"[Error] the window could not take the size {width}x{height}: {SDL_GetError()}");
    }

    public override void StepFrame(double? seconds = null)
    {
        var now = clock.Elapsed.TotalSeconds;
        var dt = seconds ?? Math.Max(1e-4, now - lastFrame);
        lastFrame = now;
        Runtime.Tick(dt);
        HandleWindowKeys();
    }

    protected override int RunLoop()
    {
        lastFrame = clock.Elapsed.TotalSeconds;
        var vsync = Runtime.Screen.VSync;
        var sleep = int.MinValue;
        while (!Runtime.QuitRequested)
        {
            if (!PumpEvents()) break;
            if (sleep != Runtime.Screen.SleepTimeout)
            {
                // The desktop has no per-app timeout: "never" keeps the screen saver off, anything else leaves it to the system.
                sleep = Runtime.Screen.SleepTimeout;
                if (sleep == ScreenInfo.NeverSleep) SDL_DisableScreenSaver();
                else SDL_EnableScreenSaver();
            }
            if (vsync != Runtime.Screen.VSync)
            {
                vsync = Runtime.Screen.VSync;
                SDL_SetRenderVSync(device.Renderer, vsync ? 1 : 0);
            }
            ServeAutomation();
            var frameStart = clock.Elapsed.TotalSeconds;
            StepFrame();
            if (!firstFrameShown) ReportFirstFrame();
            AfterFrame();
            Pace(frameStart);
        }
        return 0;
    }

    /// <summary>Says when the first frame reached the window, counted from the process start (start-up benchmarks read it).</summary>
    private void ReportFirstFrame()
    {
        firstFrameShown = true;
        var since = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Runtime.Log.Info($"[Debug] first frame presented {since.TotalMilliseconds:0} ms after the process started");
    }

    /// <summary>While the app holds full screen the desktop's shortcuts (switching windows, the system key) stay inside the app.</summary>
    protected override void HoldKeyboard(bool hold)
    {
        if (!SDL_SetWindowKeyboardGrab(window, hold)) Runtime.Log.Error($"[Error] the keyboard could not be {(hold ? "held" : "released")}: {SDL_GetError()}");
    }

    /// <summary>Without vsync, sleeps out the rest of the frame the app's target frame rate asks for.</summary>
    private void Pace(double frameStart)
    {
        var target = Runtime.Screen.TargetFrameRate;
        if (Runtime.Screen.VSync || target <= 0) return;
        var remaining = 1.0 / target - (clock.Elapsed.TotalSeconds - frameStart);
        if (remaining > 0.002) Thread.Sleep(TimeSpan.FromSeconds(remaining - 0.001));
        while (clock.Elapsed.TotalSeconds - frameStart < 1.0 / target) Thread.SpinWait(50);
    }

    /// <summary>Feeds window, pointer and key events to the runtime; false when the window was closed.</summary>
    private bool PumpEvents()
    {
        SDL_Event e;
        var input = Runtime.Input;
        var height = Runtime.Screen.Height;
        while (SDL_PollEvent(&e))
        {
            switch ((SDL_EventType)e.type)
            {
                case SDL_EventType.SDL_EVENT_QUIT:
                    // Interrupt and terminate signals: the system or a terminal, not the child at the window.
                    return false;
                case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                    Runtime.RequestClose();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                    device.Resize(e.window.data1, e.window.data2);
                    Runtime.Screen.Resize(e.window.data1, e.window.data2);
                    height = e.window.data2;
                    RememberWindowSize();
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN:
                case SDL_EventType.SDL_EVENT_WINDOW_LEAVE_FULLSCREEN:
                    // Also when the window manager switched it, not only F11.
                    fullscreen = (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_WINDOW_ENTER_FULLSCREEN;
                    if (!HoldingFullscreen) WindowPlacement.RememberFullscreen(Runtime.Preferences, fullscreen);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                    Runtime.Screen.SetFocus(true);
                    break;
                case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                    Runtime.Screen.SetFocus(false);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL_BUTTON_LEFT:
                    mouseDown = true;
                    var (dx, dy) = ToPixels(e.button.x, e.button.y);
                    input.FingerDown(0, dx, height - dy);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_MOTION when mouseDown:
                    var (mx, my) = ToPixels(e.motion.x, e.motion.y);
                    input.FingerMove(0, mx, height - my);
                    break;
                case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL_BUTTON_LEFT:
                    mouseDown = false;
                    var (ux, uy) = ToPixels(e.button.x, e.button.y);
                    input.FingerUp(0, ux, height - uy);
                    break;
                case SDL_EventType.SDL_EVENT_FINGER_DOWN:
                case SDL_EventType.SDL_EVENT_FINGER_MOTION:
                case SDL_EventType.SDL_EVENT_FINGER_UP:
                case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                    HandleFinger(e.tfinger, (SDL_EventType)e.type);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_DOWN when !e.key.repeat:
                    // With the keyboard held the window manager never sees its close key, so the host asks instead.
                    if (HoldingFullscreen && e.key.key == SDL_Keycode.SDLK_F4 && (e.key.mod & SDL_Keymod.SDL_KMOD_ALT) != 0) Runtime.RequestClose();
                    else if (MapKey(e.key.key) is { } down) input.KeyDown(down);
                    break;
                case SDL_EventType.SDL_EVENT_KEY_UP:
                    if (MapKey(e.key.key) is { } up) input.KeyUp(up);
                    break;
            }
        }
        return true;
    }

    /// <summary>Keeps the window's size (in window units, as it is opened) while it is not full screen.</summary>
    private void RememberWindowSize()
    {
        if (fullscreen || (SDL_GetWindowFlags(window) & SDL_WindowFlags.SDL_WINDOW_FULLSCREEN) != 0) return;
        int w, h;
        if (SDL_GetWindowSize(window, &w, &h)) WindowPlacement.RememberSize(Runtime.Preferences, w, h);
    }

    private void HandleFinger(SDL_TouchFingerEvent f, SDL_EventType type)
    {
        // Finger ids 1.. for touch screens; 0 belongs to the mouse.
        var key = (ulong)f.fingerID;
        if (!touchFingers.TryGetValue(key, out var id))
        {
            id = 1;
            while (touchFingers.ContainsValue(id)) id++;
            touchFingers[key] = id;
        }
        var x = f.x * Runtime.Screen.Width;
        var y = (1f - f.y) * Runtime.Screen.Height;
        var input = Runtime.Input;
        switch (type)
        {
            case SDL_EventType.SDL_EVENT_FINGER_DOWN: input.FingerDown(id, x, y); break;
            case SDL_EventType.SDL_EVENT_FINGER_MOTION: input.FingerMove(id, x, y); break;
            case SDL_EventType.SDL_EVENT_FINGER_UP: input.FingerUp(id, x, y); touchFingers.Remove(key); break;
            default: input.FingerCancel(id); touchFingers.Remove(key); break;
        }
    }

    /// <summary>Window coordinates to pixel coordinates (they differ on high-density displays).</summary>
    private (float X, float Y) ToPixels(float x, float y)
    {
        int ww, wh;
        SDL_GetWindowSize(window, &ww, &wh);
        var sx = ww > 0 ? (float)Runtime.Screen.Width / ww : 1f;
        var sy = wh > 0 ? (float)Runtime.Screen.Height / wh : 1f;
        return (x * sx, y * sy);
    }

    private static Key? MapKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK or SDL_Keycode.SDLK_BACKSPACE => Key.Back,
        SDL_Keycode.SDLK_RETURN => Key.Enter,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_F1 => Key.F1,
        SDL_Keycode.SDLK_F11 => Key.F11,
        _ => null,
    };

    public override void Dispose()
    {
        base.Dispose();
        device.Dispose();
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
