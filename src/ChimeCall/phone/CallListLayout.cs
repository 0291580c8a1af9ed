// Lays the call buttons out as big as the window allows: two columns on tall screens, four on wide ones, clear of the back button.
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
    public float maxCell = 560f;
    /// <summary>The button's share of its cell (the rest is the gap between buttons).</summary>
    public float fill = 0.92f;

    private Vector2 laidOutFor;

    protected override void LateUpdate()
    {
        if (GameObject.RectTransform is not { } rt) return;
        var size = rt.Size;
        if (size == laidOutFor || size.X <= 0 || size.Y <= 0) return;
        laidOutFor = size;
        var buttons = GameObject.Children.Where(c => c.GetComponent<CallBtn>() != null).ToList();
        if (buttons.Count == 0) return;
        var columns = size.X > size.Y ? 4 : 2;
        var rows = (buttons.Count + columns - 1) / columns;
        var width = size.X - 2 * sideMargin;
        var height = size.Y - topMargin - bottomMargin;
        var cell = MathF.Min(maxCell, MathF.Min(width / columns, height / rows));
        // The block sits in the middle of the space below the back button.
        var centreY = (bottomMargin - topMargin) / 2;
        for (var i = 0; i < buttons.Count; i++)
        {
            var col = i % columns;
            var row = i / columns;
            if (buttons[i].RectTransform is not { } b) continue;
            b.AnchorMin = b.AnchorMax = new Vector2(0.5f, 0.5f);
            b.SizeDelta = new Vector2(cell * fill, cell * fill);
            b.AnchoredPosition = new Vector2((col - (columns - 1) / 2f) * cell, centreY + ((rows - 1) / 2f - row) * cell);
        }
    }
}
