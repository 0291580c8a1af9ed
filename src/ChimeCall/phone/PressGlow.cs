// Lights a button's glow while a finger presses it, so the child sees the press land.
using Engine;
using Engine.UI;

namespace ChimeCall.Phone;

public sealed class PressGlow : Component, IPointerDownHandler, IPointerUpHandler
{
    public Image? glow;

    public void OnPointerDown(PointerEventData pointer) => SetAlpha(1f);

    public void OnPointerUp(PointerEventData pointer) => SetAlpha(0f);

    protected override void OnDisable() => SetAlpha(0f);

    private void SetAlpha(float alpha)
    {
        if (glow.IsAlive()) glow.Color = glow.Color with { A = alpha };
    }
}
