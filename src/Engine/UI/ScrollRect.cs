// A scroll view: the content moves under a viewport by dragging, keeps gliding, and stays inside its bounds.
using System.Numerics;

namespace Engine.UI;

public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// <see cref="Content"/> must be a child of <see cref="Viewport"/> (the scroll view's own rectangle
/// when empty). Dragging moves the content with the finger; on release it glides on with
/// <see cref="DecelerationRate"/> (the part of the speed kept after one second). Clamped keeps the
/// content's edges from entering the viewport; elastic lets them in while dragging and springs
/// them back. Content smaller than the viewport rests at its top-left.
/// </summary>
public sealed class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 dragStartPointer;
    private Vector2 dragStartContent;
    private Vector2 previousContent;
    private bool dragging;
    private Vector2 springVelocity;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Elastic;
    /// <summary>Seconds the elastic spring takes to settle, roughly.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas pixels per second the content is moving at.</summary>
    public Vector2 Velocity { get; set; }
    public UserEvent<Vector2> OnValueChanged { get; set; } = new();
    public bool IsDragging => dragging;

    private RectTransform ViewRect => Viewport.IsAlive() ? Viewport : GameObject.RectTransform!;

    /// <summary>0 at the left/bottom, 1 at the right/top, per axis; NaN-free for content that fits.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (!Content.IsAlive()) return Vector2.Zero;
            var (cMin, cMax) = ContentBounds();
            var (vMin, vMax) = ViewBounds();
            float N(int a) => (cMax[a] - cMin[a]) - (vMax[a] - vMin[a]) is var range && range > 0.01f ? (vMin[a] - cMin[a]) / range : 0f;
            return new Vector2(N(0), N(1));
        }
        set
        {
            if (!Content.IsAlive()) return;
            var (cMin, cMax) = ContentBounds();
            var (vMin, vMax) = ViewBounds();
            var offset = Vector2.Zero;
            for (var a = 0; a < 2; a++)
            {
                var range = (cMax[a] - cMin[a]) - (vMax[a] - vMin[a]);
                if (range <= 0) continue;
                var wanted = vMin[a] - value[a] * range;
                offset[a] = wanted - cMin[a];
            }
            Move(offset);
        }
    }

    public void OnInitializePotentialDrag(PointerEventData pointer) => Velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData pointer)
    {
        // From the press point, so the content stays under the finger once the drag threshold is passed.
        if (!Content.IsAlive() || !TryLocal(pointer.PressPosition, out dragStartPointer)) return;
        dragStartContent = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (!dragging || !Content.IsAlive() || !TryLocal(pointer.Position, out var local)) return;
        var target = dragStartContent + (local - dragStartPointer);
        if (!Horizontal) target.X = Content.AnchoredPosition.X;
        if (!Vertical) target.Y = Content.AnchoredPosition.Y;
        SetContent(target);
        var overshoot = Overshoot(Vector2.Zero);
        if (MovementType == ScrollMovement.Clamped) Move(overshoot);
        else if (MovementType == ScrollMovement.Elastic && overshoot != Vector2.Zero)
        {
            // Pulling past the edge moves the content less and less.
            var view = ViewBounds();
            var size = view.Max - view.Min;
            var damped = new Vector2(Rubber(-overshoot.X, size.X), Rubber(-overshoot.Y, size.Y));
            Move(overshoot + damped);
        }
    }

    public void OnEndDrag(PointerEventData pointer) => dragging = false;

    protected internal override void OnDisable() => dragging = false;

    protected internal override void LateUpdate()
    {
        if (!Content.IsAlive()) return;
        var dt = Runtime.Clock.UnscaledDeltaTime;
        if (dt <= 0) return;
        var position = Content.AnchoredPosition;
        if (!dragging)
        {
            var overshoot = Overshoot(Vector2.Zero);
            var step = Vector2.Zero;
            var velocity = Velocity;
            for (var a = 0; a < 2; a++)
            {
                if (MovementType == ScrollMovement.Elastic && MathF.Abs(overshoot[a]) > 0.01f)
                {
                    var current = position[a];
                    var sv = springVelocity[a];
                    var next = SmoothDamp(current, current + overshoot[a], ref sv, Elasticity, dt);
                    springVelocity = a == 0 ? springVelocity with { X = sv } : springVelocity with { Y = sv };
                    step[a] = next - current;
                    velocity[a] = 0;
                }
                else if (Inertia && MathF.Abs(velocity[a]) > 1f)
                {
                    velocity[a] *= MathF.Pow(DecelerationRate, dt);
                    step[a] = velocity[a] * dt;
                }
                else velocity[a] = 0;
            }
            Velocity = velocity;
            if (step != Vector2.Zero) Move(step);
            if (MovementType == ScrollMovement.Clamped) Move(Overshoot(Vector2.Zero));
        }
        else if (Inertia)
        {
            var frameVelocity = (Content.AnchoredPosition - previousContent) / dt;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, Math.Min(1f, dt * 10f));
        }
        if (Content.AnchoredPosition != previousContent) OnValueChanged.Invoke(NormalizedPosition);
        previousContent = Content.AnchoredPosition;
    }

    /// <summary>The move that would bring the content back inside its bounds after moving it by <paramref name="delta"/>.</summary>
    private Vector2 Overshoot(Vector2 delta)
    {
        var (cMin, cMax) = ContentBounds();
        cMin += delta;
        cMax += delta;
        var (vMin, vMax) = ViewBounds();
        var result = Vector2.Zero;
        for (var a = 0; a < 2; a++)
        {
            if (a == 0 ? !Horizontal : !Vertical) continue;
            var contentSize = cMax[a] - cMin[a];
            var viewSize = vMax[a] - vMin[a];
            if (contentSize <= viewSize)
                result[a] = a == 0 ? vMin[a] - cMin[a] : vMax[a] - cMax[a];
            else if (cMin[a] > vMin[a]) result[a] = vMin[a] - cMin[a];
            else if (cMax[a] < vMax[a]) result[a] = vMax[a] - cMax[a];
        }
        return result;
    }

    private (Vector2 Min, Vector2 Max) ViewBounds()
    {
        var r = ViewRect.Rect;
        return (new Vector2(r.X, r.Y), new Vector2(r.XMax, r.YMax));
    }

    /// <summary>The content's rectangle in the viewport's local space.</summary>
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        var view = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in Content!.GetWorldCorners())
        {
            var p = view.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        return (min, max);
    }

    private void Move(Vector2 delta)
    {
        if (delta == Vector2.Zero) return;
        SetContent(Content!.AnchoredPosition + delta);
    }

    private void SetContent(Vector2 p)
    {
        if (Content!.AnchoredPosition != p) Content.AnchoredPosition = p;
    }

    private bool TryLocal(Vector2 screen, out Vector2 local)
    {
        local = default;
        if (GetComponentInParent<Canvas>() is not { } canvas) return false;
        var p = ViewRect.InverseTransformPoint(canvas.ScreenToWorld(screen));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    private static float Rubber(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * dt;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        var result = target + (change + temp) * exp;
        if (target - current > 0 == result > target) { result = target; velocity = 0; }
        return result;
    }
}
