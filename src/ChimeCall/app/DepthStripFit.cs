// Keeps the depth strip on the page in view when the page width changes (a resized window or the canvas fit at start).
using System.Numerics;
using Engine;

namespace ChimeCall.App;

/// <summary>
/// Sits on "Parant". The depths are one page (the canvas width) apart; when that width changes
/// while no slide runs, the strip is put back exactly on the depth in view and Depth3 on its page.
/// </summary>
public sealed class DepthStripFit : Component
{
    private float lastWidth;

    protected override void LateUpdate()
    {
        if (GameObject.FindChild("Depth1")?.Transform is not RectTransform depth1) return;
        var width = depth1.Rect.Width * depth1.LocalScale.X;
        if (width == lastWidth || SwipeTest.swipeStep is { IsDone: false }) return;
        lastWidth = width;
        Transform.LocalPosition = new Vector3(-SwipeTest.curState * width, 0, 0);
    }
}
