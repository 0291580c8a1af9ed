// What drawables draw through during a frame: pictures placed by world matrices, clipping, triangles.
using System.Numerics;
using Engine.Graphics;
using SDL;
using static SDL.SDL3;

namespace Engine.Rendering;

/// <summary>A vertex for <see cref="DrawContext.DrawTriangles"/>: a world position, a colour, and texture coordinates 0..1 from the picture's top-left.</summary>
public readonly record struct DrawVertex(Vector2 Position, Color Color, Vector2 Uv);

/// <summary>
/// Positions given to the draw calls are world positions of the current view: world units for the
/// camera's world and camera-space canvases, screen pixels (origin bottom-left) for overlay canvases.
/// The context maps them to the device. A picture that cannot be drawn (destroyed, failed to upload)
/// draws nothing. Colours tint the picture (straight alpha); a null picture draws solid colour.
/// </summary>
public sealed unsafe class DrawContext
{
    private static readonly Lazy<Texture2D> WhitePixel = new(() =>
    {
        var t = new Texture2D(1, 1) { Name = "white" };
        t.SetPixel32(0, 0, new Color32(255, 255, 255));
        return t;
    });

    private readonly GraphicsDevice device;
    private readonly Stack<SDL_Rect> clips = new();
    private SDL_Vertex[] vertexScratch = new SDL_Vertex[64];

    internal DrawContext(GraphicsDevice device, Runtime runtime)
    {
        this.device = device;
        Runtime = runtime;
    }

    public Runtime Runtime { get; }
    public int ScreenWidth => device.Width;
    public int ScreenHeight => device.Height;
    /// <summary>World (of the current view) to device pixels with y down.</summary>
    public Matrix4x4 View { get; private set; } = Matrix4x4.Identity;
    /// <summary>Device pixels per world unit of the current view, for drawables that rasterise at screen resolution.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;
    /// <summary>Draw calls issued this frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>A 1 × 1 white picture, for solid colour.</summary>
    public static Texture2D White => WhitePixel.Value;

    internal void BeginFrame() { DrawCalls = 0; clips.Clear(); SDL_SetRenderClipRect(device.Renderer, null); }

    /// <summary>The camera's view: its centre at the screen centre, y up.</summary>
    internal void UseCameraView(Camera camera)
    {
        var ppu = device.Height / (2f * camera.OrthographicSize);
        var c = camera.Transform.Position;
        PixelsPerUnit = ppu;
        View = Matrix4x4.CreateTranslation(-c.X, -c.Y, 0) * Matrix4x4.CreateScale(ppu, -ppu, 1) * Matrix4x4.CreateTranslation(device.Width / 2f, device.Height / 2f, 0);
    }

    /// <summary>The overlay's view: world positions are screen pixels from the bottom-left.</summary>
    internal void UseScreenView()
    {
        PixelsPerUnit = 1f;
        View = Matrix4x4.CreateScale(1, -1, 1) * Matrix4x4.CreateTranslation(0, device.Height, 0);
    }

