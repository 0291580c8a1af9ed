// Moves a screen's pieces to other places when its page is clearly wider than tall, and back when it is not.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>Where one piece goes on a wide page: its position, and optionally its scale, size and grid columns.</summary>
public sealed class WidePlace
{
    public GameObject? target;
    public Vector2 position;
    /// <summary>Uniform scale on a wide page; 0 keeps the piece's own.</summary>
    public float scale;
    /// <summary>Rectangle size on a wide page; zero keeps the piece's own.</summary>
    public Vector2 size;
    /// <summary>Columns of the piece's grid on a wide page; 0 keeps the grid's own.</summary>
    public int columns;
    /// <summary>Anchored at the middle of its parent on a wide page (for a piece stretched across a narrow one).</summary>
    public bool anchorCentre;
}

/// <summary>
/// In the canvas's layout pass (parents first, so a grid moved here lays out its cells in the same
/// pass). A screen laid out for a portrait phone keeps its file's places on narrow pages; on a page
/// at least <see cref="HomeLayout.WideFrom"/> times as wide as tall each listed piece takes its wide
/// place, so a landscape window is used side by side instead of as a thin column in the middle.
/// The places are written only when the page changes between narrow and wide (or, with a
/// <see cref="designWidth"/>, when a wide page's width changes), so animations on the pieces (a
/// press, a pop) are never overwritten.
/// </summary>
public sealed class WideLayout : Component, ILayoutGroup
{
    public List<WidePlace> places = new();
    /// <summary>Page width the wide places are made for; a narrower wide page shrinks them towards its middle (0: never).</summary>
    public float designWidth;

    /// <summary>Whether the wide places are in use.</summary>
    public bool IsWide { get; private set; }

    private Narrow[]? narrow;
    private float shrink = 1f;

    private readonly record struct Narrow(Vector2 Position, Vector3 Scale, Vector2 Size, int Columns, Vector2 AnchorMin, Vector2 AnchorMax);

    public Vector2 PreferredSize => Vector2.Zero;

    /// <summary>Whether a page of this size takes the wide places.</summary>
    public static bool IsWidePage(Vector2 page) => page.X >= page.Y * HomeLayout.WideFrom;

    public void LayoutChildren()
    {
        if (GameObject.RectTransform is not { Size: { X: > 0, Y: > 0 } page }) return;
        var wide = IsWidePage(page);
        var f = wide && designWidth > 0 ? MathF.Min(1f, page.X / designWidth) : 1f;
        if (narrow != null && wide == IsWide && MathF.Abs(f - shrink) < 1e-4f) return;
        narrow ??= places.Select(p => p.target?.RectTransform is { } r
            ? new Narrow(r.AnchoredPosition, r.Transform.LocalScale, r.SizeDelta, p.target.GetComponent<GridLayoutGroup>()?.ConstraintCount ?? 0, r.AnchorMin, r.AnchorMax)
            : default).ToArray();
        IsWide = wide;
        shrink = f;
        for (var i = 0; i < places.Count; i++)
        {
            var p = places[i];
            if (p.target?.RectTransform is not { } r) continue;
            var n = narrow[i];
            (r.AnchorMin, r.AnchorMax) = wide && p.anchorCentre ? (new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f)) : (n.AnchorMin, n.AnchorMax);
            r.AnchoredPosition = wide ? p.position * f : n.Position;
            var scale = p.scale > 0 ? p.scale : n.Scale.X;
            r.Transform.LocalScale = wide ? new Vector3(scale * f, scale * f, 1) : n.Scale;
            r.SizeDelta = wide && p.size != Vector2.Zero ? p.size : n.Size;
            if (p.target.GetComponent<GridLayoutGroup>() is { } grid && n.Columns > 0)
                grid.ConstraintCount = wide && p.columns > 0 ? p.columns : n.Columns;
        }
    }
}
