// The picture-puzzle screen: a row of ready-made pictures to choose from, the board of nine pieces, confirm and start.
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.Physics2D;

namespace ChimeCall.Games;

/// <summary>
/// Choosing (thumbnails; taps on the board banned), confirmed (frame, start button; the back key
/// returns to the choice), shuffling, playing, solved; being switched off and on brings it back to
/// the choice. Picture k is sprites 9k to 9k + 8 of the sheet, one per piece in grid order.
/// </summary>
public sealed class DefaultPuzzleDepth : Component
{
    public const string SheetPath = "images/game/game_img_imagepuzzles";
    public const string ScrollViewName = "Scroll View";
    public static readonly Vector3 PlayPosition = new(0, 81, 0);
    public const float PlayScale = 0.83f;

    /// <summary>The first screen made (a dead one counts as none).</summary>
    public static DefaultPuzzleDepth? Instance;
    /// <summary>While set, the back key brings this screen back to its picture choice instead of leaving the games.</summary>
    public static bool backBtnforExit;

    /// <summary>The board area; its child 0 holds the nine pieces.</summary>
    public GameObject? target;
    public GameObject? Board_;
    public List<Puzzle> puzzles = new();
    public float oldPosY;
    public float oldScale = 1f;
    public List<Sprite> spr = new();
    public int curIdx;
    /// <summary>The thumbnail row: thumbnail k is its child k, whose child 0 is the highlight.</summary>
    public GameObject? swapBtn;
    public GameObject? thumbnailScrollView;
    public GameObject? SelectBtn;
    public GameObject? GameBtn;
    public GameObject? go_frame;
    /// <summary>Lies over the board until the game starts.</summary>
    public BoxCollider2D? boxCol;

    public int PictureCount => spr.Count / Puzzle.Pieces;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        if (target != null)
        {
            oldPosY = target.Transform.LocalPosition.Y;
            oldScale = target.Transform.LocalScale.X;
        }
        spr = VTResourceLoader.Load<SpriteSheet>(SheetPath)?.Sprites.ToList() ?? new List<Sprite>();
        Board_ = target != null && target.ChildCount > 0 ? target.GetChild(0) : null;
        puzzles = Board_?.Children.Select(c => c.GetComponent<Puzzle>()).Where(p => p != null).Select(p => p!).ToList() ?? new List<Puzzle>();
        thumbnailScrollView = GameObject.FindChild(ScrollViewName);
        ShowPicture(curIdx);
    }

    protected override void OnEnable()
    {
        BaseFramework.isTouchBen = true;
        go_frame?.SetActive(false);
        Puzzle.correctCnt = 0;
        SelectBtn?.SetActive(true);
        GameBtn?.SetActive(false);
    }

    /// <summary>A thumbnail: its picture goes onto the board (the one already chosen changes nothing).</summary>
    public void PuzzleChange(int idx)
    {
        if (idx == curIdx || idx < 0 || idx >= PictureCount) return;
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1f);
        ShowPicture(idx);
        Highlight(idx, true);
        Highlight(curIdx, false);
        curIdx = idx;
    }

    private void ShowPicture(int idx)
    {
        for (var i = 0; i < puzzles.Count; i++)
        {
            var sprite = idx * puzzles.Count + i;
            if (sprite < spr.Count && puzzles[i].GetComponent<Engine.UI.Image>() is { } image) image.Sprite = spr[sprite];
        }
    }

    private void Highlight(int idx, bool on)
    {
        if (swapBtn != null && idx >= 0 && idx < swapBtn.ChildCount && swapBtn.GetChild(idx).ChildCount > 0)
            swapBtn.GetChild(idx).GetChild(0).SetActive(on);
    }

    /// <summary>Confirm: the chosen picture is framed, the thumbnails go, and the start button comes.</summary>
    public void DoSelectBtn()
    {
        go_frame?.SetActive(true);
        backBtnforExit = true;
        thumbnailScrollView?.SetActive(false);
        if (target != null)
        {
            target.Transform.LocalPosition = PlayPosition;
            target.Transform.LocalScale = new Vector3(PlayScale, PlayScale, PlayScale);
        }
        BaseFramework.isTouchBen = false;
        GameBtn?.SetActive(true);
        SelectBtn?.SetActive(false);
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1f);
        ChimeCallLogSender.SendAnalyticsLogCount("photo_name", "game_frame", "image_" + curIdx.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Start: the pieces are shuffled.</summary>
    public void DoGameBtn()
    {
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1f);
        GameBtn?.SetActive(false);
        Shuffle();
        ChimeCallLogSender.SendAnalyticsLogCount("game_type", "game_depth", "game_image");
    }

    public void Shuffle()
    {
        if (boxCol != null) boxCol.Enabled = false;
        foreach (var piece in puzzles) piece.Shuffle();
    }

    protected override void OnDisable()
    {
        backBtnforExit = false;
        TargetClear();
        if (target != null) target.Transform.LocalScale = new Vector3(oldScale, oldScale, oldScale);
        if (boxCol != null) boxCol.Enabled = true;
    }

    /// <summary>Thumbnails back, the board back in its place at full size, every piece upright and still.</summary>
    public void TargetClear()
    {
        thumbnailScrollView?.SetActive(true);
        if (target != null)
        {
            target.Transform.LocalPosition = new Vector3(0, oldPosY, 0);
            target.Transform.LocalScale = Vector3.One;
        }
        foreach (var piece in puzzles) piece.StopCor();
    }

    /// <summary>The games screen closes: this screen goes too.</summary>
    public void ReleaseMemory()
    {
        if (!GameObject.IsDestroying) GameObject.Destroy();
    }

    /// <summary>The sheet's sprites are let go; the resource store keeps what other screens still use.</summary>
    protected override void OnDestroy() => spr = new List<Sprite>();
}
