// A virtual camera that draws a bright moving picture: a sunny sky with a bouncing ball (back) or a smiling face (front).
using SkiaSharp;

namespace Engine.Devices;

/// <summary>
/// Frames come at 30 per second of frame time and depend only on that time, so headless runs get
/// the same pictures every time. The size is the nearest of the sizes a common webcam offers. The
/// still background (the sky and its hills, or the wall) is drawn once and copied under each frame's
/// moving parts, so a full-size virtual camera costs the main thread little more than a real one.
/// </summary>
internal sealed class GeneratedCameraSource : ICameraSource
{
    /// <summary>
    /// All are landscape, in 4:3 or 16:9; Nearest turns them for portrait requests.
    /// </summary>
    private static readonly (int W, int H)[] Sizes = [(640, 480), (1280, 720), (1280, 960), (1920, 1080), (1920, 1440)];
    private const double FrameInterval = 1 / 30.0;
    private readonly bool front;
    private readonly int width;
    private readonly int height;
    private double time;
    /// <summary>
    /// Starting with a full interval makes the first call deliver a picture, even with zero elapsed
    /// time.
    /// </summary>
    private double sinceFrame = FrameInterval;
    /// <summary>
    /// Null until the first Draw. It can be kept for the object's life because size and side never
    /// change.
    /// </summary>
    private byte[]? background;

    /// <summary><paramref name="fixedSize"/> (from the "camera-size" setting) replaces the nearest size, turned to the request's shape.</summary>
    public GeneratedCameraSource(bool front, int requestedWidth, int requestedHeight, (int W, int H)? fixedSize = null)
    {
        this.front = front;
        (width, height) = fixedSize is { } size ? Shaped(size, requestedWidth, requestedHeight) : Nearest(requestedWidth, requestedHeight);
    }

    public CameraApproval Approval => CameraApproval.Approved;

    /// <summary>The nearest webcam size; a portrait request gets the nearest size standing up.</summary>
    public static (int W, int H) Nearest(int requestedWidth, int requestedHeight)
    {
        if (requestedHeight > requestedWidth)
        {
            // The swapped request is no longer portrait, so this recurses only once: 480x640 is
            // looked up as 640x480 and returned as 480x640.
            var (w, h) = Nearest(requestedHeight, requestedWidth);
            return (h, w);
        }
        var want = (double)Math.Max(1, requestedWidth) * Math.Max(1, requestedHeight);
        // Adds the distance in pixel count to the distance in shape, both as logarithms. A
        // 1120x840 request gets 1280x960 (0.267 + 0) rather than 1280x720 (0.021 + 0.288),
        // although the latter's pixel count is nearer.
        return Sizes.MinBy(s => Math.Abs(Math.Log(s.W * (double)s.H / want)) + Math.Abs(Math.Log(s.W / (double)s.H * requestedHeight / Math.Max(1, requestedWidth))));
    }

    /// <summary>
    /// Swaps the sides when size and request differ in orientation: 1280x720 becomes 720x1280 for a
    /// 480x640 request. A square size stays as it is, and a square request counts as portrait.
    /// </summary>
    private static (int W, int H) Shaped((int W, int H) size, int requestedWidth, int requestedHeight) =>
        (size.W > size.H) == (requestedWidth > requestedHeight) || size.W == size.H ? size : (size.H, size.W);

    public bool TryGetFrame(double frameSeconds, CameraFrameBuffer frame)
    {
        // Time advances even when no picture is due, so motion follows elapsed time and not the
        // number of pictures.
        time += frameSeconds;
        sinceFrame += frameSeconds;
        // The small tolerance absorbs rounding in the summed steps, which could otherwise delay a
        // picture by one call.
        if (sinceFrame < FrameInterval - 1e-9) return false;
        // The remainder carries over to hold the average rate: 0.05 s gives one picture and leaves
        // about 0.017 s. A long pause also gives one picture, not a burst.
        sinceFrame %= FrameInterval;
        frame.Resize(width, height);
        Draw(frame.Pixels, (float)time);
        return true;
    }

