// Arranges the home page for the window's shape: the logo on top, the icons in rows that use the room there is.
using System.Numerics;
using Engine;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// On "Depth1", in the canvas's layout pass (so a resize never shows a frame of the old layout). A
/// page at least as wide as it is tall gets two rows of four larger icons, and a clearly wide one
/// (a landscape phone or tablet) two rows of four big icons that fill its height; a narrower one
/// gets rows of three, three and two. The promotion area, when it shows a button, joins the last row. Every
/// row is centred, and the whole block keeps clear of a band at the bottom, where toasts appear.
/// </summary>
public sealed class HomeLayout : Component, ILayoutGroup
{
    public GameObject? logo;
    /// <summary>The icons in reading order (Call, KeyPad, Message, Photo, TalkingBuddy, IceCream, Game, MoreApps).</summary>
    public List<GameObject> icons = new();
    public GameObject? promo;

    /// <summary>One arrangement: the icons per row, the icon size and the spacing, and where the logo and the first row sit.</summary>
    public readonly record struct Arrangement(int[] Rows, float IconSize, Vector2 Spacing, float LogoY, float FirstRowY);

    public static readonly Arrangement Portrait = new([3, 3, 2], 280, new Vector2(330, 370), 660, 260);
    public static readonly Arrangement Landscape = new([4, 4], 340, new Vector2(400, 420), 690, 170);
    public static readonly Arrangement Wide = new([4, 4], 440, new Vector2(560, 530), 720, 225);

    /// <summary>Width over height from which a page is wide enough for the big icons (four of them and their gaps need about 1.1 heights).</summary>
    public const float WideFrom = 1.25f;

    public Vector2 PreferredSize => Vector2.Zero;

    /// <summary>The arrangement for a page of this size: landscape from a square page on, wide from <see cref="WideFrom"/>.</summary>
    public static Arrangement For(Vector2 page) => page.X >= page.Y * WideFrom ? Wide : page.X >= page.Y ? Landscape : Portrait;

    public void LayoutChildren()
    {
        if (GameObject.RectTransform is not { } rt || rt.Size is not { X: > 0, Y: > 0 } page) return;
        var a = For(page);
        if (logo?.RectTransform is { } l) Place(l, new Vector2(0, a.LogoY), null);
        var items = icons.Where(i => i != null).ToList();
        if (promo != null && promo.Children.Any(c => c.ActiveSelf)) items.Add(promo);
        var next = 0;
        for (var row = 0; row < a.Rows.Length && next < items.Count; row++)
        {
            // The last row takes every item left (the promotion button among them).
            var count = row == a.Rows.Length - 1 ? items.Count - next : Math.Min(a.Rows[row], items.Count - next);
            var y = a.FirstRowY - row * a.Spacing.Y;
            for (var i = 0; i < count; i++)
            {
                var x = (i - (count - 1) / 2f) * a.Spacing.X;
                var item = items[next++];
                if (item.RectTransform is { } r) Place(r, new Vector2(x, y), item == promo ? a.IconSize * 0.8f : a.IconSize);
            }
        }
    }

    private static void Place(RectTransform r, Vector2 position, float? size)
    {
        if (Vector2.DistanceSquared(r.AnchoredPosition, position) > 1e-4f) r.AnchoredPosition = position;
        if (size is { } s && MathF.Abs(r.SizeDelta.X - s) + MathF.Abs(r.SizeDelta.Y - s) > 1e-3f) r.SizeDelta = new Vector2(s, s);
    }
}
