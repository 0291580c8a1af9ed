// A headless app on the main scene for the call tests: optionally on the real content server (contents list read first), with helpers for the list, the call and the surprise screens.
using System.Diagnostics;
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Framework.Content;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace ChimeCall.Tests.Calls;

public sealed class CallWorld : IDisposable
{
    private readonly List<string> log = new();

    /// <summary>
    /// A run on <paramref name="dataPath"/>. With <paramref name="server"/> the patcher first reads the
    /// contents list from it, as the title does, so the call list knows the eight videos.
    /// </summary>
    public CallWorld(string dataPath, string? server = null, string size = "1080x1920", params string[] extra)
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        DataPath = dataPath;
        var args = new List<string> { "--headless", "--data", dataPath, "--resources", AppWorld.ResourcesRoot, "--size", size,
            "--language", "en", "--country", "US", "--camera", "virtual", "--grant", "camera", "--server", server ?? ContentDelivery.PatcherTests.Offline };
        args.AddRange(extra);
        Host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(AppWorld.LaterWins(args)));
        Runtime.Log.LineWritten += line => { lock (log) log.Add(line.Text); };
        if (server != null)
        {
            var patch = Runtime.GlobalSteps.StartStep(VTPatcherModule.VTPatchInit());
            Assert.True(RunUntil(() => patch.IsDone), "the patcher did not finish");
        }
        Runtime.Scenes.LoadScene("MainScene");
        Frames(3);
        Assert.Equal(8, CallVideoPlayer.instance?.SongPaths.Count);
    }

    public HeadlessHost Host { get; }
    public Runtime Runtime => Host.Runtime;
    public string DataPath { get; }
    public string Dlc => Path.Combine(DataPath, VTPatcherLocalFileManager.localFolderName, VTContentsDownloader.downloadFolderName);

    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) Host.StepFrame();
    }

    public void Seconds(double seconds) => Host.Advance(seconds);

    /// <summary>Runs frames, with real time passing for network answers, until the condition holds; false after <paramref name="realSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, double realSeconds = 30)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < realSeconds)
        {
            if (condition()) return true;
            Host.StepFrame();
            Thread.Sleep(1);
        }
        return condition();
    }

    public static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    public CallDepth List => Objects.FindObjectOfType<CallDepth>(true) ?? throw new InvalidOperationException("no call list");
    public GameObject Button(int n) => List.callBtns[n];
    public bool IsWhite(int n) => Button(n).GetComponent<Image>()!.Color == Color.White && Button(n).GetComponent<Button>()!.Interactable;
    public bool IsGrey(int n) => Button(n).GetComponent<Image>()!.Color == CallDepth.Grey && !Button(n).GetComponent<Button>()!.Interactable;
    public bool BarShown(int n) => Button(n).FindChild(CallDepth.DownloadBarName)!.ActiveSelf;
    public int DownloadSuccess => Runtime.Preferences.GetInt(CallDepth.DownloadSuccessKey, 0);

    public CallVideoPlayer Player => CallVideoPlayer.instance ?? throw new InvalidOperationException("no call video player");
    public CallWait Calling => CallWait.Instance ?? throw new InvalidOperationException("no calling screen");
    public AutoCall Surprise => AutoCall.Instance ?? throw new InvalidOperationException("no surprise-call controller");

    public void Tap(GameObject go)
    {
        var at = (ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle")).Center;
        Runtime.Input.FingerDown(0, at.X, at.Y);
        Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        Frames(1);
    }

    /// <summary>Taps the call icon and waits for the slide.</summary>
    public void OpenList()
    {
        Tap(Obj("Call"));
        Seconds(0.5);
        Assert.True(List.GameObject.ActiveInHierarchy);
    }

    /// <summary>The back key, pressed for one frame and released.</summary>
    public void Back()
    {
        Runtime.Input.KeyDown(Key.Back);
        Frames(1);
        Runtime.Input.KeyUp(Key.Back);
        Frames(1);
    }

    public List<string> SoundsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Clip).ToList();
    /// <summary>The resource paths of the clips started since <paramref name="mark"/> (language folders included).</summary>
    public List<string> SoundPathsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Path).ToList();

    /// <summary>Puts a call video (and the marker of <paramref name="checksum"/>) into the download folder, as a finished download leaves them.</summary>
    public void PlaceVideo(int n, string file, string checksum = "local")
    {
        Directory.CreateDirectory(Dlc);
        File.Copy(file, Path.Combine(Dlc, $"{n}_EN.mp4"), overwrite: true);
        File.WriteAllBytes(Path.Combine(Dlc, $"{n}_EN_{checksum}_.bin"), []);
    }

    /// <summary>The analytics events of that name the server has stored so far.</summary>
    public static List<JsonNode> QueryAnalytics(ContentDelivery.LiveServer server, string name) => Task.Run(async () =>
    {
        using var http = new HttpClient();
        var body = JsonNode.Parse(await http.GetStringAsync($"{server.BaseUrl}/query/analytics?name={Uri.EscapeDataString(name)}"))!;
        return body["events"]!.AsArray().Select(e => e!).ToList();
    }).GetAwaiter().GetResult();

    /// <summary>Runs frames until the server has stored an analytics event of that name (at most 15 s of real time).</summary>
    public List<JsonNode> WaitForAnalytics(ContentDelivery.LiveServer server, string name)
    {
        List<JsonNode> events = [];
        RunUntil(() => (events = QueryAnalytics(server, name)).Count > 0, 15);
        return events;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Draws the values it was given, in order, then repeats the last (the surprise controller's choices in tests).</summary>
public sealed class FixedRandom(params int[] values) : Random
{
    private int next;

    public override int Next(int minValue, int maxValue) => Math.Clamp(values[Math.Min(next++, values.Length - 1)], minValue, maxValue - 1);
}
