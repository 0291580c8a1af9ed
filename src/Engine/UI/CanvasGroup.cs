// Fades and locks a whole UI subtree: alpha, interactable, blocks touches.
namespace Engine.UI;

public sealed class CanvasGroup : Component
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    /// <summary>When false, nothing in the subtree is hit by touches (they pass to what lies below).</summary>
    public bool BlocksRaycasts { get; set; } = true;
    /// <summary>Stops the groups above this one from affecting the subtree.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined effect of every live group from <paramref name="go"/> up to its canvas.</summary>
    public static (float Alpha, bool Interactable, bool BlocksRaycasts) Evaluate(GameObject go)
    {
        float a = 1f;
        bool interactable = true, blocks = true;
        for (var o = go; o != null; o = o.Parent)
        {
            var comps = o.Components;
            var stop = false;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                a *= g.alpha;
                interactable &= g.Interactable;
                blocks &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (a, interactable, blocks);
    }
}