    /// <summary>A world point of the current view in device pixels (y down).</summary>
    public Vector2 ToDevice(Vector3 world)
    {
        var p = Vector3.Transform(world, View);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Draws a sprite with its pivot at the origin of <paramref name="localToWorld"/>, sized by its pixels per unit.</summary>
    public void DrawSprite(Sprite sprite, Matrix4x4 localToWorld, Color color, bool flipX = false, bool flipY = false)
    {
        var size = sprite.WorldSize;
        var local = new Rect(-sprite.Pivot.X * size.X, -sprite.Pivot.Y * size.Y, size.X, size.Y);
        DrawQuad(sprite.Texture, sprite.TopLeftRect, local, localToWorld, color, flipX, flipY);
    }

    /// <summary>
    /// Draws the <paramref name="source"/> pixels of <paramref name="texture"/> (origin top-left; null
    /// texture: solid colour) onto the rectangle <paramref name="local"/> of the space <paramref name="localToWorld"/> maps.
    /// </summary>
    public void DrawQuad(Texture2D? texture, Rect source, Rect local, Matrix4x4 localToWorld, Color color, bool flipX = false, bool flipY = false)
    {
        if (color.A <= 0f || local.Width == 0 || local.Height == 0) return;
        texture ??= White;
        if (texture == White) source = new Rect(0, 0, 1, 1);
        if (texture.IsDestroyed) { device.Textures.Release(texture); return; }

        var m = localToWorld * View;
        // Corners as the picture sees them: its top-left, top-right and bottom-left.
        var left = flipX ? local.XMax : local.X;
        var right = flipX ? local.X : local.XMax;
        var top = flipY ? local.Y : local.YMax;
        var bottom = flipY ? local.YMax : local.Y;
        var a = Project(left, top, m);
        var b = Project(right, top, m);
        var c = Project(left, bottom, m);
        var across = b - a;
        var down = c - a;
        var w = across.Length();
        var h = down.Length();
        if (w < 1e-4f || h < 1e-4f) return;
        var src = new SDL_FRect { x = source.X, y = source.Y, w = source.Width, h = source.Height };
        SDL_Texture* handle;
        uint bakedTint;

        // Rectangles that stay rectangles go through the renderer's copy, which filters well in
        // software too; skewed ones (rotation under non-uniform scale) go through triangles.
        if (MathF.Abs(Vector2.Dot(across, down)) > 1e-3f * w * h)
        {
            if ((handle = Prepare(texture, ref color, out _, out var opaque)) == null) return;
            Apply(handle, color, opaque);
            DrawCalls++;
            var d = a + across + down;
            Span<SDL_Vertex> v = stackalloc SDL_Vertex[4];
            var fc = new SDL_FColor { r = 1, g = 1, b = 1, a = 1 };
            var u0 = source.X / texture.Width; var u1 = source.XMax / texture.Width;
            var v0 = source.Y / texture.Height; var v1 = source.YMax / texture.Height;
            v[0] = new SDL_Vertex { position = P(a), color = fc, tex_coord = new SDL_FPoint { x = u0, y = v0 } };
            v[1] = new SDL_Vertex { position = P(b), color = fc, tex_coord = new SDL_FPoint { x = u1, y = v0 } };
            v[2] = new SDL_Vertex { position = P(d), color = fc, tex_coord = new SDL_FPoint { x = u1, y = v1 } };
            v[3] = new SDL_Vertex { position = P(c), color = fc, tex_coord = new SDL_FPoint { x = u0, y = v1 } };
            Span<int> idx = [0, 1, 2, 0, 2, 3];
            fixed (SDL_Vertex* pv = v) fixed (int* pi = idx) SDL_RenderGeometry(device.Renderer, handle, pv, 4, pi, 6);
            return;
        }
        var angle = MathF.Atan2(across.Y, across.X);
        var expectedDown = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var mirrored = Vector2.Dot(down, expectedDown) < 0;
        var centre = a + (across + down) * 0.5f;
        var dst = new SDL_FRect { x = centre.X - w / 2, y = centre.Y - h / 2, w = w, h = h };
        var degrees = angle * 180f / MathF.PI;
        if (!mirrored && MathF.Abs(degrees) < 0.01f)
        {
            // Upright pictures snap to whole pixels: pieces that share an edge (sliced images) meet without a seam.
            var x0 = MathF.Round(dst.x);
            var y0 = MathF.Round(dst.y);
            dst = new SDL_FRect { x = x0, y = y0, w = MathF.Round(dst.x + dst.w) - x0, h = MathF.Round(dst.y + dst.h) - y0 };
            if (dst.w <= 0 || dst.h <= 0) return;
            // A resized copy drawn one to one (the software blitter's fast path) needs no upload of the picture itself.
            if ((dst.w != src.w || dst.h != src.h)
                && device.Textures.GetScaled(texture, source, (int)dst.w, (int)dst.h, color, out var copyOpaque) is var copy && copy != null)
            {
                DrawCalls++;
                var whole = new SDL_FRect { x = 0, y = 0, w = dst.w, h = dst.h };
                Copy(copy, whole, dst, Color.White, copyOpaque);
                return;
            }
            if ((handle = Prepare(texture, ref color, out var tint, out var opaque)) == null) return;
            DrawCalls++;
            // Only the part in view is handed on: the software renderer scales a whole picture
            // before it clips, which for a backdrop many screens wide costs most of a frame.
            if (!ClipToView(ref src, ref dst)) return;
            Copy(handle, src, dst, color, opaque, texture, tint);
            return;
        }
        // A turned rectangle keeps its whole-pixel size as it turns (the renderer cuts sizes to whole
        // pixels, and float error would otherwise take a pixel off now and then).
        var width = WholePixels(w);
        var height = WholePixels(h);
        if (width <= 0 || height <= 0) return;
        dst = new SDL_FRect { x = centre.X - width / 2f, y = centre.Y - height / 2f, w = width, h = height };
        if ((handle = Prepare(texture, ref color, out bakedTint, out var copied)) == null) return;
        DrawCalls++;
        var flip = SDL_FlipMode.SDL_FLIP_NONE;
        if (mirrored)
        {
            // A vertical mirror turned half way round is a horizontal one, which needs no rotation.
            if (MathF.Abs(MathF.Abs(degrees) - 180f) < 0.01f) { flip = SDL_FlipMode.SDL_FLIP_HORIZONTAL; degrees = 0; }
            else flip = SDL_FlipMode.SDL_FLIP_VERTICAL;
        }
        else if (MathF.Abs(MathF.Abs(degrees) - 180f) < 0.01f) { flip = SDL_FlipMode.SDL_FLIP_HORIZONTAL_AND_VERTICAL; degrees = 0; }
        if (degrees == 0 && flip == SDL_FlipMode.SDL_FLIP_NONE) Copy(handle, src, dst, color, copied, texture, bakedTint);
        else if (!device.IsSoftware || !device.UseTurnedCopies || !DrawTurnedCopy(texture, bakedTint, src, dst, degrees, flip, color))
        {
            Apply(handle, color, copied);
            SDL_RenderTextureRotated(device.Renderer, handle, &src, &dst, degrees, null, flip);
        }
    }

    /// <summary>
    /// The device texture to draw <paramref name="texture"/> with, tinted by <paramref name="color"/>:
    /// a baked copy of a steady tint (the colour then becomes white; <paramref name="bakedTint"/> says
    /// which tint) or modulation; to be copied without blending (<paramref name="opaque"/>) when nothing
    /// in it is see-through. Null when the picture cannot be drawn. The renderer's state for it is set
    /// by <see cref="Apply"/>, only when the renderer draws it.
    /// </summary>
    private SDL_Texture* Prepare(Texture2D texture, ref Color color, out uint bakedTint, out bool opaque)
    {
        bakedTint = TextureCache.Untinted;
        opaque = false;
        var handle = device.Textures.Get(texture);
        if (handle == null) return null;
        opaque = color.A >= 1f && device.Textures.IsOpaque(texture);
        if (color != Color.White && device.Textures.GetTinted(texture, color) is var baked && baked != null)
        {
            handle = baked;
            bakedTint = TextureCache.Pack(color);
            color = Color.White;
        }
        return handle;
    }

    /// <summary>Sets the tint and blending the renderer draws a device texture with; a picture with no see-through pixel at full alpha is copied, not blended (much cheaper in software).</summary>
    private static void Apply(SDL_Texture* handle, Color color, bool opaque)
    {
        Tint(handle, color);
        SDL_SetTextureBlendMode(handle, opaque ? SDL_BlendMode.SDL_BLENDMODE_NONE : SDL_BlendMode.SDL_BLENDMODE_BLEND);
    }

    /// <summary>
    /// Draws a turned picture through the turned-copy cache: the renderer's own turn at the nearest
    /// angle step, blitted one to one where the renderer would have put it. False when this turn
    /// gets no copy and must be turned while drawing.
    /// </summary>
    private bool DrawTurnedCopy(Texture2D texture, uint tint, SDL_FRect src, SDL_FRect dst, float degrees, SDL_FlipMode flip, Color color)
    {
        var (step, _) = TurnedCopyCache.Quantize(degrees);
        var key = new TurnedCopyCache.TurnKey(texture, texture.Version, tint, (int)src.x, (int)src.y, (int)src.w, (int)src.h, (int)dst.w, (int)dst.h, step, flip);
        if (device.TurnedCopies.Get(key) is not { } copy) return false;
        // The renderer places a turned rectangle by its top-left cut to whole pixels.
        var from = new SDL_FRect { x = 0, y = 0, w = copy.Width, h = copy.Height };
        var to = new SDL_FRect { x = (int)dst.x + copy.X, y = (int)dst.y + copy.Y, w = copy.Width, h = copy.Height };
        Copy(copy.Handle, from, to, color, false);
        return true;
    }

    /// <summary>
    /// Draws the <paramref name="src"/> pixels of a prepared device texture (tinted by <paramref name="color"/>,
    /// copied or blended) onto <paramref name="dst"/>: offscreen, a one-to-one copy with no tint goes
    /// straight onto the surface (the renderer's own pixels, without its slow see-through blend); the
    /// rest goes to the renderer. <paramref name="picture"/> and <paramref name="tint"/> name what the
    /// texture holds when it is a picture's own or its baked tint, which a scaled draw needs.
    /// </summary>
    private void Copy(SDL_Texture* handle, SDL_FRect src, SDL_FRect dst, Color color, bool copied, Texture2D? picture = null, uint tint = TextureCache.Untinted)
    {
        var oneToOne = (int)src.w == (int)dst.w && (int)src.h == (int)dst.h;
        if (device.DrawsDirectly && oneToOne && Untinted(color) && BlitDirectly(handle, src, dst, copied)) return;
        if (device.DrawsDirectly && !oneToOne && picture != null && device.Textures.ForRendererScaling(picture, tint) is var settled && settled != null)
            handle = settled;
        Apply(handle, color, copied);
        SDL_RenderTexture(device.Renderer, handle, &src, &dst);
    }

    /// <summary>False when the texture's pixels cannot be read (it was uploaded for the renderer alone, or holds video planes).</summary>
    private bool BlitDirectly(SDL_Texture* handle, SDL_FRect src, SDL_FRect dst, bool copied)
    {
        IntPtr pixels;
        int pitch;
        if (handle->format != SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 || !SDL_LockTexture(handle, null, &pixels, &pitch)) return false;
        // The software renderer hands out the texture's own pixels, which stay where they are.
        SDL_UnlockTexture(handle);
        // What was queued before must land first.
        SDL_FlushRenderer(device.Renderer);
        var target = device.Surface;
        var screen = new SDL_Rect { x = 0, y = 0, w = target->w, h = target->h };
        var clip = clips.TryPeek(out var c) ? Intersect(c, screen) : screen;
        // The renderer cuts the rectangles' corners to whole pixels toward zero.
        var source = new SDL_Rect { x = (int)src.x, y = (int)src.y, w = (int)src.w, h = (int)src.h };
        SurfaceBlitter.Blit((uint*)pixels, pitch, handle->w, handle->h, source, (uint*)target->pixels, target->pitch, clip, (int)dst.x, (int)dst.y, !copied);
        device.DirectBlitCount++;
        return true;
    }

    /// <summary>Whether the renderer would see this tint as none (every channel rounds to full).</summary>
    private static bool Untinted(Color c) => c.R * 255f >= 254.5f && c.G * 255f >= 254.5f && c.B * 255f >= 254.5f && c.A * 255f >= 254.5f;

    /// <summary>A size in pixels as the renderer takes it (cut to whole pixels), except that a hair below a whole pixel counts as that pixel.</summary>
    private static int WholePixels(float size)
    {
        var nearest = MathF.Round(size);
        return MathF.Abs(size - nearest) < 0.01f ? (int)nearest : (int)size;
    }

    /// <summary>Draws triangles (world positions of the current view) with per-vertex colours; a null texture draws solid colour.</summary>
    public void DrawTriangles(Texture2D? texture, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices)
    {
        if (vertices.IsEmpty || indices.IsEmpty) return;
        texture ??= White;
        var handle = device.Textures.Get(texture);
        if (handle == null) return;
        SDL_SetTextureColorModFloat(handle, 1, 1, 1);
        SDL_SetTextureAlphaModFloat(handle, 1);
        // Vertex colours may be see-through even where the picture is not: always blend (an opaque copy of
        // the same picture drawn earlier leaves its texture set to copy).
        SDL_SetTextureBlendMode(handle, SDL_BlendMode.SDL_BLENDMODE_BLEND);
        if (vertexScratch.Length < vertices.Length) vertexScratch = new SDL_Vertex[Math.Max(vertices.Length, vertexScratch.Length * 2)];
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var p = ToDevice(new Vector3(v.Position, 0));
            var a = Math.Clamp(v.Color.A, 0f, 1f);
            vertexScratch[i] = new SDL_Vertex
            {
                position = new SDL_FPoint { x = p.X, y = p.Y },
                color = new SDL_FColor { r = Math.Clamp(v.Color.R, 0f, 1f), g = Math.Clamp(v.Color.G, 0f, 1f), b = Math.Clamp(v.Color.B, 0f, 1f), a = a },
                tex_coord = new SDL_FPoint { x = v.Uv.X, y = v.Uv.Y },
            };
        }
        DrawCalls++;
        fixed (SDL_Vertex* pv = vertexScratch) fixed (int* pi = indices)
            SDL_RenderGeometry(device.Renderer, handle, pv, vertices.Length, pi, indices.Length);
    }

