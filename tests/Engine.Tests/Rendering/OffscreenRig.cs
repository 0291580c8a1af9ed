// A runtime with an offscreen device and render system, for tests that look at drawn pixels.
using Engine.Graphics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

internal sealed class OffscreenRig : IDisposable
{
    public OffscreenRig(int width = 1080, int height = 1920, bool withCamera = true)
    {
        Runtime = new Runtime(new RuntimeOptions { ScreenWidth = width, ScreenHeight = height });
        Device = GraphicsDevice.Offscreen(width, height);
        Renderer = new RenderSystem(Device);
        Runtime.AddSystem(Renderer);
        if (withCamera)
        {
            var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
            cam.Transform.Position = new System.Numerics.Vector3(0, 0, -10);
            Camera = cam.AddComponent<Camera>();
            Camera.BackgroundColor = Color.Black;
            // One hundred pixels per unit at any test screen size.
            Camera.OrthographicSize = height / 200f;
        }
    }

    public Runtime Runtime { get; }
    public GraphicsDevice Device { get; }
    public RenderSystem Renderer { get; }
    public Camera? Camera { get; }

    /// <summary>Runs a frame and returns what was drawn, as RGBA rows from the top.</summary>
    public byte[] Frame()
    {
        Renderer.DrawEveryFrame = true;
        Runtime.Tick(1 / 60.0);
        Renderer.DrawEveryFrame = false;
        return Device.ReadPixels();
    }

    /// <summary>The colour at a screen pixel with the origin at the bottom-left, as the engine counts.</summary>
    public Color32 At(byte[] frame, int x, int yFromBottom)
    {
        var row = Device.Height - 1 - yFromBottom;
        var i = (row * Device.Width + x) * 4;
        return new Color32(frame[i], frame[i + 1], frame[i + 2], frame[i + 3]);
    }

    public void Save(byte[] frame, string path) => RenderSystem.SavePng(path, frame, Device.Width, Device.Height);

    public static Texture2D Solid(int w, int h, Color32 c)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++) for (var x = 0; x < w; x++) t.SetPixel32(x, y, c);
        return t;
    }

    public void Dispose()
    {
        Runtime.Dispose();
        Device.Dispose();
    }
}
