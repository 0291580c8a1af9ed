// Media demo: the front camera in the raw image on the same object; the virtual cameras stand in when the machine has none.
using Engine.Devices;
using Engine.UI;

namespace Engine.Demo;

public sealed class MediaDemoCamera : Component
{
    private CameraFeed? feed;

    public int RequestedWidth { get; set; } = 1280;
    public int RequestedHeight { get; set; } = 960;

    public CameraFeed? Feed => feed;

    protected override void Start()
    {
        var cameras = Runtime.GetOrAddSystem<CameraSystem>();
        if (cameras.Devices.Count == 0) cameras.AddVirtualDevices();
        feed = new CameraFeed(Runtime, RequestedWidth, RequestedHeight);
        var front = cameras.IndexFor(front: true);
        if (front >= 0) feed.DeviceName = cameras.Devices[front].Name;
        feed.Play();
    }

    protected override void Update()
    {
        if (feed?.Texture != null && GetComponent<RawImage>() is { } image) image.Texture = feed.Texture;
    }

    protected override void OnDestroy() => feed?.Stop();
}
