// The photo puzzle's capture screen: the live camera inside a chosen frame; the photo button makes the puzzle board from it.
using System.Collections;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.Content;
using ChimeCall.Photos;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Games;

/// <summary>
/// The second screen of the games view. While it is on, the camera tab shows its "on this screen"
/// picture (<see cref="photo_off"/>). A photo is composed into the chosen frame by the device
/// camera and stored; the board then cuts it into pieces over this screen, which hides.
/// </summary>
public sealed class UserPuzzleDepth : PhotoPlay
{
    public const string CameraViewName = "GameDepthCamera";

    /// <summary>The camera tab's picture.</summary>
    public Image? photoImage;
    public Sprite? photo_on;
    public Sprite? photo_off;

    private TimedStep? capturing;

    protected override void OnEnable()
    {
        if (photoImage.IsAlive()) photoImage!.Sprite = photo_off;
        DeviceCam.Instance?.SetCameraTexture(CameraViewName, false);
    }

    protected override void OnDisable()
    {
        if (photoImage.IsAlive()) photoImage!.Sprite = photo_on;
        if (isFront) return;
        DeviceCam.Instance?.Change();
        isFront = true;
    }

    /// <summary>The camera tab: this screen, in place of the picture puzzle.</summary>
    public void GameBtn()
    {
        var view = GameDepth.photoView;
        if (view.IsAlive() && view!.ChildCount > 0 && view.GetChild(0) != GameObject) view.GetChild(0).SetActive(false);
        GameObject.SetActive(true);
    }

    /// <summary>The photo button: with the camera allowed, a framed photo becomes a new board (one at a time).</summary>
    public override void Capture()
    {
        if (!DeviceCam.IsPermitted() || DeviceCam.Instance is not { } cam) return;
        if (capturing is { IsDone: false } || GameObject.Find(Board.ObjectName) != null) return;
        capturing = StartStep(CaptureStep(cam));
    }

    private IEnumerator CaptureStep(DeviceCam cam)
    {
        var frame = targetFrameImage?.Sprite?.Texture;
        yield return cam.StartStep(cam.corPuzzleCatprue(frame));
        VTResourceLoader.Load<Template>(Board.TemplatePath)?.Instantiate();
        yield return null;
        if (photoImage.IsAlive()) photoImage!.Sprite = photo_on;
        var name = frame?.Name ?? "";
        ChimeCallLogSender.SendAnalyticsLogCount("photo_name", "game_frame", "photo_" + (name.Length >= 2 ? name[^2..] : name));
        GameObject.SetActive(false);
    }

    /// <summary>Lets the frames go (the games screen's own closing destroys this screen with it).</summary>
    public void ReleaseMemory()
    {
        FrameSprites.Clear();
        if (targetFrameImage.IsAlive()) targetFrameImage!.Sprite = null;
    }
}
