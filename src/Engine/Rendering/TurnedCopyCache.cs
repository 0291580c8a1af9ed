// Turned copies of pictures for the software renderer, so a turning sprite is drawn as a plain copy instead of being turned on every draw.
using System.Runtime.InteropServices;
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Rendering;

/// <summary>
/// The software renderer turns a picture by making a new turned surface on every draw, which costs
/// many times a plain copy. This cache keeps, per picture, size, flip and angle step of
/// <see cref="AngleStep"/> degrees, the turned pixels the renderer itself makes for that angle,
/// cut to the pixels that show, and the drawing blits that copy one to one. So a turned picture
/// is exactly what the renderer draws at the nearest whole step. Copies live in a budget of
/// pixels, the least recently drawn going first, and go when not drawn for a second; large
/// pictures get a copy only once the same turn was asked for in two frames running.
/// </summary>
public sealed unsafe class TurnedCopyCache
{
    /// <summary>Angles are drawn to the nearest multiple of this many degrees.</summary>
    public const float AngleStep = 1f;
    private const long BudgetPixels = 4L * 1024 * 1024;
    private const int MaxCopyPixels = 1024 * 1024;
    // Up to this size a turn gets its copy at once (turning sprites ask for a new step most frames).
    private const int SmallPixels = 256 * 256;
    private const long ReleaseAfterFrames = 60;

    private readonly GraphicsDevice device;
    private readonly Dictionary<TurnKey, LinkedListNode<Entry>> entries = new();
    // Most recently drawn last.
    private readonly LinkedList<Entry> byUse = new();
    private HashSet<TurnKey> askedLastFrame = new();
    private HashSet<TurnKey> askedThisFrame = new();
    private SDL_Texture* scratch;
    private int scratchSize;
    private long pixels;
    private long frame;

    /// <summary>A turned draw: the picture (and the tint baked into it), its source, its size on screen, the angle step and the flip.</summary>
    public readonly record struct TurnKey(Texture2D Texture, int Version, uint Tint, int SourceX, int SourceY, int SourceWidth, int SourceHeight, int Width, int Height, int Step, SDL_FlipMode Flip);

    /// <summary>Where a copy goes, relative to the top-left of the untransformed rectangle it stands for, and its handle.</summary>
    public readonly struct Copy(SDL_Texture* handle, int x, int y, int width, int height)
    {
        public SDL_Texture* Handle { get; } = handle;
        public int X { get; } = x;
        public int Y { get; } = y;
        public int Width { get; } = width;
        public int Height { get; } = height;
    }

    internal TurnedCopyCache(GraphicsDevice device) => this.device = device;

    /// <summary>How many copies have been made.</summary>
    public long MadeCount { get; private set; }
    public int Count => entries.Count;
    /// <summary>Pixels held by copies now.</summary>
    public long Pixels => pixels;

    /// <summary>The nearest step of <paramref name="degrees"/>, and the angle it stands for.</summary>
    public static (int Step, double Degrees) Quantize(float degrees)
    {
        var step = (int)MathF.Round(degrees / AngleStep);
        return (step, step * (double)AngleStep);
    }

    /// <summary>
    /// The copy of <paramref name="key"/>'s picture (with its tint baked in unless
    /// <see cref="TurnKey.Tint"/> is <see cref="TextureCache.Untinted"/>) turned by the key's step;
    /// null when this turn gets no copy (too large, not asked for twice yet, or the device refused).
    /// </summary>
    public Copy? Get(in TurnKey key)
    {
        askedThisFrame.Add(key);
        if (entries.TryGetValue(key, out var node))
        {
            node.Value.LastFrame = frame;
            byUse.Remove(node);
            byUse.AddLast(node);
            return node.Value.Copy;
        }
        var bound = Bound(key.Width, key.Height);
        if ((long)bound * bound > MaxCopyPixels) return null;
        if (bound * bound > SmallPixels && !askedLastFrame.Contains(key)) return null;
        var made = Make(key, bound);
        if (made is not { } copy) return null;
        var size = (long)copy.Width * copy.Height;
        while (pixels + size > BudgetPixels && byUse.First != null) Evict(byUse.First);
        var entry = new Entry(key, copy) { LastFrame = frame };
        entries[key] = byUse.AddLast(entry);
        pixels += size;
        MadeCount++;
        return copy;
    }

