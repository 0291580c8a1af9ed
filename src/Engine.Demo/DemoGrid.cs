// Fills a scroll view's content with tappable picture cells (app icons when built, shapes otherwise).
using System.Numerics;
using Engine.Graphics;
using Engine.UI;

namespace Engine.Demo;

/// <summary>
/// Builds its child cells once, in Awake, each with an Image and a Button. A cell shows the icon
/// for its index if that resource exists, and otherwise a tinted tile with a white mark from
/// DemoShapes. Count is read only then, so it must be set before Awake runs.
/// </summary>
public sealed class DemoGrid : Component
{
    private static readonly string[] Icons = ["call", "keypad", "message", "photo", "talking", "icecream", "game", "moreapps"];
    private static readonly Color[] Colours =
    [
        new(1f, 0.45f, 0.45f), new(1f, 0.7f, 0.25f), new(1f, 0.86f, 0.3f), new(0.45f, 0.82f, 0.45f),
        new(0.35f, 0.72f, 1f), new(0.62f, 0.5f, 1f), new(1f, 0.55f, 0.8f), new(0.3f, 0.8f, 0.75f),
    ];
    private static readonly ShapeKind[] Shapes = [ShapeKind.Circle, ShapeKind.Star, ShapeKind.Heart];

    public int Count { get; set; } = 16;

    protected override void Awake()
    {
        for (var i = 0; i < Count; i++)
        {
            var cell = new GameObject("Cell" + i, GameObject, rect: true);
            var image = cell.AddComponent<Image>();
            // With eight icon names, cells 0 to 7 can show an icon; from cell 8 on the shapes are
            // used.
            var icon = i < Icons.Length ? $"images/main/icons/icon_{Icons[i]}" : null;
            if (icon != null && Runtime.Resources.Exists(icon))
            {
                image.Sprite = Runtime.Resources.Load<Sprite>(icon);
            }
            else
            {
                // A coloured tile with a white shape on it.
                image.Sprite = DemoShapes.Get(ShapeKind.RoundedRect, 128, 40);
                image.ImageType = ImageType.Sliced;
                // Colours repeat after eight cells and shapes after three, so cell 8 has the first
                // colour with a heart (8 % 3 = 2).
                image.Color = Colours[i % Colours.Length];
                var mark = new GameObject("Mark", cell, rect: true);
                mark.RectTransform!.AnchorMin = new Vector2(0.2f, 0.2f);
                mark.RectTransform.AnchorMax = new Vector2(0.8f, 0.8f);
                mark.RectTransform.SizeDelta = Vector2.Zero;
                var m = mark.AddComponent<Image>();
                m.Sprite = DemoShapes.Get(Shapes[i % Shapes.Length], 128);
                // The mark lies over the tile, so it is kept out of hit testing.
                m.RaycastTarget = false;
            }
            var button = cell.AddComponent<Button>();
            button.PressedScale = 0.9f;
        }
    }
}
