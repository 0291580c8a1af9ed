// The root of a UI tree: fits itself to the screen and draws its graphics in hierarchy order.
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything; world positions of its objects are screen pixels (origin bottom-left).</summary>
    ScreenSpaceOverlay,
    /// <summary>Placed in front of the camera in world units, sorted with the world's sprites.</summary>
    ScreenSpaceCamera,
    /// <summary>Placed and sized by its own transform, in world units.</summary>
    WorldSpace,
}

/// <summary>
/// The canvas sizes its root rectangle to the screen divided by the scale factor (from a
/// <see cref="CanvasScaler"/> on the same object, else 1), so children lay out in canvas pixels. An
/// overlay canvas's root maps canvas pixels to screen pixels; a camera-space canvas's root maps them
/// to world units, so <see cref="RectTransform.GetWorldCorners"/> gives world positions that the
/// camera shows at the right screen pixels (2D colliders on UI objects rely on this).
/// </summary>
public sealed class Canvas : Component, IDrawable
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenSpaceOverlay;
    /// <summary>The camera of a camera-space canvas; the main camera when empty.</summary>
    public Camera? WorldCamera { get; set; }
    /// <summary>How far in front of the camera a camera-space canvas sits (world units along z).</summary>
    public float PlaneDistance { get; set; } = 100f;
    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    /// <summary>Canvas pixels to screen pixels.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    public RectTransform RectTransform => GameObject.RectTransform!;

    /// <summary>The camera a camera-space canvas follows, or null for an overlay (or when there is no camera).</summary>
    public Camera? ViewCamera => RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : WorldCamera.IsAlive() ? WorldCamera : Camera.Main;

    protected internal override void Awake()
    {
        if (GameObject.RectTransform == null) GameObject.AddComponent(new RectTransform());
    }

    protected internal override void OnEnable() => UserInterfaceSystem.For(Runtime).Register(this);
    protected internal override void OnDisable() => UserInterfaceSystem.Of(Runtime)?.Unregister(this);

    /// <summary>Whether this canvas has no canvas above it (nested canvases draw as part of their root).</summary>
    public bool IsRoot
    {
        get
        {
            for (var p = GameObject.Parent; p != null; p = p.Parent)
                if (p.GetComponent<Canvas>() is { IsActiveAndEnabled: true }) return false;
            return true;
        }
    }

    /// <summary>Sizes and places the root for the current screen; changes nothing when nothing changed.</summary>
    public void FitToScreen()
    {
        if (RenderMode == CanvasRenderMode.WorldSpace || !IsRoot) return;
        var screen = Runtime.Screen;
        var w = Math.Max(1, screen.Width);
        var h = Math.Max(1, screen.Height);
        var scale = GetComponent<CanvasScaler>() is { IsActiveAndEnabled: true } scaler ? scaler.ScaleFor(w, h) : 1f;
        ScaleFactor = scale;
        var rt = RectTransform;
        SetIfChanged(rt, new Vector2(w / scale, h / scale));
        if (ViewCamera is { } camera)
        {
            var unitsPerCanvasPixel = scale / camera.PixelsPerUnit;
            var c = camera.Transform.Position;
            SetPlacement(rt, new Vector3(c.X, c.Y, c.Z + PlaneDistance), unitsPerCanvasPixel);
        }
        else
        {
            SetPlacement(rt, new Vector3(w / 2f, h / 2f, 0), scale);
        }
    }

    private static void SetIfChanged(RectTransform rt, Vector2 size)
    {
        if (rt.AnchorMin != Vector2.Zero) rt.AnchorMin = Vector2.Zero;
        if (rt.AnchorMax != Vector2.Zero) rt.AnchorMax = Vector2.Zero;
        if (rt.Pivot != new Vector2(0.5f, 0.5f)) rt.Pivot = new Vector2(0.5f, 0.5f);
        if (rt.SizeDelta != size) rt.SizeDelta = size;
        if (rt.AnchoredPosition != Vector2.Zero && rt.Parent == null) rt.AnchoredPosition = Vector2.Zero;
    }

    private static void SetPlacement(RectTransform rt, Vector3 position, float scale)
    {
        var s = new Vector3(scale, scale, scale);
        if (rt.LocalScale != s) rt.LocalScale = s;
        if (rt.LocalEulerAngles != Vector3.Zero) rt.LocalEulerAngles = Vector3.Zero;
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-10f) rt.Position = position;
    }

    /// <summary>A screen point (pixels, origin bottom-left) as a world point of this canvas's space.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        if (RenderMode == CanvasRenderMode.ScreenSpaceOverlay) return new Vector3(screen, 0);
        var camera = ViewCamera;
        if (camera == null) return new Vector3(screen, 0);
        var p = camera.ScreenToWorldPoint(screen);
        return new Vector3(p.X, p.Y, RectTransform.Position.Z);
    }

    public void Draw(DrawContext context) => CanvasDrawing.DrawTree(GameObject, context, 1f, true);
}
