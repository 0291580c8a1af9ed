// One icon of the home page: pressed picture on touch, and on release it asks for a slide and opens its app.
using ChimeCall.Framework.Analytics;
using Engine;
using Engine.Animation;
using Engine.UI;

namespace ChimeCall.App;

public abstract class MainBtn : SwipeTest, IPointerDownHandler, IPointerUpHandler
{
    public TouchReciever? m_touchReciever;
    public GameObject? m_bg;
    public GameObject? m_pushImage;
    public bool m_dontSwipe;
    /// <summary>The app lives in a downloaded template and opens only once that template is registered.</summary>
    public bool isAddress;

    /// <summary>The key of the app's downloaded template; empty for apps that are scene objects.</summary>
    public virtual string m_addressKey => "";

    /// <summary>The count event value sent when the app opens ("main_name").</summary>
    protected abstract string CountName { get; }

    /// <summary>The screen view reported when the app opens; null for none.</summary>
    protected virtual string? ScreenViewName => null;

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        if (GetComponent<TouchReciever>() is { } receiver)
        {
            m_dontSwipe = false;
            m_touchReciever = receiver;
            receiver.SetOnTouchBegin(OnIconTouchBegin).SetOnTouchEnd(OnIconTouchEnd);
        }
    }

    private void OnIconTouchBegin(Touch touch)
    {
        if (GameObject.Find("autoCall") != null || GameObject.Find("autoMSG") != null || GameObject.Find("PopupCanvas") != null || curState != 0
            || GrownUpLayerIsUp())
        {
            m_dontSwipe = true;
            return;
        }
        m_bg?.SetActive(false);
        m_pushImage?.SetActive(true);
        Sounds()?.PlaySound(tapSound, 1.0f);
    }

    private void OnIconTouchEnd(Touch touch)
    {
        m_bg?.SetActive(true);
        m_pushImage?.SetActive(false);
        if (m_dontSwipe)
        {
            m_dontSwipe = false;
            return;
        }
        if (isAddress && ChimecallGameLoader.Instance.GetObject(m_addressKey) == null) return;
        Swipe(true);
    }

    /// <summary>A grown-up screen (the kids lock, the grown-up corner, a simple popup) lies over the icons.</summary>
    private static bool GrownUpLayerIsUp() =>
        KidsLock.IsShowing || GrownUpCorner.IsOpen || (Framework.Popups.SimplePopupManager.Exists && Framework.Popups.SimplePopupManager.Instance.IsShown);

    public virtual void OnPointerDown(PointerEventData pointer)
    {
        Sounds()?.PlaySound(tapSound, 1.0f);
        foreach (var child in GameObject.Children) child.SetActive(false);
    }

    public virtual void OnPointerUp(PointerEventData pointer)
    {
        foreach (var child in GameObject.Children) child.SetActive(true);
    }

    /// <summary>The icons' common move: refused during a slide, else the tap animation, the slide, and the app opens.</summary>
    public override void Swipe(bool flag)
    {
        if (swipeStep is { IsDone: false }) return;
        TouchBegenEvent();
        base.Swipe(flag);
        if (!canActivate) return;
        OpenApp();
        ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", CountName);
        if (ScreenViewName is { } view) VTAnalyticsManager.SetScreenView(view);
    }

    /// <summary>Shows or copies the app's screen into the strip.</summary>
    protected abstract void OpenApp();

    /// <summary>Copies the app's registered template under <paramref name="target"/>; nothing when it is not registered.</summary>
    protected GameObject? CopyTemplate(GameObject? target)
    {
        var template = ChimecallGameLoader.Instance.GetObject(m_addressKey);
        return template?.Instantiate(target ?? Depth2);
    }
}
