// A touchable decoration of the message screen (the chat friend): a press plays its "Touch" animation and the shared click.
using ChimeCall.App;
using ChimeCall.Sound;
using Engine.Animation;

namespace ChimeCall.Phone;

public sealed class MessageAnim : VTBaseInteractive
{
    public const string TouchTrigger = "Touch";

    protected override void Awake() => anim ??= GetComponent<Animator>();

    /// <summary>A press on the decoration's collider (routed by the main touch router).</summary>
    public override void TouchBegenEvent()
    {
        anim?.SetTrigger(TouchTrigger);
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1f);
    }
}
