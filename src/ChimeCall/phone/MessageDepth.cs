// The message screen: the chat column, the endless sticker pages with their dots, and a reply to every sent sticker.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Photos;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.UI;

namespace ChimeCall.Phone;

/// <summary>
/// A pretend chat. Each bubble goes into the next row of the column "Talking", which then scrolls up
/// one row (0.8 × <see cref="rectY"/>); a sent sticker is answered 0.3 s after its row has scrolled in.
/// While the chat is busy (<see cref="messageStep"/> set) a sticker press only bounces the sticker.
/// The sticker pages lie one page width (<see cref="SwipeTest.x"/>) apart on an endless
/// <see cref="PageChain"/>; a touch that moves more than 70 pixels sideways turns the page.
/// Every disabling puts the screen back as it first was: first page, empty chat.
/// </summary>
public sealed class MessageDepth : SwipeTest
{
    public const string ScreenName = "MeessageDepth";
    public const string CameraViewName = "CameraImage";
    public const string ReplyName = "PongMessage";
    public const string ChildBubbleMark = "User";
    /// <summary>Horizontal travel, in screen pixels, that a touch must exceed to turn the page.</summary>
    public const float SwipeThreshold = 70f;
    public const float ReplyDelay = 0.3f;
    /// <summary>Bubbles the column holds before it forgets the oldest <see cref="ForgottenBubbles"/>.</summary>
    public const int MaxBubbles = 10;
    public const int ForgottenBubbles = 7;
    /// <summary>Replies take a sticker from the first pages only, and from the first stickers of each.</summary>
    public const int ReplyPages = 4;
    public const int ReplyStickers = 8;
    /// <summary>The dots count seven positions whatever the number of pages.</summary>
    public const int DotCount = 7;
    public const float BubbleX = 173f;
    public static readonly Color LitDot = new(1f, 115f / 255f, 176f / 255f, 1f);

    /// <summary>Index of the sticker page in view.</summary>
    public static new int curState;

    /// <summary>Played at each page swipe.</summary>
    public AudioClip? btnSound;
    /// <summary>Speed of the column's scroll, local units per second.</summary>
    public float talkingScrollSpeed = 1000f;
    /// <summary>Turns the height of child 1 into the reference height <see cref="rectY"/>.</summary>
    public float talkingMove = 1f;
    /// <summary>The chat column, parent of every bubble.</summary>
    public GameObject? talkingObj;
    /// <summary>Rows the column has scrolled; the next bubble goes into this row.</summary>
    public int cnt;
    /// <summary>The reply bubble.</summary>
    public Template? go_Message;
    /// <summary>The chat step running now (a scroll, or the wait before a reply); null while the chat is idle.</summary>
    public TimedStep? messageStep;
    public float rectY;
    /// <summary>The object holding the sticker pages; each page's children are its stickers.</summary>
    public GameObject? contents;
    public float clearContentsXPos;
    /// <summary>Each page's position when the screen first started, by child index.</summary>
    public List<Vector3> oldContensPos = new();
    public GameObject? constHead;
    public GameObject? constTail;
    public int photoObjCnt;
    public bool isDown;
    /// <summary>Horizontal distance, in pixels, that the touch on the screen has moved.</summary>
    public float moveX;
    /// <summary>The page scroll in progress; null when none runs.</summary>
    public TimedStep? pageScrollStep;
    public float swipeScrollspeed = 3000f;
    public float targetX;
    /// <summary>Index of the lit page dot, 0 to 6.</summary>
    public int nowPage;
    /// <summary>The parent of the page dots.</summary>
    public GameObject? PageObj;
    [NotSerialized] public Random random = new();

    private PageChain? chain;
    /// <summary>Direction of the running page scroll, and whether its dot has moved yet.</summary>
    private int scrollDirection;
    private bool scrollDotMoved;

    public GameObject? head => chain?.head;
    public GameObject? tail => chain?.tail;
    public GameObject? moveObj => chain?.moveObj;
    public GameObject? targetObj => chain?.targetObj;

    /// <summary>The sticker pages' chain of the first start (replaces the base class's back-key watcher).</summary>
    protected override void Start()
    {
        contents = GetComponentInChildren<ContentsController>(includeInactive: true)?.GameObject;
        if (contents != null)
        {
            clearContentsXPos = contents.Transform.LocalPosition.X;
            chain = new PageChain(contents) { Pitch = x };
            chain.Reset();
            photoObjCnt = chain.Count;
            constHead = chain.head;
            constTail = chain.tail;
            LayPages();
        }
        if (talkingObj == null)
        {
            rectY = ReferenceHeight();
            talkingObj = GameObject.SelfAndDescendants().FirstOrDefault(o => o.Name == "Talking");
        }
    }

