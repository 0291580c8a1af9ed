// Draws the frame: the main camera's background, then everything visible, into the graphics device.
using SkiaSharp;

namespace Engine.Rendering;

/// <summary>
/// In a window it draws and presents every frame. Headless it draws only when a screenshot is
/// asked for (or when <see cref="DrawEveryFrame"/> is set, for benchmarks), so tests run fast.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    private readonly GraphicsDevice device;
    private readonly List<(string Path, Action<string?> Done)> captures = new();

    public RenderSystem(GraphicsDevice device) => this.device = device;

    public GraphicsDevice Device => device;
    public bool DrawEveryFrame { get; set; }
    public override int Order => 100;

    /// <summary>Saves the next drawn frame as a PNG; <paramref name="done"/> gets null or the error.</summary>
    public void Capture(string path, Action<string?> done) => captures.Add((path, done));

    public override void Render()
    {
        if (device.IsOffscreen && !DrawEveryFrame && captures.Count == 0) return;
        if (device.Width != Runtime.Screen.Width || device.Height != Runtime.Screen.Height)
            device.Resize(Runtime.Screen.Width, Runtime.Screen.Height);
        DrawFrame();
        foreach (var (path, done) in captures.ToArray())
        {
            try
            {
                SavePng(path, device.ReadPixels(), device.Width, device.Height);
                done(null);
            }
            catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException)
            {
                done(e.Message);
            }
        }
        captures.Clear();
        device.Present();
    }

    private void DrawFrame()
    {
        var camera = Camera.Main;
        device.Clear(camera?.BackgroundColor ?? Color.Black);
    }

    public static void SavePng(string path, byte[] rgba, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        System.Runtime.InteropServices.Marshal.Copy(rgba, 0, bitmap.GetPixels(), rgba.Length);
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var file = File.Create(path);
        data.SaveTo(file);
    }
}
