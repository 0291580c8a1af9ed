// The depth controller: the strip of three panels, the slide between them, the back and info buttons and the back key.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Games;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Depth1 (home icons), Depth2 (an open app) and Depth3 (an inner screen) lie one page width
/// apart inside "Parant"; sliding the strip by a page brings the next one into view. One slide
/// runs at a time in the whole app (<see cref="swipeStep"/>); a request during a slide is refused.
/// </summary>
public class SwipeTest : VTBaseInteractive
{
    /// <summary>Page widths per second.</summary>
    public const float speed = 3.0f;

    /// <summary>Depth in view: 0 home, 1 app screen, 2 inner screen.</summary>
    public static int curState;
    public static TimedStep? swipeStep;
    public static Button? backBtn;
    public static Button? InfoBtn;

    public AudioClip? btnClip;
    public GameObject? parant;
    public GameObject? Depth1;
    public GameObject? Depth2;
    public GameObject? Depth3;
    /// <summary>The page width, measured when read: the window (and so the page) may change its width at any time.</summary>
    public float x => DepthStrip.PageWidth(Depth1);
    public bool canActivate = true;

    public static int GetCurState() => curState;
    public static Button? GetBackBtn() => backBtn;

    protected override void Awake() => Setting();

    /// <summary>Finds the strip and the buttons (the buttons again after a new main scene) and measures a page.</summary>
    public void Setting()
    {
        parant = GameObject.Find("Parant");
        Depth1 = GameObject.Find("Depth1");
        Depth2 = GameObject.Find("Depth2");
        Depth3 = GameObject.Find("Depth3");
        if (!backBtn.IsAlive())
        {
            backBtn = GameObject.Find("BackBtn")?.GetComponent<Button>();
            InfoBtn = GameObject.Find("InfoBtn")?.GetComponent<Button>();
            SetShown(backBtn, false);
        }
    }

    protected override void Start() => StartStep(BackKeyWatcher());

    protected override void OnDestroy()
    {
        curState = 0;
        if (swipeStep?.Owner == this) swipeStep = null;
    }

    protected static void SetShown(Button? button, bool shown)
    {
        if (button.IsAlive()) button.GameObject.SetActive(shown);
    }

    /// <summary>The move request: one depth deeper (true) or the back move (false).</summary>
    public virtual void Swipe(bool flag)
    {
        if (swipeStep is { IsDone: false })
        {
            canActivate = false;
            return;
        }
        swipeStep = null;
        canActivate = true;
        SetShown(backBtn, true);
        if (!flag)
        {
            var panel = GameObject.Find("Panel");
            if (panel != null) { panel.SetActive(false); return; }
            var messages = GameObject.Find("MeessageDepth");
            if (messages != null && curState == 2 && AutoCall.isMassageDepth3) messages.SetActive(false);
            AutoCall.canAutocallParticle = false;
            Sounds()?.PlaySound(btnClip, 1.0f);
            if (GameObject.Find(Board.ObjectName) is { } board)
            {
                // The photo puzzle's board closes back to the live camera; the depth stays.
                GameDepth.ShowPhotoCapture();
                board.Destroy();
                return;
            }
            if (DefaultPuzzleDepth.backBtnforExit)
            {
                // A picture puzzle being played goes back to its picture choice; the depth stays.
                if (Objects.FindObjectOfType<DefaultPuzzleDepth>() is not { } puzzle) return;
                puzzle.GameObject.SetActive(false);
                puzzle.GameObject.SetActive(true);
                return;
            }
            Sounds()?.ReStartBGM();
        }
        curState += flag ? 1 : -1;
        if (curState != 0)
        {
            SetShown(backBtn, true);
            SetShown(InfoBtn, false);
        }
        swipeStep = StartStep(corSwipe(flag));
        if (curState == 0)
        {
            SetShown(backBtn, false);
            SetShown(InfoBtn, true);
            VTAnalyticsManager.SetScreenView("main");
        }
    }

    /// <summary>
    /// The slide: the strip moves a page in the chosen direction at <see cref="speed"/> pages a second and
    /// snaps exactly one page away. Distances are kept in pages, so a resize during the slide
    /// (which rescales the strip) still ends it on a page.
    /// </summary>
    public virtual IEnumerator corSwipe(bool flag)
    {
        var k = flag ? -1f : 1f;
        var pages = 0f;
        var strip = parant;
        var startWidth = x;
        var p0 = strip != null && startWidth > 0 ? strip.Transform.LocalPosition.X / startWidth : 0f;
        while (x > 0 && 1f - pages >= 0.05f)
        {
            var step = Time.DeltaTime * speed;
            if (strip.IsAlive())
            {
                var p = strip.Transform.LocalPosition;
                strip.Transform.LocalPosition = p with { X = p.X + k * x * step };
            }
            pages += step;
            yield return null;
        }
        if (strip.IsAlive()) strip.Transform.LocalPosition = new Vector3((p0 + k) * x, 0, 0);
        if (curState == 0 && Depth2.IsAlive())
        {
            foreach (var child in Depth2.Children.ToArray()) child.SetActive(false);
            StartStep(ClosedScreens.Release());
        }
        if (!flag)
        {
            Runtime.Screen.SleepTimeout = ScreenInfo.SystemSetting;
            AutoCall.CanRandomCall = true;
            CallWait.CallWaitStopAllSteps();
            Objects.FindObjectOfType<AutoCall>()?.ClearRandomCall();
            if (Depth3.IsAlive()) Depth3.Transform.LocalPosition = new Vector3(2 * x, 70, 0);
        }
        swipeStep = null;
    }

    /// <summary>Watches the back key for the life of the object: closes what is open, moves back, or at home arms the exit.</summary>
    private IEnumerator BackKeyWatcher()
    {
        while (true)
        {
            // An alert on top takes the back key for itself.
            if (Runtime.Input.GetKeyUp(Key.Back) && !VTNativePopupController.IsBackKeyTaken() && !GoodNight.IsShowing)
            {
                if (!AutoCall.CanRandomCall)
                {
                    var controller = Objects.FindObjectOfType<AutoCall>();
                    if (controller != null) controller.AutoCallRed();
                    else AutoCall.CanRandomCall = true;
                }
                else if (GameObject.FindWithTag("PopUp") is { } popup)
                {
                    popup.SetActive(false);
                }
                // Home means home in view: when the other watcher's back move has just set off there, this
                // press was that move's, and the refused request below keeps it from arming the exit.
                else if (curState == 0 && swipeStep is not { IsDone: false } && ChildLock.IsOn)
                {
                    // The back key never quits under the child lock; the toast sends the child to a grown-up.
                    ChildLock.ShowExitToast();
                }
                else if (curState == 0 && swipeStep is not { IsDone: false })
                {
                    var t1 = Runtime.Clock.Time;
                    VTNativePopupController.ShowToast(LocalizationTable.GetText("exit_program"), false);
                    // Armed: a second release within two seconds quits.
                    while (true)
                    {
                        yield return null;
                        if (Runtime.Input.GetKeyUp(Key.Back) && !VTNativePopupController.IsBackKeyTaken())
                        {
                            Log.Info("앱 종료");
                            Runtime.Quit();
                            yield break;
                        }
                        if (Runtime.Clock.Time - t1 >= 2.0) break;
                    }
                    continue;
                }
                else
                {
                    GameObject.Find("Panel")?.SetActive(false);
                    if (GameObject.Find("Prise(Clone)") == null) Swipe(false);
                }
            }
            yield return null;
        }
    }

    protected static VTSoundManager? Sounds() => VTSoundManager.Instance;
}
