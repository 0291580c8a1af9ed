// The ice-cream game screen: the swinging scoop, the drop, the growing tower with its climbing view, the ending and replay.
using System.Collections;
using System.Numerics;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.Content;
using ChimeCall.Phone;
using ChimeCall.Sound;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics2D;
using Engine.Tweening;
using Engine.UI;

namespace ChimeCall.Games;

/// <summary>
/// The stack is child 0 of this object: landed pieces become its children and its box collider is
/// the cone. New piece holders are made under this object, swing between the two spawn points and
/// drop on a touch. Every piece that comes to rest joins the stack; only the top three stay
/// movable. The view climbs after the fifth piece and then after every fourth, the swing getting
/// quicker each time. A piece that falls past the bottom line ends the game.
/// </summary>
public sealed class IceCreamDepth : Component
{
    public const string DataKey = "iceCreamGameData";
    public const string FirstGameKey = "isFirstIceCreamGame?";
    /// <summary>How many games show the how-to popup.</summary>
    public const int TutorialGames = 3;
    public const string BGM = "Sounds/bgm_icecream";
    public const string TOUCH = "Sounds/chunktouch";
    /// <summary>Followed by a digit from 1 to 5.</summary>
    public const string DROP = "Sounds/drop";
    public const string ENDING = "Sounds/ending";
    public const string FAIL = "Sounds/fall";
    public const string RETRY = "Sounds/replay";
    /// <summary>Prefix of the background characters' two animations: "1" a miss, "2" a cheer.</summary>
    public const string BUDDY = "ch_buddies_0";

    public const float StartSpeed = 4.5f;
    /// <summary>The swing stops getting quicker once it is no longer above this.</summary>
    public const float FastestSpeed = 2.5f;
    public const float SpeedUp = 0.9f;
    public const float ScrollDistance = 800f;
    public const float RepeatSpacing = 6600f;
    public static readonly Vector3 StackPlayPosition = new(2, -912, 0);
    public static readonly Vector3 StackEndingPosition = new(0, -700, 0);
    public static readonly Vector2 DropForce = new(0, -600);

    /// <summary>The swing's two ends: element 0 on the left (x &lt; 0), element 1 on the right.</summary>
    public Vector2[] m_spwanPositions = [new(-1000, 700), new(1000, 700)];
    public Template? m_ChunkObj;
    public Template[] m_listChunk = [];
    /// <summary>The background: child 1 is the first sky piece, children from 2 on are repeated pieces added during play.</summary>
    public GameObject? m_bg;
    public Template? m_repeatBG;
    public GameObject? m_tutorialPopUp;
    /// <summary>The score panel; its child 0's child 0 holds the score text.</summary>
    public GameObject? Score;
    /// <summary>The replay panel.</summary>
    public GameObject? m_Ending;
    public Animator? m_bgAnim;
    /// <summary>The copy of the game's template, which goes when the child leaves the game.</summary>
    public GameObject? m_screenRoot;

    public TimedStep? swing;
    /// <summary>The start point of the current piece: 0 or 1.</summary>
    public int randomIndex;
    public Chunk? nowChunk;
    /// <summary>Index in the stack of the next piece to freeze.</summary>
    public int fixIndex;
    public float m_bgPosition_x, m_bgPosition_y, m_bgPosition_z;
    /// <summary>Local y of the next repeated background piece.</summary>
    public float m_repeatPosition;
    public int stackCount;
    public int stackPlus = 5;
    /// <summary>Seconds for one swing from one end to the other.</summary>
    public float speed = StartSpeed;
    /// <summary>View scrolls since the last repeated background piece.</summary>
    public int scrollCount;
    /// <summary>How many games have shown the how-to popup.</summary>
    public int isFirst;
    /// <summary>Pieces made since the last reset.</summary>
    public int chunklayer;
    public bool isTutorialEnd;

    /// <summary>The data asset as loaded from the bundle, handed back when the screen goes.</summary>
    private IceCreamGameData? gameData;

    public GameObject? Stack => GameObject.ChildCount > 0 ? GameObject.GetChild(0) : null;

    /// <summary>The screen-shape factor for gravity and pushes (see <see cref="PlayAreaFit.WorldScaleFactor"/>).</summary>
    public float PhysicsScale => GameObject.GetComponentInParent<PlayAreaFit>()?.WorldScaleFactor() ?? 1f;

    protected override void Start() => StartStep(Create());

