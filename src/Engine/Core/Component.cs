// Base of everything attached to a GameObject, with the lifecycle the frame loop drives.
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Lifecycle: Awake (once, when the object is first active) → OnEnable → Start (just before the
/// first Update) → Update / LateUpdate / FixedUpdate each frame → OnDisable → OnDestroy.
/// Override only what you need: the runtime calls an update method only on types that override it.
/// </summary>
public abstract class Component
{
    private GameObject? gameObject;
    private bool enabled = true;

    internal bool Awoken;
    internal bool Started;
    /// <summary>OnEnable has run and OnDisable has not since: the component is live.</summary>
    internal bool Live;
    internal ObjectLife Life = ObjectLife.Alive;
    internal ComponentTypeInfo TypeInfo => typeInfo ??= ComponentTypeInfo.Of(GetType());
    private ComponentTypeInfo? typeInfo;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    internal GameObject? GameObjectOrNull => gameObject;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag => GameObject.Tag;

    /// <summary>A disabled component keeps its steps but gets no updates (as its owner expects).</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            gameObject?.Runtime.Lifecycle.ComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => Live;
    public bool IsDestroyed => Life == ObjectLife.Destroyed || gameObject == null || gameObject.IsDestroyed;

    internal void Attach(GameObject owner) => gameObject = owner;
    internal void Detach() => gameObject = null;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- timed steps ----

    /// <summary>Starts an iterator routine on this component; it runs to its first wait now and resumes once per frame.</summary>
    public TimedStep StartStep(IEnumerator routine) => Runtime.Steps.Start(this, routine);

    /// <summary>Starts a step that calls <paramref name="action"/> after <paramref name="seconds"/> of scaled time.</summary>
    public TimedStep Invoke(Action action, float seconds) => StartStep(InvokeLater(action, seconds));

    private static IEnumerator InvokeLater(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }

    public void StopStep(TimedStep? step) => step?.Stop();
    public void StopAllSteps() => Runtime.Steps.StopAll(this);

    // ---- convenience look-ups on the owner ----

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    /// <summary>Removes this component at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.Destroy(this);

    public override string ToString() => $"{GetType().Name}({gameObject?.Name})";
}

/// <summary>Life checks that treat null and engine-destroyed objects alike: "an object the engine has destroyed counts as empty".</summary>
public static class LifeChecks
{
    public static bool IsAlive([NotNullWhen(true)] this GameObject? gameObject) => gameObject != null && !gameObject.IsDestroyed;
    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component != null && !component.IsDestroyed;
}
