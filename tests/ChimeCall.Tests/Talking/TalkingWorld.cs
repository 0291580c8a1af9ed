// A headless app on the main scene with the talking template registered, touch helpers, and what the screen played.
using System.Numerics;
using ChimeCall.Talking;
using ChimeCall.Tests.Support;
using Engine;
using Engine.Animation;

namespace ChimeCall.Tests.Talking;

public sealed class TalkingWorld : IDisposable
{
    private readonly List<string> log = new();

    /// <summary>
    /// Without <paramref name="server"/> the template is read from the staged bundle folder; with one it is
    /// downloaded, cached and loaded through the bundle package as the game loader does at launch.
    /// </summary>
    public TalkingWorld(string size = "1080x1920", string? server = null, params string[] options)
    {
        World = AppWorld.AtHome(["--language", "en", "--country", "US", "--size", size, .. PlayApps.Options("talking", server), .. options],
            log, w => PlayApps.Register(w, "talking", server));
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;
    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    public void Dispose() => World.Dispose();

    public static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    public TalkingBuddyDepth? Screen => Objects.FindObjectOfType<TalkingBuddyDepth>();
    public Animator Animator => Screen!.m_playerAnimator!;
    public string State => Animator.CurrentStateName ?? "";
    public GameTalkingMode Mode => Screen!.GetCurrentTalkingMode();

    /// <summary>Taps the home icon, waits for the slide to end, and dismisses the hint with a tap on the background.</summary>
    public TalkingBuddyDepth Open(bool dismissHint = true)
    {
        Tap(Obj("TalkingBuddy"));
        World.Seconds(0.6);
        var screen = Screen ?? throw new InvalidOperationException("the talking screen did not open: " + string.Join("\n", Log.TakeLast(15)));
        if (dismissHint) Tap(Obj("Tutorial"));
        return screen;
    }

    /// <summary>Back to the home screen with the back button, slide included.</summary>
    public void Back()
    {
        Tap(Obj("BackBtn"));
        World.Seconds(0.6);
    }

    public static Rect ScreenRect(GameObject go) => ScreenPlacement.ScreenRect(go) ?? throw new InvalidOperationException($"'{go.Name}' has no screen rectangle");

    public void Tap(GameObject go) => Tap(ScreenRect(go).Center);

    public void Tap(Vector2 at)
    {
        Runtime.Input.FingerDown(0, at.X, at.Y);
        World.Frames(1);
        Runtime.Input.FingerUp(0, at.X, at.Y);
        World.Frames(1);
    }

    /// <summary>A poke on the bear's tummy.</summary>
    public void Poke()
    {
        var r = ScreenRect(Obj(TalkingBuddyDepth.PlayerName));
        Tap(new Vector2(r.Center.X, r.Y + r.Height * 0.35f));
    }

    /// <summary>Opens a group with its mode button and presses one of its action buttons.</summary>
    public void Choose(string modeButton, string action)
    {
        Tap(Obj(modeButton));
        World.Seconds(0.3);
        Tap(Obj(action));
    }

    public long SoundMark => Runtime.Sounds.Count;
    public List<string> SoundsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Clip).ToList();

    /// <summary>Runs frames until <paramref name="condition"/> holds (at most <paramref name="maxSeconds"/>) and tells the game time it took.</summary>
    public double Until(Func<bool> condition, double maxSeconds)
    {
        var start = Runtime.Clock.Time;
        Assert.True(World.RunUntil(condition, maxSeconds), $"not within {maxSeconds} s; mode {Mode}, state {State}");
        return Runtime.Clock.Time - start;
    }
}