    /// <summary>A square that holds the rectangle at any turn, with a pixel to spare on each side.</summary>
    private static int Bound(int width, int height) => (int)Math.Ceiling(Math.Sqrt((double)width * width + (double)height * height)) + 4;

    /// <summary>
    /// Lets the renderer turn the picture into an empty scratch target exactly as it turns it onto
    /// the screen, and keeps the part that shows. The renderer cannot copy see-through pixels into a
    /// target unchanged (it multiplies their colours by their alpha), so it turns two opaque helper
    /// pictures side by side: one with the picture's colours, one with its alpha in the colour
    /// channels; every channel is turned alike, so together they give the turned picture's own
    /// pixels. Fully clear pixels change nothing when blended, so the copy leaves them out.
    /// </summary>
    private Copy? Make(in TurnKey key, int bound)
    {
        var renderer = device.Renderer;
        if (!EnsureScratch(bound)) return null;
        Helpers(key, out var colour, out var alpha);
        if (colour == null || alpha == null)
        {
            if (colour != null) SDL_DestroyTexture(colour);
            if (alpha != null) SDL_DestroyTexture(alpha);
            return null;
        }
        var ox = (bound - key.Width) / 2;
        var oy = (bound - key.Height) / 2;
        SDL_Surface* read = null;
        try
        {
            if (!SDL_SetRenderTarget(renderer, scratch)) return null;
            SDL_SetRenderClipRect(renderer, null);
            SDL_SetRenderDrawColor(renderer, 0, 0, 0, 0);
            SDL_RenderClear(renderer);
            var src = new SDL_FRect { x = 0, y = 0, w = key.SourceWidth, h = key.SourceHeight };
            var angle = key.Step * (double)AngleStep;
            var left = new SDL_FRect { x = ox, y = oy, w = key.Width, h = key.Height };
            var right = new SDL_FRect { x = ox + bound, y = oy, w = key.Width, h = key.Height };
            SDL_RenderTextureRotated(renderer, colour, &src, &left, angle, null, key.Flip);
            SDL_RenderTextureRotated(renderer, alpha, &src, &right, angle, null, key.Flip);
            var area = new SDL_Rect { x = 0, y = 0, w = bound * 2, h = bound };
            read = SDL_RenderReadPixels(renderer, &area);
        }
        finally
        {
            SDL_SetRenderTarget(renderer, null);
            SDL_DestroyTexture(colour);
            SDL_DestroyTexture(alpha);
        }
        if (read == null) return null;
        try
        {
            var rgba = read->format == SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 ? read : SDL_ConvertSurface(read, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888);
            if (rgba == null) return null;
            try { return Combine(rgba, bound, ox, oy); }
            finally { if (rgba != read) SDL_DestroySurface(rgba); }
        }
        finally { SDL_DestroySurface(read); }
    }

    /// <summary>The two opaque helper pictures of the key's source rectangle: its colours, and its alpha as a grey.</summary>
    private void Helpers(in TurnKey key, out SDL_Texture* colour, out SDL_Texture* alpha)
    {
        var texture = key.Texture;
        var all = new byte[texture.Width * texture.Height * 4];
        TextureCache.UploadedPixels(texture, key.Tint, all);
        var source = MemoryMarshal.Cast<byte, uint>(all.AsSpan());
        int sx = Math.Clamp(key.SourceX, 0, texture.Width), sy = Math.Clamp(key.SourceY, 0, texture.Height);
        int sw = Math.Clamp(key.SourceWidth, 1, texture.Width - sx), sh = Math.Clamp(key.SourceHeight, 1, texture.Height - sy);
        var colours = new uint[sw * sh];
        var alphas = new uint[sw * sh];
        for (var y = 0; y < sh; y++)
            for (var x = 0; x < sw; x++)
            {
                var p = source[(sy + y) * texture.Width + sx + x];
                colours[y * sw + x] = p | 0xFF000000u;
                alphas[y * sw + x] = (p >> 24) * 0x010101u | 0xFF000000u;
            }
        var scale = texture.FilterMode == FilterMode.Point ? SDL_ScaleMode.SDL_SCALEMODE_NEAREST : SDL_ScaleMode.SDL_SCALEMODE_LINEAR;
        colour = Upload(colours, sw, sh, scale);
        alpha = Upload(alphas, sw, sh, scale);
    }

