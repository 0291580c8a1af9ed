// Builds live objects from scene and template data: objects first, then fields, then activation.
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Turns parsed scene or template data into live objects: Build creates objects and components,
/// BindAll sets component fields, and activation runs last. Binding waits for the whole tree, so a
/// field may refer to an object listed later in the file. Each file gets its own BuildContext,
/// which indexes objects by path and queues components for binding. A nested template's objects and
/// queue are merged into the outer context, but its references still resolve in its own file.
/// Exceptions from Build or BindAll arise before anything is attached to the scene or the given
/// parent.
/// </summary>
internal static class SceneBuilder
{
    /// <summary>
    /// The outermost file has depth 0 and the check refuses at 16, so 16 nested levels can be built
    /// and a 17th throws. Without the limit, a template containing itself would recurse until the
    /// stack ran out.
    /// </summary>
    private const int MaxTemplateDepth = 16;

    public static void BuildScene(Runtime runtime, SceneFileData data, Scene scene, IAssetSource source)
    {
        var ctx = new BuildContext(runtime, data, source, 0);
        ctx.Build();
        ctx.BindAll();
        foreach (var root in ctx.Roots)
        {
            scene.AddRoot(root);
            root.SetSceneRecursive(scene);
        }
        // Runs after the loop, so the file's roots have all joined the scene before the first one
        // wakes.
        runtime.Lifecycle.ActivateBuilt(ctx.Roots);
    }

    public static GameObject BuildTemplate(Runtime runtime, Template template, GameObject? parent)
    {
        var ctx = new BuildContext(runtime, template.Data, template.Source, 0);
        ctx.Build();
        ctx.BindAll();
        // Template's constructor rejects data without exactly one root, so index 0 exists and is
        // the whole tree.
        var root = ctx.Roots[0];
        if (parent != null) parent.AddChildInternal(root);
        else
        {
            var scene = runtime.Scenes.ActiveScene;
            scene.AddRoot(root);
            root.SetSceneRecursive(scene);
        }
        root.Transform.MarkDirty();
        runtime.Lifecycle.ActivateBuilt([root]);
        return root;
    }

    /// <summary>One pass over one file; nested templates get their own context and hand back their objects.</summary>
    private sealed class BuildContext(Runtime runtime, SceneFileData data, IAssetSource source, int depth)
    {
        private readonly Dictionary<string, GameObject> byPath = new(StringComparer.Ordinal);
        /// <summary>
        /// Path is the entry's path in the Owner's file, which may differ from the object's path in
        /// the outer context.
        /// </summary>
        private readonly List<(Component Component, ComponentEntry Entry, string Path, BuildContext Owner)> toBind = new();

        public List<GameObject> Roots { get; } = new();
        private string File => data.SourcePath;
        private IAssetSource Source => source;

        public void Build()
        {
            // File order matters: a parent or override target is found only if an earlier entry
            // has built it.
            foreach (var entry in data.Objects)
            {
                if (entry.IsOverride)
                {
                    var target = Lookup(entry.Path) ?? throw new SceneFileException(data.SourcePath, entry.Path, "override target not found");
                    Apply(target, entry);
                    continue;
                }
                GameObject? parent = null;
                if (entry.ParentPath != null)
                    parent = Lookup(entry.ParentPath) ?? throw new SceneFileException(data.SourcePath, entry.Path, $"parent '{entry.ParentPath}' not found");

                GameObject go;
                if (entry.Template != null)
                {
                    // BuildNested registers the instance under the entry's path, so the root takes
                    // the entry's name to agree with it.
                    go = BuildNested(entry);
                    go.Name = entry.Name;
                }
                else
                {
                    // Under a rect, objects are laid out by rects too (UI), unless a template says otherwise.
                    go = new GameObject(runtime, entry.Name, entry.Rect != null || parent?.Transform is RectTransform);
                    go.ActiveInHierarchy = false;
                }
                if (parent != null) parent.AddChildInternal(go);
                else Roots.Add(go);
                if (entry.Template == null) Register(entry.Path, go); // a template's copy registered itself with its children
                Apply(go, entry);
            }
        }

        private GameObject BuildNested(ObjectEntry entry)
        {
            if (depth >= MaxTemplateDepth)
                throw new SceneFileException(data.SourcePath, entry.Path, $"templates nested deeper than {MaxTemplateDepth} (a template that contains itself?)");
            // The file's own asset source is tried first, then the built-in resources.
            var template = source.Load<Template>(entry.Template!)
                ?? runtime.Resources.Load<Template>(entry.Template!)
                ?? throw new SceneFileException(data.SourcePath, entry.Path, $"template '{entry.Template}' not found in {source.Describe()}");
            var nested = new BuildContext(runtime, template.Data, template.Source, depth + 1);
            // Only Build runs here; the nested bindings are handed to the outer context, whose
            // BindAll covers the merged queue.
            nested.Build();
            var root = nested.Roots[0];
            // The instance's inner objects become addressable under this entry's path.
            var rootPath = template.Data.Objects.First(o => o.ParentPath == null && !o.IsOverride).Path;
            foreach (var (path, go) in nested.byPath)
            {
                // With template root "Row" and entry path "Canvas/Row2", "Row" becomes
                // "Canvas/Row2" and "Row/Label" becomes "Canvas/Row2/Label". The extra 1 skips the
                // slash.
                var rel = path == rootPath ? "" : path[(rootPath.Length + 1)..];
                Register(rel.Length == 0 ? entry.Path : entry.Path + "/" + rel, go);
            }
            // Queued before the entry's own components are applied, so values from the entry are
            // bound later and win over the template's.
            toBind.AddRange(nested.toBind);
            return root;
        }

