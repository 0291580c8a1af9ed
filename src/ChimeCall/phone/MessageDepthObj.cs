// One sticker on a sticker page: a press bounces it and, when the chat is idle, sends it as the child's bubble.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.Analytics;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// The sticker's picture is the image of its child 0. A bounce grows the sticker by 0.3 and shrinks
/// it back in about 0.3 s; a press during a bounce is ignored. Leaving the screen in the middle of a
/// bounce puts the sticker back to its size, so it never stays large or refuses the next press.
/// A press that travelled sideways far enough to turn the page is a swipe, not a send.
/// </summary>
public sealed class MessageDepthObj : Component, IPointerUpHandler
{
    public const string EventName = "message_sticker";
    public const string EventParameter = "page_name";

    /// <summary>The child's bubble for this sticker (its name contains "User").</summary>
    public Template? go_Message;
    /// <summary>The sticker's sound.</summary>
    public AudioClip? audioClip;
    public Button? objBtn;
    public MessageDepth? messageDepth;
    public Sprite? SendSprite;
    /// <summary>The bounce in progress; null when none runs.</summary>
    public TimedStep? bounceStep;
    public float oldScale = 1f;

    /// <summary>The press that ends in the coming click travelled like a page swipe.</summary>
    private bool swiped;

    // Set up on creation, so a press in the sticker's first frame finds it ready.
    protected override void Awake()
    {
        objBtn = GetComponent<Button>();
        objBtn?.OnClick.AddListener(SendMassage);
        messageDepth = GetComponentInParent<MessageDepth>();
        if (GameObject.ChildCount > 0) SendSprite = GameObject.GetChild(0).GetComponent<Image>()?.Sprite;
        oldScale = Transform.LocalScale.X;
    }

    protected override void OnDisable()
    {
        if (bounceStep == null) return;
        StopStep(bounceStep);
        bounceStep = null;
        Transform.LocalScale = new Vector3(oldScale, oldScale, oldScale);
    }

    public void OnPointerUp(PointerEventData pointer) =>
        swiped = MathF.Abs(pointer.Position.X - pointer.PressPosition.X) > MessageDepth.SwipeThreshold;

    public Sprite? GetSprite() => SendSprite;
    public AudioClip? GetAudilClip() => audioClip;

    /// <summary>The sticker's button action: bounce, and send it unless the chat is busy.</summary>
    public void SendMassage()
    {
        if (swiped)
        {
            swiped = false;
            return;
        }
        if (bounceStep != null) return;
        bounceStep = StartStep(Bounce());
        if (messageDepth == null || messageDepth.messageStep != null) return;
        VTSoundManager.Instance.PlaySound(audioClip, 1f);
        if (messageDepth.MakeBubble(go_Message, SendSprite) is { } bubble) messageDepth.Talking(bubble);
        ChimeCallLogSender.SendAnalyticsLogCount(EventParameter, EventName, PageName(messageDepth.nowPage));
    }

    /// <summary>"page_0" followed by the lit dot's number, 1 to 7.</summary>
    public static string PageName(int nowPage) => "page_0" + (nowPage + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private IEnumerator Bounce()
    {
        while (Transform.LocalScale.X < oldScale + 0.3f)
        {
            Transform.LocalScale += new Vector3(2 * Time.DeltaTime);
            yield return null;
        }
        while (Transform.LocalScale.X > oldScale)
        {
            Transform.LocalScale -= new Vector3(2 * Time.DeltaTime);
            yield return null;
        }
        Transform.LocalScale = new Vector3(oldScale, oldScale, oldScale);
        bounceStep = null;
    }
}
