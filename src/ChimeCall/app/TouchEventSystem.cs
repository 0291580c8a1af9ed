// Routes each finger to the first touch receiver under it at touch begin, then sends it drags and the end.
using Engine;
using Engine.Physics2D;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Update hands touches to Route, which picks Begin, Drag or End by phase. They share fingerIdMap:
/// Begin stores the receiver, Drag and End look it up, and End removes it. No hit test follows
/// Begin, so a finger that slides off its receiver still belongs to it, and one that began on no
/// receiver is ignored until it begins again.
/// </summary>
public sealed class TouchEventSystem : Component
{
    public bool isActive = true;
    public bool enableMultiTouch;
    public Dictionary<int, TouchReciever> fingerIdMap = new();

    protected override void Update()
    {
        var touches = Runtime.Input.Touches;
        // The good night and the app's alerts cover the whole screen: no finger reaches what lies under them.
        if (GoodNight.IsShowing || Framework.App.NativePopupOverlay.AlertIsUp) touches = [];
        if (isActive && touches.Count > 0)
        {
            if (enableMultiTouch)
            {
                for (var i = 0; i < touches.Count; i++)
                {
                    if (EventSystem.IsPointerOverGameObject(i)) continue;
                    Route(touches[i]);
                }
            }
            else Route(touches[0]);
        }
        else if (fingerIdMap.Count > 0) ClearTouches();
    }

    private void Route(Touch touch)
    {
        switch (touch.Phase)
        {
            case TouchPhase.Began: Begin(touch); break;
            case TouchPhase.Moved or TouchPhase.Stationary: Drag(touch); break;
            default: End(touch); break;
        }
    }

    private void Begin(Touch touch)
    {
        if (Camera.Main is not { } cam) return;
        var world = cam.ScreenToWorldPoint(touch.Position);
        var hits = Runtime.GetOrAddSystem<PhysicsWorld2D>().OverlapPointAll(new System.Numerics.Vector2(world.X, world.Y));
        foreach (var collider in hits)
        {
            // A collider without a receiver does not block: with hits [wall, bell], the bell gets
            // the finger.
            if (!collider.IsAlive() || collider.GetComponent<TouchReciever>() is not { } receiver) continue;
            fingerIdMap[touch.FingerId] = receiver;
            // An inactive receiver still claims the finger, so receivers later in the hits get
            // nothing.
            if (receiver.isActive) receiver.onTouchBegin.Invoke(touch);
            return;
        }
    }

    private void Drag(Touch touch)
    {
        // The receiver's own begin handler sets isTouchBegan, so activating it after a skipped
        // begin does not start drags.
        if (fingerIdMap.TryGetValue(touch.FingerId, out var r) && r.IsAlive() && r.isActive && r.isTouchBegan)
            r.onTouchDrag.Invoke(touch);
    }

    private void End(Touch touch)
    {
        if (!fingerIdMap.TryGetValue(touch.FingerId, out var r)) return;
        if (r.IsAlive() && r.isActive && r.isTouchBegan) r.onTouchEnd.Invoke(touch);
        // Runs even when the end was not delivered, so no entry outlives its finger's end.
        fingerIdMap.Remove(touch.FingerId);
    }

    public void ClearTouches() => fingerIdMap.Clear();
}
