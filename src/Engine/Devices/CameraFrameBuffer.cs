// The picture a camera source writes into: RGBA rows from the top, resized as the source needs.
namespace Engine.Devices;

/// <summary>A feed's picture: RGBA rows from the top, resized by the source as needed.</summary>
internal sealed class CameraFrameBuffer
{
    public byte[] Pixels = new byte[16 * 16 * 4];
    public int Width = 16;
    public int Height = 16;

    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }
}
