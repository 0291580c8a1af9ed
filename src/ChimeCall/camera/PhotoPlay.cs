// The camera screen's frame choice and camera switch, bound to its buttons.
using ChimeCall.App;
using ChimeCall.Sound;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Photos;

public class PhotoPlay : Component
{
    /// <summary>The row of frame buttons: child k is the button of frame k, and its child 0 the button's "selected" mark.</summary>
    public GameObject? SwapBtn;
    /// <summary>The frames, by index.</summary>
    public List<Sprite> FrameSprites = new();
    /// <summary>The frame shown over the live camera.</summary>
    public Image? targetFrameImage;
    /// <summary>The camera is on the front side as far as this screen knows.</summary>
    public bool isFront = true;
    /// <summary>The chosen frame.</summary>
    public int curIdx;

    /// <summary>Shows frame <paramref name="index"/> and moves the selected mark to its button; the frame already chosen does nothing.</summary>
    public void ImageChange(int index)
    {
        if (index == curIdx || index < 0 || index >= FrameSprites.Count) return;
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        if (targetFrameImage.IsAlive()) targetFrameImage.Sprite = FrameSprites[index];
        SelectedMark(index)?.SetActive(true);
        SelectedMark(curIdx)?.SetActive(false);
        curIdx = index;
    }

    private GameObject? SelectedMark(int index) =>
        SwapBtn.IsAlive() && index >= 0 && index < SwapBtn.ChildCount && SwapBtn.GetChild(index).ChildCount > 0 ? SwapBtn.GetChild(index).GetChild(0) : null;

    /// <summary>Turns the camera round (front or back), when the camera is permitted.</summary>
    public void Change()
    {
        if (!DeviceCam.IsPermitted()) return;
        isFront = !isFront;
        DeviceCam.Instance?.Change();
    }

    /// <summary>The shutter; the camera screen takes the photo.</summary>
    public virtual void Capture() { }
}