    private unsafe void Draw(byte[] pixels, float t)
    {
        // Moving parts are laid out for a shorter side of 480 pixels. At 1280x720 the scale is
        // 1.5, so the sun's radius of 60 becomes 90.
        var s = Math.Min(width, height) / 480f;
        if (background == null)
        {
            background = new byte[width * height * 4];
            Paint(background, canvas => { if (front) DrawWall(canvas); else DrawLandscape(canvas); });
        }
        // Overwriting the whole picture also erases the moving parts left from the previous frame.
        background.CopyTo(pixels, 0);
        Paint(pixels, canvas => { if (front) DrawFace(canvas, t, s); else DrawSky(canvas, t, s); });
    }

    private unsafe void Paint(byte[] pixels, Action<SKCanvas> draw)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = pixels)
        {
            // Skia draws straight into the pinned array. The surface is declared inside the fixed
            // block so that it is disposed before the array can move.
            using var surface = SKSurface.Create(info, (IntPtr)p, width * 4);
            draw(surface.Canvas);
            surface.Canvas.Flush();
        }
    }

    private void DrawLandscape(SKCanvas canvas)
    {
        using var sky = new SKPaint { Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, height), [new SKColor(0x4F, 0xC3, 0xF7), new SKColor(0xB3, 0xE5, 0xFC)], SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, width, height, sky);
        using var grass = new SKPaint { Color = new SKColor(0x7C, 0xD9, 0x4A), IsAntialias = true };
        // The oval takes a centre and radii. Its centre lies below the picture, so only the crest
        // shows, reaching up to 1.05 - 0.3 = 0.75 of the height.
        canvas.DrawOval(width * 0.3f, height * 1.05f, width * 0.6f, height * 0.3f, grass);
        using var hill = new SKPaint { Color = new SKColor(0x5C, 0xC2, 0x3A), IsAntialias = true };
        canvas.DrawOval(width * 0.85f, height * 1.1f, width * 0.5f, height * 0.3f, hill);
    }

    private void DrawSky(SKCanvas canvas, float t, float s)
    {
        // The sun glides across the sky and turns slowly.
        var sunX = width * (0.15f + 0.7f * (0.5f + 0.5f * MathF.Sin(t * 0.4f)));
        var sunY = height * 0.25f;
        using var rays = new SKPaint { Color = new SKColor(0xFF, 0xC1, 0x07), StrokeWidth = 14 * s, StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        for (var i = 0; i < 10; i++)
        {
            // Ten rays stand 36 degrees apart and turn by one radian per second, a full turn in
            // about 6.3 s. They run from 70 to 100, clear of the disc's radius of 60.
            var a = t + i * MathF.PI / 5;
            canvas.DrawLine(sunX + MathF.Cos(a) * 70 * s, sunY + MathF.Sin(a) * 70 * s, sunX + MathF.Cos(a) * 100 * s, sunY + MathF.Sin(a) * 100 * s, rays);
        }
        using var sun = new SKPaint { Color = new SKColor(0xFF, 0xEB, 0x3B), IsAntialias = true };
        canvas.DrawCircle(sunX, sunY, 60 * s, sun);
        using var sunEyes = new SKPaint { Color = new SKColor(0x5D, 0x40, 0x37), IsAntialias = true };
        canvas.DrawCircle(sunX - 20 * s, sunY - 12 * s, 7 * s, sunEyes);
        canvas.DrawCircle(sunX + 20 * s, sunY - 12 * s, 7 * s, sunEyes);
        DrawSmile(canvas, sunX, sunY + 8 * s, 60 * s, new SKColor(0xE6, 0x51, 0x00));

        // A ball bounces along the grass.
        var bounce = MathF.Abs(MathF.Sin(t * 3f));
        var ballX = width * (0.5f + 0.35f * MathF.Sin(t * 0.9f));
        // Height is measured downwards, so a bounce of 0 puts the centre at 0.82 of the height and
        // 1 lifts it to 0.47. The absolute sine gives sharp landings, about 1.05 s apart.
        var ballY = height * 0.82f - bounce * height * 0.35f;
        using var ball = new SKPaint { Color = new SKColor(0xFF, 0x3D, 0x6E), IsAntialias = true };
        canvas.DrawCircle(ballX, ballY, 45 * s, ball);
        using var shine = new SKPaint { Color = SKColors.White.WithAlpha(170), IsAntialias = true };
        canvas.DrawCircle(ballX - 15 * s, ballY - 15 * s, 12 * s, shine);
    }

    private void DrawWall(SKCanvas canvas)
    {
        // The radius reaches past the corners in the listed sizes: at 640x480 it is 448, and a
        // corner is 400 from the centre.
        using var wall = new SKPaint { Shader = SKShader.CreateRadialGradient(new SKPoint(width / 2f, height / 2f), Math.Max(width, height) * 0.7f, [new SKColor(0xF8, 0xBB, 0xD0), new SKColor(0xCE, 0x93, 0xD8)], SKShaderTileMode.Clamp) };
        canvas.DrawRect(0, 0, width, height, wall);
    }

    private void DrawFace(SKCanvas canvas, float t, float s)
    {
        using var dots = new SKPaint { Color = SKColors.White.WithAlpha(90), IsAntialias = true };
        for (var i = 0; i < 12; i++)
        {
            var x = (i * 0.37f + t * 0.05f) % 1f * width;
            // The remainder wraps each dot round at the edge, and i % 3 gives three speeds: 0.08,
            // 0.16 and 0.24 of the height per second. Drawing at height - y makes the dots rise.
            var y = (i * 0.61f + t * 0.08f * (1 + i % 3)) % 1f * height;
            canvas.DrawCircle(x, height - y, (10 + i % 4 * 6) * s, dots);
        }

        // A round face that sways and nods, blinking now and then.
        var cx = width / 2f + MathF.Sin(t * 1.3f) * 40 * s;
        var cy = height / 2f + MathF.Sin(t * 2.1f) * 15 * s;
        var r = 150 * s;
        using var hair = new SKPaint { Color = new SKColor(0x6D, 0x4C, 0x41), IsAntialias = true };
        // Hair must be drawn before the skin, which covers all but a rim. At scale 1 the hair's
        // top is 182 above cy and the skin's is 140, leaving 42 pixels of hair.
        canvas.DrawCircle(cx, cy - 20 * s, r * 1.08f, hair);
        using var skin = new SKPaint { Color = new SKColor(0xFF, 0xD5, 0xB0), IsAntialias = true };
        canvas.DrawCircle(cx, cy + 10 * s, r, skin);
        using var cheek = new SKPaint { Color = new SKColor(0xFF, 0x8A, 0x80).WithAlpha(150), IsAntialias = true };
        canvas.DrawCircle(cx - r * 0.55f, cy + r * 0.3f, r * 0.16f, cheek);
        canvas.DrawCircle(cx + r * 0.55f, cy + r * 0.3f, r * 0.16f, cheek);
        // The eyes are closed for the first 0.15 s of every 3 s, including at the start.
        var blink = t % 3f < 0.15f;
        using var eye = new SKPaint { Color = new SKColor(0x3E, 0x27, 0x23), IsAntialias = true, StrokeWidth = 8 * s, StrokeCap = SKStrokeCap.Round };
        foreach (var side in new[] { -1f, 1f })
        {
            var ex = cx + side * r * 0.38f;
            var ey = cy - r * 0.05f;
            if (blink) canvas.DrawLine(ex - r * 0.12f, ey, ex + r * 0.12f, ey, eye);
            else canvas.DrawCircle(ex, ey, r * 0.11f, eye);
        }
        DrawSmile(canvas, cx, cy + r * 0.35f, r * 0.55f, new SKColor(0xD8, 0x1B, 0x60));
    }

    private static void DrawSmile(SKCanvas canvas, float x, float y, float r, SKColor color)
    {
        using var mouth = new SKPaint { Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = Math.Max(3, r * 0.12f), StrokeCap = SKStrokeCap.Round, IsAntialias = true };
        // Angles run clockwise from the right because y points down, so the arc from 20 to 160
        // degrees passes through the bottom at 90 and curves as a smile. False leaves out the
        // lines to the centre.
        canvas.DrawArc(new SKRect(x - r * 0.5f, y - r * 0.5f, x + r * 0.5f, y + r * 0.3f), 20, 140, false, mouth);
    }

    public void Dispose() { }
}