    private IEnumerator Create()
    {
        var load = AddressableManager.Instance.AssetLoad<IceCreamGameData>(DataKey);
        yield return load;
        if (load.Result is not { } data)
        {
            Log.Error("[Error] ice-cream game: its data asset is missing; no pieces to play with");
            yield break;
        }
        gameData = data;
        m_listChunk = data.GetIceCreamList();
        m_ChunkObj = data.GetChunk();
        isTutorialEnd = false;
        VTSoundManager.Instance.PlayBGM(VTResourceLoader.Load<AudioClip>(BGM), 1f);
        if (m_bg != null)
        {
            var p = m_bg.Transform.LocalPosition;
            (m_bgPosition_x, m_bgPosition_y, m_bgPosition_z) = (p.X, p.Y, p.Z);
        }
        m_repeatPosition = FirstRepeatPosition();
        AutoCall.CanRandomCall = false;
        var prefs = Runtime.Preferences;
        isFirst = prefs.GetInt(FirstGameKey, 0);
        if (isFirst < TutorialGames)
        {
            isFirst++;
            m_tutorialPopUp?.SetActive(true);
            prefs.SetInt(FirstGameKey, isFirst);
            prefs.Save();
        }
        else
        {
            isTutorialEnd = true;
            Stack?.Transform.LocalMoveTo(StackPlayPosition, 0.5f);
            ChunkSetting();
        }
    }

    private float FirstRepeatPosition() =>
        (m_bg != null && m_bg.ChildCount > 1 ? m_bg.GetChild(1).Transform.LocalPosition.Y : 0f) + RepeatSpacing;

    /// <summary>The child leaves the game: the home music comes back, surprise calls may come again, and the screen goes.</summary>
    protected override void OnDisable()
    {
        if (GameObject.IsDestroying) return;
        var home = GameObject.Find("Canvas_BG")?.GetComponent<AutoCanvasScaler>();
        VTSoundManager.Instance.PlayBGM(home?.bgmClip, 1f);
        AutoCall.CanRandomCall = true;
        (m_screenRoot ?? GameObject).Destroy();
    }

    protected override void OnDestroy()
    {
        if (gameData != null) AddressableManager.Instance.ReleaseObject(gameData);
        gameData = null;
    }

    // ---- the how-to popup ----

    public void TutorialBtn() => StartStep(CloseTutorial());

    private IEnumerator CloseTutorial()
    {
        PlayClick();
        m_tutorialPopUp?.SetActive(false);
        Stack?.Transform.LocalMoveTo(StackPlayPosition, 0.5f);
        yield return new WaitSeconds(0.5f);
        ChunkSetting();
        isTutorialEnd = true;
    }

    // ---- a piece ----

    /// <summary>Readies the newest piece holder under the screen at one end of the swing and starts it swinging.</summary>
    public void ChunkSetting()
    {
        chunklayer++;
        randomIndex = Runtime.Random.Next(2);
        nowChunk = NewestHolder();
        if (nowChunk == null) return;
        nowChunk.Setting();
        var start = m_spwanPositions[randomIndex];
        nowChunk.Transform.LocalPosition = new Vector3(start, 0);
        if (nowChunk.GetComponent<Engine.Rendering.SortingGroup>() is { } group)
            group.SortingOrder = (Stack?.ChildCount ?? 0) + chunklayer;
        swing = StartStep(Swing(nowChunk));
    }

    private Chunk? NewestHolder()
    {
        for (var i = GameObject.ChildCount - 1; i >= 0; i--)
            if (GameObject.GetChild(i) is { IsDestroying: false } child && child.GetComponent<Chunk>() is { } chunk) return chunk;
        return null;
    }

    private IEnumerator Swing(Chunk piece)
    {
        while (piece.IsAlive() && !piece.isTouch)
        {
            var end = piece.Transform.LocalPosition.X < 0 ? m_spwanPositions[1] : m_spwanPositions[0];
            piece.Transform.LocalMoveTo(new Vector3(end, 0), speed).SetEase(Ease.InOutQuad);
            yield return new WaitSeconds(speed);
        }
    }

    /// <summary>The drop: a plop, the swing stops where it is, and a push downwards.</summary>
    public void DoTouch()
    {
        VTSoundManager.Instance.PlaySound(TOUCH, 1f);
        if (swing != null) StopStep(swing);
        swing = null;
        if (nowChunk == null) return;
        nowChunk.Transform.KillTweens();
        nowChunk.Push(DropForce);
    }

    // ---- landing ----

