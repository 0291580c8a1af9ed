// An on/off switch: a click flips it; listeners hear the new value when it changes.
namespace Engine.UI;

/// <summary>
/// <see cref="Graphic"/> (the check mark) is shown while on. Setting <see cref="IsOn"/> to a new
/// value notifies the listeners once; setting the same value, or
/// <see cref="SetIsOnWithoutNotify"/>, does not.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;
    private Graphic? graphic;

    public Graphic? Graphic
    {
        get => graphic;
        set { graphic = value; ShowGraphic(); }
    }
    public UserEvent<bool> OnValueChanged { get; set; } = new();

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) { ShowGraphic(); return; }
            isOn = value;
            ShowGraphic();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ShowGraphic();
    }

    protected internal override void OnEnable() => ShowGraphic();

    public void OnPointerClick(PointerEventData pointer)
    {
        if (!IsInteractable()) return;
        IsOn = !IsOn;
    }

    private void ShowGraphic()
    {
        if (graphic.IsAlive()) graphic.Enabled = isOn;
    }
}
