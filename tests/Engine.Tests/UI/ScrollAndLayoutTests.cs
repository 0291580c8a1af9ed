// Scroll view dragging, gliding and bounds; grid cell placement and content sizing.
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// Builds a vertical list of grid cells in a masked 600 × 600 view and checks cell placement,
/// content height, dragging, gliding and spring-back. MakeList wires the objects and runs one
/// frame, so layout is settled before a test reads its starting position. The tests then alternate
/// finger input with frames, since scrolling advances only when a frame runs. Screen and canvas
/// pixels are the same size on the default rig, so finger distances compare directly with content
/// positions.
/// </summary>
public class ScrollAndLayoutTests
{
    /// <summary>
    /// The rig is handed over to the caller, which has to dispose of it; the tests do so through a
    /// using variable.
    /// </summary>
    private static (UiRig Rig, ScrollRect Scroll, RectTransform Content) MakeList(ScrollMovement movement, int items = 12)
    {
        var rig = new UiRig();
        var view = rig.AddImage("View", Vector2.Zero, new Vector2(600, 600));
        view.GameObject.AddComponent<RectMask>();
        var content = rig.AddImage("Content", Vector2.Zero, new Vector2(600, 0), view.GameObject).RectTransform;
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        // Anchoring and pivoting at the top edge lets the content grow downwards as rows are
        // added, and makes its Y position rise as the list scrolls towards its end.
        content.Pivot = new Vector2(0.5f, 1);
        // Zero here means the width equals the view's through the stretched anchors; the height is
        // later set by the content size fitter.
        content.SizeDelta = Vector2.Zero;
        var grid = content.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(180, 180);
        grid.Spacing = new Vector2(20, 20);
        grid.Padding = new RectOffset { Left = 10, Top = 10, Right = 10, Bottom = 10 };
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Three columns fill the view exactly: 10 + 3 × 180 + 2 × 20 + 10 = 600.
        grid.ConstraintCount = 3;
        content.GameObject.AddComponent<ContentSizeFitter>();
        // The size of one pixel given to each cell is only a placeholder, as the grid overwrites
        // it with its cell size.
        for (var i = 0; i < items; i++) rig.AddImage("Cell" + i, Vector2.Zero, Vector2.One, content.GameObject);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        rig.Frame();
        return (rig, scroll, content);
    }

    [Fact]
    public void TheGridPlacesCellsRowByRowAndTheFitterSizesTheContent()
    {
        var (rig, _, content) = MakeList(ScrollMovement.Clamped, items: 7);
        using var owned = rig;
        // 3 columns, 3 rows: 10 + 3 × 180 + 2 × 20 + 10.
        Assert.Equal(600f, content.Size.Y, 2);
        var cell4 = content.GameObject.FindChild("Cell4")!.RectTransform!;
        Assert.Equal(new Vector2(180, 180), cell4.Size);
        // Second row, middle column: its centre is at (10 + 200 + 90, -(10 + 200 + 90)) from the top-left.
        Assert.Equal(new Vector2(300, -300), cell4.AnchoredPosition);
        var cell6 = content.GameObject.FindChild("Cell6")!.RectTransform!;
        // Index 6 opens the third row: x is 10 + 90 = 100 and y is -(10 + 2 × 200 + 90) = -500.
        Assert.Equal(new Vector2(100, -500), cell6.AnchoredPosition);

        // Hiding a cell closes the gap.
        content.GameObject.FindChild("Cell0")!.SetActive(false);
        // Six active cells are left, so after the next layout they need two rows: 10 + 2 × 180 +
        // 20 + 10 = 400.
        rig.Frame();
        Assert.Equal(new Vector2(100, -100), content.GameObject.FindChild("Cell1")!.RectTransform!.AnchoredPosition);
        Assert.Equal(400f, content.Size.Y, 2);
    }

    [Fact]
    public void DraggingMovesTheContentAndClampedStopsAtTheEnds()
    {
        var (rig, scroll, content) = MakeList(ScrollMovement.Clamped);
        using var owned = rig;
        Assert.Equal(800f, content.Size.Y, 2); // 4 rows
        var start = content.AnchoredPosition.Y;
        rig.Runtime.Input.FingerDown(0, 540, 900);
        rig.Frame();
        rig.Runtime.Input.FingerMove(0, 540, 1000);
        rig.Frame();
        // The first move passes the threshold; the content follows the finger from the press point.
        Assert.Equal(start + 100, content.AnchoredPosition.Y, 1);
        rig.Runtime.Input.FingerMove(0, 540, 1500);
        rig.Frame();
        // 800 − 600: the content cannot go further than its bottom edge.
        Assert.Equal(start + 200, content.AnchoredPosition.Y, 1);
        // This is 700 below the press point, far past the top, so the content stops at its start
        // position.
        rig.Runtime.Input.FingerMove(0, 540, 200);
        rig.Frame();
        Assert.Equal(start, content.AnchoredPosition.Y, 1);
        rig.Runtime.Input.FingerUp(0, 540, 200);
        rig.Frame();
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void AFlickGlidesOnAndSlowsDown()
    {
        // Thirty cells make ten rows and a height of 2000, leaving 1400 to scroll. The drag uses
        // at most 160 of it, so the glide has room before the clamp could stop it.
        var (rig, scroll, content) = MakeList(ScrollMovement.Clamped, items: 30);
        using var owned = rig;
        rig.Runtime.Input.FingerDown(0, 540, 700);
        rig.Frame();
        // Several equal steps, one per frame, give the scroll view a steady movement from which to
        // take its velocity.
        for (var i = 1; i <= 4; i++) { rig.Runtime.Input.FingerMove(0, 540, 700 + i * 40); rig.Frame(); }
        rig.Runtime.Input.FingerUp(0, 540, 860);
        rig.Frame();
        var released = content.AnchoredPosition.Y;
        var speed = scroll.Velocity.Y;
        Assert.True(speed > 500, $"velocity after a flick was {speed}");
        rig.Frame();
        var afterOne = content.AnchoredPosition.Y;
        // No finger is down any more, so further movement can come only from the remaining
        // velocity.
        Assert.True(afterOne > released);
        for (var i = 0; i < 120; i++) rig.Frame();
        // The bound is relative to the release speed, so the test demands clear slowing without
        // fixing the exact decay curve.
        Assert.True(Math.Abs(scroll.Velocity.Y) < speed * 0.2f);
        Assert.True(content.AnchoredPosition.Y > afterOne);
    }

    [Fact]
    public void ElasticContentPulledPastItsEdgeSpringsBack()
    {
        var (rig, _, content) = MakeList(ScrollMovement.Elastic);
        using var owned = rig;
        var start = content.AnchoredPosition.Y;
        rig.Runtime.Input.FingerDown(0, 540, 1000);
        rig.Frame();
        // The list already rests at its top, so this 300-pixel pull goes entirely past the edge.
        rig.Runtime.Input.FingerMove(0, 540, 700);
        rig.Frame();
        var pulled = content.AnchoredPosition.Y;
        // Pulled down past the top: moves, but less than the finger did.
        Assert.True(pulled < start && pulled > start - 300, $"pulled to {pulled} from {start}");
        rig.Runtime.Input.FingerUp(0, 540, 700);
        // The return is gradual, so the test allows 90 frames before it expects the start position
        // again.
        for (var i = 0; i < 90; i++) rig.Frame();
        Assert.Equal(start, content.AnchoredPosition.Y, 1);
    }
}
