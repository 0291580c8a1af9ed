// Keeps a game's design area whole on any screen shape, while its own rectangle still covers the whole parent.
using System.Numerics;
using Engine;

namespace ChimeCall.Games;

/// <summary>
/// Scales its object so that <see cref="designSize"/> (local units) fits inside the parent's
/// rectangle, centred, and sizes its own rectangle to the parent's size in those units: children
/// laid out for the design area keep their places, and anything stretched over this rectangle (a
/// backdrop) reaches every edge of the window. Checked every frame, so a resized window refits.
/// </summary>
public sealed class PlayAreaFit : Component
{
    public Vector2 designSize = new(2000, 3600);

    /// <summary>Local units per parent unit: the scale last applied.</summary>
    public float Scale { get; private set; } = 1f;

    protected override void Awake() => Fit();
    protected override void Update() => Fit();

    public void Fit()
    {
        if (GameObject.RectTransform is not { ParentRect: { } parent } rect || designSize.X <= 0 || designSize.Y <= 0) return;
        var room = parent.Size;
        if (room.X <= 0 || room.Y <= 0) return;
        var s = MathF.Min(room.X / designSize.X, room.Y / designSize.Y);
        var size = room / s;
        if (s == Scale && rect.SizeDelta == size && rect.AnchorMin == rect.AnchorMax) return;
        Scale = s;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = Vector2.Zero;
        Transform.LocalScale = new Vector3(s, s, 1);
    }

    /// <summary>
    /// How many world units one local unit of this area measures, over what it measures when the
    /// design area's height fills the camera's view (a portrait phone): 1 there, less on taller
    /// screens, more where the width decides. Physics multiplies its lengths per second by it, so
    /// falls and throws look the same on every shape.
    /// </summary>
    public float WorldScaleFactor()
    {
        if (Camera.Main is not { } camera) return 1f;
        var unit = Transform.LossyScale.X;
        var reference = 2f * camera.OrthographicSize / designSize.Y;
        return unit > 0 && reference > 0 ? unit / reference : 1f;
    }
}
