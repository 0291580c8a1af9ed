// A grown-up corner row with an on/off switch for one stored setting (sounds, music, analytics, the child lock).
using System.Numerics;
using ChimeCall.Framework.App;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Binds a switch to a setting it does not hold itself: isOn is read once, when the base class's
/// Build calls BuildControl, and each later change goes out through set. The picture then follows
/// the toggle's value, not a fresh read of isOn.
/// </summary>
public sealed class GrownUpSwitchRow(string name, string icon, string labelTerm, Func<bool> isOn, Action<bool> set, string? noteTerm = null) : GrownUpRow
{
    public const float TrackWidth = 200f;
    public const float TrackHeight = 100f;
    private static readonly Color On = new(0.30f, 0.82f, 0.42f);
    private static readonly Color Off = new(0.78f, 0.80f, 0.85f);

    public override string Name => name;
    protected override string Icon => icon;
    protected override string LabelTerm => labelTerm;
    protected override string? NoteTerm => noteTerm;

    /// <summary>
    /// Null until Build has run.
    /// </summary>
    public Toggle? Switch { get; private set; }

    protected override void BuildControl(GameObject area)
    {
        var track = OverlayUi.Rect("Switch", area, new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(TrackWidth, TrackHeight), Vector2.Zero, new Vector2(1, 0.5f));
        var image = OverlayUi.Panel(track.GameObject, Off, 50);
        var knob = OverlayUi.Rect("Knob", track.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(84, 84), Vector2.Zero);
        // Without raycasts, a press on the knob reaches the track, which carries the toggle.
        OverlayUi.Panel(knob.GameObject, Color.White, 42).RaycastTarget = false;
        var toggle = track.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = image;
        toggle.PressedScale = 0.95f;
        Switch = toggle;
        void Show(bool value)
        {
            image.Color = value ? On : Off;
            // Measured from the track's middle: at 50 the 84-wide knob ends at 92, 8 short of the
            // track's edge at 100.
            knob.AnchoredPosition = new Vector2(value ? 50 : -50, 0);
        }
        // Setting the start state raises no change event, so Show is called directly and neither
        // the click nor set runs.
        toggle.SetIsOnWithoutNotify(isOn());
        Show(toggle.IsOn);
        toggle.OnValueChanged.AddListener(value =>
        {
            Sound.VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
            set(value);
            Show(value);
        });
    }
}
