// Runs the layout groups of a canvas subtree, parents before children.
namespace Engine.UI;

/// <summary>Something that places its object's children (and may know its own preferred size).</summary>
public interface ILayoutGroup
{
    System.Numerics.Vector2 PreferredSize { get; }
    void LayoutChildren();
}

internal static class LayoutPass
{
    public static void Run(GameObject go)
    {
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // A picture chosen for the shape first, so the fitter sizes the picture that will be drawn.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is SpriteForShape { IsActiveAndEnabled: true } shape) shape.Choose();
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ContentSizeFitter { IsActiveAndEnabled: true } fitter) fitter.Fit();
            else if (comps[i] is AspectRatioFitter { IsActiveAndEnabled: true } aspect) aspect.Fit();
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup group and Component { IsActiveAndEnabled: true }) group.LayoutChildren();
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) Run(children[i]);
    }
}