    private SDL_Texture* Upload(uint[] pixels, int width, int height, SDL_ScaleMode scale)
    {
        var texture = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_STATIC, width, height);
        if (texture == null) return null;
        SDL_SetTextureScaleMode(texture, scale);
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_NONE);
        fixed (uint* p = pixels) SDL_UpdateTexture(texture, null, (IntPtr)p, width * 4);
        return texture;
    }

    /// <summary>
    /// The turned pixels (colours from the left half, alpha from the right) cut to where the alpha is
    /// not zero, as a static texture placed relative to where the rectangle's top-left was drawn.
    /// </summary>
    private Copy? Combine(SDL_Surface* rgba, int bound, int ox, int oy)
    {
        var turned = new uint[bound * bound];
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (var y = 0; y < bound; y++)
        {
            var row = new ReadOnlySpan<uint>((byte*)rgba->pixels + y * rgba->pitch, bound * 2);
            var line = turned.AsSpan(y * bound, bound);
            for (var x = 0; x < bound; x++)
            {
                var c = row[x];
                // The renderer leaves the pixels outside the turned rectangle as they were (clear).
                if (c >> 24 == 0) continue;
                var a = row[bound + x] & 0xFFu;
                if (a == 0) continue;
                line[x] = (c & 0x00FFFFFFu) | a << 24;
                x0 = Math.Min(x0, x);
                x1 = Math.Max(x1, x);
                y0 = Math.Min(y0, y);
                y1 = y;
            }
        }
        // Nothing shows (a fully clear picture): a one-pixel clear copy keeps the cache simple.
        if (x1 < 0) (x0, y0, x1, y1) = (0, 0, 0, 0);
        var w = x1 - x0 + 1;
        var h = y1 - y0 + 1;
        var texture = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, device.PictureAccess, w, h);
        if (texture == null) return null;
        SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_NEAREST);
        var area = new SDL_Rect { x = 0, y = 0, w = w, h = h };
        fixed (uint* p = &turned[y0 * bound + x0]) SDL_UpdateTexture(texture, &area, (IntPtr)p, bound * 4);
        return new Copy(texture, x0 - ox, y0 - oy, w, h);
    }

    private bool EnsureScratch(int bound)
    {
        if (scratch != null && scratchSize >= bound) return true;
        if (scratch != null) SDL_DestroyTexture(scratch);
        scratchSize = Math.Max(bound, scratchSize);
        scratch = SDL_CreateTexture(device.Renderer, SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888, SDL_TextureAccess.SDL_TEXTUREACCESS_TARGET, scratchSize * 2, scratchSize);
        if (scratch == null) scratchSize = 0;
        return scratch != null;
    }

    /// <summary>Ends a frame: copies of destroyed or changed pictures, and copies not drawn for a second, go.</summary>
    internal void EndFrame()
    {
        (askedLastFrame, askedThisFrame) = (askedThisFrame, askedLastFrame);
        askedThisFrame.Clear();
        frame++;
        if (frame % 60 != 0) return;
        for (var node = byUse.First; node != null;)
        {
            var next = node.Next;
            var e = node.Value;
            if (e.Key.Texture.IsDestroyed || e.Key.Texture.Version != e.Key.Version || frame - e.LastFrame > ReleaseAfterFrames) Evict(node);
            node = next;
        }
    }

    /// <summary>Forgets the copies of one picture.</summary>
    internal void Release(Texture2D texture)
    {
        for (var node = byUse.First; node != null;)
        {
            var next = node.Next;
            if (node.Value.Key.Texture == texture) Evict(node);
            node = next;
        }
    }

    /// <summary>Forgets every copy; called before the renderer that owns them goes away.</summary>
    internal void Clear()
    {
        while (byUse.First != null) Evict(byUse.First);
        if (scratch != null) SDL_DestroyTexture(scratch);
        scratch = null;
        scratchSize = 0;
    }

    private void Evict(LinkedListNode<Entry> node)
    {
        var e = node.Value;
        byUse.Remove(node);
        entries.Remove(e.Key);
        pixels -= (long)e.Copy.Width * e.Copy.Height;
        SDL_DestroyTexture(e.Copy.Handle);
    }

    private sealed class Entry(TurnKey key, Copy copy)
    {
        public TurnKey Key { get; } = key;
        public Copy Copy { get; } = copy;
        public long LastFrame;
    }
}
