// Keeps the whole reference width in view on screens narrower than 9:16, as the demo canvas does.
namespace Engine.Demo;

/// <summary>
/// The camera shows 19.2 units of height; on a taller, narrower screen that would cut the sides
/// of the 10.8-unit-wide reference world, so the camera grows until the width fits. The canvas
/// then matches the width and the world and the UI keep the same scale.
/// </summary>
public sealed class DemoCameraFit : Component
{
    public float ReferenceHalfHeight { get; set; } = 9.6f;
    public float ReferenceHalfWidth { get; set; } = 5.4f;

    protected override void Awake() => Update();

    protected override void Update()
    {
        if (GetComponent<Camera>() is not { } camera) return;
        var aspect = (float)Runtime.Screen.Width / Math.Max(1, Runtime.Screen.Height);
        var size = MathF.Max(ReferenceHalfHeight, ReferenceHalfWidth / Math.Max(0.01f, aspect));
        if (camera.OrthographicSize != size) camera.OrthographicSize = size;
    }
}
