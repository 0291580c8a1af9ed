// One ice-cream piece: a holder with a physics body that carries one scoop, swings until a touch drops it, and reports how it landed.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Sound;
using Engine;
using Engine.Animation;
using Engine.Physics2D;

namespace ChimeCall.Games;

/// <summary>
/// Swinging it is kinematic with its scoop's animation frozen; the drop makes it dynamic and starts
/// the landing check, which ends in the game's landing step or, once the piece has fallen below the
/// bottom line, in the game's ending.
/// </summary>
public sealed class Chunk : Component, ICollisionListener2D
{
    public const string TouchZoneName = "touchZone";
    /// <summary>World y below which a falling piece counts as missed.</summary>
    public const float FallLine = -6f;
    /// <summary>Squared world distance per check under which the piece counts as at rest.</summary>
    public const float RestDistanceSquared = 1e-10f;
    public const float CheckInterval = 0.1f;
    /// <summary>The touch is taken only while the piece is this close to the middle (local x).</summary>
    public const float DropBand = 800f;

    public IceCreamDepth? m_gameManager;
    public Animator? anim;
    public Rigidbody2D? rb2;
    public TouchReciever? m_touchReciever;
    public bool isLanding;
    public bool isTouch;
    public bool isAnimPlay;
    public string m_animName = "icecream_drop";
    public GameObject? m_particle;
    /// <summary>Damping from the first touch of anything on: a scoop stays where it lands instead of rocking the tower.</summary>
    public float landedDamping = 6f;

    /// <summary>The body's settings as the template sets them, before the screen's physics scale and the landing.</summary>
    private float baseGravityScale = 1f, baseLinearDamping, baseAngularDamping;

    /// <summary>Takes a scoop of a random flavour, freezes it and listens for the drop.</summary>
    public void Setting()
    {
        m_gameManager = GameObject.Parent?.GetComponent<IceCreamDepth>() ?? Objects.FindObjectOfType<IceCreamDepth>();
        var flavours = m_gameManager?.m_listChunk;
        if (flavours is { Length: > 0 })
            flavours[Runtime.Random.Next(flavours.Length)].Instantiate(GameObject);
        rb2 = GetComponent<Rigidbody2D>();
        if (rb2 != null)
        {
            (baseGravityScale, baseLinearDamping, baseAngularDamping) = (rb2.GravityScale, rb2.LinearDamping, rb2.AngularDamping);
            rb2.IsKinematic = true;
        }
        anim = GameObject.ChildCount > 1 ? GameObject.GetChild(1).GetComponent<Animator>() : null;
        if (anim != null) anim.Speed = 0;
        m_touchReciever = GameObject.Find(TouchZoneName)?.GetComponent<TouchReciever>();
        m_touchReciever?.SetOnTouchBegin(OnTouch);
    }

    /// <summary>A touch anywhere on the touch zone drops the piece, once play has begun and while it swings over the middle.</summary>
    public void OnTouch(Touch touch)
    {
        if (m_gameManager == null || !m_gameManager.isTutorialEnd) return;
        var x = Transform.LocalPosition.X;
        if (!(x >= -DropBand && x <= DropBand)) return;
        if (isTouch) return;
        MakeDynamic();
        isTouch = true;
        m_gameManager.DoTouch();
        m_touchReciever?.ClearAllEvents();
        StartStep(LandingCheck());
    }

    /// <summary>Lets gravity act (scaled so that a fall looks the same on every screen shape) on a freely moving piece.</summary>
    public void MakeDynamic()
    {
        if (rb2 == null) return;
        rb2.GravityScale = baseGravityScale * (m_gameManager?.PhysicsScale ?? 1f);
        rb2.LinearDamping = baseLinearDamping;
        rb2.AngularDamping = baseAngularDamping;
        rb2.IsKinematic = false;
    }

    /// <summary>Pushes the piece once; <paramref name="force"/> is in the units of the reference screen shape.</summary>
    public void Push(Vector2 force) => rb2?.AddForce(force * (m_gameManager?.PhysicsScale ?? 1f));

    /// <summary>Every tenth of a second: still (landed), or below the fall line (missed).</summary>
    public IEnumerator LandingCheck()
    {
        if (anim != null) anim.Speed = 1;
        while (true)
        {
            var before = Transform.Position;
            yield return new WaitSeconds(CheckInterval);
            var now = Transform.Position;
            if (new Vector2(now.X - before.X, now.Y - before.Y).LengthSquared() < RestDistanceSquared) isLanding = true;
            if (isLanding || now.Y < FallLine) break;
        }
        if (m_gameManager == null) yield break;
        // The game's steps run on the game screen: this piece may be gone before they end.
        m_gameManager.StartStep(isLanding ? m_gameManager.LandingSuccess() : m_gameManager.Ending());
    }

    /// <summary>The first touch of anything: a landing plop, the scoop's squash and a sprinkle burst.</summary>
    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (isAnimPlay || !isTouch) return;
        isAnimPlay = true;
        if (rb2 != null) rb2.LinearDamping = rb2.AngularDamping = landedDamping;
        VTSoundManager.Instance.PlaySound(IceCreamDepth.DROP + Runtime.Random.Next(1, 6), 1f);
        anim?.Play(m_animName);
        if (m_particle != null)
        {
            m_particle.SetActive(false);
            m_particle.SetActive(true);
        }
    }
}
