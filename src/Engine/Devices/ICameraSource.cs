// Where a camera feed's pictures come from: a real device, a generated picture, or a video file.
namespace Engine.Devices;

internal interface ICameraSource : IDisposable
{
    CameraApproval Approval { get; }
    /// <summary>Writes the newest picture into <paramref name="frame"/> when one arrived since the last call.</summary>
    bool TryGetFrame(double frameSeconds, CameraFrameBuffer frame);
}
