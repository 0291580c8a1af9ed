// Shows a video player's current frame on the raw image of the same object.
using Engine;
using Engine.UI;
using Engine.Video;

namespace ChimeCall.App;

public sealed class VideoSurface : Component
{
    public VideoPlayer? player;
    private RawImage? image;

    protected override void Awake()
    {
        player ??= GetComponent<VideoPlayer>();
        image = GetComponent<RawImage>();
    }

    protected override void LateUpdate()
    {
        if (image == null || player == null) return;
        var texture = player.IsPlaying || player.IsPrepared ? player.Texture : null;
        image.Texture = texture;
        image.Enabled = texture != null;
    }
}
