// The call list: eight character buttons, each usable once its call video is on the device (downloaded in a fixed order), and the start of a call.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Photos;
using Engine;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// Every showing greys all buttons and walks them in <see cref="DownloadOrder"/>: a button whose
/// video is present turns white at once, one whose video is missing shows its bar while the video
/// downloads. A failure stops the walk with a message box; the rest stay grey until the next showing.
/// </summary>
public sealed class CallDepth : SwipeTest
{
    public const string ListPicturePath = "images/call/callList/list_0";
    public const string DownloadBarName = "downloadbar";
    public const string DownloadSuccessKey = "DownLoadSucess";
    /// <summary>The order in which the buttons' videos are checked and downloaded.</summary>
    public static readonly IReadOnlyList<int> DownloadOrder = [7, 6, 1, 4, 5, 3, 0, 2];
    /// <summary>Seconds during which a press locks every button and the back button.</summary>
    public const float PressCoolDown = 1.5f;
    public static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The area that shows the child's camera during a call.</summary>
    public GameObject? cameraImage;
    /// <summary>The call buttons in child order; index = button number.</summary>
    public List<GameObject> callBtns = new();
    public TimedStep? touchBenStep;
    public TimedStep? corDownload;
    public bool isListSet;
    public SystemLanguage curLanguage;
    /// <summary>Which buttons have their video on the device in this showing.</summary>
    private bool[] ready = [];

    /// <summary>Runs no back-key watcher: the list's first start lays out its buttons instead.</summary>
    protected override void Start()
    {
        // The buttons are the children that carry a call button (the backdrop is not one), in child order.
        callBtns = GameObject.Children.Where(c => c.GetComponent<CallBtn>() != null).ToList();
        ready = new bool[callBtns.Count];
        foreach (var button in callBtns) (button.GetComponent<CallBtnWaiting>() ?? button.AddComponent<CallBtnWaiting>()).list = this;
        LoadPictures();
        isListSet = true;
        curLanguage = VTLanguageManager.ContentsLanguage;
    }

    protected override void OnEnable()
    {
        AutoCall.isCallList = true;
        if (isListSet && VTLanguageManager.ContentsLanguage != curLanguage)
        {
            LoadPictures();
            curLanguage = VTLanguageManager.ContentsLanguage;
        }
        corDownload = StartStep(DownloadStep());
    }

    protected override void OnDisable()
    {
        AutoCall.isCallList = false;
        // The handle is emptied when the walk ends by itself; hiding the object may already have stopped it.
        if (corDownload != null)
        {
            corDownload.Stop();
            // The download the list was waiting for goes with it, so nothing half-written is left behind.
            VTContentsDownloader.Instance.StopDownload();
        }
        corDownload = null;
        Transform.LocalPosition = Vector3.Zero;
    }

    private void LoadPictures()
    {
        var language = VTLanguageManager.ContentsLanguage;
        for (var i = 0; i < callBtns.Count; i++)
        {
            if (callBtns[i].GetComponent<Image>() is { } image)
                image.Sprite = VTResourceLoader.Load<Sprite>(ListPicturePath + (i + 1), language);
        }
    }

    /// <summary>Greys every button, then makes sure each video is on the device, in the fixed order.</summary>
    private IEnumerator DownloadStep()
    {
        while (!isListSet) yield return null;
        for (var i = 0; i < callBtns.Count; i++) SetUsable(i, false);
        var downloader = VTContentsDownloader.Instance;
        downloader.SettingDownloadInfo(VTPatchDataContainer.lstDLCInfo, VTPatcherLocalFileManager.localFolderPath);
        const SystemLanguage language = SystemLanguage.English;
        foreach (var n in DownloadOrder)
        {
            if (n >= callBtns.Count) continue;
            var button = callBtns[n];
            var bar = button.FindChild(DownloadBarName);
            bar?.SetActive(false);
            if (!downloader.IsDownloadRequestFile(n, language))
            {
                SetUsable(n, true);
                continue;
            }
            var slider = bar?.GetComponent<Slider>();
            slider?.SetValueWithoutNotify(0);
            bar?.SetActive(true);
            downloader.onChangeProgressValue = value => slider?.SetValueWithoutNotify(value);
            yield return downloader.RunDownloadContetnsAsync(language, n);
            downloader.onChangeProgressValue = null;
            yield return new WaitSeconds(0.5f);
            bar?.SetActive(false);
            var reason = downloader.GetDownloadFaildReason();
            if (reason.Length > 0)
            {
                VTNativePopupController.ShowPopupCustom("", reason, null, null, () => { }, null);
                bar?.SetActive(true);
                corDownload = null;
                Log.Info("Catch");
                yield break;
            }
            SetUsable(n, true);
        }
        Runtime.Preferences.SetInt(DownloadSuccessKey, 1);
        corDownload = null;
    }

    private void SetUsable(int n, bool usable)
    {
        ready[n] = usable;
        var button = callBtns[n];
        if (button.GetComponent<Image>() is { } image) image.Color = usable ? Color.White : Grey;
        if (button.GetComponent<Button>() is { } press) press.Interactable = usable;
        if (usable) button.GetComponentInChildren<CallBtnAnim>()?.Twinkle();
    }

    /// <summary>Whether button <paramref name="n"/> has its video in this showing.</summary>
    public bool IsReady(int n) => n >= 0 && n < ready.Length && ready[n];

    /// <summary>A press on call button <paramref name="videoClipName"/>: ignored during the cool-down, else the call starts.</summary>
    public void DoVideoDepth(string videoClipName)
    {
        if (touchBenStep != null) return;
        if (!int.TryParse(videoClipName, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n)
            || n < 0 || n >= callBtns.Count) return;
        touchBenStep = StartStep(PressCoolDownStep(n));
        AutoCall.Instance?.AutoCallCorStop();
        StartStep(CallStep(videoClipName));
    }

    private IEnumerator PressCoolDownStep(int n)
    {
        var picture = callBtns[n].GetComponent<Image>()?.Sprite;
        SetInteractable(false);
        yield return new WaitSeconds(PressCoolDown);
        SetInteractable(true);
        if (callBtns[n].GetComponent<Image>() is { } image) image.Sprite = picture;
        touchBenStep = null;
    }

    /// <summary>The cool-down locks the buttons (those still grey stay so) and the back button.</summary>
    private void SetInteractable(bool interactable)
    {
        for (var i = 0; i < callBtns.Count; i++)
            if (callBtns[i].GetComponent<Button>() is { } press) press.Interactable = interactable && ready[i];
        if (backBtn.IsAlive()) backBtn.Interactable = interactable;
    }

    private IEnumerator CallStep(string videoClipName)
    {
        if (DeviceCam.Instance is { } camera) yield return camera.corPermissionCheck();
        yield return null;
        cameraImage?.SetActive(true);
        if (CallWait.Instance.IsAlive()) StartStep(CallWait.Instance.DoVideo(videoClipName, false));
        Swipe(true);
    }
}
