// The video screen of a call (in Depth3): the character's video with the child's own camera picture in its corner.
using ChimeCall.App;
using Engine;

namespace ChimeCall.Phone;

public sealed class VideoDepth : SwipeTest
{
    /// <summary>Child 0 of "CamArea": the image the camera feed is shown in during a call.</summary>
    public GameObject? CameraImage;

    /// <summary>Runs no back-key watcher; it only takes its camera image.</summary>
    protected override void Start()
    {
        var area = GameObject.FindChild("CamArea");
        CameraImage = area is { ChildCount: > 0 } ? area.GetChild(0) : null;
    }
}