        private void Register(string path, GameObject go)
        {
            // The file itself was checked when it was read; this catches an entry named like an object its parent's template made.
            if (!byPath.TryAdd(path, go))
                throw new SceneFileException(data.SourcePath, path, "two siblings have this name (one of them from a template); sibling names must be unique");
        }

        private GameObject? Lookup(string path) => byPath.GetValueOrDefault(path);

        /// <summary>
        /// A null property means the key was absent, so the object keeps its present value, such as
        /// one set by its template.
        /// </summary>
        private void Apply(GameObject go, ObjectEntry entry)
        {
            if (entry.Tag != null) go.Tag = entry.Tag;
            if (entry.Layer is { } layer) go.Layer = layer;
            if (entry.Active is { } active) SetActiveQuietly(go, active);
            ApplyTransform(go, entry);
            foreach (var ce in entry.Components)
            {
                var type = TypeResolver.FindComponent(ce.Type, out var problem)
                           ?? throw new SceneFileException(data.SourcePath, entry.Path, problem!);
                Component component;
                if (typeof(Transform).IsAssignableFrom(type))
                {
                    // An object keeps the transform it was built with, so an entry of a transform
                    // type only queues fields for that one.
                    component = go.Transform;
                }
                else
                {
                    // An entry for a type the object already has (from its template) edits that component.
                    component = entry.Template != null || entry.IsOverride ? go.GetComponent(type) ?? Add(go, type) : Add(go, type);
                }
                // Fields are not set yet, since objects they refer to may not have been built.
                toBind.Add((component, ce, entry.Path, this));
            }
        }

        private static Component Add(GameObject go, Type type) => go.AddComponent((Component)Activator.CreateInstance(type)!, runLifecycle: false);

        private static void SetActiveQuietly(GameObject go, bool active)
        {
            // Before activation nothing is live, so flipping the flag runs no lifecycle.
            if (go.ActiveSelf != active) go.SetActive(active);
        }

        private void ApplyTransform(GameObject go, ObjectEntry e)
        {
            var t = go.Transform;
            var where = e.Path;
            if (e.Rect != null)
            {
                if (t is not RectTransform rt) throw new SceneFileException(data.SourcePath, where, "\"rect\" on an object made from a template without a rect");
                // Keys apply in file order, so "anchorMin" after "anchors" replaces just the
                // minimum corner.
                foreach (var (key, value) in e.Rect)
                {
                    switch (key)
                    {
                        case "anchorMin": rt.AnchorMin = Values.Vec2(value, data.SourcePath, where); break;
                        case "anchorMax": rt.AnchorMax = Values.Vec2(value, data.SourcePath, where); break;
                        case "anchors":
                            var a = Values.Vec2(value, data.SourcePath, where);
                            rt.AnchorMin = a; rt.AnchorMax = a; break;
                        case "pivot": rt.Pivot = Values.Vec2(value, data.SourcePath, where); break;
                        case "position": rt.AnchoredPosition = Values.Vec2(value, data.SourcePath, where); break;
                        case "size": rt.SizeDelta = Values.Vec2(value, data.SourcePath, where); break;
                        default: throw new SceneFileException(data.SourcePath, where, $"unknown rect key '{key}'");
                    }
                }
            }
            if (e.Position != null)
            {
                var p = Values.Vec3(e.Position, data.SourcePath, where);
                // On a rect, "position" counts only when "rect" is absent, and z is dropped: [0,
                // 55, 0] gives an anchored position of (0, 55).
                if (t is RectTransform r && e.Rect == null) r.AnchoredPosition = new Vector2(p.X, p.Y);
                else if (t is not RectTransform) t.LocalPosition = p;
            }
            // A single number turns around z: 90 becomes (0, 0, 90).
            if (e.Rotation != null)
                t.LocalEulerAngles = e.Rotation is JsonValue ? new Vector3(0, 0, Values.Float(e.Rotation, data.SourcePath, where)) : Values.Vec3(e.Rotation, data.SourcePath, where);
            // A single number scales the three axes alike: 2 becomes (2, 2, 2).
            if (e.Scale != null)
                t.LocalScale = e.Scale is JsonValue ? new Vector3(Values.Float(e.Scale, data.SourcePath, where)) : Values.Vec3(e.Scale, data.SourcePath, where, defaultZ: 1f);
        }

        /// <summary>
        /// Called on the outermost context only. Each entry is resolved through its owner's file,
        /// look-up and asset source, so a reference written in a template still uses that
        /// template's paths after the instance is placed deeper in another tree.
        /// </summary>
        public void BindAll()
        {
            foreach (var (component, entry, path, owner) in toBind)
                FieldBinder.Bind(component, entry, new BindScope(owner.File, path, owner.Lookup, owner.Source, runtime));
        }
    }
}

/// <summary>What field values are resolved against: the file's objects and its asset source.</summary>
internal sealed record BindScope(string File, string ObjectPath, Func<string, GameObject?> Lookup, IAssetSource Assets, Runtime Runtime);
