// Surprise calls and messages: 20 seconds after the last touch a character calls or a message comes in, and the child takes or declines it.
using System.Collections;
using System.Globalization;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Photos;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// The class-wide flags are shared by every screen that must not be interrupted. The controller is
/// a depth controller (it shares the strip and runs the back-key watcher); its children 1 and 2 are
/// the incoming-call screen "autoCall" and the incoming-message screen "autoMSG".
/// </summary>
public class AutoCall : SwipeTest
{
    /// <summary>Seconds without a touch before a surprise event.</summary>
    public const float IdleSeconds = 20.0f;
    public const int RingCount = 5;
    public const string EventName = "popup_contact";
    public static readonly Color DimColor = new(0, 0, 0, 0.65f);

    /// <summary>Surprise events may start; false while one is on screen or a screen forbids them.</summary>
    public static bool CanRandomCall = true;
    /// <summary>The message screen is shown; surprise events are then always calls.</summary>
    public static bool MessageOn;
    /// <summary>The call list is shown; no surprise event starts.</summary>
    public static bool isCallList;
    /// <summary>The touch effect shows although no inner screen is in view (a surprise call was taken).</summary>
    public static bool canAutocallParticle;
    /// <summary>The message app was opened from a surprise message while an app was already open.</summary>
    public static bool isMassageDepth3;

    private static readonly RunState<Holder> current = new(_ => new Holder());

    private sealed class Holder { public AutoCall? controller; }

    /// <summary>The controller of the current main scene.</summary>
    public static AutoCall? Instance
    {
        get
        {
            var found = current.Current.controller;
            return found.IsAlive() ? found : null;
        }
    }

    public GameObject? go_AutoCall;
    public GameObject? go_AutoMSG;
    public Image? randomImage;
    public List<Sprite> randomImages = new();
    public int randIndx;
    public AudioClip? callClip;
    public AudioClip? messageSound;
    public GameObject? deam;
    public Image? callBlurGreen, callBlurRed, msgBlurGreen, msgBlurRed;
    public Image? callGreenBtn;
    public Message? m_message;
    public TimedStep? schedulerStep;
    public TimedStep? callSoundStep;
    /// <summary>Draws the surprise choices; tests give it a fixed sequence.</summary>
    [NotSerialized] public Random random = new();

    // A take of the call in progress (until the video call has started); a decline ends it.
    private TimedStep? takeStep;

    protected override void Awake()
    {
        base.Awake();
        if (Instance != null) return;
        m_message = Objects.FindObjectOfType<Message>(true);
        go_AutoCall = GameObject.ChildCount > 1 ? GameObject.GetChild(1) : null;
        go_AutoMSG = GameObject.ChildCount > 2 ? GameObject.GetChild(2) : null;
        randomImage = go_AutoCall?.FindChild("CallImage")?.GetComponent<Image>();
        current.Current.controller = this;
        ClearRandomCall();
    }

    /// <summary>Any finger on the screen restarts the wait, so a surprise comes only after 20 s without a touch.</summary>
    protected override void Update()
    {
        if (Instance == this && Runtime.Input.Touches.Count > 0) ClearRandomCall();
    }

    /// <summary>Restarts the scheduler: the 20 seconds start again.</summary>
    public virtual void ClearRandomCall()
    {
        if (!GameObject.ActiveInHierarchy) return;
        schedulerStep?.Stop();
        schedulerStep = StartStep(Scheduler());
    }

    /// <summary>Stops the scheduler (its handle stays).</summary>
    public void AutoCallCorStop() => schedulerStep?.Stop();

    private IEnumerator Scheduler()
    {
        while (true)
        {
            yield return new WaitSeconds(IdleSeconds);
            // Nobody calls while the phone says good night.
            if (CanRandomCall && Runtime.Preferences.GetInt(CallDepth.DownloadSuccessKey, 0) == 1 && !isCallList && !GoodNight.IsShowing) SurpriseChoice();
        }
    }

    private void SurpriseChoice()
    {
        var a = random.Next(0, 2);
        if (!MessageOn && a == 1)
        {
            deam?.SetActive(true);
            CanRandomCall = false;
            go_AutoMSG?.SetActive(true);
            VTSoundManager.Instance.PlaySound(messageSound, 1.0f);
            Transparent(msgBlurRed, msgBlurGreen);
            return;
        }
        randIndx = random.Next(0, 8);
        if (!File.Exists(CallVideoPlayer.VideoFilePath(Clip(randIndx)))) return;
        deam?.SetActive(true);
        callSoundStep = StartStep(Ringing());
        CanRandomCall = false;
        go_AutoCall?.SetActive(true);
        if (randomImage != null && randIndx < randomImages.Count) randomImage.Sprite = randomImages[randIndx];
        Transparent(callBlurRed, callBlurGreen);
    }

