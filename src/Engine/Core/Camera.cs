// The orthographic camera that maps world units to screen pixels.
using System.Numerics;

namespace Engine;

/// <summary>
/// Orthographic: <see cref="OrthographicSize"/> is half the visible height in world units (9.6 at the
/// reference 1080 × 1920 with 100 pixels per unit). Screen pixels have their origin at the bottom left.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> All = new();

    public float OrthographicSize { get; set; } = 9.6f;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    /// <summary>Cameras draw in ascending depth; the main camera is the active one tagged "MainCamera", else the first.</summary>
    public float Depth { get; set; }

    protected internal override void OnEnable() { lock (All) All.Add(this); }
    protected internal override void OnDisable() { lock (All) All.Remove(this); }

    /// <summary>The main camera of the calling thread's runtime, or null.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Runtime.HasCurrent) return null;
            var rt = Runtime.Current;
            lock (All)
            {
                Camera? first = null;
                foreach (var c in All)
                {
                    if (c.Runtime != rt || !c.IsActiveAndEnabled) continue;
                    if (c.Tag == "MainCamera") return c;
                    first ??= c;
                }
                return first;
            }
        }
    }

    public float Aspect => (float)Runtime.Screen.Width / Math.Max(1, Runtime.Screen.Height);
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>Pixels per world unit at the current screen height.</summary>
    public float PixelsPerUnit => Runtime.Screen.Height / (2f * OrthographicSize);

    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        var center = Transform.Position;
        return new Vector3(center.X + (screen.X - Runtime.Screen.Width / 2f) / ppu,
                           center.Y + (screen.Y - Runtime.Screen.Height / 2f) / ppu, 0f);
    }

    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var center = Transform.Position;
        return new Vector2((world.X - center.X) * ppu + Runtime.Screen.Width / 2f,
                           (world.Y - center.Y) * ppu + Runtime.Screen.Height / 2f);
    }
}
