// The base of every object the main touch router talks to: tap sound, tap animation and a cool-down.
using System.Collections;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics2D;

namespace ChimeCall.App;

public abstract class VTBaseInteractive : Component
{
    public AudioClip? tapSound;
    /// <summary>Seconds after an accepted touch begin during which further begins are ignored.</summary>
    public float touchBenTime;
    public string animName = "tap";
    public Animator? anim;
    public Collider2D? Col;
    public Rigidbody2D? rigd;
    public bool canInteractive = true;

    public virtual void TouchBegenEvent()
    {
        if (!canInteractive) return;
        if (tapSound != null) DoSound();
        if (anim != null) DoAnim();
        canInteractive = false;
        StartStep(CoolDown());
    }

    private IEnumerator CoolDown()
    {
        yield return new WaitSeconds(touchBenTime);
        canInteractive = true;
    }

    public virtual void TouchMovedEvent() { }
    public virtual void TouchEndedEvent() { }
    public virtual void DoParticle() { }
    public virtual void DoSound() { }

    public virtual void DoAnim()
    {
        if (!string.IsNullOrEmpty(animName)) anim?.SetTrigger(animName);
    }

    public Rigidbody2D? GetRigd() => rigd;
    public Collider2D? GetCol() => Col;
    public Animator? GetAnim() => anim;
}
