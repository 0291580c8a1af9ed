// The scene-facing face of the UI event system: drag threshold and pointer-over-UI questions.
namespace Engine.UI;

/// <summary>
/// Optional in a scene (the UI routes touches without it); put one in to set the drag threshold.
/// The static members answer for the calling thread's runtime.
/// </summary>
public sealed class EventSystem : Component
{
    private float dragThreshold = 10f;

    public float DragThreshold
    {
        get => dragThreshold;
        set { dragThreshold = value; if (GameObjectOrNull != null) UserInterfaceSystem.For(Runtime).DragThreshold = value; }
    }

    protected internal override void Awake() => UserInterfaceSystem.For(Runtime).DragThreshold = dragThreshold;

    /// <summary>Whether finger <paramref name="fingerId"/> is over a UI touch target this frame.</summary>
    public static bool IsPointerOverGameObject(int fingerId) =>
        Runtime.HasCurrent && UserInterfaceSystem.Of(Runtime.Current) is { } ui && ui.IsPointerOverUserInterface(fingerId);

    /// <summary>The first finger, as mouse-style code asks.</summary>
    public static bool IsPointerOverGameObject() => IsPointerOverGameObject(0);
}
