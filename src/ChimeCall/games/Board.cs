// The photo puzzle's board: cuts the stored photo into nine turnable pieces, and has the start and close buttons.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.Physics2D;
using Engine.UI;

namespace ChimeCall.Games;

/// <summary>
/// Made from "Prefabs/Board" when a photo has been taken, as a canvas of its own over the games
/// screen. Row 0 of the pieces is the bottom row, on screen and in the picture.
/// </summary>
public sealed class Board : Component
{
    public const string TemplatePath = "Prefabs/Board";
    public const string ObjectName = "Board(Clone)";
    public const string PhotoFolder = "Storage";
    public const string PhotoFile = "puzzle.png";
    /// <summary>The photo's expected side in pixels.</summary>
    public const int PhotoSize = 1414;

    /// <summary>Pieces per row and per column.</summary>
    public static int sliceCnt = 3;
    /// <summary>The board has been shuffled: its pieces take taps only then.</summary>
    public static bool isStarted;

    public GameObject? go_PuzzleTarget;
    public Sprite? shadow;
    public GameObject? shuffleBtn;
    public string myPath = "";
    public Texture2D? tex;

    /// <summary>Height decides the canvas scale on screens wider than 0.7 of their height, the width on narrower ones.</summary>
    public static float MatchFor(float widthOverHeight) => widthOverHeight > 0.7f ? 1f : 0f;

    protected override void Start()
    {
        if (GetComponent<CanvasScaler>() is { } scaler)
            scaler.MatchWidthOrHeight = MatchFor(Runtime.Screen.Width / (float)Math.Max(1, Runtime.Screen.Height));
    }

    protected override void OnEnable()
    {
        if (GetComponent<Canvas>() is { } canvas)
        {
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
            canvas.WorldCamera = Camera.Main;
        }
        BuildPieces();
    }

    /// <summary>
    /// Without a stored photo the board stays empty (its buttons still work): a missing photo folder
    /// counts as a missing photo, rather than cutting a blank picture into pieces.
    /// </summary>
    private void BuildPieces()
    {
        if (go_PuzzleTarget == null) return;
        tex?.Dispose();
        tex = new Texture2D(PhotoSize, PhotoSize);
        var folder = Path.Combine(Runtime.DataPath, PhotoFolder);
        if (!Directory.Exists(folder)) return;
        myPath = Path.Combine(folder, PhotoFile);
        if (!File.Exists(myPath)) return;
        try
        {
            if (!tex.LoadImage(File.ReadAllBytes(myPath))) return;
        }
        catch (IOException e)
        {
            Log.Error($"[Error] photo puzzle: {myPath} not read: {e.Message}");
            return;
        }
        var s = PhotoSize / (float)sliceCnt;
        for (var i = 0; i < sliceCnt; i++)
            for (var j = 0; j < sliceCnt; j++)
                MakePiece(i, j, s);
    }

    private void MakePiece(int row, int column, float s)
    {
        var piece = new GameObject($"Piece_{row}_{column}", go_PuzzleTarget, rect: true);
        piece.Transform.LocalScale = Vector3.One;
        var rect = piece.RectTransform!;
        rect.SizeDelta = new Vector2(s, s);
        rect.LocalPosition = new Vector3(s * column - s, s * row - s, 0);
        var side = (int)s;
        piece.AddComponent<Image>().Sprite = new Sprite(tex!, new Rect((int)(s * column), (int)(s * row), side, side), new Vector2(0.5f, 0.5f)) { Name = piece.Name };
        piece.AddComponent<BoxCollider2D>().Size = new Vector2(s, s);
        piece.AddComponent<UserPuzzle>();
        var overlay = new GameObject("Shadow", piece, rect: true);
        overlay.RectTransform!.SizeDelta = new Vector2(s, s);
        var image = overlay.AddComponent<Image>();
        image.Sprite = shadow;
        image.RaycastTarget = false;
    }

    /// <summary>The start button: every piece is shuffled and taps count from then on.</summary>
    public void Shuffle()
    {
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1f);
        shuffleBtn?.SetActive(false);
        isStarted = true;
        if (go_PuzzleTarget != null)
            foreach (var child in go_PuzzleTarget.Children.ToArray())
                child.GetComponent<Puzzle>()?.Shuffle();
        ChimeCallLogSender.SendAnalyticsLogCount("game_type", "game_depth", "game_photo");
    }

    /// <summary>The close button: back to the live camera.</summary>
    public void CloseBtn()
    {
        GameDepth.ShowPhotoCapture();
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        Puzzle.correctCnt = 0;
        isStarted = false;
        tex?.Dispose();
        tex = null;
    }
}
