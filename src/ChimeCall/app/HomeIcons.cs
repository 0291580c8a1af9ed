// The eight icons of the home page; each opens its play app (or, for more apps, hands over) when tapped.
using Engine;

namespace ChimeCall.App;

/// <summary>An icon whose app is a downloaded template, copied under <see cref="instantiateTarget"/> at each opening.</summary>
public abstract class TemplateIcon : MainBtn
{
    public GameObject? instantiateTarget;
    protected override void OpenApp() => CopyTemplate(instantiateTarget);
}

/// <summary>An icon whose app is a scene object that is shown at each opening.</summary>
public abstract class SceneScreenIcon : MainBtn
{
    public GameObject? screen;
    protected override void OpenApp() => screen?.SetActive(true);
}

public sealed class Call : SceneScreenIcon
{
    protected override string CountName => "main_Call";
    protected override string? ScreenViewName => "call";

    /// <summary>The call icon keeps its child 4 hidden when the press ends.</summary>
    public override void OnPointerUp(Engine.UI.PointerEventData pointer)
    {
        base.OnPointerUp(pointer);
        if (GameObject.ChildCount > 4) GameObject.GetChild(4).SetActive(false);
    }
}

public sealed class Message : SceneScreenIcon
{
    protected override string CountName => "main_Message";
    protected override string? ScreenViewName => "message";
}

public sealed class Photo : TemplateIcon
{
    public override string m_addressKey => "photo";
    protected override string CountName => "main_Photo";
    protected override string? ScreenViewName => "photo";
}

public sealed class TalkingBuddy : TemplateIcon
{
    public override string m_addressKey => "talking";
    protected override string CountName => "main_TalkingBuddy";
    protected override string? ScreenViewName => "talking_buddy";
}

/// <summary>Does not move the depths: it sends its count event and plays its tap.</summary>
public sealed class MoreApps : MainBtn
{
    protected override string CountName => "main_MoreApps";

    public override void Swipe(bool flag)
    {
        Framework.Analytics.ChimeCallLogSender.SendAnalyticsLogCount("main_name", "main_click", CountName);
        TouchBegenEvent();
        Log.Info("[Debug] more apps: the in-app more-apps page is not part of this build yet");
    }

    protected override void OpenApp() { }
}
