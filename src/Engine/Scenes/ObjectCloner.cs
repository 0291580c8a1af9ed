// Copies a live object tree, remapping references that point inside it to the copies.
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>
/// Duplicates a live object tree in two passes. CopyTree builds the new objects and blank
/// components and records each original with its copy in a map; CopyFields then fills the
/// components, and Remap swaps references through that map. The map has to be complete before the
/// first field is copied, because a field may point anywhere in the tree. The copy is attached and
/// activated only after that. Objects wraps this and other engine calls in short static helpers.
/// </summary>
public static class ObjectCloner
{
    /// <summary>
    /// Copies <paramref name="original"/> and its descendants under <paramref name="parent"/> (or as a root
    /// of the active scene). Each component's fields are copied; a field that points to an object or
    /// component inside the original tree points to its copy; lists and arrays are copied, not shared;
    /// event handlers are not copied. The copy wakes at once if it is active.
    /// </summary>
    public static GameObject Clone(GameObject original, GameObject? parent = null)
    {
        var runtime = original.Runtime;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(runtime, original, map);
        // Object pairs fail the Component test, and transforms are skipped because CopyTransform
        // has already carried their values over.
        foreach (var (from, to) in map)
            if (from is Component src && to is Component dst && src is not Transform)
                CopyFields(src, dst, map);
        if (parent != null) parent.AddChildInternal(copy);
        else
        {
            var scene = runtime.Scenes.ActiveScene;
            scene.AddRoot(copy);
            copy.SetSceneRecursive(scene);
        }
        copy.Transform.MarkDirty();
        // Activation comes last, so lifecycle code meets filled fields and an object that already
        // has its place in the tree.
        runtime.Lifecycle.ActivateBuilt([copy]);
        return copy;
    }

    /// <summary>
    /// Recurses depth first. Destroyed children and components get no map entry, so a field that
    /// points to one keeps pointing to the original.
    /// </summary>
    private static GameObject CopyTree(Runtime runtime, GameObject src, Dictionary<object, object> map)
    {
        var dst = new GameObject(runtime, src.Name, src.Transform is RectTransform) { Tag = src.Tag, Layer = src.Layer };
        dst.ActiveInHierarchy = false;
        if (!src.ActiveSelf) dst.SetActive(false);
        CopyTransform(src.Transform, dst.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.Components)
        {
            if (c is Transform || c.IsDestroyed) continue;
            // Needs a public parameterless constructor on the component type; CreateInstance
            // throws without one.
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Enabled = c.Enabled;
            dst.AddComponent(clone, runLifecycle: false);
            map[c] = clone;
        }
        foreach (var child in src.Children)
        {
            if (child.IsDestroyed) continue;
            dst.AddChildInternal(CopyTree(runtime, child, map));
        }
        return dst;
    }

    private static void CopyTransform(Transform src, Transform dst)
    {
        // CopyTree gives the copy a rect exactly when the source has one, so the two sides match
        // in kind.
        if (src is RectTransform s && dst is RectTransform d)
        {
            d.AnchorMin = s.AnchorMin; d.AnchorMax = s.AnchorMax; d.Pivot = s.Pivot;
            d.SizeDelta = s.SizeDelta; d.AnchoredPosition = s.AnchoredPosition;
        }
        else dst.LocalPosition = src.LocalPosition;
        dst.LocalEulerAngles = src.LocalEulerAngles;
        dst.LocalScale = src.LocalScale;
    }

    private static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields, so each level is read on its
        // own. The walk stops before Component, whose own state is not copied here; CopyTree sets
        // Enabled.
        for (var t = src.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && !f.FieldType.IsValueType && IsCollection(f.FieldType)) { CopyIntoReadonlyCollection(f, src, dst, map); continue; }
                // Other readonly fields keep what the copy's own constructor gave them.
                if (f.IsInitOnly || f.IsDefined(typeof(NotSerializedAttribute))) continue;
                // A field-like event is stored in a delegate field; copying it would make the copy
                // call the original's subscribers.
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                f.SetValue(dst, Remap(f.GetValue(src), map));
            }
        }
    }

    private static bool IsCollection(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    private static void CopyIntoReadonlyCollection(FieldInfo f, Component src, Component dst, Dictionary<object, object> map)
    {
        if (f.GetValue(src) is IList from && f.GetValue(dst) is IList to)
        {
            // The constructor may have filled the list already: with 2 default items and 3 in the
            // source, skipping this would leave 5.
            to.Clear();
            foreach (var item in from) to.Add(Remap(item, map));
        }
    }

    /// <summary>
    /// Arrays and lists are rebuilt item by item, recursively. With one child of the tree, a null
    /// and an outside object, the result holds the child's copy, null and the same outside object.
    /// Values that reach the default case are returned as they are, so a plain class instance is
    /// shared.
    /// </summary>
    private static object? Remap(object? value, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case GameObject or Component: return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr:
                var copy = Array.CreateInstance(arr.GetType().GetElementType()!, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(Remap(arr.GetValue(i), map), i);
                return copy;
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                var newList = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) newList.Add(Remap(item, map));
                return newList;
            default: return value;
        }
    }
}

/// <summary>Shorthands for making and removing objects, the way screens usually write it.</summary>
public static class Objects
{
    public static GameObject? Instantiate(Template? template, GameObject? parent = null) =>
        template == null ? null : template.Instantiate(parent);

    public static GameObject Instantiate(GameObject original, GameObject? parent = null) => ObjectCloner.Clone(original, parent);

    public static void Destroy(GameObject? gameObject)
    {
        if (gameObject.IsAlive()) gameObject.Destroy();
    }

    public static void Destroy(Component? component)
    {
        if (component.IsAlive()) component.Destroy();
    }

    public static void DontDestroyOnLoad(GameObject gameObject) => gameObject.DontDestroyOnLoad();

    /// <summary>
    /// Searches the scenes of the current runtime, whereas Clone works in the runtime of the object
    /// it is given.
    /// </summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectOfType<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        Runtime.Current.Scenes.FindObjectsOfType<T>(includeInactive);
}
