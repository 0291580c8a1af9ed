// The touch notifications UI components can take from the event system, one interface each.
namespace Engine.UI;

/// <summary>A finger went down on this object (or a child without a press handler of its own).</summary>
public interface IPointerDownHandler { void OnPointerDown(PointerEventData pointer); }

/// <summary>The finger that went down on this object was lifted (anywhere), cancelled, or turned into a drag of another object.</summary>
public interface IPointerUpHandler { void OnPointerUp(PointerEventData pointer); }

/// <summary>Pressed and released over the same object without becoming another object's drag.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData pointer); }

/// <summary>A finger went down on an object that may be dragged (before the drag threshold is passed).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData pointer); }

public interface IBeginDragHandler { void OnBeginDrag(PointerEventData pointer); }

public interface IDragHandler { void OnDrag(PointerEventData pointer); }

public interface IEndDragHandler { void OnEndDrag(PointerEventData pointer); }
