// The games screen: hosts the picture puzzle and the photo puzzle, and owns the sounds and effects both use.
using ChimeCall.App;
using ChimeCall.Framework.Content;
using ChimeCall.Phone;
using Engine;
using Engine.Audio;

namespace ChimeCall.Games;

/// <summary>
/// Copied from the "puzzle" template at each opening and gone when the child leaves it. Its child
/// "PhotoView" holds the picture-puzzle screen (child 0) and the photo-puzzle capture screen
/// (child 1); one of the two is shown at a time.
/// </summary>
public sealed class GameDepth : Component
{
    public const string PhotoViewName = "PhotoView";
    public const string CorrectParticlePath = "Prefabs/Correctparticle";

    public static GameDepth? Instance;
    public static GameObject? photoView;
    public static AudioClip? correctSound;
    public static AudioClip? touchSound;
    public static AudioClip? rotateSound;
    public static List<AudioClip>? endingSound;
    /// <summary>The small effect over a piece that comes upright.</summary>
    public static Template? correctParticle;

    public GameObject? thumbnailScrollView_Image;
    /// <summary>The celebration shown when a puzzle is solved.</summary>
    public Template? go_correctParticle;

    protected override void Awake()
    {
        if (!Instance.IsAlive()) Instance = this;
        correctParticle = VTResourceLoader.Load<Template>(CorrectParticlePath);
        BaseFramework.isTouchBen = true;
        touchSound = Clip("Sounds/game/01_touch_mover");
        rotateSound = Clip("Sounds/game/mix");
        correctSound = Clip("Sounds/game/ding");
        endingSound = new[] { "Sounds/game/ending1", "Sounds/game/ending2", "Sounds/game/ending3" }
            .Select(Clip).Where(c => c != null).Select(c => c!).ToList();
        photoView = GameObject.FindChild(PhotoViewName);
        ImageGame();
    }

    /// <summary>The sounds have no language copies: the plain resource is asked for directly.</summary>
    private static AudioClip? Clip(string path) => Runtime.Current.Resources.Load<AudioClip>(path) ?? VTResourceLoader.Load<AudioClip>(path);

    /// <summary>Shows the picture puzzle with its thumbnails; a photo board that is up goes away.</summary>
    public void ImageGame()
    {
        BaseFramework.isTouchBen = true;
        Puzzle.correctCnt = 0;
        if (photoView != null && photoView.ChildCount > 1)
        {
            // The two puzzles share the view: the capture screen makes way for the picture choice.
            photoView.GetChild(1).SetActive(false);
            photoView.GetChild(0).SetActive(true);
        }
        GameObject.Find(Board.ObjectName)?.Destroy();
        thumbnailScrollView_Image?.SetActive(true);
    }

    /// <summary>Back to the photo puzzle's live camera (the board's close button and the back key do this).</summary>
    public static void ShowPhotoCapture()
    {
        if (photoView == null || !photoView.IsAlive() || photoView.ChildCount < 2) return;
        photoView.GetChild(1).SetActive(true);
    }

    protected override void OnEnable() => AutoCall.CanRandomCall = false;

    /// <summary>The child leaves the games: surprise calls may come again, and the screen goes with its picture puzzle.</summary>
    protected override void OnDisable()
    {
        AutoCall.CanRandomCall = true;
        BaseFramework.isTouchBen = false;
        if (photoView.IsAlive() && photoView!.ChildCount > 0) photoView.GetChild(0).GetComponent<DefaultPuzzleDepth>()?.ReleaseMemory();
        // A photo board is a canvas of its own: it must not stay over the home screen.
        GameObject.Find(Board.ObjectName)?.Destroy();
        if (Instance == this) Instance = null;
        correctSound = touchSound = rotateSound = null;
        endingSound = null;
        if (!GameObject.IsDestroying) GameObject.Destroy();
    }
}
