// Keeps the home screen's three depths one page apart whatever the page width: a resize or a turn of the window moves them with it.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// On the strip "Parant". The page width is the width of "Depth1", which fills the window; the
/// scene places the depths for a page of <see cref="designWidth"/>. Whenever the width changes, the
/// strip and the depths' x positions scale with it, so the depth in view (or a slide under way, or a
/// depth put at the place of the next one) stays where it was in pages. It runs in the canvas's
/// layout pass, right after the canvas took the window's new size, so no frame shows the old spacing.
/// </summary>
public sealed class DepthStrip : Component, ILayoutGroup
{
    /// <summary>The page width the scene's positions were written for.</summary>
    public float designWidth = 1080f;
    public GameObject? depth1, depth2, depth3;

    private float laidOutWidth;

    /// <summary>The width of one page now: Depth1's width times its x scale.</summary>
    public static float PageWidth(GameObject? depth1)
    {
        if (depth1 == null || depth1.Transform is not RectTransform rt) return 0f;
        return rt.Rect.Width * depth1.Transform.LocalScale.X;
    }

    protected override void Awake() => laidOutWidth = designWidth;

    public Vector2 PreferredSize => Vector2.Zero;

    public void LayoutChildren()
    {
        var width = PageWidth(depth1);
        if (width <= 0 || laidOutWidth <= 0 || MathF.Abs(width - laidOutWidth) < 0.01f) return;
        var k = width / laidOutWidth;
        Scale(GameObject, k);
        Scale(depth2, k);
        Scale(depth3, k);
        laidOutWidth = width;
    }

    private static void Scale(GameObject? go, float k)
    {
        if (go == null) return;
        var p = go.Transform.LocalPosition;
        go.Transform.LocalPosition = p with { X = p.X * k };
    }
}
