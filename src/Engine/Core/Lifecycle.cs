// Drives component lifecycles: activation cascades, start queues, update lists and deferred destruction.
namespace Engine;

/// <summary>
/// Keeps the lists the frame loop iterates. A component is "live" (OnEnable ran) exactly while it
/// is enabled, awake, not destroyed, and its object is active in the hierarchy.
/// </summary>
public sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Component> updateList = new();
    private readonly List<Component> lateUpdateList = new();
    private readonly List<Component> fixedUpdateList = new();
    private readonly List<Component> startQueue = new();
    private readonly List<object> destroyQueue = new();
    private Component[] buffer = new Component[64];

    internal Lifecycle(Runtime runtime) => this.runtime = runtime;

    public int LiveUpdateCount => updateList.Count;

    // ---- activation ----

    /// <summary>Recomputes active-in-hierarchy below <paramref name="root"/> and runs Awake/OnEnable/OnDisable as needed.</summary>
    internal void ObjectActivationChanged(GameObject root)
    {
        var parentActive = root.Parent == null ? root.Scene != null : root.Parent.ActiveInHierarchy;
        Propagate(root, parentActive);
    }

    private void Propagate(GameObject go, bool parentActive)
    {
        if (go.IsDestroyed) return;
        var nowActive = parentActive && go.ActiveSelf;
        var was = go.ActiveInHierarchy;
        go.ActiveInHierarchy = nowActive;
        if (nowActive && !was)
        {
            // Parents wake before children, components in the order they were added.
            foreach (var c in go.Components.ToArray()) Refresh(c);
            foreach (var child in go.Children.ToArray()) Propagate(child, true);
        }
        else if (!nowActive && was)
        {
            runtime.Steps.StopAllOn(go);
            foreach (var c in go.Components.ToArray()) Refresh(c);
            foreach (var child in go.Children.ToArray()) Propagate(child, false);
        }
    }

    /// <summary>
    /// Wakes a freshly built tree (a loaded scene, a copied template): every active flag is settled
    /// first, so that look-ups by name in any Awake see the whole tree as the file describes it;
    /// then components wake parents first, in file order.
    /// </summary>
    internal void ActivateBuilt(IReadOnlyList<GameObject> roots)
    {
        foreach (var root in roots)
            SetFlags(root, root.Parent == null ? root.Scene != null : root.Parent.ActiveInHierarchy);
        foreach (var root in roots) WakeTree(root);
    }

    private static void SetFlags(GameObject go, bool parentActive)
    {
        go.ActiveInHierarchy = parentActive && go.ActiveSelf;
        foreach (var child in go.Children) SetFlags(child, go.ActiveInHierarchy);
    }

    private void WakeTree(GameObject go)
    {
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        foreach (var c in go.Components.ToArray()) Refresh(c);
        foreach (var child in go.Children.ToArray()) WakeTree(child);
    }

    internal void ComponentAdded(Component c) => Refresh(c);

    internal void ComponentEnabledChanged(Component c) => Refresh(c);

    /// <summary>Brings one component's live state in line with its object and flags.</summary>
    private void Refresh(Component c)
    {
        if (c is Transform || c.Life == ObjectLife.Destroyed) return;
        var go = c.GameObjectOrNull;
        if (go == null) return;
        if (go.ActiveInHierarchy && !c.Awoken)
        {
            c.Awoken = true;
            Guard(c, c.Awake);
            if (c.Life == ObjectLife.Destroyed || !go.ActiveInHierarchy) return;
        }
        var shouldBeLive = c.Awoken && c.Enabled && go.ActiveInHierarchy && c.Life != ObjectLife.Destroyed;
        if (shouldBeLive == c.Live) return;
        c.Live = shouldBeLive;
        var info = c.TypeInfo;
        if (shouldBeLive)
        {
            if (info.HasUpdate) updateList.Add(c);
            if (info.HasLateUpdate) lateUpdateList.Add(c);
            if (info.HasFixedUpdate) fixedUpdateList.Add(c);
            if (!c.Started) startQueue.Add(c);
            Guard(c, c.OnEnable);
        }
        else
        {
            if (info.HasUpdate) updateList.Remove(c);
            if (info.HasLateUpdate) lateUpdateList.Remove(c);
            if (info.HasFixedUpdate) fixedUpdateList.Remove(c);
            Guard(c, c.OnDisable);
        }
    }

    // ---- per-frame stages ----

    internal void RunStarts()
    {
        // Starts queued while starting (a Start that adds components) run in the same pass.
        for (var i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            if (c.Started || !c.Live) continue;
            c.Started = true;
            Guard(c, c.Start);
        }
        startQueue.Clear();
    }

    internal void RunFixedUpdates() => RunList(fixedUpdateList, static c => c.FixedUpdate());
    internal void RunUpdates() => RunList(updateList, static c => c.Update());
    internal void RunLateUpdates() => RunList(lateUpdateList, static c => c.LateUpdate());

    private void RunList(List<Component> list, Action<Component> call)
    {
        var n = list.Count;
        if (buffer.Length < n) buffer = new Component[Math.Max(n, buffer.Length * 2)];
        list.CopyTo(buffer);
        for (var i = 0; i < n; i++)
        {
            var c = buffer[i];
            buffer[i] = null!;
            // Disabled or destroyed earlier in this pass, or not started yet (added during the pass).
            if (!c.Live || !c.Started) continue;
            try { call(c); }
            catch (Exception e) { runtime.Log.Exception(e, c); }
        }
    }

    private void Guard(Component c, Action action)
    {
        // Lifecycle calls can come from code outside a frame (a test adding a component); awaits they begin still belong to the engine thread.
        using var scope = runtime.MainThread.Enter();
        try { action(); }
        catch (Exception e) { runtime.Log.Exception(e, c); }
    }

    // ---- destruction ----

    internal void Destroy(GameObject go)
    {
        if (go.Life != ObjectLife.Alive) return;
        go.Life = ObjectLife.Destroying;
        destroyQueue.Add(go);
    }

    internal void Destroy(Component c)
    {
        if (c is Transform) throw new InvalidOperationException("a transform goes only with its object");
        if (c.Life != ObjectLife.Alive) return;
        c.Life = ObjectLife.Destroying;
        destroyQueue.Add(c);
    }

    /// <summary>Carries out every Destroy of this frame (and those that OnDestroy calls raise).</summary>
    internal void FlushDestroys()
    {
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            switch (destroyQueue[i])
            {
                case GameObject go: DestroyNow(go); break;
                case Component c: DestroyNow(c); break;
            }
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys at once: OnDisable for live components, OnDestroy for awoken ones, children first detached with their parent.</summary>
    internal void DestroyNow(GameObject go)
    {
        if (go.Life == ObjectLife.Destroyed) return;
        go.Life = ObjectLife.Destroying;
        runtime.Steps.StopAllOn(go);
        go.DetachFromParent();
        go.ClearParentInternal();
        TearDown(go);
    }

    private void TearDown(GameObject go)
    {
        go.ActiveInHierarchy = false;
        foreach (var c in go.Components.ToArray()) Refresh(c);
        foreach (var child in go.Children.ToArray())
        {
            runtime.Steps.StopAllOn(child);
            TearDown(child);
        }
        foreach (var c in go.Components.ToArray())
        {
            if (c is Transform) continue;
            var wasAwoken = c.Awoken;
            c.Life = ObjectLife.Destroyed;
            if (wasAwoken) Guard(c, c.OnDestroy);
        }
        go.Life = ObjectLife.Destroyed;
        go.Transform.Life = ObjectLife.Destroyed;
        go.Scene = null;
    }

    private void DestroyNow(Component c)
    {
        if (c.Life == ObjectLife.Destroyed) return;
        var go = c.GameObjectOrNull;
        if (go == null || go.IsDestroyed) { c.Life = ObjectLife.Destroyed; return; }
        runtime.Steps.StopAll(c);
        c.Life = ObjectLife.Destroying;
        if (c.Live)
        {
            c.Live = false;
            updateList.Remove(c);
            lateUpdateList.Remove(c);
            fixedUpdateList.Remove(c);
            Guard(c, c.OnDisable);
        }
        c.Life = ObjectLife.Destroyed;
        if (c.Awoken) Guard(c, c.OnDestroy);
        go.RemoveComponentInternal(c);
    }
}
