// Fits a demo canvas the way the app's screens do: match the height on wide screens, the width on tall ones.
using Engine.UI;

namespace Engine.Demo;

public sealed class DemoCanvasFit : Component
{
    protected override void Update()
    {
        if (GetComponent<CanvasScaler>() is not { } scaler) return;
        var t = (float)Runtime.Screen.Width / Math.Max(1, Runtime.Screen.Height);
        scaler.MatchWidthOrHeight = t > 0.6f ? 1f : 0f;
    }

    protected override void Awake() => Update();
}