    public IEnumerator LandingSuccess()
    {
        var stack = Stack;
        if (stack == null || nowChunk == null) yield break;
        nowChunk.GameObject.SetParent(stack);
        // Only the three newest pieces stay movable: the tower below them cannot creep or topple.
        if (stack.ChildCount > 3 && fixIndex < stack.ChildCount)
        {
            if (stack.GetChild(fixIndex).GetComponent<Rigidbody2D>() is { } frozen) frozen.IsKinematic = true;
            fixIndex++;
        }
        if (stack.ChildCount == stackCount + 5)
        {
            stackPlus = 4;
            if (speed > FastestSpeed) speed *= SpeedUp;
            var p = stack.Transform.LocalPosition + new Vector3(0, -ScrollDistance, 0);
            stack.Transform.LocalMoveTo(p, 1f);
            m_bg?.Transform.LocalMoveTo(0.5f * p, 1f);
            scrollCount++;
            stackCount += stackPlus;
            yield return new WaitSeconds(2f);
        }
        if (scrollCount > 8 && m_bg != null && m_repeatBG?.Instantiate(m_bg) is { } piece)
        {
            piece.Transform.LocalPosition = new Vector3(0, m_repeatPosition, 0);
            if (piece.GetComponent<Engine.Rendering.SortingGroup>() is { } group) group.SortingOrder = -stackCount;
            scrollCount = 0;
            m_repeatPosition += RepeatSpacing;
        }
        if (stack.ChildCount == 4) m_bgAnim?.Play(BUDDY + "2");
        m_ChunkObj?.Instantiate(GameObject);
        ChunkSetting();
    }

    /// <summary>Starts the end of a game (the landing check does this itself when a piece falls).</summary>
    public void LandingFail() => StartStep(Ending());

    // ---- the end of a game ----

    public IEnumerator Ending()
    {
        var stack = Stack;
        VTSoundManager.Instance.PlaySound(FAIL, 1f);
        var count = stack?.ChildCount ?? 0;
        if (count > 3) m_bgAnim?.Play(BUDDY + "1");
        stack?.Transform.LocalMoveTo(StackEndingPosition, 1.5f);
        m_bg?.Transform.LocalMoveTo(new Vector3(m_bgPosition_x, m_bgPosition_y, m_bgPosition_z), 1.5f);
        yield return new WaitSeconds(1.5f);

        count = stack?.ChildCount ?? 0;
        if (Score != null)
        {
            Score.SetActive(true);
            if (Score.ChildCount > 0 && Score.GetChild(0).ChildCount > 0 && Score.GetChild(0).GetChild(0).GetComponent<Text>() is { } text)
                text.Value = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        ChimeCallLogSender.SendAnalyticsLogAverage("average", "icecream_scoop", count);
        var ending = VTResourceLoader.Load<AudioClip>(ENDING);
        VTSoundManager.Instance.PlaySound(ending, 1f);

        if (stack?.GetComponent<BoxCollider2D>() is { } cone) cone.Enabled = false;
        if (stack != null)
            foreach (var child in stack.Children.ToArray())
            {
                if (child.GetComponent<Chunk>() is not { } piece) continue;
                var side = Runtime.Random.Next(2) == 0 ? -1 : 1;
                piece.MakeDynamic();
                piece.Push(new Vector2(side * Runtime.Random.Next(0, 231), Runtime.Random.Next(0, 201)));
            }
        yield return new WaitSeconds((ending?.Length ?? 0f) + 1f);

        Score?.SetActive(false);
        m_Ending?.SetActive(true);
        VTSoundManager.Instance.PlaySound(RETRY, 1f);
    }

    // ---- replay ----

    public void Retry() => StartStep(Replay());

    private IEnumerator Replay()
    {
        m_Ending?.SetActive(false);
        PlayClick();
        Score?.SetActive(false);
        ChimeCallLogSender.SendAnalyticsLogCount("replay", "replay_icecream", "count");
        VTSoundManager.Instance.PlayBGM(VTResourceLoader.Load<AudioClip>(BGM), 1f);
        Stack?.Transform.LocalMoveTo(StackPlayPosition, 0.5f);
        yield return new WaitSeconds(0.5f);
        Reset();
    }

    /// <summary>Empties the tower and the added sky, puts every count back and starts the first piece of a new game.</summary>
    public void Reset()
    {
        chunklayer = fixIndex = stackCount = scrollCount = 0;
        stackPlus = 5;
        speed = StartSpeed;
        m_repeatPosition = FirstRepeatPosition();
        var stack = Stack;
        if (stack?.GetComponent<BoxCollider2D>() is { } cone) cone.Enabled = true;
        if (stack != null)
            foreach (var piece in stack.Children.ToArray()) piece.Destroy();
        if (m_bg != null)
            for (var i = m_bg.ChildCount - 1; i >= 2; i--) m_bg.GetChild(i).Destroy();
        m_ChunkObj?.Instantiate(GameObject);
        ChunkSetting();
    }

    private static void PlayClick()
    {
        var home = GameObject.Find("SwipeTest")?.GetComponent<SwipeTest>();
        VTSoundManager.Instance.PlaySound(home?.btnClip, 1f);
    }
}
