// Arranges the message screen for the window's shape: header on top, sticker pages at the bottom, the chat between.
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

/// <summary>
/// Tall and square windows get sticker pages of four by two, wide ones a single row of eight, so the
/// chat keeps most of the height. The header spreads its three pictures wider on wide windows. A page
/// is a whole window wide, so the page scroll's speed grows with the width: a page always takes the
/// same third of a second to slide. When the window changes shape while the screen is open, the pages
/// are laid out again for the new width.
/// </summary>
public sealed class MessageLayout : Component
{
    /// <summary>The header leaves the back button's corner free above its pictures; wide windows have that corner far away.</summary>
    public const float HeaderHeight = 520f;
    public const float WideHeaderHeight = 440f;
    /// <summary>Distance between stickers; a sticker is <see cref="Gap"/> smaller. Wide windows have room for bigger ones.</summary>
    public const float Cell = 250f;
    public const float WideCell = 340f;
    public const float Gap = 30f;
    public const float PanelTop = 40f;
    public const float DotsBand = 90f;
    public const int Stickers = 8;
    /// <summary>The page scroll's speed for a page as wide as the reference screen (1080).</summary>
    public const float ReferenceScrollSpeed = 3000f;
    public const float ReferenceWidth = 1080f;

    public GameObject? header;
    public GameObject? chat;
    public GameObject? stickerPanel;
    public GameObject? viewport;
    public GameObject? contents;
    /// <summary>The header's left, middle and right pictures.</summary>
    public GameObject? avatar;
    public GameObject? mirror;
    public GameObject? friend;

    private Vector2 laidFor;
    private float laidPageWidth;

    /// <summary>True when the window is so much wider than tall that one row of stickers fits.</summary>
    public static bool IsWide(Vector2 size) => size.X > size.Y * 1.2f;

    public static int Columns(Vector2 size) => IsWide(size) ? Stickers : Stickers / 2;

    /// <summary>Places every part for the screen's present size; <paramref name="pageWidth"/> is the width of one sticker page.</summary>
    public void Apply(float pageWidth)
    {
        if (Transform is not RectTransform root) return;
        var size = root.Size;
        laidFor = size;
        laidPageWidth = pageWidth;
        var columns = Columns(size);
        var rows = (Stickers + columns - 1) / columns;
        var cell = IsWide(size) ? WideCell : Cell;
        var panelHeight = PanelTop + rows * cell + DotsBand;
        var headerHeight = IsWide(size) ? WideHeaderHeight : HeaderHeight;
        SetHeight(header, headerHeight);
        SetHeight(stickerPanel, panelHeight);
        if (chat?.Transform is RectTransform c)
        {
            // Stretched between the header and the sticker panel.
            c.AnchoredPosition = new Vector2(0, (panelHeight - headerHeight) / 2);
            c.SizeDelta = new Vector2(0, -(panelHeight + headerHeight));
        }
        if (viewport?.Transform is RectTransform v)
        {
            v.AnchoredPosition = new Vector2(0, (DotsBand - PanelTop) / 2);
            v.SizeDelta = new Vector2(0, -(DotsBand + PanelTop));
        }
        if (GetComponent<MessageDepth>() is { } screen && pageWidth > 0) screen.swipeScrollspeed = ReferenceScrollSpeed * pageWidth / ReferenceWidth;
        var spread = IsWide(size) ? 560f : 330f;
        var y = headerHeight - 180f;
        Place(avatar, -spread, -y);
        Place(mirror, 0, -y);
        Place(friend, spread, -y);
        if (contents == null) return;
        foreach (var page in contents.Children)
        {
            if (page.Transform is RectTransform p) p.SizeDelta = new Vector2(pageWidth, rows * cell);
            for (var i = 0; i < page.ChildCount; i++)
            {
                var col = i % columns;
                var row = i / columns;
                var sticker = page.GetChild(i).Transform;
                sticker.LocalPosition = new Vector3((col - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - row) * cell, 0);
                if (sticker is RectTransform r) r.SizeDelta = new Vector2(cell - Gap, cell - Gap);
            }
        }
    }

    private static void SetHeight(GameObject? go, float height)
    {
        if (go?.Transform is RectTransform rt) rt.SizeDelta = rt.SizeDelta with { Y = height };
    }

    private static void Place(GameObject? go, float x, float y)
    {
        if (go?.Transform is RectTransform rt) rt.AnchoredPosition = new Vector2(x, y);
    }

    /// <summary>
    /// A window that changed shape while the screen is open gets the new arrangement once no page
    /// scrolls; a screen placed a page into its depth (opened over another app) stays a page in.
    /// </summary>
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform root || root.Size == laidFor) return;
        if (GetComponent<MessageDepth>() is not { } screen || screen.pageScrollStep != null) return;
        var pagesIn = laidPageWidth > 0 ? root.LocalPosition.X / laidPageWidth : 0f;
        screen.Setting();
        Apply(screen.x);
        screen.LayPages();
        if (pagesIn != 0) root.LocalPosition = root.LocalPosition with { X = pagesIn * screen.x };
    }
}
