// A headless app on the main scene with the ice-cream bundle downloaded from the real content server, and helpers to play.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Games;
using ChimeCall.Phone;
using ChimeCall.Tests.ContentDelivery;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.IceCream;

public sealed class IceCreamWorld : IDisposable
{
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
    public string ServerUrl => server.BaseUrl;
    public LiveServer Server => server;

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

    /// <summary>Taps the home icon and waits until the first piece swings (or the how-to popup is up).</summary>
    public IceCreamDepth Open()
    {
        Tap(ScreenRect(GameObject.Find("IceCream")!).Center);
        Assert.True(World.RunUntil(() => Screen is { } s && (s.swing != null || s.m_tutorialPopUp is { ActiveSelf: true }), 10), "the game did not start");
        return Game;
    }

    public static Rect ScreenRect(GameObject go) => ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle");

    public void Tap(Vector2 at)
    {
        Runtime.Input.FingerDown(0, at.X, at.Y);
        World.Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        World.Frames(1);
    }

    /// <summary>A point on the play area away from every button.</summary>
    public Vector2 PlaySpot => new(Runtime.Screen.Width * 0.5f, Runtime.Screen.Height * 0.8f);

    /// <summary>
    /// Waits until the swinging piece is within <paramref name="near"/> local units of <paramref name="x"/>
    /// (the finger then lands a frame later), drops it, and waits until it has landed or the game has ended.
    /// Returns true when it joined the tower.
    /// </summary>
    public bool DropAt(float x, float near = 40, double maxSeconds = 20)
    {
        var game = Game;
        Assert.True(World.RunUntil(() => game.swing != null && game.nowChunk is { isTouch: false } piece
            && MathF.Abs(piece.Transform.LocalPosition.X - x) < near, maxSeconds), "the piece never swung past " + x);
        var piece = game.nowChunk!;
        var before = Tower.Count;
        Runtime.Input.FingerDown(0, PlaySpot.X, PlaySpot.Y);
        World.Frames(1);
        Runtime.Input.FingerUp(0, PlaySpot.X, PlaySpot.Y);
        Assert.True(piece.isTouch, "the touch did not drop the piece");
        var dropped = Runtime.Clock.Time;
        Assert.True(World.RunUntil(() => piece.isLanding || !piece.IsAlive() || game.m_Ending is { ActiveSelf: true } || Score.ActiveSelf, 20), "the piece neither landed nor fell");
        LastFallSeconds = Runtime.Clock.Time - dropped;
        return piece.isLanding && Tower.Count == before + 1;
    }

    /// <summary>Game seconds from the last drop until its piece landed or the game ended.</summary>
    public double LastFallSeconds { get; private set; }

    public GameObject Score => Game.Score!;

    /// <summary>Game seconds until the next piece swings (after a landing, a view scroll takes two seconds).</summary>
    public void WaitForNextPiece()
    {
        var game = Game;
        Assert.True(World.RunUntil(() => game.swing != null && game.nowChunk is { isTouch: false }, 5), "no next piece");
    }
}
