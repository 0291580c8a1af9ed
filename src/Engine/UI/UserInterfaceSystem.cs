// Per-runtime UI service: fits canvases, runs layout, and turns touches into UI pointer events.
using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Made by the first canvas. Each frame, after input and before updates, it fits every canvas to the
/// screen, lays out layout groups, then routes touches: the topmost touch target under a finger
/// (last drawn wins; overlay canvases above camera-space ones) gets the press; a finger that moves
/// farther than <see cref="DragThreshold"/> pixels starts a drag of the nearest draggable object
/// above the target, which takes the press away from a different pressed object (no click then).
/// </summary>
public sealed class UserInterfaceSystem : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly Dictionary<int, PointerEventData> pointers = new();
    private readonly Dictionary<int, GameObject?> overUi = new();
    private readonly List<Graphic> graphicScratch = new();

    public override int Order => -50;
    /// <summary>Pixels a finger must travel before a press becomes a drag.</summary>
    public float DragThreshold { get; set; } = 10f;
    public IReadOnlyList<Canvas> Canvases => canvases;

    public static UserInterfaceSystem For(Runtime runtime) => runtime.GetOrAddSystem<UserInterfaceSystem>();
    public static UserInterfaceSystem? Of(Runtime runtime) => runtime.GetSystem<UserInterfaceSystem>();

    internal void Register(Canvas canvas) { if (!canvases.Contains(canvas)) canvases.Add(canvas); }
    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    public override void BeforeUpdate()
    {
        PrepareCanvases();
        RoutePointers();
    }

    /// <summary>Fits the canvases and runs layout; also called just before drawing so late changes show.</summary>
    public void PrepareCanvases()
    {
        foreach (var canvas in canvases.ToArray())
        {
            if (!canvas.IsActiveAndEnabled || canvas.IsDestroyed) continue;
            canvas.FitToScreen();
            if (canvas.IsRoot) LayoutPass.Run(canvas.GameObject);
        }
    }

    /// <summary>Whether the finger's current position lies over a UI touch target this frame.</summary>
    public bool IsPointerOverUserInterface(int fingerId) => overUi.TryGetValue(fingerId, out var go) && go != null;

    /// <summary>The topmost UI touch target under the finger this frame, or null.</summary>
    public GameObject? ObjectUnderPointer(int fingerId) => overUi.GetValueOrDefault(fingerId);

    // ---- hit testing ----

    /// <summary>Root canvases topmost first: overlays by descending order, then camera-space ones in reverse draw order.</summary>
    public List<Canvas> CanvasesTopmostFirst()
    {
        var roots = canvases.Where(c => c.IsActiveAndEnabled && !c.IsDestroyed && c.IsRoot).ToList();
        var overlays = RenderSystem.OverlayDrawOrder(Runtime).Where(roots.Contains).Reverse();
        var world = RenderSystem.WorldDrawOrder(Runtime).OfType<Canvas>().Where(roots.Contains).Reverse();
        return overlays.Concat(world).ToList();
    }

    /// <summary>Every touch target under a screen point, topmost first.</summary>
    public List<RaycastHit> RaycastAll(Vector2 screen)
    {
        var hits = new List<RaycastHit>();
        foreach (var canvas in CanvasesTopmostFirst())
        {
            var world = canvas.ScreenToWorld(screen);
            graphicScratch.Clear();
            CollectTargets(canvas.GameObject, world, true, graphicScratch);
            for (var i = graphicScratch.Count - 1; i >= 0; i--) hits.Add(new RaycastHit(graphicScratch[i].GameObject, graphicScratch[i], canvas));
        }
        return hits;
    }

    /// <summary>The topmost touch target under a screen point, or null.</summary>
    public RaycastHit? Raycast(Vector2 screen)
    {
        foreach (var canvas in CanvasesTopmostFirst())
        {
            var world = canvas.ScreenToWorld(screen);
            graphicScratch.Clear();
            CollectTargets(canvas.GameObject, world, true, graphicScratch);
            if (graphicScratch.Count > 0) return new RaycastHit(graphicScratch[^1].GameObject, graphicScratch[^1], canvas);
        }
        return null;
    }

    /// <summary>Hit graphics in draw order; groups that do not block and masks that exclude the point prune subtrees.</summary>
    private static void CollectTargets(GameObject go, Vector3 world, bool blocks, List<Graphic> into)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case RectMask { IsActiveAndEnabled: true } m when !m.Contains(world):
                    return;
            }
        }
        if (blocks)
            for (var i = 0; i < components.Count; i++)
                if (components[i] is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(world))
                    into.Add(graphic);
        var children = go.Children;
        for (var i = 0; i < children.Count; i++) CollectTargets(children[i], world, blocks, into);
    }

    // ---- routing ----

    private void RoutePointers()
    {
        overUi.Clear();
        var touches = Runtime.Input.Touches;
        if (touches.Count == 0 && pointers.Count == 0) return;
        foreach (var touch in touches.ToArray())
        {
            var hit = canvases.Count > 0 ? Raycast(touch.Position) : null;
            overUi[touch.FingerId] = hit?.GameObject;
            switch (touch.Phase)
            {
                case TouchPhase.Began: Press(touch, hit); break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary: Move(touch, hit); break;
                case TouchPhase.Ended: Release(touch, hit, cancelled: false); break;
                case TouchPhase.Canceled: Release(touch, hit, cancelled: true); break;
            }
        }
        // Fingers the input no longer reports (lost between frames) end without a click.
        foreach (var id in pointers.Keys.Where(id => touches.All(t => t.FingerId != id)).ToList())
        {
            var p = pointers[id];
            pointers.Remove(id);
            EndPointer(p, clicked: null);
        }
    }

    private void Press(Touch touch, RaycastHit? hit)
    {
        if (pointers.Remove(touch.FingerId, out var stale)) EndPointer(stale, clicked: null);
        var target = hit?.GameObject;
        var p = new PointerEventData
        {
            FingerId = touch.FingerId,
            Position = touch.Position,
            PressPosition = touch.Position,
            PointerCurrentRaycast = target,
            PointerPressRaycast = target,
            PressCanvas = hit?.Canvas,
            EligibleForClick = true,
        };
        pointers[touch.FingerId] = p;
        if (target == null) return;
        var press = EventRouting.Send<IPointerDownHandler>(target, h => h.OnPointerDown(p));
        p.PointerClick = EventRouting.FindHandler<IPointerClickHandler>(target);
        p.PointerPress = press ?? p.PointerClick;
        p.PointerDrag = EventRouting.FindHandler<IDragHandler>(target);
        if (p.PointerDrag != null) EventRouting.SendTo<IInitializePotentialDragHandler>(p.PointerDrag, h => h.OnInitializePotentialDrag(p));
    }

    private void Move(Touch touch, RaycastHit? hit)
    {
        if (!pointers.TryGetValue(touch.FingerId, out var p)) return;
        p.Delta = touch.Position - p.Position;
        p.Position = touch.Position;
        p.PointerCurrentRaycast = hit?.GameObject;
        if (p.PointerDrag == null) return;
        if (!p.Dragging && (!p.UseDragThreshold || Vector2.Distance(p.PressPosition, p.Position) >= DragThreshold))
        {
            p.Dragging = true;
            EventRouting.SendTo<IBeginDragHandler>(p.PointerDrag, h => h.OnBeginDrag(p));
            if (p.PointerPress != null && p.PointerPress != p.PointerDrag)
            {
                // The drag belongs to a container (a scroll view): the pressed button lets go, no click.
                EventRouting.SendTo<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
                p.PointerPress = null;
                p.EligibleForClick = false;
            }
        }
        if (p.Dragging && p.Delta != Vector2.Zero) EventRouting.SendTo<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
    }

    private void Release(Touch touch, RaycastHit? hit, bool cancelled)
    {
        if (!pointers.Remove(touch.FingerId, out var p)) return;
        p.Delta = touch.Position - p.Position;
        p.Position = touch.Position;
        p.PointerCurrentRaycast = hit?.GameObject;
        if (p.Dragging && p.Delta != Vector2.Zero && p.PointerDrag != null) EventRouting.SendTo<IDragHandler>(p.PointerDrag, h => h.OnDrag(p));
        GameObject? clicked = null;
        if (!cancelled && p.EligibleForClick && p.PointerClick != null && hit != null
            && EventRouting.FindHandler<IPointerClickHandler>(hit.Value.GameObject) == p.PointerClick)
            clicked = p.PointerClick;
        EndPointer(p, clicked);
    }

    private static void EndPointer(PointerEventData p, GameObject? clicked)
    {
        if (p.PointerPress != null) EventRouting.SendTo<IPointerUpHandler>(p.PointerPress, h => h.OnPointerUp(p));
        if (clicked != null) EventRouting.SendTo<IPointerClickHandler>(clicked, h => h.OnPointerClick(p));
        if (p.Dragging && p.PointerDrag != null) EventRouting.SendTo<IEndDragHandler>(p.PointerDrag, h => h.OnEndDrag(p));
        p.Dragging = false;
        p.PointerPress = null;
    }
}

/// <summary>One touch target hit by a ray from the screen.</summary>
public readonly record struct RaycastHit(GameObject GameObject, Graphic Graphic, Canvas Canvas);
