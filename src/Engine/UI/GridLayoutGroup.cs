// Places an object's active children in a grid of equal cells.
using System.Numerics;

namespace Engine.UI;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Padding inside a layout rectangle, in canvas pixels.</summary>
public sealed class RectOffset
{
    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }
}

/// <summary>
/// Cells fill rows from the top-left, left to right. Flexible fits as many columns as the width
/// allows; a fixed column (or row) count sets the shape. The block of cells sits in the rectangle
/// by <see cref="ChildAlignment"/>. Children get top-left anchors and the cell size.
/// </summary>
public sealed class GridLayoutGroup : Component, ILayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public RectOffset Padding { get; set; } = new();
    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;
    public int ConstraintCount { get; set; } = 2;
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    private RectTransform Rect => GameObject.RectTransform!;

    private int ActiveChildCount()
    {
        var n = 0;
        foreach (var c in GameObject.Children) if (c.ActiveSelf && c.RectTransform != null) n++;
        return n;
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells in the current width.</summary>
    public (int Columns, int Rows) Shape(int count)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount: cols = Math.Max(1, ConstraintCount); break;
            case GridConstraint.FixedRowCount: cols = (int)Math.Ceiling(count / (double)Math.Max(1, ConstraintCount)); break;
            default:
                var width = Rect.Size.X - Padding.Left - Padding.Right;
                cols = Math.Max(1, (int)MathF.Floor((width + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                break;
        }
        cols = Math.Min(cols, count);
        return (cols, (int)Math.Ceiling(count / (double)cols));
    }

    public Vector2 PreferredSize
    {
        get
        {
            var (cols, rows) = Shape(ActiveChildCount());
            return new Vector2(
                Padding.Left + Padding.Right + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                Padding.Top + Padding.Bottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
        }
    }

    public void LayoutChildren()
    {
        var count = ActiveChildCount();
        var (cols, rows) = Shape(count);
        if (count == 0) return;
        var size = Rect.Size;
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var free = new Vector2(size.X - Padding.Left - Padding.Right - block.X, size.Y - Padding.Top - Padding.Bottom - block.Y);
        var ax = (int)ChildAlignment % 3 * 0.5f;
        var ay = (int)ChildAlignment / 3 * 0.5f;
        var start = new Vector2(Padding.Left + free.X * ax, Padding.Top + free.Y * ay);
        var index = 0;
        foreach (var child in GameObject.Children)
        {
            if (!child.ActiveSelf || child.RectTransform is not { } rt) continue;
            var col = index % cols;
            var row = index / cols;
            index++;
            var x = start.X + col * (CellSize.X + Spacing.X);
            var y = start.Y + row * (CellSize.Y + Spacing.Y);
            Set(rt, new Vector2(x + CellSize.X * rt.Pivot.X, -(y + CellSize.Y * (1 - rt.Pivot.Y))));
        }
    }

    private void Set(RectTransform rt, Vector2 position)
    {
        var topLeft = new Vector2(0, 1);
        if (rt.AnchorMin != topLeft) rt.AnchorMin = topLeft;
        if (rt.AnchorMax != topLeft) rt.AnchorMax = topLeft;
        if (rt.SizeDelta != CellSize) rt.SizeDelta = CellSize;
        if (rt.AnchoredPosition != position) rt.AnchoredPosition = position;
    }
}
