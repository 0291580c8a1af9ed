// Sizes an object's rectangle to the preferred size of its layout group (a scroll view's content).
namespace Engine.UI;

public enum FitMode { Unconstrained, PreferredSize }

public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; } = FitMode.PreferredSize;

    internal void Fit()
    {
        if (GetComponent<ILayoutGroup>() is not { } group || GameObject.RectTransform is not { } rt) return;
        var preferred = group.PreferredSize;
        if (HorizontalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.X - preferred.X) > 0.01f) rt.SetSizeWithCurrentAnchors(0, preferred.X);
        if (VerticalFit == FitMode.PreferredSize && MathF.Abs(rt.Size.Y - preferred.Y) > 0.01f) rt.SetSizeWithCurrentAnchors(1, preferred.Y);
    }
}
