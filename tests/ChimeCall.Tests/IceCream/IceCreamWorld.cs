// The ice-cream game on a headless app whose bundle comes from the real content server, with helpers to play.
using System.Numerics;
using System.Text.Json.Nodes;
using ChimeCall.Games;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.IceCream;

public sealed class IceCreamWorld : IDisposable
{
    private readonly PlayAppWorld app;

    /// <param name="tutorialsShown">The stored count of games that showed the how-to popup (3 or more: none).</param>
    public IceCreamWorld(string size = "1080x1920", int tutorialsShown = IceCreamDepth.TutorialGames, int seed = 7) =>
        app = new PlayAppWorld(["icecream"], size, seed, rt => rt.Preferences.SetInt(IceCreamDepth.FirstGameKey, tutorialsShown));

    public AppWorld World => app.World;
    public Runtime Runtime => app.Runtime;
    /// <summary>Seconds of one frame for every helper here.</summary>
    public double FrameSeconds { get => app.FrameSeconds; set => app.FrameSeconds = value; }

    public void Dispose() => app.Dispose();

    public IceCreamDepth? Screen => Objects.FindObjectOfType<IceCreamDepth>();
    public IceCreamDepth Game => Screen ?? throw new InvalidOperationException("no ice-cream screen");
    public GameObject Stack => Game.Stack!;
    /// <summary>The pieces of the tower, bottom first.</summary>
    public List<Chunk> Tower => Stack.Children.Where(c => !c.IsDestroying).Select(c => c.GetComponent<Chunk>()!).ToList();
    public GameObject Score => Game.Score!;

    public void Frames(int count = 1) => app.Frames(count);
    public void Seconds(double seconds) => app.Seconds(seconds);
    public bool RunUntil(Func<bool> condition, double maxSeconds = 10) => app.RunUntil(condition, maxSeconds);
    public void Tap(Vector2 at) => app.Tap(at);
    public void Tap(GameObject go) => app.Tap(go);
    public void Leave() => app.Leave();
    public static Rect ScreenRect(GameObject go) => PlayAppWorld.ScreenRect(go);
    public long SoundMark => app.SoundMark;
    public List<string> SoundsSince(long mark) => app.SoundsSince(mark);
    public List<JsonNode> AnalyticsEvents(string name, int count) => app.AnalyticsEvents(name, count);

    /// <summary>Taps the home icon and waits until the first piece swings (or the how-to popup is up).</summary>
    public IceCreamDepth Open()
    {
        Tap(GameObject.Find("IceCream")!);
        Assert.True(RunUntil(() => Screen is { } s && (s.swing != null || s.m_tutorialPopUp is { ActiveSelf: true })), "the game did not start");
        return Game;
    }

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
}
