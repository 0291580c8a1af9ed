// The graphics device's copies of pictures: uploaded once, re-uploaded only when their pixels change.
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Rendering;

/// <summary>
/// Keeps one SDL texture per picture drawn on this device. Blending is straight alpha, which the
/// software renderer of the headless host blits several times faster than premultiplied; the
/// upload bleeds edge colours into transparent pixels so filtered edges stay clean. A picture whose
/// <see cref="Texture2D.Version"/> moved is uploaded again; one not drawn for a while is released.
/// A picture holding a video frame's YUV planes goes into a YUV texture as it is: the renderer
/// converts it while drawing (on the GPU where there is one), and no RGBA copy is made.
/// </summary>
public sealed unsafe class TextureCache
{
    private readonly GraphicsDevice device;
    private const int MaxTintedPixels = 256 * 256;
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture2D> failed = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Texture2D Texture, uint Tint), Entry> tinted = new();
    private HashSet<(Texture2D, uint)> askedLastFrame = new();
    private HashSet<(Texture2D, uint)> askedThisFrame = new();
    // Where a picture's pixels are prepared for an upload; let go once nothing was uploaded for a while.
    private byte[] scratch = [];
    private long scratchUsed;
    private long frame;
    private const int MaxScaledPixels = 2400 * 2400;
    private const long TrimAfterBytes = 4L * 1024 * 1024;
    private readonly Dictionary<ScaledKey, Entry> scaled = new();
    private HashSet<ScaledKey> scaledAskedLastFrame = new();
    private HashSet<ScaledKey> scaledAskedThisFrame = new();

    private readonly record struct ScaledKey(Texture2D Texture, Rect Source, int Width, int Height, uint Tint);

    /// <summary>How many resized copies the software path has made.</summary>
    public long ScaleBakeCount { get; private set; }

    /// <summary>
    /// Frames a picture may go undrawn before its device copy goes (and its decoded pixels, when it
    /// is still as its file was): ten seconds in a window; the render system shortens it offscreen,
    /// where frames are drawn only for screenshots.
    /// </summary>
    public long ReleaseAfterFrames { get; set; } = 600;

    internal TextureCache(GraphicsDevice device)
    {
        this.device = device;
        Turned = new TurnedCopyCache(device);
    }

    /// <summary>Turned copies of the pictures drawn on this device (software rendering only).</summary>
    public TurnedCopyCache Turned { get; }

    /// <summary>How many uploads (first or repeated) this cache has done; benchmarks and tests read it.</summary>
    public long UploadCount { get; private set; }
    /// <summary>How many tinted copies the software path has baked.</summary>
    public long TintBakeCount { get; private set; }
    public int Count => entries.Count;

    /// <summary>The device texture for <paramref name="texture"/>, uploading it when new or changed; null when it cannot be drawn.</summary>
    public SDL_Texture* Get(Texture2D texture)
    {
        if (texture.IsDestroyed) { Release(texture); return null; }
        if (entries.TryGetValue(texture, out var e) && e.Version == texture.Version)
        {
            e.LastFrame = frame;
            return e.Handle;
        }
        var handle = e?.Handle;
        var streaming = e?.Streaming ?? false;
        var yuv = texture.IsYuv;
        if (handle != null && (e!.Width != texture.Width || e.Height != texture.Height || e.Yuv != yuv))
        {
            SDL_DestroyTexture(handle);
            handle = null;
        }
        if (handle == null)
        {
            handle = yuv
                ? SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_IYUV, SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING, texture.Width, texture.Height)
                : SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, device.PictureAccess, texture.Width, texture.Height);
            streaming = !yuv && device.PictureAccess == SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING;
            if (handle == null)
            {
                // Too large for the device, or the device is gone: say so once per picture, draw nothing.
                if (failed.Add(texture) && Runtime.HasCurrent)
                    Runtime.Current.Log.Error($"[Error] picture '{texture.Name}' ({texture.Width} x {texture.Height}) cannot be uploaded: {SDL_GetError()}");
                entries.Remove(texture);
                return null;
            }
            SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        }
        SDL_SetTextureScaleMode(handle, texture.FilterMode == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        bool opaque;
        if (yuv)
        {
            UploadYuv(handle, texture);
            opaque = true;
        }
        else opaque = Upload(handle, texture, Untinted);
        UploadCount++;
        entries[texture] = new Entry
        {
            Handle = handle, Version = texture.Version, Width = texture.Width, Height = texture.Height, LastFrame = frame,
            Opaque = opaque, Yuv = yuv, Streaming = streaming,
        };
        return handle;
    }

    /// <summary>Puts a picture's pixels (with a baked tint unless <see cref="Untinted"/>) into its device texture; true when none is see-through.</summary>
    private bool Upload(SDL_Texture* handle, Texture2D texture, uint tint)
    {
        if (texture.Format == TextureFormat.Rgb24 && tint == Untinted)
        {
            // Opaque by its format (camera frames): nothing to bleed, nothing to scan, no copy.
            fixed (byte* p = texture.ReadOnlyPixels) SDL_UpdateTexture(handle, null, (IntPtr)p, texture.Width * 4);
            return true;
        }
        var size = texture.Width * texture.Height * 4;
        var buffer = Scratch(size);
        UploadedPixels(texture, tint, buffer.AsSpan(0, size));
        fixed (byte* p = buffer) SDL_UpdateTexture(handle, null, (IntPtr)p, texture.Width * 4);
        return AllOpaque(buffer.AsSpan(0, size));
    }

    /// <summary>
    /// The device texture of a picture, or of its baked tint, for a draw the renderer scales itself.
    /// Offscreen, pictures are uploaded as streaming textures so the engine can copy them one to one
    /// itself, but the renderer cuts a scaled draw to the clip a little differently for those than for
    /// static ones; so a picture it scales goes back to a static texture (uploaded once more) and stays
    /// one, and looks as it always did. Null when the picture has no device texture.
    /// </summary>
    internal SDL_Texture* ForRendererScaling(Texture2D texture, uint tint)
    {
        Entry? e;
        if (tint == Untinted) entries.TryGetValue(texture, out e);
        else tinted.TryGetValue((texture, tint), out e);
        if (e == null || !e.Streaming) return e == null ? null : e.Handle;
        var handle = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, e.Width, e.Height);
        if (handle == null) return e.Handle;
        SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(handle, texture.FilterMode == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        // Not counted in UploadCount, which counts uploads of changed pixels.
        Upload(handle, texture, tint);
        SDL_DestroyTexture(e.Handle);
        e.Handle = handle;
        e.Streaming = false;
        return handle;
    }

    /// <summary>Hands the three planes to the YUV texture; the renderer does the colour conversion.</summary>
    private static void UploadYuv(SDL_Texture* handle, Texture2D texture)
    {
        var w = texture.Width;
        var h = texture.Height;
        var cw = Yuv420.ChromaWidth(w);
        var planes = texture.YuvPlanes;
        fixed (byte* p = planes)
        {
            var u = p + w * h;
            var v = u + cw * Yuv420.ChromaHeight(h);
            SDL_UpdateYUVTexture(handle, null, p, w, u, cw, v, cw);
        }
    }

    /// <summary>
    /// A copy of a small picture with a tint multiplied in, for the software renderer, whose blitter
    /// is several times slower with colour modulation than without. Only a tint asked for in two
    /// frames running is baked, so a fade in progress keeps using modulation; null means "modulate".
    /// </summary>
    public SDL_Texture* GetTinted(Texture2D texture, Color tint)
    {
        if (!device.IsOffscreen || texture.IsDestroyed || texture.IsYuv || texture.Width * texture.Height > MaxTintedPixels) return null;
        var key = (texture, Pack(tint));
        askedThisFrame.Add(key);
        if (tinted.TryGetValue(key, out var e) && e.Version == texture.Version)
        {
            e.LastFrame = frame;
            return e.Handle;
        }
        if (!askedLastFrame.Contains(key)) return null;
        if (e != null) { SDL_DestroyTexture(e.Handle); tinted.Remove(key); }
        var handle = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, device.PictureAccess, texture.Width, texture.Height);
        if (handle == null) return null;
        SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(handle, texture.FilterMode == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var size = texture.Width * texture.Height * 4;
        var buffer = Scratch(size);
        UploadedPixels(texture, key.Item2, buffer.AsSpan(0, size));
        fixed (byte* p = buffer) SDL_UpdateTexture(handle, null, (IntPtr)p, texture.Width * 4);
        TintBakeCount++;
        tinted[key] = new Entry
        {
            Handle = handle, Version = texture.Version, Width = texture.Width, Height = texture.Height, LastFrame = frame,
            Streaming = device.PictureAccess == SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING,
        };
        return handle;
    }

    /// <summary>
    /// A copy of part of a picture resized (and tinted) to exactly the size it is drawn at, for the
    /// software renderer, whose scaled, filtered blits cost many times a plain copy. Only a size asked
    /// for in two frames running is made, so a picture being tweened keeps the scaled blit; null means
    /// "scale while drawing". The copy's blending follows its own pixels (whether the copy is opaque).
    /// </summary>
    public SDL_Texture* GetScaled(Texture2D texture, Rect source, int width, int height, Color tint, out bool opaque)
    {
        opaque = false;
        // A video frame is drawn scaled as it is: resizing it here would mean converting every frame in managed code.
        if (!device.IsOffscreen || texture.IsDestroyed || texture.IsYuv || width <= 0 || height <= 0 || width * height > MaxScaledPixels) return null;
        var key = new ScaledKey(texture, source, width, height, Pack(tint));
        scaledAskedThisFrame.Add(key);
        if (scaled.TryGetValue(key, out var e) && e.Version == texture.Version)
        {
            e.LastFrame = frame;
            opaque = e.Opaque;
            return e.Handle;
        }
        if (!scaledAskedLastFrame.Contains(key)) return null;
        var whole = texture.Width * texture.Height * 4;
        var bled = Scratch(whole);
        UploadedPixels(texture, Untinted, bled.AsSpan(0, whole));
        var pixels = PixelOps.ResizeBledRegion(bled, texture.Width, texture.Height, source, width, height);
        if (key.Tint != Untinted) MultiplyTint(pixels, key.Tint);
        // A picture whose pixels change every frame (a counting text) keeps its copy's texture: same key, same size.
        var handle = e != null ? e.Handle : SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, device.PictureAccess, width, height);
        if (handle == null) return null;
        SDL_SetTextureScaleMode(handle, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        fixed (byte* p = pixels) SDL_UpdateTexture(handle, null, (IntPtr)p, width * 4);
        ScaleBakeCount++;
        opaque = AllOpaque(pixels);
        scaled[key] = new Entry { Handle = handle, Version = texture.Version, Width = width, Height = height, LastFrame = frame, Opaque = opaque };
        return handle;
    }

    /// <summary>The packed form of white, which tints nothing.</summary>
    internal const uint Untinted = 0xFFFFFFFF;

    /// <summary>
    /// The pixels a device texture of <paramref name="texture"/> holds: edge colours bled into clear
    /// pixels, and <paramref name="tint"/> (packed) multiplied in unless it is <see cref="Untinted"/>.
    /// </summary>
    internal static void UploadedPixels(Texture2D texture, uint tint, Span<byte> into)
    {
        texture.CopyPixelsTo(into);
        PixelOps.BleedEdges(into, texture.Width, texture.Height);
        if (tint != Untinted) MultiplyTint(into, tint);
    }

    private static void MultiplyTint(Span<byte> pixels, uint packed)
    {
        int r = (int)(packed >> 24), g = (int)(packed >> 16 & 255), b = (int)(packed >> 8 & 255), a = (int)(packed & 255);
        for (var i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = (byte)((pixels[i] * r + 127) / 255);
            pixels[i + 1] = (byte)((pixels[i + 1] * g + 127) / 255);
            pixels[i + 2] = (byte)((pixels[i + 2] * b + 127) / 255);
            pixels[i + 3] = (byte)((pixels[i + 3] * a + 127) / 255);
        }
    }

    internal static uint Pack(Color c)
    {
        static uint To8(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return To8(c.R) << 24 | To8(c.G) << 16 | To8(c.B) << 8 | To8(c.A);
    }

    private byte[] Scratch(int size)
    {
        if (scratch.Length < size) scratch = new byte[size];
        scratchUsed = frame;
        return scratch;
    }

    /// <summary>Ends a frame: releases textures of destroyed pictures and of pictures not drawn for a while.</summary>
    public void EndFrame()
    {
        (askedLastFrame, askedThisFrame) = (askedThisFrame, askedLastFrame);
        askedThisFrame.Clear();
        (scaledAskedLastFrame, scaledAskedThisFrame) = (scaledAskedThisFrame, scaledAskedLastFrame);
        scaledAskedThisFrame.Clear();
        Turned.EndFrame();
        frame++;
        if (frame % Math.Clamp(ReleaseAfterFrames / 2, 1, 60) != 0) return;
        List<Texture2D>? stale = null;
        long freed = 0;
        foreach (var (texture, e) in entries)
            if (texture.IsDestroyed || frame - e.LastFrame > ReleaseAfterFrames)
            {
                (stale ??= new()).Add(texture);
                freed += (long)e.Width * e.Height * 4;
            }
        if (stale != null) foreach (var t in stale) Release(t);
        if (frame - scratchUsed > ReleaseAfterFrames) scratch = [];
        // The device copies live in the C heap, which keeps freed memory until asked: a closed screen's
        // pictures, or everything a screenshot drew, go back to the system here.
        if (freed >= TrimAfterBytes) NativeHeap.Trim();
        // Tinted copies go sooner: a tint not drawn for a second is likely a finished fade.
        List<(Texture2D, uint)>? staleTints = null;
        foreach (var (key, e) in tinted)
            if (key.Texture.IsDestroyed || frame - e.LastFrame > 60) (staleTints ??= new()).Add(key);
        if (staleTints != null)
            foreach (var key in staleTints) { SDL_DestroyTexture(tinted[key].Handle); tinted.Remove(key); }
        List<ScaledKey>? staleSizes = null;
        foreach (var (key, e) in scaled)
            if (key.Texture.IsDestroyed || frame - e.LastFrame > 60) (staleSizes ??= new()).Add(key);
        if (staleSizes != null)
            foreach (var key in staleSizes) { SDL_DestroyTexture(scaled[key].Handle); scaled.Remove(key); }
    }

    public void Release(Texture2D texture)
    {
        Turned.Release(texture);
        if (entries.Remove(texture, out var e) && e.Handle != null) SDL_DestroyTexture(e.Handle);
        texture.ReleaseDecoded();
        foreach (var key in tinted.Keys.Where(k => k.Texture == texture).ToList())
        {
            SDL_DestroyTexture(tinted[key].Handle);
            tinted.Remove(key);
        }
        foreach (var key in scaled.Keys.Where(k => k.Texture == texture).ToList())
        {
            SDL_DestroyTexture(scaled[key].Handle);
            scaled.Remove(key);
        }
    }

    /// <summary>Forgets every texture; called before the renderer that owns them goes away.</summary>
    public void Clear()
    {
        Turned.Clear();
        foreach (var (texture, e) in entries)
        {
            if (e.Handle != null) SDL_DestroyTexture(e.Handle);
            texture.ReleaseDecoded();
        }
        foreach (var e in tinted.Values) SDL_DestroyTexture(e.Handle);
        foreach (var e in scaled.Values) SDL_DestroyTexture(e.Handle);
        entries.Clear();
        tinted.Clear();
        scaled.Clear();
    }

    private sealed class Entry
    {
        public SDL_Texture* Handle;
        public int Version;
        public int Width;
        public int Height;
        public long LastFrame;
        public bool Opaque;
        public bool Yuv;
        /// <summary>Uploaded as a streaming texture, whose pixels the engine reads for its own one-to-one copies.</summary>
        public bool Streaming;
    }

    /// <summary>Whether the picture's last upload had no transparent pixel (it can then be copied without blending).</summary>
    public bool IsOpaque(Texture2D texture) => entries.TryGetValue(texture, out var e) && e.Opaque;

    private static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (var i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return true;
    }
}