    protected override void OnEnable()
    {
        // The page width follows the window; the strip's depths may have been refitted since the screen was made.
        Setting();
        GetComponent<MessageLayout>()?.Apply(x);
        LayPages();
        rectY = ReferenceHeight();
        nowPage = 0;
        ColourDots();
        AutoCall.MessageOn = true;
        DeviceCam.Instance?.SetCameraTexture(CameraViewName, false);
        messageStep = StartStep(OpeningReply());
    }

    /// <summary>Leaving the screen forgets the chat and puts the pages back, so it reopens as new.</summary>
    protected override void OnDisable()
    {
        nowPage = -1;
        ColourDots();
        AutoCall.isMassageDepth3 = false;
        AutoCall.MessageOn = false;
        curState = 0;
        cnt = 0;
        StopAllSteps();
        messageStep = null;
        pageScrollStep = null;
        chain?.Reset();
        if (talkingObj.IsAlive())
        {
            foreach (var bubble in talkingObj.Children.ToArray()) bubble.Destroy();
            talkingObj.Transform.LocalPosition = Vector3.Zero;
        }
        if (contents.IsAlive())
        {
            contents.Transform.LocalPosition = new Vector3(clearContentsXPos, 0, 0);
            for (var i = 0; i < contents.ChildCount && i < oldContensPos.Count; i++)
                contents.GetChild(i).Transform.LocalPosition = oldContensPos[i];
        }
    }

    private float ReferenceHeight() =>
        GameObject.ChildCount > 1 && GameObject.GetChild(1).Transform is RectTransform reference ? reference.Rect.Height * talkingMove : 0f;

    /// <summary>
    /// Lays the pages one page width apart, the page in view first and its successors to the right
    /// (at the start, and again when the window changes shape). The positions of the first page order
    /// are recorded, so leaving the screen puts every page back on its place for this width.
    /// </summary>
    public void LayPages()
    {
        if (chain == null || contents == null || pageScrollStep != null) return;
        chain.Pitch = x;
        var n = contents.ChildCount;
        if (n == 0) return;
        contents.Transform.LocalPosition = new Vector3(clearContentsXPos, 0, 0);
        for (var j = 0; j < n; j++)
            contents.GetChild((curState + j) % n).Transform.LocalPosition = new Vector3(j * x, 0, 0);
        chain.head = contents.GetChild(curState);
        chain.tail = contents.GetChild((curState + n - 1) % n);
        oldContensPos.Clear();
        for (var i = 0; i < n; i++) oldContensPos.Add(new Vector3(i * x, 0, 0));
    }

    private IEnumerator OpeningReply()
    {
        yield return new WaitSeconds(ReplyDelay);
        PongMessageSend();
    }

    /// <summary>Stops every step of the screen: the chat goes idle, and a page scroll ends at once on its page.</summary>
    public void MessageStop()
    {
        StopAllSteps();
        messageStep = null;
        if (pageScrollStep == null) return;
        pageScrollStep = null;
        chain?.Complete(targetX);
        if (!scrollDotMoved) pageUpdate(-scrollDirection);
    }

    // ---- chat ----

    /// <summary>A reply bubble with a random sticker of the first four pages.</summary>
    public void PongMessageSend()
    {
        var p = random.Next(0, ReplyPages);
        var s = random.Next(0, ReplyStickers);
        if (contents == null || p >= contents.ChildCount || s >= contents.GetChild(p).ChildCount
            || contents.GetChild(p).GetChild(s).GetComponent<MessageDepthObj>() is not { } sticker)
        {
            Log.Error($"[Error] message: no sticker {s} on page {p} for a reply");
            messageStep = null;
            return;
        }
        VTSoundManager.Instance.PlaySound(sticker.GetAudilClip(), 1f);
        if (MakeBubble(go_Message, sticker.GetSprite()) is not { } bubble)
        {
            messageStep = null;
            return;
        }
        bubble.Name = ReplyName;
        Talking(bubble);
    }

