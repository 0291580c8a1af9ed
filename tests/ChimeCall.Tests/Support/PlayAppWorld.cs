// A headless app on the main scene with play-app bundles downloaded from the real content server, and helpers to touch it.
using System.Numerics;
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;
using Engine;

namespace ChimeCall.Tests.Support;

public sealed class PlayAppWorld : IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly LiveServer server;

    /// <param name="keys">The bundles to download and register before the main scene loads.</param>
    /// <param name="prepare">Runs on the new runtime before anything loads (stored preferences, files).</param>
    /// <param name="options">More command-line options of the app (virtual cameras, permissions).</param>
    public PlayAppWorld(string[] keys, string size = "1080x1920", int seed = 7, Action<Runtime>? prepare = null, params string[] options)
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        server = new LiveServer();
        World = new AppWorld(["--country", "US", "--size", size, "--server", server.BaseUrl, .. options]);
        Runtime.Random = new Random(seed);
        prepare?.Invoke(Runtime);
        var loader = ChimecallGameLoader.Instance;
        foreach (var key in keys) loader.LoadAssetUseAddressKey(key);
        Assert.True(World.RunUntil(() => keys.All(k => loader.GetObject(k) != null), 30), "the bundles did not arrive: " + string.Join(", ", keys));
        Runtime.Scenes.LoadScene("MainScene");
        World.Frames(3);
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public LiveServer Server => server;
    /// <summary>Seconds of one frame; <see cref="Frames"/> and the helpers below run frames of this length.</summary>
    public double FrameSeconds { get; set; } = AppWorld.Frame;

    public void Dispose()
    {
        World.Dispose();
        server.Dispose();
    }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Host.StepFrame(FrameSeconds);
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>
    /// Runs frames until the condition holds or <paramref name="maxSeconds"/> of game time pass; a
    /// little real time passes too, for work the app hands to other threads (downloads, pictures).
    /// </summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        var frame = 0;
        for (var t = 0.0; t < maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            World.Host.StepFrame(FrameSeconds);
            if (++frame % 8 == 0) Thread.Sleep(1);
        }
        return condition();
    }

    public static Rect ScreenRect(GameObject go) => ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle");

    public void Tap(Vector2 at)
    {
        Runtime.Input.FingerDown(0, at.X, at.Y);
        Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        Frames(1);
    }

    public void Tap(GameObject go) => Tap(ScreenRect(go).Center);

    /// <summary>Taps the home icon of that name and waits for the slide.</summary>
    public void OpenIcon(string icon)
    {
        Tap(GameObject.Find(icon) ?? throw new InvalidOperationException($"no icon '{icon}'"));
        Seconds(0.6);
    }

    public void Back()
    {
        Runtime.Input.KeyDown(Key.Back);
        Frames(1);
        Runtime.Input.KeyUp(Key.Back);
        Frames(1);
    }

    /// <summary>
    /// The back key as a back move: while a screen keeps surprise calls off and no surprise-call
    /// controller watches the key too, a first press only allows them again, so one more follows.
    /// </summary>
    public void BackMove()
    {
        var spentOnFlag = !AutoCall.CanRandomCall && Objects.FindObjectOfType<AutoCall>() == null;
        Back();
        if (spentOnFlag) Back();
    }

    /// <summary>
    /// The back key until the home screen is in view: while a screen keeps surprise calls off and no
    /// surprise-call controller watches the key too, the first press only allows them again.
    /// </summary>
    public void Leave()
    {
        for (var press = 0; press < 2 && SwipeTest.curState != 0; press++)
        {
            Back();
            Seconds(0.6);
        }
        Assert.Equal(0, SwipeTest.curState);
    }

    public long SoundMark => Runtime.Sounds.Count;
    public List<string> SoundsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Clip).ToList();

    /// <summary>The server's stored analytics events of a name, once at least <paramref name="count"/> have arrived.</summary>
    public List<JsonNode> AnalyticsEvents(string name, int count)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var body = Task.Run(() => Http.GetStringAsync($"{server.BaseUrl}/query/analytics?name={name}")).GetAwaiter().GetResult();
            var events = JsonNode.Parse(body)!["events"]!.AsArray().Select(e => e!).OrderBy(e => e["id"]!.GetValue<long>()).ToList();
            if (events.Count >= count || clock.Elapsed > TimeSpan.FromSeconds(20)) return events;
            Frames(2);
            Thread.Sleep(20);
        }
    }

    /// <summary>The text parameter of an analytics event.</summary>
    public static string Parameter(JsonNode e, string name) => e["params"]![name]!["value"]!.ToString();
}
