// A runtime for one test: temporary data folder, fixed 60 fps frames, helpers to load scene text.
namespace Engine.Tests.Support;

/// <summary>
/// Gives a test an engine runtime whose data and preferences live in a folder with a random name,
/// so two worlds do not share files. A test builds one, loads scene JSON, then moves time on
/// through Frames or Seconds, so its frame counts do not depend on the wall clock. Recorder
/// components can be added to log lifecycle calls for the test to compare. Disposal ends the
/// runtime, then removes the folder.
/// </summary>
public sealed class TestWorld : IDisposable
{
    public const double Frame = 1.0 / 60.0;

    public TestWorld(IEnumerable<string>? resourceRoots = null)
    {
        DataPath = Path.Combine(Path.GetTempPath(), "engine-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataPath);
        Runtime = new Runtime(new RuntimeOptions
        {
            DataPath = DataPath,
            PreferencesFile = Path.Combine(DataPath, "preferences.json"),
            ResourceRoots = (resourceRoots ?? Array.Empty<string>()).ToList(),
        });
    }

    public Runtime Runtime { get; }
    public string DataPath { get; }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Runtime.Tick(Frame);
    }

    /// <summary>
    /// Rounds to whole frames: 0.5 s gives 30 ticks, 0.01 s gives 1 (0.6 rounded) and 0.005 s gives
    /// none (0.3 rounded).
    /// </summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Frame));

    public void LoadScene(string json, string name = "test")
    {
        Runtime.MakeCurrent();
        Runtime.Scenes.LoadSceneNow(name, SceneFileData.Parse(json, name + ".scene.json"));
    }

    public GameObject Find(string nameOrPath) =>
        Runtime.Scenes.FindActive(nameOrPath) ?? throw new InvalidOperationException($"no active object '{nameOrPath}'");

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataPath, recursive: true); } catch (IOException) { }
    }

    /// <summary>The repository root (the folder holding ChimeCall.slnx).</summary>
    public static string RepositoryRoot() => AppProcess.RepositoryRoot();
}

/// <summary>Writes every lifecycle call it receives into a shared journal, tagged with its name.</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Starts as a list of this recorder's own; give several recorders the same list to see their
    /// calls in one order.
    /// </summary>
    public List<string> journal = new();
    public string label = "r";
    public Action<Recorder>? onUpdate;

    private void Note(string what) => journal.Add($"{label}.{what}");
    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() { Note("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}
