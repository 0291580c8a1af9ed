// Draws the frame: the main camera's background, the sorted world, camera-space canvases, then overlay canvases.
using Engine.UI;

namespace Engine.Rendering;

/// <summary>
/// In a window it draws and presents every frame. Headless it draws only when a screenshot is
/// asked for (or when <see cref="DrawEveryFrame"/> is set, for benchmarks), so tests run fast. Both
/// draw through the same code into their device.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly GraphicsDevice device;
    private readonly List<(string Path, Action<string?> Done)> captures = new();
    private readonly List<DrawOrder> world = new();
    private readonly List<Canvas> overlays = new();
    private DrawContext? context;
    private long framesSinceDrawn;

    private const long WindowReleaseFrames = 600;
    private const long CaptureReleaseFrames = 30;

    public RenderSystem(GraphicsDevice device) => this.device = device;

    public GraphicsDevice Device => device;
    public bool DrawEveryFrame { get; set; }
    public override int Order => 100;
    /// <summary>Frames drawn so far.</summary>
    public long FramesDrawn { get; private set; }
    /// <summary>Draw calls of the last drawn frame.</summary>
    public int LastDrawCalls { get; private set; }
    /// <summary>Seconds the last frame spent collecting, sorting and issuing draw calls.</summary>
    public double LastSubmitSeconds { get; private set; }
    /// <summary>
    /// Seconds the last frame spent in the device's present: offscreen that is the software
    /// renderer filling pixels; in a window the GPU does that work and this is mostly waiting.
    /// </summary>
    public double LastPresentSeconds { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG; <paramref name="done"/> gets null or the error.</summary>
    public void Capture(string path, Action<string?> done) => captures.Add((path, done));

    public override void Render()
    {
        if (device.IsOffscreen && !DrawEveryFrame && captures.Count == 0) return;
        // Offscreen, frames are drawn only for screenshots and the next may be far off: the device's
        // copies of the pictures (and their decoded pixels) go half a second after, not ten.
        device.Textures.ReleaseAfterFrames = device.IsOffscreen && !DrawEveryFrame ? CaptureReleaseFrames : WindowReleaseFrames;
        framesSinceDrawn = 0;
        if (device.Width != Runtime.Screen.Width || device.Height != Runtime.Screen.Height)
            device.Resize(Runtime.Screen.Width, Runtime.Screen.Height);
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        DrawFrame();
        LastSubmitSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
        foreach (var (path, done) in captures.ToArray())
        {
            try
            {
                device.SavePng(path);
                done(null);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                done(e.Message);
            }
        }
        captures.Clear();
        start = System.Diagnostics.Stopwatch.GetTimestamp();
        device.Present();
        LastPresentSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
    }

    public override void EndFrame()
    {
        device.Textures.EndFrame();
        // Offscreen, a screenshot's memory goes back once it is done with: the device's surface, and
        // (where the runtime owns the process) the heaps it grew.
        if (!device.IsOffscreen || DrawEveryFrame || device.IsSuspended) return;
        if (++framesSinceDrawn < CaptureReleaseFrames) return;
        device.Suspend();
        UnusedAssets.GiveBack(Runtime);
    }

    private void DrawFrame()
    {
        context ??= new DrawContext(device, Runtime);
        context.BeginFrame();
        var camera = Camera.Main;
        device.Clear(camera?.BackgroundColor ?? Color.Black);
        UserInterfaceSystem.Of(Runtime)?.PrepareCanvases();
        Collect(Runtime, world, overlays);
        if (camera != null)
        {
            context.UseCameraView(camera);
            foreach (var entry in world) DrawSafely(entry.Drawable);
        }
        context.UseScreenView();
        foreach (var canvas in overlays) DrawSafely(canvas);
        LastDrawCalls = context.DrawCalls;
        FramesDrawn++;
    }

    private void DrawSafely(IDrawable drawable)
    {
        try { drawable.Draw(context!); }
        catch (Exception e)
        {
            // One broken drawable must not blank the screen or stop the frame.
            Runtime.Log.Exception(e, drawable as Component, "drawing");
        }
    }

    /// <summary>The world's drawables (sprites, particles, camera-space canvases) in the order they are drawn this frame.</summary>
    public static List<IDrawable> WorldDrawOrder(Runtime runtime)
    {
        var world = new List<DrawOrder>();
        Collect(runtime, world, new List<Canvas>());
        return world.Select(w => w.Drawable).ToList();
    }

    /// <summary>Overlay canvases in the order they are drawn (the last one on top).</summary>
    public static List<Canvas> OverlayDrawOrder(Runtime runtime)
    {
        var overlays = new List<Canvas>();
        Collect(runtime, new List<DrawOrder>(), overlays);
        return overlays;
    }

    private static void Collect(Runtime runtime, List<DrawOrder> world, List<Canvas> overlays)
    {
        world.Clear();
        overlays.Clear();
        var walker = new Walker(world, overlays);
        walker.Scene(runtime.Scenes.ActiveScene);
        walker.Scene(runtime.Scenes.Persistent);
        world.Sort();
        // Overlays: by sorting order, then hierarchy order (a stable sort).
        var ordered = overlays.Select((c, i) => (c, i)).OrderBy(p => p.c.SortingOrder).ThenBy(p => p.i).Select(p => p.c).ToList();
        overlays.Clear();
        overlays.AddRange(ordered);
    }

    private struct Walker(List<DrawOrder> world, List<Canvas> overlays)
    {
        private int sequence;

        public void Scene(Scene scene)
        {
            var roots = scene.RootObjects;
            for (var i = 0; i < roots.Count; i++) Visit(roots[i], null, 0);
        }

        private void Visit(GameObject go, SortingGroup? group, int groupSequence)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            var components = go.Components;
            if (group == null)
            {
                for (var i = 0; i < components.Count; i++)
                    if (components[i] is SortingGroup { IsActiveAndEnabled: true } g) { group = g; groupSequence = sequence++; break; }
            }
            for (var i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c is Canvas canvas)
                {
                    // A canvas draws its whole subtree itself; a disabled one draws none of it.
                    if (!canvas.IsActiveAndEnabled) return;
                    if (canvas.RenderMode == CanvasRenderMode.ScreenSpaceOverlay) overlays.Add(canvas);
                    else Add(canvas, go, group, groupSequence);
                    return;
                }
            }
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IDrawable d and Component { IsActiveAndEnabled: true }) Add(d, go, group, groupSequence);
            var children = go.Children;
            for (var i = 0; i < children.Count; i++) Visit(children[i], group, groupSequence);
        }

        private void Add(IDrawable d, GameObject go, SortingGroup? group, int groupSequence)
        {
            var z = go.Transform.Position.Z;
            var seq = sequence++;
            world.Add(group == null
                ? new DrawOrder(d, d.SortingLayer, d.SortingOrder, z, seq, 0, 0, 0, seq)
                : new DrawOrder(d, group.SortingLayer, group.SortingOrder, group.Transform.Position.Z, groupSequence, d.SortingLayer, d.SortingOrder, z, seq));
        }
    }

    public static unsafe void SavePng(string path, byte[] rgba, int width, int height)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException($"pixels do not fill a {width} x {height} picture");
        fixed (byte* p = rgba) Graphics.PictureCodec.SavePng(path, (IntPtr)p, width, height, width * 4);
    }
}
