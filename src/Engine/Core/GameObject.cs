// A node of the scene tree: name, tag, active flag, ordered children and components.
using System.Diagnostics.CodeAnalysis;

namespace Engine;

public sealed class GameObject
{
    private readonly List<GameObject> children = new();
    private readonly List<Component> components = new();
    private GameObject? parent;
    private bool activeSelf = true;
    private string name;

    /// <summary>Makes a root object in the runtime's active scene (a rect transform when <paramref name="rect"/>).</summary>
    public GameObject(string name, GameObject? parent = null, bool rect = false)
        : this(Runtime.Current, name, rect)
    {
        if (parent != null) SetParent(parent, false);
        else Runtime.Scenes.AttachRoot(this, Runtime.Scenes.ActiveScene);
        Runtime.Lifecycle.ObjectActivationChanged(this);
    }

    /// <summary>Builds an object without placing it anywhere; used by loaders, which place and activate it themselves.</summary>
    internal GameObject(Runtime runtime, string name, bool rect)
    {
        Runtime = runtime;
        this.name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Bind(this);
        components.Add(Transform);
    }

    public Runtime Runtime { get; }
    public string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }
    public Transform Transform { get; private set; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene { get; internal set; }
    public GameObject? Parent => parent;
    public IReadOnlyList<GameObject> Children => children;
    public int ChildCount => children.Count;
    public IReadOnlyList<Component> Components => components;

    public bool ActiveSelf => activeSelf;
    /// <summary>Active itself and every ancestor active; only such objects update and are found by name.</summary>
    public bool ActiveInHierarchy { get; internal set; }

    internal ObjectLife Life { get; set; } = ObjectLife.Alive;
    /// <summary>False once the engine has destroyed the object (at the end of the frame Destroy was called in).</summary>
    public bool IsDestroyed => Life == ObjectLife.Destroyed;
    /// <summary>Destroy was called; the object goes at the end of this frame.</summary>
    public bool IsDestroying => Life != ObjectLife.Alive;

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        Runtime.Lifecycle.ObjectActivationChanged(this);
    }

    /// <summary>Moves this object under <paramref name="newParent"/> (null: a root of its scene) at the end of its children.</summary>
    public void SetParent(GameObject? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent && (newParent != null || Scene != null)) return;
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{newParent!.Name}'");
        var world = worldPositionStays ? Transform.WorldMatrixSnapshot() : (System.Numerics.Matrix4x4?)null;
        DetachFromParent();
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            SetSceneRecursive(newParent.Scene);
        }
        else
        {
            Runtime.Scenes.AttachRoot(this, Scene ?? Runtime.Scenes.ActiveScene);
        }
        if (world is { } w) Transform.SetWorldMatrixKeepingLocal(w);
        Transform.MarkDirty();
        Runtime.Lifecycle.ObjectActivationChanged(this);
    }

    internal void DetachFromParent()
    {
        if (parent != null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in children) c.SetSceneRecursive(scene);
    }

    internal void AddChildInternal(GameObject child)
    {
        child.parent = this;
        children.Add(child);
        child.Scene = Scene;
    }

    internal void ClearParentInternal() => parent = null;

    public int GetSiblingIndex() => parent != null ? parent.children.IndexOf(this) : Scene?.RootIndex(this) ?? -1;

    public void SetSiblingIndex(int index)
    {
        if (parent == null) { Scene?.MoveRoot(this, index); return; }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public GameObject GetChild(int index) => children[index];

    /// <summary>A direct child by name, active or not.</summary>
    public GameObject? FindChild(string childName) => children.FirstOrDefault(c => c.Name == childName);

    /// <summary>A descendant by a '/'-separated path of names relative to this object, active or not.</summary>
    public GameObject? FindPath(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>The path of names from the scene root down to this object.</summary>
    public string Path => parent == null ? Name : parent.Path + "/" + Name;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches <paramref name="component"/>; it is created (Awake) and enabled now if the object is active, else when it first becomes active.</summary>
    public Component AddComponent(Component component) => AddComponent(component, true);

    internal Component AddComponent(Component component, bool runLifecycle)
    {
        if (component.GameObjectOrNull != null) throw new InvalidOperationException("component already attached");
        if (component is Engine.Transform t)
        {
            // A rect transform replaces the plain transform, keeping its values.
            if (t is Engine.RectTransform rt && this.Transform is not Engine.RectTransform)
            {
                rt.CopyFrom(Transform);
                components[0] = rt;
                Transform = rt;
                rt.Bind(this);
                return rt;
            }
            throw new InvalidOperationException($"'{Name}' already has a transform");
        }
        component.Attach(this);
        components.Add(component);
        if (runLifecycle) Runtime.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponentInternal(Component component) => components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>The first matching component on this object or a descendant (depth first, this object first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        into.AddRange(components.OfType<T>());
        foreach (var child in children) child.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var go = this; go != null; go = go.parent)
        {
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>This object and all its descendants, depth first, parents before children.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in children.ToArray())
            foreach (var d in child.SelfAndDescendants())
                yield return d;
    }

    /// <summary>Destroys the object and its descendants at the end of the frame.</summary>
    public void Destroy() => Runtime.Lifecycle.Destroy(this);

    /// <summary>Keeps the object (a root) alive across single scene loads.</summary>
    public void DontDestroyOnLoad() => Runtime.Scenes.MoveToPersistent(this);

    public override string ToString() => $"GameObject({Name})";

    /// <summary>The first active object with this name, searching every loaded scene depth first.</summary>
    public static GameObject? Find(string nameOrPath) => Runtime.Current.Scenes.FindActive(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Runtime.Current.Scenes.AllObjects(false).FirstOrDefault(o => o.Tag == tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => Runtime.Current.Scenes.AllObjects(false).Where(o => o.Tag == tag).ToArray();
}

internal enum ObjectLife { Alive, Destroying, Destroyed }
