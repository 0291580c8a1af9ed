// Small builders for the app-drawn overlays: rounded card pictures, rectangles, texts and buttons.
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Framework.App;

/// <summary>
/// Builds overlay controls in code, in two layers: Rect and Stretch create a placed object, then
/// Panel and Label add a graphic to an object the caller passes in. PillButton chains them into a
/// finished control. Rounded shapes share one white picture per radius, so colour comes from the
/// image's tint and not from the texture.
/// </summary>
public static class OverlayUi
{
    public static readonly Color Ink = new(0.16f, 0.18f, 0.24f);
    public static readonly Color SoftInk = new(0.33f, 0.36f, 0.43f);
    public static readonly Color Accent = new(1.0f, 0.52f, 0.24f);
    public static readonly Color AccentPressed = new(0.88f, 0.42f, 0.17f);
    public static readonly Color Quiet = new(0.92f, 0.93f, 0.96f);
    public static readonly Color Card = new(1f, 1f, 1f);

    /// <summary>
    /// Keyed by radius and kept per runtime, so a new run draws its own pictures instead of reusing
    /// those of an earlier one.
    /// </summary>
    private static readonly RunState<Dictionary<int, Sprite>> rounded = new(_ => new Dictionary<int, Sprite>());

    /// <summary>A white rounded square with anti-aliased corners, nine-sliced so it stretches to any card or button.</summary>
    public static Sprite RoundedSprite(int radius)
    {
        var cache = rounded.Current;
        // A cached sprite that is no longer drawable is rebuilt, and the new one replaces it under
        // the same radius.
        if (cache.TryGetValue(radius, out var made) && made.IsDrawable) return made;
        // The 4 extra pixels leave a flat core between the corners: radius 60 gives size 124,
        // centre 62 and an inner square reaching 2 pixels from the centre.
        var size = radius * 2 + 4;
        var texture = new Texture2D(size, size) { Name = "rounded_" + radius };
        float centre = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance outside the inner square, against the corner radius.
            var dx = Math.Max(Math.Abs(x + 0.5f - centre) - (centre - radius), 0f);
            var dy = Math.Max(Math.Abs(y + 0.5f - centre) - (centre - radius), 0f);
            var d = MathF.Sqrt(dx * dx + dy * dy);
            // Coverage fades over one pixel around the arc: a distance equal to the radius gives
            // 0.5, stored as alpha 127; half a pixel further out gives 0.
            var a = Math.Clamp(radius - d + 0.5f, 0f, 1f);
            texture.SetPixel32(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        texture.Apply();
        // The border must cover the whole curve or stretching would distort it. Radius 60 gives 61
        // a side, leaving 2 of 124 pixels to stretch.
        var border = radius + 1f;
        made = Sprite.Create(texture, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f), 100f, new Vector4(border, border, border, border));
        cache[radius] = made;
        return made;
    }

    public static RectTransform Rect(string name, GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 position, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent, rect: true);
        var rt = go.RectTransform!;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// With anchors at opposite parent corners, size is relative to the parent, so zero means an
    /// exact fill.
    /// </summary>
    public static RectTransform Stretch(string name, GameObject parent) =>
        Rect(name, parent, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    public static Image Panel(GameObject go, Color color, int radius)
    {
        var image = go.AddComponent<Image>();
        // A radius of zero or less gives a plain rectangle without a sprite, hence nothing to
        // slice.
        image.Sprite = radius > 0 ? RoundedSprite(radius) : null;
        image.ImageType = radius > 0 ? ImageType.Sliced : ImageType.Simple;
        image.Color = color;
        return image;
    }

    public static Text Label(GameObject go, string value, int size, Color color, TextAnchor alignment, bool bold = false)
    {
        var text = go.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = alignment;
        text.FontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Keeps the text from catching touches meant for the graphic behind it.
        text.RaycastTarget = false;
        text.Language = VTLanguageManager.ContentsLanguageCode;
        return text;
    }

    /// <summary>A rounded button with a centred label; the whole shape is the touch target.</summary>
    public static Button PillButton(string name, GameObject parent, string label, bool primary, Action onClick)
    {
        var rt = Rect(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(300, 150), Vector2.Zero);
        var image = Panel(rt.GameObject, primary ? Accent : Quiet, 60);
        var button = rt.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.NormalColor = Color.White;
        button.PressedColor = new Color(0.86f, 0.86f, 0.86f);
        button.PressedScale = 0.96f;
        button.OnClick.AddListener(onClick);
        var labelRect = Stretch("Label", rt.GameObject);
        // Relative to the stretched anchors, this makes the label 40 narrower than the button, 20
        // on each side.
        labelRect.SizeDelta = new Vector2(-40, 0);
        var text = Label(labelRect.GameObject, label, 48, primary ? Color.White : Ink, TextAnchor.MiddleCenter, bold: true);
        text.BestFit = true;
        text.MinSize = 28;
        return button;
    }
}
