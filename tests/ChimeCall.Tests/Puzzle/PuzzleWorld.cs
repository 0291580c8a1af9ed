// The games screen on a headless app whose "puzzle" bundle comes from the real content server, with helpers to play the picture puzzle.
using ChimeCall.App;
using ChimeCall.Games;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.Puzzle;

public sealed class PuzzleWorld : IDisposable
{
    /// <param name="hintsSeen">Store both kinds' hint keys, as after their first games.</param>
    /// <param name="camera">The app's camera option ("virtual": two made-up cameras, allowed).</param>
    public PuzzleWorld(string size = "1080x1920", bool hintsSeen = true, Action<Runtime>? prepare = null, string camera = "virtual")
    {
        App = new PlayAppWorld(["puzzle"], size, 7, rt =>
        {
            if (hintsSeen)
            {
                rt.Preferences.SetInt(DefaultPuzzle.TutorialStateKey, 1);
                rt.Preferences.SetInt(UserPuzzle.TutorialStateKey, 1);
            }
            prepare?.Invoke(rt);
        }, "--camera", camera, "--grant", "camera");
        ChimeCall.Games.Puzzle.correctCnt = 0;
        ChimeCall.Games.Puzzle.rotateEndPuzzleCnt = 0;
        ChimeCall.Games.Puzzle.canSound = true;
        BaseFramework.isTouchBen = false;
        DefaultPuzzleDepth.backBtnforExit = false;
    }

    public PlayAppWorld App { get; }
    public Runtime Runtime => App.Runtime;

    public void Dispose() => App.Dispose();

    public GameDepth Games => Objects.FindObjectOfType<GameDepth>() ?? throw new InvalidOperationException("no games screen");
    public DefaultPuzzleDepth Image => Objects.FindObjectOfType<DefaultPuzzleDepth>() ?? throw new InvalidOperationException("no picture puzzle on screen");
    public List<ChimeCall.Games.Puzzle> Pieces => Image.puzzles;

    /// <summary>Makes every shuffle draw these quarter-turn counts in turn (piece 0 first), then keeps the last.</summary>
    public void ShuffleBy(params int[] turns) => Runtime.Random = new ScriptedRandom(turns);

    /// <summary>Taps the Game icon and waits for the picture choice.</summary>
    public DefaultPuzzleDepth Open()
    {
        App.OpenIcon("Game");
        Assert.True(App.RunUntil(() => Objects.FindObjectOfType<DefaultPuzzleDepth>() != null, 3), "the games screen did not open");
        return Image;
    }

    public void Tap(GameObject go) => App.Tap(go);

    /// <summary>Confirms the chosen picture and presses start; waits until all nine pieces have finished their shuffle.</summary>
    public void Start()
    {
        Tap(Image.SelectBtn!);
        Tap(Image.GameBtn!);
        Assert.True(App.RunUntil(() => ChimeCall.Games.Puzzle.rotateEndPuzzleCnt == ChimeCall.Games.Puzzle.Pieces && Pieces.All(p => p.turnStep == null), 8), "the shuffle did not end");
        App.Frames(2);
    }

    /// <summary>Taps a piece and waits until its turn has ended.</summary>
    public void TapPiece(int index)
    {
        var piece = Pieces[index];
        App.Tap(piece.GameObject);
        App.RunUntil(() => piece.turnStep == null, 2);
        App.Frames(1);
    }

    /// <summary>Taps a piece until it stands upright.</summary>
    public void Upright(int index)
    {
        for (var i = 0; i < 4 && !Pieces[index].isCorrect; i++) TapPiece(index);
        Assert.True(Pieces[index].isCorrect, $"piece {index} did not come upright");
    }

    /// <summary>The piece's angle as the puzzle reads it: 0 to 360.</summary>
    public static float Angle(ChimeCall.Games.Puzzle piece)
    {
        var a = piece.Transform.LocalEulerAngles.Z % 360f;
        return a < 0 ? a + 360f : a;
    }

    public static bool IsDimmed(ChimeCall.Games.Puzzle piece) => piece.GetComponent<Engine.UI.Image>()!.Color == TutorialObj.Dimmed;

    public GameObject Thumbnail(int k) => Image.swapBtn!.GetChild(k);

    public UserPuzzleDepth? Capture => Objects.FindObjectOfType<UserPuzzleDepth>();
    public Board? Board => GameObject.Find(ChimeCall.Games.Board.ObjectName)?.GetComponent<Board>();
    public List<ChimeCall.Games.Puzzle> BoardPieces => Board?.go_PuzzleTarget?.Children.Select(c => c.GetComponent<ChimeCall.Games.Puzzle>()!).ToList() ?? new();
    public GameObject Tab(string name) => Games.GameObject.FindPath("Tabs/" + name) ?? throw new InvalidOperationException($"no tab {name}");

    /// <summary>The camera tab, then until the live camera shows in the capture screen.</summary>
    public UserPuzzleDepth OpenPhotoPuzzle()
    {
        Tap(Tab("PhotoTab"));
        Assert.True(App.RunUntil(() => Capture != null && GameObject.Find(UserPuzzleDepth.CameraViewName)?.GetComponent<RawImage>()?.Texture != null, 5), "the live camera did not show");
        return Capture!;
    }

    /// <summary>The shutter, then until the board is up.</summary>
    public Board TakePhoto()
    {
        Tap(Capture!.GameObject.FindChild("Shutter")!);
        // The photo is composed and stored off the engine thread: real time must pass as well.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!(Board != null && Capture == null) && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            App.Frames(1);
            Thread.Sleep(2);
        }
        Assert.True(Board != null && Capture == null, "no board after the photo");
        App.Frames(2);
        return Board!;
    }

    /// <summary>Presses the board's start button and waits for the nine shuffles.</summary>
    public void StartBoard()
    {
        Tap(Board!.shuffleBtn!);
        Assert.True(App.RunUntil(() => ChimeCall.Games.Puzzle.rotateEndPuzzleCnt == ChimeCall.Games.Puzzle.Pieces && BoardPieces.All(p => p.turnStep == null), 8), "the board's shuffle did not end");
        App.Frames(2);
    }

    /// <summary>Taps a board piece until it stands upright.</summary>
    public void UprightOnBoard(int index)
    {
        var piece = BoardPieces[index];
        for (var i = 0; i < 4 && !piece.isCorrect; i++)
        {
            App.Tap(piece.GameObject);
            App.RunUntil(() => piece.turnStep == null, 2);
            App.Frames(1);
        }
        Assert.True(piece.isCorrect, $"board piece {index} did not come upright");
    }
}

/// <summary>Quarter-turn counts for the shuffles, in the order the pieces draw them.</summary>
internal sealed class ScriptedRandom(int[] turns) : Random
{
    private int next;

    public override int Next(int minValue, int maxValue)
    {
        var value = turns[Math.Min(next, turns.Length - 1)];
        next++;
        return Math.Clamp(value, minValue, maxValue - 1);
    }
}
