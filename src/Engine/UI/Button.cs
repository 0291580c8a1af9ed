// A touchable button: press, release and click listeners, and a tint while pressed or disabled.
namespace Engine.UI;

/// <summary>
/// A click is a press and a release over the button by the same finger while it is interactable;
/// a finger that slides away and lifts elsewhere gives press and release but no click, and a press
/// that turns into a scroll view's drag gives release and no click.
/// </summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UserEvent OnClick { get; set; } = new();
    public UserEvent OnPress { get; set; } = new();
    public UserEvent OnRelease { get; set; } = new();

    public override void OnPointerDown(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        base.OnPointerDown(pointer);
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData pointer)
    {
        var wasPressed = IsPressed;
        base.OnPointerUp(pointer);
        if (wasPressed) OnRelease.Invoke();
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        OnClick.Invoke();
    }
}
