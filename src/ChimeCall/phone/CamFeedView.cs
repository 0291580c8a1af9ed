// The camera corner's picture: see-through until the camera feed is put on it, so the friendly placeholder behind shows.
using Engine;
using Engine.UI;

namespace ChimeCall.Phone;

public sealed class CamFeedView : Component
{
    protected override void LateUpdate()
    {
        if (GetComponent<RawImage>() is not { } image) return;
        var shown = image.Texture is { IsDestroyed: false };
        var color = shown ? Color.White : Color.Clear;
        if (image.Color != color) image.Color = color;
    }
}
