// Arranges the message screen for the window's shape: header on top, sticker pages at the bottom, the chat between.
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

/// <summary>
/// Tall and square windows get sticker pages of four by two, wide ones a single row of eight, so the
/// chat keeps most of the height. The header spreads its three pictures wider on wide windows. When
/// the window changes shape while the screen is open, the pages are laid out again for the new width.
/// </summary>
public sealed class MessageLayout : Component
{
    public const float HeaderHeight = 520f;
    public const float Cell = 250f;
    public const float PanelTop = 40f;
    public const float DotsBand = 90f;
    public const int Stickers = 8;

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

    /// <summary>True when the window is so much wider than tall that one row of stickers fits.</summary>
    public static bool IsWide(Vector2 size) => size.X > size.Y * 1.2f;

    public static int Columns(Vector2 size) => IsWide(size) ? Stickers : Stickers / 2;

    /// <summary>Places every part for the screen's present size; <paramref name="pageWidth"/> is the width of one sticker page.</summary>
    public void Apply(float pageWidth)
    {
        if (Transform is not RectTransform root) return;
        var size = root.Size;
        laidFor = size;
        var columns = Columns(size);
        var rows = (Stickers + columns - 1) / columns;
        var panelHeight = PanelTop + rows * Cell + DotsBand;
        SetHeight(header, HeaderHeight);
        SetHeight(stickerPanel, panelHeight);
        if (chat?.Transform is RectTransform c)
        {
            // Stretched between the header and the sticker panel.
            c.AnchoredPosition = new Vector2(0, (panelHeight - HeaderHeight) / 2);
            c.SizeDelta = new Vector2(0, -(panelHeight + HeaderHeight));
        }
        if (viewport?.Transform is RectTransform v)
        {
            v.AnchoredPosition = new Vector2(0, (DotsBand - PanelTop) / 2);
            v.SizeDelta = new Vector2(0, -(DotsBand + PanelTop));
        }
        var spread = IsWide(size) ? 560f : 330f;
        Place(avatar, -spread);
        Place(mirror, 0);
        Place(friend, spread);
        if (contents == null) return;
        foreach (var page in contents.Children)
        {
            if (page.Transform is RectTransform p) p.SizeDelta = new Vector2(pageWidth, rows * Cell);
            for (var i = 0; i < page.ChildCount; i++)
            {
                var col = i % columns;
                var row = i / columns;
                page.GetChild(i).Transform.LocalPosition = new Vector3((col - (columns - 1) / 2f) * Cell, ((rows - 1) / 2f - row) * Cell, 0);
            }
        }
    }

    private static void SetHeight(GameObject? go, float height)
    {
        if (go?.Transform is RectTransform rt) rt.SizeDelta = rt.SizeDelta with { Y = height };
    }

    private static void Place(GameObject? go, float x)
    {
        if (go?.Transform is RectTransform rt) rt.AnchoredPosition = rt.AnchoredPosition with { X = x };
    }

    /// <summary>A window that changed shape while the screen is open gets the new arrangement once no page scrolls.</summary>
    protected override void LateUpdate()
    {
        if (Transform is not RectTransform root || root.Size == laidFor) return;
        if (GetComponent<MessageDepth>() is not { } screen || screen.pageScrollStep != null) return;
        screen.Setting();
        Apply(screen.x);
        screen.LayPages();
    }
}
