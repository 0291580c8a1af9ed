// Lays the call buttons out as big as the window allows (two, three or four to a row, whichever gives the biggest buttons), clear of the back button.
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

public sealed class CallListLayout : Component
{
    /// <summary>Canvas pixels kept free at the top for the back button.</summary>
    public float topMargin = 240f;
    public float sideMargin = 30f;
    public float bottomMargin = 60f;
    /// <summary>The largest cell a button gets, however roomy the window.</summary>
    public float maxCell = 720f;
    /// <summary>The button's share of its cell (the rest is the gap between buttons).</summary>
    public float fill = 0.92f;

    private Vector2 laidOutFor;

    /// <summary>The column count (2 to 4) whose cells come out largest in the space, and that cell size.</summary>
    public (int Columns, float Cell) BestGrid(int count, float width, float height)
    {
        var best = (Columns: 2, Cell: 0f);
        for (var columns = 2; columns <= 4; columns++)
        {
            var rows = (count + columns - 1) / columns;
            var cell = MathF.Min(maxCell, MathF.Min(width / columns, height / rows));
            if (cell > best.Cell + 0.5f) best = (columns, cell);
        }
        return best;
    }

    protected override void LateUpdate()
    {
        if (GameObject.RectTransform is not { } rt) return;
        var size = rt.Size;
        if (size == laidOutFor || size.X <= 0 || size.Y <= 0) return;
        laidOutFor = size;
        var buttons = GameObject.Children.Where(c => c.GetComponent<CallBtn>() != null).ToList();
        if (buttons.Count == 0) return;
        var width = size.X - 2 * sideMargin;
        var height = size.Y - topMargin - bottomMargin;
        var (columns, cell) = BestGrid(buttons.Count, width, height);
        var rows = (buttons.Count + columns - 1) / columns;
        // The block sits in the middle of the space below the back button; a shorter last row is centred.
        var centreY = (bottomMargin - topMargin) / 2;
        for (var i = 0; i < buttons.Count; i++)
        {
            var row = i / columns;
            var inRow = Math.Min(columns, buttons.Count - row * columns);
            var col = i % columns;
            if (buttons[i].RectTransform is not { } b) continue;
            b.AnchorMin = b.AnchorMax = new Vector2(0.5f, 0.5f);
            b.SizeDelta = new Vector2(cell * fill, cell * fill);
            b.AnchoredPosition = new Vector2((col - (inRow - 1) / 2f) * cell, centreY + ((rows - 1) / 2f - row) * cell);
        }
    }
}
