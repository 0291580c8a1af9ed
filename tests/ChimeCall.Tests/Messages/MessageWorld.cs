// A headless main scene with virtual cameras, opened on the message screen from its home icon, and touch helpers in screen pixels.
using System.Numerics;
using ChimeCall.Phone;
using ChimeCall.Photos;
using ChimeCall.Tests.Support;
using Engine;
using Engine.UI;

namespace ChimeCall.Tests.Messages;

public sealed class MessageWorld : IDisposable
{
    private readonly List<string> log = new();

    /// <summary>The camera permission is granted unless <paramref name="permission"/> says "deny".</summary>
    public MessageWorld(string size = "1080x1920", string permission = "grant", params string[] extra)
    {
        MessageDepth.curState = 0;
        World = AppWorld.AtHome(["--camera", "virtual", "--" + permission, "camera", "--language", "en", "--country", "US", "--size", size, .. extra], log);
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    public void Dispose() => World.Dispose();

    public static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    /// <summary>The message screen, also while it is hidden.</summary>
    public MessageDepth? Screen => Objects.FindObjectOfType<MessageDepth>(includeInactive: true);

    /// <summary>Taps the Message icon and waits for the permission check and the slide; the opening reply has not come yet.</summary>
    public MessageDepth Open()
    {
        Tap(Obj("Message"));
        // The permission check (a real-time pause when it asks), the end of that frame and one more frame.
        World.WaitFor(() => Screen is { GameObject.ActiveInHierarchy: true, talkingObj: not null });
        return Screen is { GameObject.ActiveInHierarchy: true } screen ? screen : throw new InvalidOperationException("the message screen did not open");
    }

    /// <summary>Opens the screen and lets the opening reply arrive and the chat go idle.</summary>
    public MessageDepth OpenAndSettle()
    {
        var screen = Open();
        Assert.True(World.RunUntil(() => screen.messageStep == null && screen.talkingObj?.ChildCount == 1, 3), "the opening reply did not come");
        World.Seconds(0.4);
        return screen;
    }

    public bool WaitFor(Func<bool> condition) => World.WaitFor(condition);

    /// <summary>The back key, and the slide it starts.</summary>
    public void Back()
    {
        World.BackKey();
        World.Seconds(0.6);
    }

    public static Rect ScreenRect(GameObject go) => AppWorld.ScreenRect(go);

    public void Tap(GameObject go) => World.Tap(go);

    public void Tap(Vector2 at) => World.Tap(at);

    /// <summary>A press, sideways moves of the given pixels (a frame each), and a release where the finger is.</summary>
    public void Swipe(Vector2 from, params float[] moves)
    {
        Runtime.Input.FingerDown(0, from.X, from.Y);
        World.Frames(1);
        var at = from;
        foreach (var dx in moves)
        {
            at += new Vector2(dx, 0);
            Runtime.Input.FingerMove(0, at.X, at.Y);
            World.Frames(1);
        }
        Runtime.Input.FingerUp(0, at.X, at.Y);
        World.Frames(1);
    }

    /// <summary>A swipe over the chat (clear of every sticker and button), split into two moves.</summary>
    public void Swipe(float dx) => Swipe(ChatSpot, dx / 2, dx / 2);

    public Vector2 ChatSpot => ScreenRect(Obj("Chat")).Center;

    /// <summary>Sticker <paramref name="index"/> of page <paramref name="page"/> by child order.</summary>
    public GameObject Sticker(int page, int index) => Screen!.contents!.GetChild(page).GetChild(index);

    /// <summary>The bubbles in the column, oldest first.</summary>
    public List<GameObject> Bubbles => Screen!.talkingObj!.Children.Where(b => !b.IsDestroyed).ToList();

    /// <summary>The sticker picture a bubble shows.</summary>
    public static Engine.Graphics.Sprite? BubblePicture(GameObject bubble) => bubble.FindChild("BG")!.GetChild(0).GetComponent<Image>()!.Sprite;

    public long SoundMark => Runtime.Sounds.Count;
    public List<string> SoundsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Path).ToList();

    public static DeviceCam Cam => DeviceCam.Instance ?? throw new InvalidOperationException("no camera component");
    public static ProfileCanvas Profile => Objects.FindObjectOfType<ProfileCanvas>(includeInactive: true) ?? throw new InvalidOperationException("no profile panel");
}
