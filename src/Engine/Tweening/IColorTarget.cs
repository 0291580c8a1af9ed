// What colour and fade tweens drive: anything with a tint colour (images, texts, sprite renderers).
namespace Engine.Tweening;

/// <summary>
/// Implemented by drawable components whose colour a tween may animate. A fade tween changes only
/// <see cref="Color.A"/>; a colour tween changes all four channels. Setting the colour must take
/// effect on the next drawn frame.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}