    /// <summary>Limits drawing to the screen-aligned bounds of these world corners (intersected with the current clip) until <see cref="PopClip"/>.</summary>
    public void PushClip(ReadOnlySpan<Vector3> worldCorners)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var corner in worldCorners)
        {
            var p = ToDevice(corner);
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        var r = new SDL_Rect { x = (int)MathF.Floor(x0), y = (int)MathF.Floor(y0) };
        r.w = Math.Max(0, (int)MathF.Ceiling(x1) - r.x);
        r.h = Math.Max(0, (int)MathF.Ceiling(y1) - r.y);
        if (clips.TryPeek(out var outer)) r = Intersect(r, outer);
        clips.Push(r);
        SDL_SetRenderClipRect(device.Renderer, &r);
    }

    public void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.TryPeek(out var r)) SDL_SetRenderClipRect(device.Renderer, &r);
        else SDL_SetRenderClipRect(device.Renderer, null);
    }

    /// <summary>The current clip in device pixels (y down), or null when nothing clips.</summary>
    public Rect? CurrentClip => clips.TryPeek(out var r) ? new Rect(r.x, r.y, r.w, r.h) : null;

    /// <summary>Cuts an upright destination (and its source in proportion) to the current clip or the device; false when nothing is left.</summary>
    private bool ClipToView(ref SDL_FRect src, ref SDL_FRect dst)
    {
        var view = clips.TryPeek(out var c) ? new SDL_FRect { x = c.x, y = c.y, w = c.w, h = c.h } : new SDL_FRect { x = 0, y = 0, w = device.Width, h = device.Height };
        var x0 = MathF.Max(dst.x, view.x);
        var y0 = MathF.Max(dst.y, view.y);
        var x1 = MathF.Min(dst.x + dst.w, view.x + view.w);
        var y1 = MathF.Min(dst.y + dst.h, view.y + view.h);
        if (x1 <= x0 || y1 <= y0) return false;
        if (x0 == dst.x && y0 == dst.y && x1 == dst.x + dst.w && y1 == dst.y + dst.h) return true;
        // Whole source pixels (a software renderer rounds the source to them), and the destination
        // that exactly those pixels cover: it may reach a little past the view, which clips it.
        var sx = src.w / dst.w;
        var sy = src.h / dst.h;
        var u0 = MathF.Max(src.x, MathF.Floor(src.x + (x0 - dst.x) * sx));
        var u1 = MathF.Min(src.x + src.w, MathF.Ceiling(src.x + (x1 - dst.x) * sx));
        var v0 = MathF.Max(src.y, MathF.Floor(src.y + (y0 - dst.y) * sy));
        var v1 = MathF.Min(src.y + src.h, MathF.Ceiling(src.y + (y1 - dst.y) * sy));
        var cut = new SDL_FRect { x = dst.x + (u0 - src.x) / sx, y = dst.y + (v0 - src.y) / sy, w = (u1 - u0) / sx, h = (v1 - v0) / sy };
        src = new SDL_FRect { x = u0, y = v0, w = u1 - u0, h = v1 - v0 };
        dst = cut;
        return true;
    }

    private static void Tint(SDL_Texture* handle, Color color)
    {
        SDL_SetTextureColorModFloat(handle, Math.Clamp(color.R, 0f, 1f), Math.Clamp(color.G, 0f, 1f), Math.Clamp(color.B, 0f, 1f));
        SDL_SetTextureAlphaModFloat(handle, Math.Clamp(color.A, 0f, 1f));
    }

    private static Vector2 Project(float x, float y, Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(p.X, p.Y);
    }

    private static SDL_FPoint P(Vector2 v) => new() { x = v.X, y = v.Y };

    private static SDL_Rect Intersect(SDL_Rect a, SDL_Rect b)
    {
        var x0 = Math.Max(a.x, b.x);
        var y0 = Math.Max(a.y, b.y);
        var x1 = Math.Min(a.x + a.w, b.x + b.w);
        var y1 = Math.Min(a.y + a.h, b.y + b.h);
        return new SDL_Rect { x = x0, y = y0, w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0) };
    }
}
