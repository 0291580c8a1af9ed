// A headless app on the main scene with the keypad template registered, and touch helpers in screen pixels.
using System.Numerics;
using ChimeCall.Phone;
using ChimeCall.Tests.Support;
using Engine;

namespace ChimeCall.Tests.Keypad;

public sealed class KeypadWorld : IDisposable
{
    public const int Pages = 7;

    /// <summary>The keypad bundle's staged files, used as a resource folder when no server is involved.</summary>
    public static string BundleSources => PlayApps.StagedBundle("keypad");

    private readonly List<string> log = new();

    /// <summary>
    /// Without <paramref name="server"/> the template is read from the staged bundle folder; with one it is
    /// downloaded, cached and loaded through the bundle package as the game loader does at launch.
    /// </summary>
    public KeypadWorld(string language = "en", string size = "1080x1920", string? server = null, params string[] extra)
    {
        KeyPadDepth.curState = 0;
        KeyPadDepth.scrollStep = null;
        World = AppWorld.AtHome(["--language", language, "--country", "US", "--size", size, .. PlayApps.Options("keypad", server), .. extra],
            log, w => PlayApps.Register(w, "keypad", server));
    }

    public AppWorld World { get; }
    public Runtime Runtime => World.Runtime;

    public IReadOnlyList<string> Log { get { lock (log) return log.ToList(); } }

    public void Dispose() => World.Dispose();

    public static GameObject Obj(string name) => GameObject.Find(name) ?? throw new InvalidOperationException($"no active '{name}'");

    /// <summary>Taps the home icon and waits for the slide to end.</summary>
    public KeyPadDepth Open()
    {
        Tap(Obj("KeyPad"));
        World.Seconds(0.6);
        return Screen ?? throw new InvalidOperationException("the keypad did not open");
    }

    /// <summary>Back to the home screen (the back key), slide included.</summary>
    public void Back()
    {
        World.BackKey();
        World.Seconds(0.6);
    }

    public KeyPadDepth? Screen => Objects.FindObjectOfType<KeyPadDepth>();

    public GameObject Page(int category) => Screen!.contents!.GetChild(category);

    /// <summary>The key named <paramref name="name"/> on a category's page.</summary>
    public GameObject Key(int category, string name) =>
        Find(Page(category), name) ?? throw new InvalidOperationException($"no key '{name}' on page {category}");

    private static GameObject? Find(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (Find(child, name) is { } found) return found;
        }
        return null;
    }

    public static Rect ScreenRect(GameObject go) => AppWorld.ScreenRect(go);

    public void Tap(GameObject go) => World.Tap(go);

    public void Tap(Vector2 at) => World.Tap(at);

    /// <summary>A press at <paramref name="from"/>, a move and a release <paramref name="dx"/> pixels to the side, a frame each.</summary>
    public void Swipe(Vector2 from, float dx)
    {
        Runtime.Input.FingerDown(0, from.X, from.Y);
        World.Frames(1);
        Runtime.Input.FingerMove(0, from.X + dx / 2, from.Y);
        World.Frames(1);
        Runtime.Input.FingerUp(0, from.X + dx, from.Y);
        World.Frames(1);
    }

    /// <summary>A swipe starting on an empty spot of the screen (between the badge and the first row of keys).</summary>
    public void Swipe(float dx) => Swipe(EmptySpot, dx);

    public Vector2 EmptySpot
    {
        get
        {
            var bg = ScreenRect(Obj("KeypadBg"));
            return new Vector2(bg.Center.X, bg.Y + bg.Height * 0.754f);
        }
    }

    /// <summary>Sound clip names played since <paramref name="mark"/> (a value of the sound record's count).</summary>
    public List<string> SoundsSince(long mark) => Runtime.Sounds.Since(mark).Select(s => s.Clip).ToList();

    public long SoundMark => Runtime.Sounds.Count;
}
