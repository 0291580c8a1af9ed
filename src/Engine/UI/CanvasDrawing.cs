// Walks a canvas subtree in hierarchy order: group alpha, masks, graphics and other drawables.
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Draws depth first: an object's own components, then its children in order, so later siblings
/// land on top.
/// </summary>
internal static class CanvasDrawing
{
    public static void DrawTree(GameObject go, DrawContext context, float alpha, bool isRoot)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        RectMask? mask = null;
        // Groups are read before anything draws, so one listed after a graphic still fades it.
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // Under an inherited 0.5, a group at 0.5 gives 0.25, or 0.5 if it ignores
                    // parents.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectMask { IsActiveAndEnabled: true } m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            // A nested canvas is skipped because its Draw would walk this subtree again at alpha
            // 1.
            if (c is Graphic graphic) graphic.DrawWithAlpha(context, alpha);
            else if (c is IDrawable drawable and not Canvas) drawable.Draw(context);
        }
        // Pushed after the object's own graphics, so the mask clips only its children.
        if (mask != null) context.PushClip(mask.GameObject.RectTransform!.GetWorldCorners());
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) DrawTree(children[i], context, alpha, false);
        if (mask != null) context.PopClip();
    }
}
