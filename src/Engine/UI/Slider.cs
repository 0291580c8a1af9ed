// A value between a minimum and a maximum (0 to 1 by default), set by touching or dragging along it.
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// The fill rectangle's anchors stretch from the start to the value; the handle's anchors sit at
/// the value. A touch on the slider jumps to that point and dragging follows the finger. Download
/// bars use it without touches, setting <see cref="Value"/>.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float value;

    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    // The value as last set, so that setting the range afterwards (scene files set fields in any order) keeps it.
    private float requested;

    public float MinValue { get => minValue; set { minValue = value; Set(requested, notify: false); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(requested, notify: false); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(requested, notify: false); } }
    public UserEvent<float> OnValueChanged { get; set; } = new();

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MaxValue == MinValue ? 0 : (value - MinValue) / (MaxValue - MinValue);
        set => Value = MinValue + (MaxValue - MinValue) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    protected internal override void OnEnable() => UpdateVisuals();

    private void Set(float v, bool notify)
    {
        requested = v;
        var lo = MathF.Min(MinValue, MaxValue);
        var hi = MathF.Max(MinValue, MaxValue);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        var changed = v != value;
        value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        var n = Math.Clamp(NormalizedValue, 0f, 1f);
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var axis = vertical ? 1 : 0;
        if (FillRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reversed) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            if (FillRect.AnchorMin != min) FillRect.AnchorMin = min;
            if (FillRect.AnchorMax != max) FillRect.AnchorMax = max;
        }
        if (HandleRect.IsAlive())
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var at = reversed ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            if (HandleRect.AnchorMin != min) HandleRect.AnchorMin = min;
            if (HandleRect.AnchorMax != max) HandleRect.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        base.OnPointerDown(pointer);
        if (IsInteractable()) FollowPointer(pointer);
    }

    public void OnInitializePotentialDrag(PointerEventData pointer) => pointer.UseDragThreshold = false;

    public void OnDrag(PointerEventData pointer)
    {
        if (IsInteractable()) FollowPointer(pointer);
    }

    private void FollowPointer(PointerEventData pointer)
    {
        // Measured along the handle's area when there is one, else the slider's own rectangle.
        var area = HandleRect?.ParentRect ?? FillRect?.ParentRect ?? GameObject.RectTransform;
        if (area == null || GetComponentInParent<Canvas>() is not { } canvas) return;
        var local = area.InverseTransformPoint(canvas.ScreenToWorld(pointer.Position));
        var r = area.Rect;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var t = vertical ? (local.Y - r.Y) / Math.Max(1e-3f, r.Height) : (local.X - r.X) / Math.Max(1e-3f, r.Width);
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1 - t;
        NormalizedValue = Math.Clamp(t, 0f, 1f);
    }
}
