// Where a camera feed's pictures come from: a real device, a generated picture, or a video file.
namespace Engine.Devices;

internal interface ICameraSource : IDisposable
{
    CameraApproval Approval { get; }
    /// <summary>Writes the newest picture into <paramref name="frame"/> when one arrived since the last call.</summary>
    bool TryGetFrame(double frameSeconds, CameraFrameBuffer frame);
}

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
