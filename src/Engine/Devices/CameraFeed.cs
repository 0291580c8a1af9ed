// A live camera picture with a requested size: play, pause, stop, its current size and pixels, and a texture to show it.
using Engine.Graphics;

namespace Engine.Devices;

/// <summary>
/// The device gives the size it can nearest the requested one; until its first picture arrives the
/// feed reports 16 × 16. Pausing keeps the last picture; stopping lets the device go (the last
/// picture stays too). A device name that is not in the list falls back to the first camera.
/// In a phone <see cref="Layout"/> the requested size is that of the turned picture: the camera is
/// asked for the upright scene (requested height wide, requested width high) and its picture is
/// cut to that shape and turned.
/// </summary>
public sealed class CameraFeed
{
    private readonly CameraSystem system;
    private CameraFrameBuffer frame = new();
    // Where a phone layout's upright picture arrives before it is turned; let go while the feed does not play.
    private CameraFrameBuffer upright = new();
    // The picture lent to a snapshot (set on the engine thread, cleared by the snapshot on any thread).
    private CameraFrameBuffer? lent;
    private ICameraSource? source;
    private string? deviceName;
    private long updatedOnFrame = -1;
    // Set while the texture shows the frame's own buffer (after a stop): the next picture goes to a new one.
    private bool frameShown;
    // The texture's version once it got the last picture; a texture written since is not the frame any more.
    private int textureVersion = -1;

    public CameraFeed(int requestedWidth, int requestedHeight) : this(Runtime.Current, requestedWidth, requestedHeight) { }

    public CameraFeed(Runtime runtime, int requestedWidth, int requestedHeight)
    {
        system = runtime.GetOrAddSystem<CameraSystem>();
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
    }

    public int RequestedWidth { get; }
    public int RequestedHeight { get; }

    /// <summary>The camera to use; changing it while playing moves the feed to that camera.</summary>
    public string? DeviceName
    {
        get => deviceName;
        set
        {
            if (deviceName == value) return;
            deviceName = value;
            if (source == null) return;
            var playing = IsPlaying;
            CloseSource();
            IsPlaying = false;
            if (playing) Play();
        }
    }

    /// <summary>How pictures are laid out; a change applies from the next picture.</summary>
    public CameraFrameLayout Layout { get; set; }

    /// <summary>The camera actually in use ("" until the feed first plays).</summary>
    public string ActiveDeviceName { get; private set; } = "";
    public bool IsPlaying { get; private set; }
    /// <summary>Whether the feed holds its camera (playing, or paused); a stopped feed lets it go.</summary>
    public bool IsOpen => source != null;
    public int Width => frame.Width;
    public int Height => frame.Height;
    /// <summary>Pictures received since the feed was made.</summary>
    public long FramesReceived { get; private set; }
    /// <summary>True in the frame a new picture arrived.</summary>
    public bool DidUpdateThisFrame => updatedOnFrame == system.Runtime.Clock.FrameCount;
    public CameraApproval Approval => source?.Approval ?? CameraApproval.Pending;

    /// <summary>The picture, made at the first frame and updated in place after that.</summary>
    public Texture2D? Texture { get; private set; }

    /// <summary>A copy of the current picture: RGBA rows from the top.</summary>
    public byte[] GetPixels() => frame.Pixels.ToArray();

    /// <summary>The current picture as colours, bottom row first (the layout <see cref="Texture2D.GetPixels32"/> uses).</summary>
    public Color32[] GetPixels32()
    {
        var result = new Color32[frame.Width * frame.Height];
        var p = frame.Pixels;
        for (var y = 0; y < frame.Height; y++)
        {
            var row = (frame.Height - 1 - y) * frame.Width * 4;
            for (var x = 0; x < frame.Width; x++)
            {
                var i = row + x * 4;
                result[y * frame.Width + x] = new Color32(p[i], p[i + 1], p[i + 2], p[i + 3]);
            }
        }
        return result;
    }

    /// <summary>The current picture without a copy; valid until the next frame.</summary>
    public ReadOnlySpan<byte> Pixels => frame.Pixels;

    /// <summary>
    /// The current picture, lent without a copy (for a capture composed off the engine thread): its
    /// pixels stay as they are until the snapshot is disposed, which may happen on any thread, while
    /// new camera pictures go to a buffer of their own. Call on the engine thread.
    /// </summary>
    public CameraSnapshot TakeSnapshot()
    {
        var buffer = frame;
        Volatile.Write(ref lent, buffer);
        return new CameraSnapshot(buffer.Pixels, buffer.Width, buffer.Height, () => Interlocked.CompareExchange(ref lent, null, buffer));
    }

    public void Play()
    {
        if (IsPlaying) return;
        if (source == null)
        {
            var phone = Layout != CameraFrameLayout.Upright;
            source = system.Open(deviceName, phone ? RequestedHeight : RequestedWidth, phone ? RequestedWidth : RequestedHeight, out var resolved);
            if (source == null) return;
            ActiveDeviceName = resolved;
        }
        IsPlaying = true;
        system.Register(this);
    }

    public void Pause()
    {
        IsPlaying = false;
        upright = new CameraFrameBuffer();
    }

    public void Stop()
    {
        IsPlaying = false;
        upright = new CameraFrameBuffer();
        CloseSource();
        system.Unregister(this);
        KeepLastPictureOnce();
    }

    /// <summary>
    /// A stopped feed keeps its last picture for its readers and its texture for the views; the
    /// texture then shows the frame's own buffer instead of a copy of it (a camera picture is 11 MB).
    /// A picture with clear pixels stays copied: the texture's copy of it is opaque, the frame is not.
    /// </summary>
    private void KeepLastPictureOnce()
    {
        if (Texture == null || frameShown || Texture.Version != textureVersion || frame.Width != Texture.Width || frame.Height != Texture.Height || !Opaque(frame.Pixels)) return;
        Texture.ShowBorrowed(frame.Pixels);
        frameShown = true;
    }

    private static bool Opaque(byte[] rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }

    private void CloseSource()
    {
        source?.Dispose();
        source = null;
    }

    internal void Poll(double frameSeconds, long frameNumber)
    {
        if (!IsPlaying || source == null) return;
        // A picture lent to a snapshot is not written over: the new one goes to a buffer of its own.
        // Nor is the one the texture shows after a stop.
        var target = frameShown || ReferenceEquals(Volatile.Read(ref lent), frame) ? new CameraFrameBuffer() : frame;
        if (Layout == CameraFrameLayout.Upright)
        {
            if (!source.TryGetFrame(frameSeconds, target)) return;
        }
        else
        {
            if (!source.TryGetFrame(frameSeconds, upright)) return;
            var crop = CameraFrameTurn.Crop(upright.Width, upright.Height, RequestedHeight, RequestedWidth);
            target.Resize(crop.Height, crop.Width);
            CameraFrameTurn.Turn(upright.Pixels, upright.Width, crop, Layout, target.Pixels);
        }
        frame = target;
        frameShown = false;
        FramesReceived++;
        updatedOnFrame = frameNumber;
        // Camera pictures are opaque: the renderer uploads them as they are.
        Texture ??= new Texture2D(frame.Width, frame.Height, TextureFormat.Rgb24) { Name = "camera" };
        Texture.UpdatePixels(frame.Pixels, frame.Width, frame.Height);
        textureVersion = Texture.Version;
    }
}
