// Places the call video and the child's camera tile for the window's shape: the video fills tall screens, and sits beside the camera on wide ones.
using System.Numerics;
using Engine;

namespace ChimeCall.Phone;

/// <summary>
/// The call videos are portrait (9:16). Where covering the page crops little, the video fills it and
/// the camera tile sits in the top-right corner; on wide pages the video and the camera are two
/// framed tiles side by side, as in a grown-up video call.
/// </summary>
public sealed class CallVideoLayout : Component
{
    public const float VideoWidth = 1080f;
    public const float VideoHeight = 1920f;
    /// <summary>How much larger than "fit" the video may be drawn to cover the page before the tiles are used.</summary>
    public const float MaxCoverZoom = 1.45f;
    /// <summary>Thickness of the frames around the tiles, in canvas pixels.</summary>
    public const float FrameWidth = 24f;
    public const float Margin = 80f;

    public RectTransform? video;
    public RectTransform? videoFrame;
    public RectTransform? camArea;
    public RectTransform? camFrame;
    /// <summary>The picture behind the tiles; hidden while the video covers the whole page.</summary>
    public GameObject? backdrop;

    private Vector2 laidOutFor;

    protected override void LateUpdate()
    {
        if (GameObject.RectTransform is not { } rt || video == null || camArea == null) return;
        var size = rt.Size;
        if (size == laidOutFor || size.X <= 0 || size.Y <= 0) return;
        laidOutFor = size;
        var fit = MathF.Min(size.X / VideoWidth, size.Y / VideoHeight);
        var cover = MathF.Max(size.X / VideoWidth, size.Y / VideoHeight);
        if (cover <= fit * MaxCoverZoom) FullScreen(size, cover);
        else Tiles(size);
    }

    private void FullScreen(Vector2 page, float scale)
    {
        Place(video!, Vector2.Zero, new Vector2(VideoWidth, VideoHeight) * scale);
        videoFrame?.GameObject.SetActive(false);
        backdrop?.SetActive(scale * VideoWidth < page.X - 0.5f || scale * VideoHeight < page.Y - 0.5f);
        var tileWidth = MathF.Min(page.X, page.Y * VideoWidth / VideoHeight) * 0.3f;
        var tile = new Vector2(tileWidth, tileWidth * VideoHeight / VideoWidth);
        var centre = new Vector2(page.X / 2 - 40 - FrameWidth - tile.X / 2, page.Y / 2 - 60 - FrameWidth - tile.Y / 2);
        PlaceCamera(centre, tile);
    }

    private void Tiles(Vector2 page)
    {
        var videoSize = new Vector2(VideoWidth, VideoHeight) * ((page.Y - 2 * Margin) / VideoHeight);
        var tile = videoSize * 0.55f;
        var total = videoSize.X + Margin + tile.X;
        var videoCentre = new Vector2(-total / 2 + videoSize.X / 2, 0);
        Place(video!, videoCentre, videoSize);
        backdrop?.SetActive(true);
        if (videoFrame != null)
        {
            videoFrame.GameObject.SetActive(true);
            Place(videoFrame, videoCentre, videoSize + new Vector2(2 * FrameWidth));
        }
        PlaceCamera(new Vector2(total / 2 - tile.X / 2, videoSize.Y / 2 - tile.Y / 2), tile);
    }

    /// <summary>The camera area keeps its portrait 1080 × 1920 inside and is scaled to the tile.</summary>
    private void PlaceCamera(Vector2 centre, Vector2 tile)
    {
        Place(camArea!, centre, new Vector2(VideoWidth, VideoHeight));
        camArea!.LocalScale = new Vector3(tile.X / VideoWidth, tile.Y / VideoHeight, 1);
        if (camFrame != null) Place(camFrame, centre, tile + new Vector2(2 * FrameWidth));
    }

    private static void Place(RectTransform target, Vector2 centre, Vector2 size)
    {
        target.AnchorMin = target.AnchorMax = new Vector2(0.5f, 0.5f);
        target.SizeDelta = size;
        target.AnchoredPosition = centre;
    }
}