    private static string Clip(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Transparent(params Image?[] glows)
    {
        foreach (var glow in glows) if (glow != null) glow.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>The incoming-call ring, five times, each played to its end; then the screen waits in silence.</summary>
    private IEnumerator Ringing()
    {
        for (var i = 0; i < RingCount; i++) yield return VTSoundManager.Instance.CorPlaySoundAsync(callClip, 1.0f);
        callSoundStep = null;
    }

    private void StopRinging()
    {
        callSoundStep?.Stop();
        VTSoundManager.instance?.StopSoundOnce(callClip);
    }

    /// <summary>Bound to the green buttons: index 0 takes the call, any other index opens the message.</summary>
    public void AutoCallGreen(int index)
    {
        if (index == 0)
        {
            if (takeStep is { IsDone: false }) return;
            takeStep = StartStep(TakeCall());
        }
        else StartStep(TakeMessage());
    }

    private IEnumerator TakeCall()
    {
        ChimeCallLogSender.SendAnalyticsLogCount("popup_call", EventName, "ok_button");
        canAutocallParticle = true;
        if (callGreenBtn != null) callGreenBtn.RaycastTarget = false;
        StopRinging();
        if (DeviceCam.Instance is { } camera) yield return camera.corPermissionCheck();
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        if (CallWait.Instance is { } calling) yield return calling.DoVideo(Clip(randIndx), true);
        Swipe(true);
        go_AutoCall?.SetActive(false);
        if (Depth3.IsAlive()) Depth3.Transform.LocalPosition = new Vector3(x * curState, 70, 0);
        AutoCallCorStop();
        schedulerStep = null;
        StopRinging();
        callSoundStep = null;
        StartStep(DimFade());
        takeStep = null;
        yield return new WaitSeconds(3.0f);
        if (callGreenBtn != null) callGreenBtn.RaycastTarget = true;
    }

    private IEnumerator TakeMessage()
    {
        ChimeCallLogSender.SendAnalyticsLogCount("popup_message", EventName, "ok_button");
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        go_AutoMSG?.SetActive(false);
        // The depth before the message app's own move: an app open at depth 1 means the message opens over it.
        var depth = curState;
        m_message?.Swipe(true);
        AutoCallCorStop();
        StopRinging();
        if (depth == 1) isMassageDepth3 = true;
        StartStep(DimFade());
        schedulerStep = null;
        callSoundStep = null;
        yield return new WaitSeconds(3.0f);
    }

    /// <summary>Bound to the red buttons and called by the back key: closes the surprise screen and waits again.</summary>
    public virtual void AutoCallRed()
    {
        var shown = go_AutoCall is { ActiveSelf: true } ? "popup_call" : go_AutoMSG is { ActiveSelf: true } ? "popup_message" : null;
        if (takeStep is { IsDone: false })
        {
            // Declined while the call was being taken: it must not start after all.
            takeStep.Stop();
            takeStep = null;
            canAutocallParticle = false;
            if (callGreenBtn != null) callGreenBtn.RaycastTarget = true;
            CallWait.CallWaitStopAllSteps();
        }
        deam?.SetActive(false);
        CanRandomCall = true;
        ClearRandomCall();
        go_AutoCall?.SetActive(false);
        go_AutoMSG?.SetActive(false);
        StopRinging();
        VTSoundManager.Instance.PlaySound(AutoCanvasScaler.btnClip, 1.0f);
        if (shown != null) ChimeCallLogSender.SendAnalyticsLogCount(shown, EventName, "no_button");
    }

    /// <summary>The dim layer goes clear while the call slides in, then is reset and hidden.</summary>
    private IEnumerator DimFade()
    {
        var image = deam?.GetComponent<Image>();
        if (image != null) image.Color = Color.Clear;
        yield return new WaitSeconds(1.0f);
        if (image != null) image.Color = DimColor;
        deam?.SetActive(false);
    }

    /// <summary>Back to the start-of-run values (a new main scene, tests).</summary>
    public static void ResetFlags()
    {
        CanRandomCall = true;
        MessageOn = false;
        isCallList = false;
        canAutocallParticle = false;
        isMassageDepth3 = false;
    }
}
