// One finger's state as the UI event system tracks it from press to release.
using System.Numerics;

namespace Engine.UI;

public sealed class PointerEventData
{
    public int FingerId { get; internal set; }
    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    /// <summary>The object whose press handler took the press (or which takes the click).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object being dragged (or that will be once the threshold is passed).</summary>
    public GameObject? PointerDrag { get; internal set; }
    internal GameObject? PointerClick { get; set; }
    /// <summary>The topmost touch target under the finger now.</summary>
    public GameObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The topmost touch target under the finger when it went down.</summary>
    public GameObject? PointerPressRaycast { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool EligibleForClick { get; internal set; }
    /// <summary>Set by a potential-drag handler that wants the drag to start at once.</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The canvas under the finger at the press, for converting positions.</summary>
    public Canvas? PressCanvas { get; internal set; }
}
