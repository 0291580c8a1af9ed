// What the render system draws: any component that can draw itself through a draw context.
namespace Engine.Rendering;

/// <summary>
/// Implemented by components that draw in the world (sprites, particles) or inside a canvas. Each
/// frame the render system collects the live ones of active objects, sorts the world's by
/// <see cref="SortingLayer"/>, then <see cref="SortingOrder"/>, then distance from the camera (larger
/// z first), then hierarchy order, and calls <see cref="Draw"/> in that order. Inside a canvas,
/// drawables draw in hierarchy order with the canvas's UI. Draw must not throw; it may skip itself.
/// </summary>
public interface IDrawable
{
    int SortingLayer { get; }
    int SortingOrder { get; }
    void Draw(DrawContext context);
}
