// One key of a keypad page: plays its sound by its name, lights its glow on the press and fades it after the release.
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Physics2D;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// A press counts only when it lands on the key's own collider (the round face, not the corners of
/// its picture); a press elsewhere disables the button until the next press that lands. Put this
/// component before the key's <see cref="Button"/> so its decision comes first.
/// </summary>
public sealed class KeyPadDepthObj : Component, IPointerDownHandler, IPointerUpHandler
{
    public const string ByeKey = "12";
    public const string HelloKey = "13";
    public const string GlowOnlyKey = "btn";

    /// <summary>The glow: the image of the key's parent.</summary>
    public Image? blur;
    public Button? btn;
    /// <summary>The current press reached the key's collider; cleared at the release.</summary>
    public bool isDown;

    private TimedStep? fadeStep;

    // Set up on creation rather than at the first update, so a press in the screen's first frame finds it ready.
    protected override void Awake()
    {
        btn = GetComponent<Button>();
        blur = GameObject.Parent?.GetComponent<Image>();
        if (blur != null) blur.Color = Color.White with { A = 0f };
    }

    public void OnPointerDown(PointerEventData pointer)
    {
        isDown = ReachesCollider(pointer);
        if (btn != null) btn.Interactable = isDown;
        if (!isDown) return;
        switch (GameObject.Name)
        {
            case ByeKey: KeyPadDepth.PlaySoundBye(); break;
            case HelloKey: KeyPadDepth.PlaySoundHello(); break;
            case GlowOnlyKey: break;
            default:
                if (int.TryParse(GameObject.Name, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) KeyPadDepth.PlaySoundInstrement(n);
                else Log.Error($"[Error] keypad: key '{GameObject.Name}' has no number");
                break;
        }
        // A fade left from the previous release must not dim the glow while the key is held again.
        StopFade();
        if (blur != null) blur.Color = Color.White;
    }

    public void OnPointerUp(PointerEventData pointer)
    {
        isDown = false;
        StopFade();
        fadeStep = StartStep(Fade());
    }

    /// <summary>Whether the topmost collider under the press is this key's.</summary>
    private bool ReachesCollider(PointerEventData pointer)
    {
        if (Camera.Main is not { } cam) return false;
        var world = cam.ScreenToWorldPoint(pointer.Position);
        var hit = Runtime.GetOrAddSystem<PhysicsWorld2D>().OverlapPoint(new System.Numerics.Vector2(world.X, world.Y));
        return hit != null && hit.GameObject == GameObject;
    }

    private void StopFade()
    {
        if (fadeStep != null) StopStep(fadeStep);
        fadeStep = null;
    }

    /// <summary>One unit of alpha per second down to 0.1, then off.</summary>
    private IEnumerator Fade()
    {
        while (blur != null && blur.Color.A > 0.1f)
        {
            blur.Color = Color.White with { A = blur.Color.A - Time.DeltaTime };
            yield return null;
        }
        if (blur != null) blur.Color = Color.White with { A = 0f };
        fadeStep = null;
    }
}
