// Base of everything a canvas draws on a rect transform: colour, touch target, tint from widgets.
using Engine.Rendering;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>
/// A graphic draws only under an active canvas, in hierarchy order (later children on top). Its
/// drawn colour is <see cref="Color"/> times <see cref="TintColor"/> (set by buttons and other
/// widgets) times the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Component, IColorTarget
{
    private bool warned;

    public Color Color { get; set; } = Color.White;
    /// <summary>Whether touches stop at this graphic (and reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A second colour multiplied in, owned by the widget that shows its state with it.</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform => GameObject.RectTransform!;

    protected internal override void Awake()
    {
        if (GameObject.RectTransform == null) GameObject.AddComponent(new RectTransform());
    }

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>Draws the graphic with its final colour (group alpha and tint already applied).</summary>
    protected internal abstract void OnDraw(DrawContext context, Color color);

    internal void DrawWithAlpha(DrawContext context, float groupAlpha)
    {
        var c = Color * TintColor;
        c = c with { A = c.A * groupAlpha };
        if (c.A <= 0.001f) return;
        OnDraw(context, c);
    }

    /// <summary>Whether a world point of the canvas hits this graphic; the whole rectangle by default. A graphic scaled to nothing is never hit.</summary>
    public virtual bool HitTest(System.Numerics.Vector3 world)
    {
        var rt = RectTransform;
        if (!System.Numerics.Matrix4x4.Invert(rt.LocalToWorldMatrix, out var toLocal)) return false;
        var local = System.Numerics.Vector3.Transform(world, toLocal);
        return rt.Rect.Contains(new System.Numerics.Vector2(local.X, local.Y));
    }

    /// <summary>Logs a drawing problem once per graphic, so a broken picture or font does not flood the log.</summary>
    protected void WarnOnce(DrawContext context, string message)
    {
        if (warned) return;
        warned = true;
        context.Runtime.Log.Error($"[Error] {GetType().Name} on '{GameObject.Path}': {message}; drawing nothing");
    }

    /// <summary>The size the graphic's content would have at 1:1 (its picture's or text's), for set-native-size.</summary>
    public virtual System.Numerics.Vector2? NativeSize => null;

    /// <summary>Sizes the rectangle to the content's native size (anchors kept).</summary>
    public void SetNativeSize()
    {
        if (NativeSize is not { } size) return;
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, size.X);
        rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