    /// <summary>A bubble copied from <paramref name="template"/> into the column, showing <paramref name="picture"/>.</summary>
    public GameObject? MakeBubble(Template? template, Engine.Graphics.Sprite? picture)
    {
        if (template == null || !talkingObj.IsAlive()) return null;
        var bubble = template.Instantiate(talkingObj);
        if (bubble?.FindChild("BG") is { ChildCount: > 0 } bg && bg.GetChild(0).GetComponent<Image>() is { } image)
            image.Sprite = picture;
        return bubble;
    }

    /// <summary>Puts a new bubble into the next row and starts the chat step that scrolls it in.</summary>
    public void Talking(GameObject msgObj)
    {
        if (!talkingObj.IsAlive()) return;
        var isUser = msgObj.Name.Contains(ChildBubbleMark, StringComparison.Ordinal);
        msgObj.SetParent(talkingObj, worldPositionStays: false);
        if (talkingObj.ChildCount > MaxBubbles)
            for (var i = 0; i < ForgottenBubbles; i++) talkingObj.GetChild(i).Destroy();
        msgObj.Transform.LocalPosition = new Vector3(isUser ? -BubbleX : BubbleX, -0.8f * rectY * cnt, 0);
        msgObj.Transform.LocalScale = Vector3.One;
        messageStep = StartStep(ChatStep(isUser));
    }

    /// <summary>Scrolls the column up one row (no snapping); a sent sticker is then answered after the reply delay.</summary>
    private IEnumerator ChatStep(bool isUser)
    {
        var target = 0.8f * rectY * (cnt + 1);
        while (talkingObj.IsAlive())
        {
            var p = talkingObj.Transform.LocalPosition;
            talkingObj.Transform.LocalPosition = p with { Y = p.Y + talkingScrollSpeed * Time.DeltaTime };
            if (talkingObj.Transform.LocalPosition.Y > target) break;
            yield return null;
        }
        cnt++;
        if (!isUser)
        {
            messageStep = null;
            yield break;
        }
        yield return new WaitSeconds(ReplyDelay);
        PongMessageSend();
    }

    // ---- page swipe ----

    /// <summary>A touch on the screen starts a swipe; a touch left over from one that never ended counts for nothing.</summary>
    public override void TouchBegenEvent()
    {
        isDown = true;
        moveX = 0;
    }

    public override void TouchMovedEvent()
    {
        var touches = Runtime.Input.Touches;
        if (touches.Count > 0) moveX += touches[0].DeltaPosition.X;
    }

    public override void TouchEndedEvent()
    {
        if (isDown && MathF.Abs(moveX) > SwipeThreshold) MessageSwipe(moveX <= 0); // finger moved left: the next page
        moveX = 0;
        isDown = false;
    }

    /// <summary>One page on: true for the next page (pages slide left), false for the previous one.</summary>
    public void MessageSwipe(bool flag)
    {
        if (pageScrollStep != null || contents == null || photoObjCnt == 0) return;
        VTSoundManager.Instance.PlaySound(btnSound, 1f);
        var d = flag ? 1 : -1;
        targetX = contents.Transform.LocalPosition.X - x * d;
        scrollDirection = d;
        scrollDotMoved = false;
        pageScrollStep = StartStep(PageScroll(d));
        curState += d;
        if (curState >= photoObjCnt) curState = 0;
        else if (curState < 0) curState = photoObjCnt - 1;
        DoInfinite(d);
    }

    private IEnumerator PageScroll(int d)
    {
        if (chain != null) yield return chain.Scroll(d, swipeScrollspeed, 0.95f, targetX, () =>
        {
            pageUpdate(-d);
            scrollDotMoved = true;
        });
        pageScrollStep = null;
    }

    public void DoInfinite(int swipeFlag) => chain?.DoInfinite(swipeFlag, curState, scrolling: pageScrollStep != null);

    /// <summary>Moves the lit dot: 1 one back, any other value one forward; seven positions that wrap.</summary>
    public void pageUpdate(int moveWhere)
    {
        if (moveWhere == 1) nowPage = nowPage - 1 < 0 ? DotCount - 1 : nowPage - 1;
        else nowPage = nowPage >= DotCount - 1 ? 0 : nowPage + 1;
        ColourDots();
    }

    /// <summary>Every dot white and the one at <see cref="nowPage"/> pink (none for a value outside the dots).</summary>
    private void ColourDots()
    {
        if (!PageObj.IsAlive()) return;
        for (var i = 0; i < PageObj.ChildCount; i++)
            if (PageObj.GetChild(i).GetComponent<Image>() is { } dot) dot.Color = i == nowPage ? LitDot : Color.White;
    }
}
