// The first-time hint of a puzzle: every piece but the middle one is dimmed, a hand points at it, and a touch turns it.
using System.Numerics;
using ChimeCall.App;
using Engine;
using Engine.UI;

namespace ChimeCall.Games;

public sealed class TutorialObj : Component
{
    public const string TemplatePath = "Prefabs/TutorialObj";
    public static readonly Color Dimmed = new(0.3f, 0.3f, 0.3f, 1f);

    /// <summary>An overlay is up.</summary>
    public static bool isEnabled;

    /// <summary>The pointing hand, kept over the middle piece.</summary>
    public RectTransform? hand;
    private readonly List<Puzzle> pieces = new();

    protected override void Start()
    {
        isEnabled = true;
        BaseFramework.isTouchBen = true;
        pieces.Clear();
        pieces.AddRange(Objects.FindObjectsOfType<Puzzle>());
        for (var i = 0; i < pieces.Count; i++)
            if (i != Puzzle.CentreIndex && pieces[i].GetComponent<Image>() is { } image) image.Color = Dimmed;
        PlaceHand();
    }

    protected override void Update() => PlaceHand();

    /// <summary>The overlay's button: the hint is over and the middle piece turns as if tapped.</summary>
    public void TutorialExit()
    {
        BaseFramework.isTouchBen = false;
        if (pieces.Count > Puzzle.CentreIndex && pieces[Puzzle.CentreIndex].IsAlive()) pieces[Puzzle.CentreIndex].TouchBegenEvent();
        GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        isEnabled = false;
        foreach (var piece in pieces)
            if (piece.IsAlive() && piece.GetComponent<Image>() is { } image) image.Color = Color.White;
    }

    private void PlaceHand()
    {
        if (hand == null || pieces.Count <= Puzzle.CentreIndex || !pieces[Puzzle.CentreIndex].IsAlive()) return;
        if (ScreenPlacement.ScreenRect(pieces[Puzzle.CentreIndex].GameObject) is not { } target || hand.ParentRect is not { } parent) return;
        if (ScreenPlacement.ScreenRect(parent.GameObject) is not { } area || area.Width <= 0) return;
        // The parent's rectangle in screen pixels gives the scale from screen to its local units.
        var scale = parent.Size.X / area.Width;
        var local = (target.Center - area.Center) * scale;
        hand.LocalPosition = new Vector3(local.X, local.Y, 0);
    }
}
