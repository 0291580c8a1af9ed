// Base of touchable widgets: interactable state and the colour tint that shows it.
namespace Engine.UI;

public enum SelectableTransition { None, ColorTint }

/// <summary>
/// A widget is interactable when its own flag is set and every canvas group above it allows it.
/// With a colour tint its target graphic (the graphic on the same object by default) is tinted
/// with the normal, pressed or disabled colour; <see cref="PressedScale"/> can shrink it a little
/// while pressed, which small children notice better than a shade.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly HashSet<int> pressingFingers = new();
    private Graphic? targetGraphic;
    private bool scaled;
    private System.Numerics.Vector3 restScale;

    public bool Interactable { get; set; } = true;
    public SelectableTransition Transition { get; set; } = SelectableTransition.ColorTint;
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);
    /// <summary>Scale of the object while pressed; 1 keeps it unchanged.</summary>
    public float PressedScale { get; set; } = 1f;

    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    /// <summary>A finger is down on the widget.</summary>
    public bool IsPressed => pressingFingers.Count > 0;

    public bool IsInteractable() => Interactable && CanvasGroup.Evaluate(GameObject).Interactable;

    protected internal override void LateUpdate() => ApplyState();

    protected internal override void OnDisable()
    {
        pressingFingers.Clear();
        if (TargetGraphic is { } g && Transition == SelectableTransition.ColorTint) g.TintColor = Color.White;
        RestoreScale();
    }

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        pressingFingers.Add(pointer.FingerId);
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        pressingFingers.Remove(pointer.FingerId);
        ApplyState();
    }

    /// <summary>Shows the current state on the target graphic.</summary>
    protected void ApplyState()
    {
        var interactable = IsInteractable();
        if (!interactable) pressingFingers.Clear();
        if (Transition == SelectableTransition.ColorTint && TargetGraphic is { } g)
            g.TintColor = !interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;
        if (IsPressed && PressedScale != 1f && !scaled)
        {
            scaled = true;
            restScale = Transform.LocalScale;
            Transform.LocalScale = restScale * PressedScale;
        }
        else if (!IsPressed) RestoreScale();
    }

    private void RestoreScale()
    {
        if (!scaled) return;
        scaled = false;
        Transform.LocalScale = restScale;
    }
}
