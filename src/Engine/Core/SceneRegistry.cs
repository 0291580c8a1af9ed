// The loaded scenes, look-ups across them, and single/background scene loading.
namespace Engine;

/// <summary>
/// One active scene plus the persistent holder. Loading a scene "single" destroys every object
/// that was not kept across loads, then builds the new scene; it happens at the start of the
/// next frame, so the caller's frame finishes in the old scene.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Runtime runtime;
    private readonly List<SceneLoadOperation> pending = new();

    internal SceneRegistry(Runtime runtime)
    {
        this.runtime = runtime;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
    }

    public Scene ActiveScene { get; private set; }
    public Scene Persistent { get; }

    /// <summary>Finds scene files by name; the runtime's resources by default ("Scenes/NAME").</summary>
    public Func<string, SceneFileData?>? SceneSource { get; set; }

    /// <summary>Raised after a scene has been built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    internal void AttachRoot(GameObject go, Scene scene)
    {
        go.DetachFromParent();
        go.ClearParentInternal();
        go.SetSceneRecursive(scene);
        scene.AddRoot(go);
    }

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Parent != null) go.SetParent(null);
        if (go.Scene == Persistent) return;
        go.Scene?.RemoveRoot(go);
        go.SetSceneRecursive(Persistent);
        Persistent.AddRoot(go);
    }

    /// <summary>Every object of the active and persistent scenes, depth first in scene order.</summary>
    public IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var scene in new[] { ActiveScene, Persistent })
            foreach (var root in scene.RootObjects.ToArray())
                foreach (var go in root.SelfAndDescendants())
                    if (!go.IsDestroyed && (includeInactive || go.ActiveInHierarchy))
                        yield return go;
    }

    /// <summary>An active object by name, or by a path of names from a root ("Canvas_BG/Parant/Depth1").</summary>
    public GameObject? FindActive(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var trimmed = nameOrPath.TrimStart('/');
            var first = trimmed.Split('/')[0];
            foreach (var scene in new[] { ActiveScene, Persistent })
                foreach (var root in scene.RootObjects)
                {
                    if (root.Name != first) continue;
                    var found = root.FindPath(trimmed[first.Length..]);
                    if (found is { ActiveInHierarchy: true }) return found;
                }
            return null;
        }
        return AllObjects(false).FirstOrDefault(o => o.Name == nameOrPath);
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class =>
        AllObjects(includeInactive).SelectMany(o => o.GetComponents<T>()).ToList();

    // ---- loading ----

    /// <summary>Loads the scene as the single scene at the start of the next frame.</summary>
    public SceneLoadOperation LoadScene(string name)
    {
        var op = new SceneLoadOperation(name) { AllowSceneActivation = true };
        pending.Add(op);
        return op;
    }

    /// <summary>Reads the scene in the background; it replaces the current one once <see cref="SceneLoadOperation.AllowSceneActivation"/> is set.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = new SceneLoadOperation(name);
        op.Reading = Task.Run(() => Resolve(name));
        pending.Add(op);
        return op;
    }

    private SceneFileData? Resolve(string name)
    {
        var source = SceneSource ?? (n => runtime.Resources.Load<SceneAsset>("Scenes/" + n)?.Data);
        return source(name);
    }

    /// <summary>Advances pending loads; called at the start of every frame.</summary>
    internal void ProcessPending()
    {
        if (pending.Count == 0) return;
        foreach (var op in pending.ToArray())
        {
            if (op.Data == null && op.Failed == null)
            {
                try
                {
                    if (op.Reading == null) op.Data = Resolve(op.SceneName);
                    else if (op.Reading.IsCompleted) op.Data = op.Reading.Result;
                    else continue;
                    if (op.Data == null) op.Failed = $"scene '{op.SceneName}' was not found";
                }
                catch (Exception e)
                {
                    op.Failed = e.InnerException?.Message ?? e.Message;
                }
                if (op.Failed != null)
                {
                    runtime.Log.Error($"[Error] scene load failed: {op.Failed}");
                    op.Complete();
                    pending.Remove(op);
                    continue;
                }
                op.Progress = 0.9f;
            }
            if (!op.AllowSceneActivation) continue;
            pending.Remove(op);
            Activate(op.SceneName, op.Data!);
            op.Progress = 1f;
            op.Complete();
        }
    }

    private void Activate(string name, SceneFileData data)
    {
        // Everything not kept across loads goes now, before the new scene wakes.
        foreach (var root in ActiveScene.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
        ActiveScene = new Scene(name);
        SceneBuilder.BuildScene(runtime, data, ActiveScene, runtime.Resources);
        SceneLoaded?.Invoke(ActiveScene);
    }

    /// <summary>Destroys every object of the active and persistent scenes at once (the end of a run).</summary>
    internal void DestroyAll()
    {
        foreach (var scene in new[] { ActiveScene, Persistent })
            foreach (var root in scene.RootObjects.ToArray()) runtime.Lifecycle.DestroyNow(root);
    }

    /// <summary>Builds <paramref name="data"/> as the active scene at once (tests, the first scene of a host).</summary>
    public void LoadSceneNow(string name, SceneFileData data) => Activate(name, data);
}

/// <summary>The progress of a scene load; a timed step can wait on it.</summary>
public sealed class SceneLoadOperation : IWaitCondition
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    /// <summary>0 until read, 0.9 while activation is held, 1 when the scene is in place.</summary>
    public float Progress { get; internal set; }
    public bool AllowSceneActivation { get; set; }
    public bool IsDone { get; private set; }
    public string? Failed { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    internal Task<SceneFileData?>? Reading;
    internal SceneFileData? Data;

    bool IWaitCondition.KeepWaiting => !IsDone;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}
