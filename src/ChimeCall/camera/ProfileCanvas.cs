// The profile panel: a live camera view with a shutter and a switch, then keep or throw away the shot as the avatar.
using ChimeCall.App;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.UI;

namespace ChimeCall.Photos;

/// <summary>
/// The panel object ("Panel", child 0 of "ProfileCanvas") is active as the scene loads and hides
/// itself at its start; that first showing before the start does nothing, so the camera is not
/// turned on before anyone opened the panel. While shown, surprise events wait and the home back
/// button also closes it. Whenever it hides it returns the camera to the front side, and a shot the
/// child left unanswered is thrown away, so the camera never stays frozen.
/// </summary>
public sealed class ProfileCanvas : Component
{
    public const string CameraViewName = "ProfileImage";

    /// <summary>Play the click sound when the panel is shown.</summary>
    public static bool canSound;

    public Button? captureBtn;
    public Button? changeBtn;
    public Button? okBtn;
    public Button? deleteBtn;
    /// <summary>The camera is on the front side as far as the panel knows.</summary>
    public bool isFront = true;

    private bool started;

    protected override void Start()
    {
        captureBtn = FindButton("CaptureBtn");
        changeBtn = FindButton("ChangeBtn");
        okBtn = FindButton("OkBtn");
        deleteBtn = FindButton("DeleteBtn");
        captureBtn?.OnClick.AddListener(Capture);
        changeBtn?.OnClick.AddListener(Change);
        okBtn?.OnClick.AddListener(OKBtn);
        deleteBtn?.OnClick.AddListener(DeleteBtn);
        GameObject.SetActive(false);
        canSound = true;
        started = true;
    }

    private Button? FindButton(string name) =>
        GameObject.SelfAndDescendants().FirstOrDefault(o => o.Name == name)?.GetComponent<Button>();

    protected override void OnEnable()
    {
        if (!started) return;
        if (canSound) VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        AutoCall.CanRandomCall = false;
        ShowShutter(true);
        if (DeviceCam.Instance is { } cam)
        {
            cam.SetFrontFace();
            cam.SetCameraTexture(CameraViewName, false);
        }
        SwipeTest.backBtn?.OnClick.AddListener(Close);
    }

    protected override void OnDisable()
    {
        if (!started) return;
        SwipeTest.backBtn?.OnClick.RemoveListener(Close);
        AutoCall.CanRandomCall = true;
        ShowShutter(true);
        if (!isFront)
        {
            DeviceCam.Instance?.Change();
            isFront = true;
        }
        if (DeviceCam.Instance is { ProfileCaptureRunning: true } && DeviceCam.localCaptureSaveState == 0) DeviceCam.localCaptureSaveState = -1;
    }

    /// <summary>The shutter and switch (true), or the keep and throw-away buttons (false).</summary>
    private void ShowShutter(bool shutter)
    {
        SetShown(captureBtn, shutter);
        SetShown(changeBtn, shutter);
        SetShown(okBtn, !shutter);
        SetShown(deleteBtn, !shutter);
    }

    private static void SetShown(Button? button, bool shown)
    {
        if (button.IsAlive()) button.GameObject.SetActive(shown);
    }

    public void Close()
    {
        if (!isFront)
        {
            DeviceCam.Instance?.Change();
            isFront = true;
        }
        GameObject.SetActive(false);
    }

    /// <summary>The shutter: freezes, flashes and writes the shot, then the keep and throw-away buttons come (from the camera).</summary>
    public void Capture()
    {
        // Without the camera the shutter does nothing, and the child keeps the buttons it has.
        if (DeviceCam.Instance is not { } cam || !DeviceCam.IsPermitted() || cam.ProfileCaptureRunning) return;
        SetShown(captureBtn, false);
        SetShown(changeBtn, false);
        cam.LocalCapture();
    }

    public void Change()
    {
        isFront = !isFront;
        DeviceCam.Instance?.Change();
    }

    /// <summary>Keep: the shot becomes the avatar and the panel closes.</summary>
    public void OKBtn() => Answer(1, close: true);

    /// <summary>Throw away: the avatar stays and the panel stays open for another shot.</summary>
    public void DeleteBtn() => Answer(-1, close: false);

    private void Answer(int answer, bool close)
    {
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        // An answer with no shot waiting would be taken by the next shot before the child sees it.
        if (DeviceCam.Instance is { ProfileCaptureRunning: true }) DeviceCam.localCaptureSaveState = answer;
        ShowShutter(true);
        if (close) GameObject.SetActive(false);
    }
}
