// Clips the drawing and the touches of an object's children to its rectangle (scroll viewports).
namespace Engine.UI;

public sealed class RectMask : Component
{
    /// <summary>Whether a world point of the canvas lies inside the mask's rectangle.</summary>
    public bool Contains(System.Numerics.Vector3 world)
    {
        var rt = GameObject.RectTransform;
        if (rt == null) return true;
        // A mask scaled to nothing shows nothing of its children.
        if (!System.Numerics.Matrix4x4.Invert(rt.LocalToWorldMatrix, out var toLocal)) return false;
        var local = System.Numerics.Vector3.Transform(world, toLocal);
        return rt.Rect.Contains(new System.Numerics.Vector2(local.X, local.Y));
    }
}
