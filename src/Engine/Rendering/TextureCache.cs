// The graphics device's copies of pictures: uploaded once, re-uploaded only when their pixels change.
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Rendering;

/// <summary>
/// Keeps one SDL texture per picture drawn on this device, premultiplied (the device blends
/// premultiplied so that filtered edges of transparent pictures stay clean). A picture whose
/// <see cref="Texture2D.Version"/> moved is uploaded again; one not drawn for a while is released.
/// </summary>
public sealed unsafe class TextureCache
{
    private const long ReleaseAfterFrames = 600;
    private readonly GraphicsDevice device;
    private readonly Dictionary<Texture2D, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private byte[] scratch = [];
    private long frame;

    internal TextureCache(GraphicsDevice device) => this.device = device;

    /// <summary>How many uploads (first or repeated) this cache has done; benchmarks and tests read it.</summary>
    public long UploadCount { get; private set; }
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
        if (handle != null && (e!.Width != texture.Width || e.Height != texture.Height))
        {
            SDL_DestroyTexture(handle);
            handle = null;
        }
        if (handle == null)
        {
            handle = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, texture.Width, texture.Height);
            if (handle == null) return null;
            SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND_PREMULTIPLIED);
        }
        SDL_SetTextureScaleMode(handle, texture.FilterMode == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        var size = texture.Width * texture.Height * 4;
        if (scratch.Length < size) scratch = new byte[size];
        PixelOps.Premultiply(texture.RawPixels, scratch.AsSpan(0, size));
        fixed (byte* p = scratch) SDL_UpdateTexture(handle, null, (IntPtr)p, texture.Width * 4);
        UploadCount++;
        entries[texture] = new Entry { Handle = handle, Version = texture.Version, Width = texture.Width, Height = texture.Height, LastFrame = frame };
        return handle;
    }

    /// <summary>Ends a frame: releases textures of destroyed pictures and of pictures not drawn for a while.</summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        List<Texture2D>? stale = null;
        foreach (var (texture, e) in entries)
            if (texture.IsDestroyed || frame - e.LastFrame > ReleaseAfterFrames)
                (stale ??= new()).Add(texture);
        if (stale != null) foreach (var t in stale) Release(t);
    }

    public void Release(Texture2D texture)
    {
        if (!entries.Remove(texture, out var e)) return;
        if (e.Handle != null) SDL_DestroyTexture(e.Handle);
    }

    /// <summary>Forgets every texture; called before the renderer that owns them goes away.</summary>
    public void Clear()
    {
        foreach (var e in entries.Values) if (e.Handle != null) SDL_DestroyTexture(e.Handle);
        entries.Clear();
    }

    private sealed class Entry
    {
        public SDL_Texture* Handle;
        public int Version;
        public int Width;
        public int Height;
        public long LastFrame;
    }
}
