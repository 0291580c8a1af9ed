// The cameras of the machine and the virtual ones, and the feeds that show them, updated once per frame.
using Engine.Video;
using SDL;
using static SDL.SDL3;

namespace Engine.Devices;

/// <summary>
/// Real cameras come from SDL (desktop only). The "camera" setting adds virtual ones: "virtual"
/// gives a generated back camera (a sunny sky) and front camera (a smiling face); a video file path
/// gives the generated back camera and a front camera that shows the file; "none" lists no camera
/// at all. "camera-size" (WxH) fixes the size of the virtual cameras' pictures, as tests need. The list is ordered so that back cameras come first, then front ones, which keeps the
/// usual convention of index 0 = back and index 1 = front wherever the system says which is which.
/// </summary>
public sealed unsafe class CameraSystem : EngineSystem
{
    public const string VirtualBackName = "Virtual back camera";
    public const string VirtualFrontName = "Virtual front camera";
    private readonly List<CameraFeed> feeds = new();
    private readonly Dictionary<string, SDL_CameraID> deviceIds = new(StringComparer.Ordinal);
    private CameraDevice[] devices = Array.Empty<CameraDevice>();
    private string? virtualMode;
    private (int W, int H)? virtualSize;
    private bool sdlCameraStarted;

    public override int Order => 95;

    protected override void OnAttached()
    {
        Runtime.Options.Settings.TryGetValue("camera", out var mode);
        if (!string.IsNullOrWhiteSpace(mode)) virtualMode = mode;
        if (Runtime.Options.Settings.TryGetValue("camera-size", out var size))
        {
            virtualSize = Hosting.HostCommandLine.TryParseSize(size, 8192);
            if (virtualSize == null) Runtime.Log.Error($"[Error] --camera-size must be WxH (16 to 8192), got '{size}'");
        }
        if (!Runtime.Options.Headless && virtualMode != "none")
        {
            if (SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA)) sdlCameraStarted = true;
            else Runtime.Log.Warning($"[Camera] no camera support ({SDL_GetError()})");
        }
        Refresh();
    }

    public IReadOnlyList<CameraDevice> Devices => devices;

    /// <summary>Adds the generated virtual cameras (for demos on machines with no camera).</summary>
    public void AddVirtualDevices()
    {
        if (virtualMode is null or "none") virtualMode = "virtual";
        Refresh();
    }

    /// <summary>Reads the device list again (cameras come and go).</summary>
    public void Refresh()
    {
        var found = new List<(string Name, CameraFacing Facing)>();
        deviceIds.Clear();
        if (sdlCameraStarted)
        {
            int count;
            var ids = SDL_GetCameras(&count);
            if (ids != null)
            {
                for (var i = 0; i < count; i++)
                {
                    var name = SDL_GetCameraName(ids[i]) ?? $"Camera {i + 1}";
                    var unique = name;
                    for (var n = 2; found.Any(f => f.Name == unique); n++) unique = $"{name} ({n})";
                    var facing = SDL_GetCameraPosition(ids[i]) switch
                    {
                        SDL_CameraPosition.SDL_CAMERA_POSITION_BACK_FACING => CameraFacing.Back,
                        SDL_CameraPosition.SDL_CAMERA_POSITION_FRONT_FACING => CameraFacing.Front,
                        _ => CameraFacing.Unknown,
                    };
                    found.Add((unique, facing));
                    deviceIds[unique] = ids[i];
                }
                SDL_free(ids);
            }
        }
        if (virtualMode is { } mode && mode != "none")
        {
            found.Add((VirtualBackName, CameraFacing.Back));
            found.Add((VirtualFrontName, CameraFacing.Front));
        }
        devices = Arrange(found);
    }

    /// <summary>
    /// Orders cameras back first, then those of unknown facing, then front ones (the system's order
    /// kept within each). A camera of unknown facing counts as front when it ends up at index 1.
    /// </summary>
    public static CameraDevice[] Arrange(IEnumerable<(string Name, CameraFacing Facing)> found)
    {
        var ordered = found.Select((d, i) => (d, i)).OrderBy(x => x.d.Facing).ThenBy(x => x.i).Select(x => x.d).ToList();
        return ordered.Select((d, i) => new CameraDevice(d.Name, d.Facing == CameraFacing.Front || (d.Facing == CameraFacing.Unknown && i == 1), d.Facing != CameraFacing.Unknown)).ToArray();
    }

    /// <summary>The index of the back or front camera: the first that faces that way, else 0 (the only camera); -1 with none.</summary>
    public static int IndexFor(IReadOnlyList<CameraDevice> devices, bool front)
    {
        if (devices.Count == 0) return -1;
        for (var i = 0; i < devices.Count; i++)
            if (devices[i].IsFrontFacing == front) return i;
        return 0;
    }

    public int IndexFor(bool front) => IndexFor(devices, front);

    internal ICameraSource? Open(string? name, int width, int height, out string resolvedName)
    {
        resolvedName = "";
        if (devices.Length == 0)
        {
            Runtime.Log.Warning("[Camera] no camera to start");
            return null;
        }
        var device = devices.FirstOrDefault(d => d.Name == name);
        if (device.Name == null)
        {
            // An unknown or missing name (a second camera that is not there) falls back to the first.
            if (!string.IsNullOrEmpty(name)) Runtime.Log.Warning($"[Camera] no camera '{name}', using '{devices[0].Name}'");
            device = devices[0];
        }
        resolvedName = device.Name;
        if (device.Name == VirtualBackName) return new GeneratedCameraSource(false, width, height, virtualSize);
        if (device.Name == VirtualFrontName)
        {
            if (virtualMode is { } mode && mode != "virtual")
                return new FileCameraSource(Runtime.GetOrAddSystem<VideoSystem>().Tools, mode, Runtime.Log.Error);
            return new GeneratedCameraSource(true, width, height, virtualSize);
        }
        var opened = DeviceCameraSource.Open(deviceIds[device.Name], width, height, out var error);
        if (opened == null) Runtime.Log.Error($"[Camera] '{device.Name}' cannot start: {error}");
        return opened;
    }

    internal void Register(CameraFeed feed) { if (!feeds.Contains(feed)) feeds.Add(feed); }
    internal void Unregister(CameraFeed feed) => feeds.Remove(feed);

    public override void BeforeUpdate()
    {
        var dt = Runtime.Clock.UnscaledDeltaTime;
        foreach (var feed in feeds.ToArray()) feed.Poll(dt, Runtime.Clock.FrameCount);
    }

    public override void Shutdown()
    {
        foreach (var feed in feeds.ToArray()) feed.Stop();
        feeds.Clear();
        if (sdlCameraStarted) SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_CAMERA);
        sdlCameraStarted = false;
    }
}
