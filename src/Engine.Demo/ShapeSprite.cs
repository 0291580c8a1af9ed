// Gives the image or sprite renderer on its object a picture: a resource when present, else a drawn shape.
using Engine.Graphics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Demo;

/// <summary>
/// Demos run with or without the generated content: <see cref="Picture"/> names a resource
/// ("images/characters/bear/happy") that is used when it exists; otherwise the shape is drawn.
/// </summary>
public sealed class ShapeSprite : Component
{
    public string? Picture { get; set; }
    public ShapeKind Shape { get; set; } = ShapeKind.RoundedRect;
    /// <summary>Pixel size of the drawn shape (and corner radius of rounded ones).</summary>
    public int Size { get; set; } = 128;
    public int Radius { get; set; } = 40;
    /// <summary>Colour given to the drawn shape (not to a picture found under <see cref="Picture"/>); none keeps the component's colour.</summary>
    public Color? ShapeColor { get; set; }
    /// <summary>Sizes the image to the picture's own size.</summary>
    public bool NativeSize { get; set; }

    protected override void Awake()
    {
        Sprite? sprite = null;
        if (!string.IsNullOrEmpty(Picture) && Runtime.Resources.Exists(Picture)) sprite = Runtime.Resources.Load<Sprite>(Picture);
        var drawn = sprite == null;
        sprite ??= DemoShapes.Get(Shape, Size, Radius);
        if (GetComponent<Image>() is { } image)
        {
            image.Sprite = sprite;
            if (drawn && ShapeColor is { } c) image.Color = c;
            if (NativeSize) image.SetNativeSize();
        }
        if (GetComponent<SpriteRenderer>() is { } renderer)
        {
            renderer.Sprite = sprite;
            if (drawn && ShapeColor is { } c) renderer.Color = c;
        }
    }
}
