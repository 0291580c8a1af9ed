// Wires the demo's button, toggle and slider to a counter text and the spinning star.
using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Demo;

/// <summary>The button counts taps, the toggle starts and stops the star, the slider sizes it.</summary>
public sealed class DemoControls : Component
{
    public Button? TapButton { get; set; }
    public Text? CounterText { get; set; }
    public Toggle? SpinToggle { get; set; }
    public Slider? SizeSlider { get; set; }
    public SpriteRenderer? Star { get; set; }
    public int Taps { get; private set; }

    protected override void Start()
    {
        TapButton?.OnClick.AddListener(OnTap);
        SpinToggle?.OnValueChanged.AddListener(OnSpin);
        SizeSlider?.OnValueChanged.AddListener(OnSize);
        if (SpinToggle != null) OnSpin(SpinToggle.IsOn);
        if (SizeSlider != null) OnSize(SizeSlider.Value);
        ShowCount();
    }

    private void OnTap()
    {
        Taps++;
        ShowCount();
    }

    private void ShowCount()
    {
        if (CounterText != null) CounterText.Value = Taps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void OnSpin(bool on)
    {
        if (Star?.GetComponent<Spinner>() is { } spinner) spinner.Enabled = on;
    }

    private void OnSize(float value)
    {
        if (Star == null) return;
        var s = 0.6f + value * 0.9f;
        Star.Transform.LocalScale = new Vector3(s, s, 1);
    }
}
