// A headless app on the main scene with the ice-cream bundle downloaded from the real content server, and helpers to play.
using System.Net.Http;
using System.Numerics;
using System.Text.Json.Nodes;
using ChimeCall.App;
using ChimeCall.Games;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.IceCream;

public sealed class IceCreamWorld : IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly LiveServer server;

    /// <param name="tutorialsShown">The stored count of games that showed the how-to popup (3 or more: none).</param>
    public IceCreamWorld(string size = "1080x1920", int tutorialsShown = IceCreamDepth.TutorialGames, int seed = 7)
    {
        AutoCall.ResetFlags();
        SwipeTest.curState = 0;
        SwipeTest.swipeStep = null;
        server = new LiveServer();
        World = new AppWorld("--country", "US", "--size", size, "--server", server.BaseUrl);
        Runtime.Random = new Random(seed);
        Runtime.Preferences.SetInt(IceCreamDepth.FirstGameKey, tutorialsShown);
        var loader = ChimecallGameLoader.Instance;
        loader.LoadAssetUseAddressKey("icecream");
        Assert.True(World.RunUntil(() => loader.GetObject("icecream") != null, 30), "the icecream bundle did not arrive");
        Runtime.Scenes.LoadScene("MainScene");
        World.Frames(3);
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    /// <summary>Seconds of one frame; <see cref="Frames"/> and the helpers below run frames of this length.</summary>
    public double FrameSeconds { get; set; } = AppWorld.Frame;

    public void Dispose()
    {
        World.Dispose();
        server.Dispose();
    }

    public IceCreamDepth? Screen => Objects.FindObjectOfType<IceCreamDepth>();
    public IceCreamDepth Game => Screen ?? throw new InvalidOperationException("no ice-cream screen");
    public GameObject Stack => Game.Stack!;
    /// <summary>The pieces of the tower, bottom first.</summary>
    public List<Chunk> Tower => Stack.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<Chunk>()!).ToList();
    public GameObject Score => Game.Score!;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Host.StepFrame(FrameSeconds);
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / FrameSeconds - 1e-6));

    /// <summary>Runs frames until the condition holds or <paramref name="maxSeconds"/> of game time pass.</summary>
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10)
    {
        for (var t = 0.0; t < maxSeconds; t += FrameSeconds)
        {
            if (condition()) return true;
            World.Host.StepFrame(FrameSeconds);
        }
        return condition();
    }

    /// <summary>Taps the home icon and waits until the first piece swings (or the how-to popup is up).</summary>
    public IceCreamDepth Open()
    {
        Tap(ScreenRect(GameObject.Find("IceCream")!).Center);
        Assert.True(RunUntil(() => Screen is { } s && (s.swing != null || s.m_tutorialPopUp is { ActiveSelf: true })), "the game did not start");
        return Game;
    }

    /// <summary>
    /// The back key until the home screen is in view: while a screen keeps surprise calls off and no
    /// surprise-call controller watches the key too, the first press only allows them again.
    /// </summary>
    public void Leave()
    {
        for (var press = 0; press < 2 && ChimeCall.App.SwipeTest.curState != 0; press++)
        {
            Runtime.Input.KeyDown(Key.Back);
            Frames(1);
            Runtime.Input.KeyUp(Key.Back);
            Frames(1);
            Seconds(0.6);
        }
        Assert.Equal(0, ChimeCall.App.SwipeTest.curState);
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

    /// <summary>A point on the play area away from every button.</summary>
    public Vector2 PlaySpot => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.8f);

    /// <summary>Game seconds from the last drop until its piece landed or the game ended.</summary>
    public double LastFallSeconds { get; private set; }

    /// <summary>
    /// Waits until the swinging piece is within <paramref name="near"/> local units of <paramref name="x"/>
    /// (the finger lands a frame later), drops it, and waits until it has landed or the game has ended.
    /// Returns true when it joined the tower.
    /// </summary>
    public bool DropAt(float x, float near = 40)
    {
        var game = Game;
        Assert.True(RunUntil(() => game.swing != null && game.nowChunk is { isTouch: false } swinging
            && MathF.Abs(swinging.Transform.LocalPosition.X - x) < near, 20), "the piece never swung past " + x);
        return DropNow(game.nowChunk!);
    }

    /// <summary>Stops the swing with the piece exactly at <paramref name="x"/> and drops it there.</summary>
    public bool DropExactlyAt(float x)
    {
        var piece = HoldAt(x);
        return DropNow(piece);
    }

    /// <summary>Stops the swing and holds the current piece at local x (the swing's height).</summary>
    public Chunk HoldAt(float x)
    {
        var game = Game;
        Assert.True(RunUntil(() => game.swing != null && game.nowChunk is { isTouch: false }, 10), "no piece swings");
        game.StopStep(game.swing!);
        var piece = game.nowChunk!;
        Engine.Tweening.Tweens.KillTweens(piece.Transform);
        var p = piece.Transform.LocalPosition;
        piece.Transform.LocalPosition = p with { X = x };
        return piece;
    }

    private bool DropNow(Chunk piece)
    {
        var game = Game;
        var before = Tower.Count;
        Runtime.Input.FingerDown(0, PlaySpot.X, PlaySpot.Y);
        Frames(1);
        Runtime.Input.FingerUp(0, PlaySpot.X, PlaySpot.Y);
        Assert.True(piece.isTouch, "the touch did not drop the piece");
        var dropped = Runtime.Clock.Time;
        Assert.True(RunUntil(() => piece.isLanding || Score.ActiveSelf, 20), "the piece neither landed nor ended the game");
        LastFallSeconds = Runtime.Clock.Time - dropped;
        return piece.isLanding && Tower.Count == before + 1;
    }

    /// <summary>Waits until the next piece swings (after a landing that climbs the view, that takes two seconds).</summary>
    public void WaitForNextPiece()
    {
        var game = Game;
        Assert.True(RunUntil(() => game.swing != null && game.nowChunk is { isTouch: false }, 5), "no next piece");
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
}
