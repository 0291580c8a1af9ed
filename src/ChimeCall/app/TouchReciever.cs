// A touchable object's receiver: the finger router delivers begin, drag and end to its handler lists.
using Engine;

namespace ChimeCall.App;

public sealed class TouchReciever : Component
{
    public bool isActive = true;
    public TouchEvent onTouchBegin = new();
    public TouchEvent onTouchDrag = new();
    public TouchEvent onTouchEnd = new();

    /// <summary>A begin was delivered and its end has not been yet.</summary>
    public bool isTouchBegan { get; private set; }

    protected override void Awake() => AddFlagHandlers();

    private void AddFlagHandlers()
    {
        // These come first, before any handler code adds later.
        onTouchBegin.AddListener(_ => isTouchBegan = true);
        onTouchEnd.AddListener(_ => isTouchBegan = false);
    }

    public TouchReciever SetOnTouchBegin(Action<Touch> handler) { onTouchBegin.AddListener(handler); return this; }
    public TouchReciever SetOnTouchDrag(Action<Touch> handler) { onTouchDrag.AddListener(handler); return this; }
    public TouchReciever SetOnTouchEnd(Action<Touch> handler) { onTouchEnd.AddListener(handler); return this; }

    public void ClearAllEvents()
    {
        onTouchBegin.RemoveAllListeners();
        onTouchDrag.RemoveAllListeners();
        onTouchEnd.RemoveAllListeners();
        AddFlagHandlers();
    }
}
