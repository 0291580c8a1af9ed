// The main scene's touch router: each finger's begin lands on one collider, whose interactive object gets begin, moves and end.
using System.Collections;
using System.Numerics;
using ChimeCall.Phone;
using Engine;
using Engine.Physics2D;

namespace ChimeCall.App;

public sealed class BaseFramework : Component
{
    public const float fReleasResTimeRate = 3.0f;
    public const int FingerSlots = 20;

    /// <summary>While set, no touch is routed (puzzles and the games menu use it).</summary>
    public static bool isTouchBen;
    /// <summary>World position of the latest touch begin or move.</summary>
    public static Vector2 curTouchPos;

    /// <summary>Slot f: the collider finger f began on; null means nothing is delivered to that finger.</summary>
    public Collider2D?[] hits = new Collider2D?[FingerSlots];
    public Collider2D? hit;
    public List<GameObject> touchObjs = new();
    /// <summary>The touch effect copied at a touch point.</summary>
    public Template? particleTest;
    // A hidden live copy of the template: a call themes it, and every touch copies it with that theme.
    private GameObject? particlePrototype;

    protected override void Start()
    {
        hits = new Collider2D?[FingerSlots];
        touchObjs = new List<GameObject>();
        isTouchBen = false;
    }

    protected override void Update()
    {
        var touches = Runtime.Input.Touches;
        // The good night and the app's alerts cover the whole screen: no finger reaches what lies under them.
        if (touches.Count == 0 || GoodNight.IsShowing || Framework.App.NativePopupOverlay.AlertIsUp)
        {
            Clear();
            return;
        }
        if (isTouchBen) return;
        foreach (var touch in touches)
        {
            // Fingers beyond the slots are not routed.
            if (touch.FingerId < 0 || touch.FingerId >= FingerSlots) continue;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Begin(touch); break;
                case TouchPhase.Moved or TouchPhase.Stationary: Move(touch); break;
                case TouchPhase.Ended: End(touch); break;
            }
        }
    }

    private void Clear()
    {
        touchObjs.Clear();
        Array.Clear(hits);
    }

    private bool ToWorld(Touch touch, out Vector2 point)
    {
        point = default;
        if (Camera.Main is not { } cam) return false;
        var w = cam.ScreenToWorldPoint(touch.Position);
        point = new Vector2(w.X, w.Y);
        return true;
    }

    private void Begin(Touch touch)
    {
        if (!ToWorld(touch, out var p)) return;
        curTouchPos = p;
        ShowTouchEffect(p);
        hit = Runtime.GetOrAddSystem<PhysicsWorld2D>().OverlapPoint(p);
        hits[touch.FingerId] = hit;
        if (hit == null) return;
        var target = hit.GameObject;
        if (touchObjs.Contains(target))
        {
            // Another finger holds this object: this finger gets nothing.
            hits[touch.FingerId] = null;
            return;
        }
        touchObjs.Add(target);
        target.GetComponent<VTBaseInteractive>()?.TouchBegenEvent();
    }

    /// <summary>The effect shows on inner screens (or after a surprise call was taken), inside the phone's screen area.</summary>
    private void ShowTouchEffect(Vector2 p)
    {
        if (particleTest == null) return;
        if (SwipeTest.curState != 2 && !AutoCall.canAutocallParticle) return;
        if (!(p.X > -5.3f && p.X < 5.3f && p.Y > -7.51f && p.Y < 7.9f)) return;
        if (ParticlePrototype() is not { } prototype) return;
        var effect = Objects.Instantiate(prototype);
        effect.Transform.Position = new Vector3(p, 0);
        effect.Transform.LocalEulerAngles = Vector3.Zero;
        effect.SetActive(true);
        StartStep(AutoCall.isMassageDepth3 ? DestroyAtEndOfFrame(effect) : DestroyLater(effect, 0.5f));
    }

    /// <summary>The touch effect as copies are made of it (made from <see cref="particleTest"/> on first use, kept hidden).</summary>
    public GameObject? ParticlePrototype()
    {
        if (particlePrototype.IsAlive() || particleTest == null) return particlePrototype;
        particlePrototype = particleTest.Instantiate(GameObject);
        if (particlePrototype == null) return null;
        particlePrototype.SetActive(false);
        return particlePrototype;
    }

    private static IEnumerator DestroyLater(GameObject effect, float seconds)
    {
        yield return new WaitSeconds(seconds);
        Objects.Destroy(effect);
    }

    private static IEnumerator DestroyAtEndOfFrame(GameObject effect)
    {
        yield return WaitEndOfFrame.Instance;
        Objects.Destroy(effect);
    }

    private void Move(Touch touch)
    {
        if (ToWorld(touch, out var p)) curTouchPos = p;
        if (hits[touch.FingerId] is { } c && c.IsAlive())
            c.GetComponent<VTBaseInteractive>()?.TouchMovedEvent();
    }

    private void End(Touch touch)
    {
        if (hits[touch.FingerId] is not { } c || !c.IsAlive()) return;
        if (c.GetComponent<VTBaseInteractive>() is not { } interactive) return;
        interactive.TouchEndedEvent();
        touchObjs.Remove(c.GameObject);
    }
}
