// The SDL renderer the engine draws into: a window's renderer, or a software renderer on an offscreen surface.
using SDL;
using static SDL.SDL3;

namespace Engine.Rendering;

/// <summary>
/// Owns an SDL renderer. The desktop host makes one for its window; the headless host makes a
/// software renderer on an offscreen surface of the screen size, so screenshots go through the same
/// drawing code as the window.
/// </summary>
public sealed unsafe class GraphicsDevice : IDisposable
{
    private SDL_Surface* surface;
    private readonly SDL_Window* window;

    private GraphicsDevice(SDL_Renderer* renderer, SDL_Window* window, SDL_Surface* surface, int width, int height)
    {
        Renderer = renderer;
        this.window = window;
        this.surface = surface;
        Width = width;
        Height = height;
        Textures = new TextureCache(this);
        IsSoftware = window == null || SDL_GetRendererName(renderer) == "software";
        SDL_SetRenderDrawBlendMode(renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    public SDL_Renderer* Renderer { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public bool IsOffscreen => window == null;
    /// <summary>True between <see cref="Suspend"/> and the next frame drawn.</summary>
    public bool IsSuspended => Renderer == null;
    /// <summary>Whether pixels are filled by the CPU (offscreen, or a window with no GPU renderer): the software-only caches help then.</summary>
    public bool IsSoftware { get; private set; }
    /// <summary>Turned copies of pictures for the software renderer.</summary>
    public TurnedCopyCache TurnedCopies => Textures.Turned;
    /// <summary>Whether turned pictures go through <see cref="TurnedCopies"/> when the pixels are filled in software (benchmarks and tests switch it off to compare).</summary>
    public bool UseTurnedCopies { get; set; } = true;
    /// <summary>
    /// Whether one-to-one copies are drawn straight onto the offscreen surface by <see cref="SurfaceBlitter"/>
    /// (the renderer's own pixels, several times faster for see-through pictures). Benchmarks and tests
    /// switch it off to compare; set it before anything is drawn, since pictures are uploaded for it.
    /// </summary>
    public bool UseDirectBlits { get; set; } = true;
    internal bool DrawsDirectly => window == null && UseDirectBlits;
    /// <summary>How many copies have gone straight onto the surface (tests and benchmarks read it).</summary>
    public long DirectBlitCount { get; internal set; }
    /// <summary>How pictures are uploaded: as streaming textures where the engine reads their pixels back for its own blits.</summary>
    internal SDL_TextureAccess PictureAccess => DrawsDirectly ? SDL_TextureAccess.SDL_TEXTUREACCESS_STREAMING : SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC;
    /// <summary>The offscreen surface the renderer draws into (null for a window).</summary>
    internal SDL_Surface* Surface => surface;
    /// <summary>The uploaded copies of pictures drawn on this device.</summary>
    public TextureCache Textures { get; }

    public static GraphicsDevice ForWindow(SDL_Window* window, bool vsync)
    {
        var renderer = SDL_CreateRenderer(window, (string?)null);
        if (renderer == null) throw new InvalidOperationException($"SDL_CreateRenderer failed: {SDL_GetError()}");
        SDL_SetRenderVSync(renderer, vsync ? 1 : 0);
        int w, h;
        SDL_GetWindowSizeInPixels(window, &w, &h);
        return new GraphicsDevice(renderer, window, null, w, h);
    }

    public static GraphicsDevice Offscreen(int width, int height)
    {
        var surface = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        if (surface == null) throw new InvalidOperationException($"SDL_CreateSurface failed: {SDL_GetError()}");
        var renderer = SDL_CreateSoftwareRenderer(surface);
        if (renderer == null) throw new InvalidOperationException($"SDL_CreateSoftwareRenderer failed: {SDL_GetError()}");
        return new GraphicsDevice(renderer, null, surface, width, height);
    }

    /// <summary>Follows a window resize (or a new offscreen size).</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        if (window != null) return;
        // The renderer's textures die with it; forget them first.
        Textures.Clear();
        if (Renderer != null) SDL_DestroyRenderer(Renderer);
        if (surface != null) SDL_DestroySurface(surface);
        surface = SDL_CreateSurface(width, height, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        Renderer = SDL_CreateSoftwareRenderer(surface);
        SDL_SetRenderDrawBlendMode(Renderer, SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    /// <summary>
    /// Offscreen only: lets go of the surface and its renderer (and so of every device texture) while
    /// no frame is drawn, a screen-sized buffer between screenshots; the next frame's <see cref="Resize"/>
    /// makes them again.
    /// </summary>
    public void Suspend()
    {
        if (window != null || Renderer == null) return;
        Textures.Clear();
        SDL_DestroyRenderer(Renderer);
        SDL_DestroySurface(surface);
        Renderer = null;
        surface = null;
        Width = 0;
        Height = 0;
    }

    public void Clear(Color c)
    {
        SDL_SetRenderDrawColor(Renderer, To8(c.R), To8(c.G), To8(c.B), To8(c.A));
        SDL_RenderClear(Renderer);
    }

    public void Present()
    {
        if (window != null) SDL_RenderPresent(Renderer);
        else SDL_FlushRenderer(Renderer);
    }

    /// <summary>The current picture as RGBA bytes, rows from the top.</summary>
    public byte[] ReadPixels()
    {
        var rgba = ReadSurface();
        try
        {
            var w = rgba->w;
            var h = rgba->h;
            var result = new byte[w * h * 4];
            for (var y = 0; y < h; y++)
                new ReadOnlySpan<byte>((byte*)rgba->pixels + y * rgba->pitch, w * 4).CopyTo(result.AsSpan(y * w * 4));
            return result;
        }
        finally { SDL_DestroySurface(rgba); }
    }

    /// <summary>Writes the current picture as a PNG, encoded straight from the renderer's copy (no managed copy of the screen is made).</summary>
    public void SavePng(string path)
    {
        var rgba = ReadSurface();
        try { Graphics.PictureCodec.SavePng(path, rgba->pixels, rgba->w, rgba->h, rgba->pitch); }
        finally { SDL_DestroySurface(rgba); }
    }

    /// <summary>The current picture in an RGBA surface the caller destroys.</summary>
    private SDL_Surface* ReadSurface()
    {
        var raw = SDL_RenderReadPixels(Renderer, null);
        if (raw == null) throw new InvalidOperationException($"SDL_RenderReadPixels failed: {SDL_GetError()}");
        var rgba = SDL_ConvertSurface(raw, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
        SDL_DestroySurface(raw);
        return rgba != null ? rgba : throw new InvalidOperationException($"SDL_ConvertSurface failed: {SDL_GetError()}");
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        Textures.Clear();
        if (Renderer != null) SDL_DestroyRenderer(Renderer);
        Renderer = null;
        if (surface != null) SDL_DestroySurface(surface);
        surface = null;
    }
}
