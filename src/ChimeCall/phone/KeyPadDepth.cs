// The keypad screen: seven category pages on an endless carousel, the clip list of each category, and key playback.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;

namespace ChimeCall.Phone;

/// <summary>
/// The pages are the children of <see cref="contents"/>, one per category, <see cref="x"/> apart, on
/// an endless <see cref="PageChain"/>; a swipe scrolls <see cref="contents"/> by one page. One scroll
/// at a time: a swipe during a scroll is dropped.
/// </summary>
public sealed class KeyPadDepth : Component
{
    /// <summary>Horizontal travel, in screen pixels, that a press must exceed to count as a swipe.</summary>
    public const float SwipeThreshold = 15f;
    public const string AddressKey = "keypad";
    public const string SoundRoot = "Sounds/keypad/";

    /// <summary>Number of category pages; every screen start sets it from the page count.</summary>
    public static int instrumentCnt = 7;
    /// <summary>The current category, which is also the index of the page in view.</summary>
    public static int curState;
    public static List<AudioClip>? clipFlute, clipPiano, clipViolin, clipXylophone, clipNumber, clipCar, clipAnimal;
    /// <summary>The page scroll in progress; null when idle.</summary>
    public static TimedStep? scrollStep;

    /// <summary>Page-scroll speed, local units per second.</summary>
    public float scrollSpeed = 3000f;
    /// <summary>Distance between neighbouring pages, local units.</summary>
    public float x = 450f;
    public GameObject? contents;
    public float targetX;
    public AudioClip? btnSound;
    /// <summary>The receiver on the collider that takes the swipe presses.</summary>
    public TouchReciever? swipeReciever;
    public bool isDown;
    public float scrollOldX;
    /// <summary>The content language (system-language number) the number clips were loaded for.</summary>
    public int curLanguage = -1;

    private PageChain? chain;

    /// <summary>The page in view, the one at the far end, and the last wrap's moved page and its neighbour.</summary>
    public GameObject? head => chain?.head;
    public GameObject? tail => chain?.tail;
    public GameObject? moveObj => chain?.moveObj;
    public GameObject? targetObj => chain?.targetObj;

    protected override void Start()
    {
        if (contents != null && contents.ChildCount > 0)
        {
            instrumentCnt = contents.ChildCount;
            chain = new PageChain(contents) { Pitch = x };
            chain.Reset();
        }
        clipFlute = new(); clipPiano = new(); clipViolin = new(); clipXylophone = new();
        clipNumber = new(); clipCar = new(); clipAnimal = new();
        LoadSounds("flute", clipFlute, false);
        LoadSounds("piano", clipPiano, false);
        LoadSounds("violin", clipViolin, false);
        LoadSounds("xylophone", clipXylophone, false);
        LoadSounds("number", clipNumber, true);
        LoadSounds("car", clipCar, false);
        LoadSounds("animal", clipAnimal, false);
        curLanguage = (int)VTLanguageManager.ContentsLanguage;
        swipeReciever?.SetOnTouchBegin(OnSwipeBegin).SetOnTouchEnd(OnSwipeEnd);
    }

    protected override void OnEnable()
    {
        var language = (int)VTLanguageManager.ContentsLanguage;
        if (clipNumber == null || language == curLanguage) return;
        curLanguage = language;
        clipNumber.Clear();
        LoadSounds("number", clipNumber, true);
    }

    /// <summary>
    /// Leaving the keypad ends this screen: the next opening makes a fresh one on the numbers and
    /// loads the clip lists again, so the closed screen's sounds (some 20 MB) are let go here.
    /// </summary>
    protected override void OnDisable()
    {
        curState = 0;
        scrollStep = null;
        clipFlute = clipPiano = clipViolin = clipXylophone = clipNumber = clipCar = clipAnimal = null;
        GameObject.Destroy();
    }

    // ---- swipe ----

    private void OnSwipeBegin(Touch touch)
    {
        scrollOldX = touch.Position.X;
        isDown = true;
    }

    private void OnSwipeEnd(Touch touch)
    {
        var releaseX = touch.Position.X;
        if (isDown && MathF.Abs(releaseX - scrollOldX) > SwipeThreshold)
            ChangeState(releaseX <= scrollOldX); // finger moved left: the next category comes in from the right
        isDown = false;
    }

    /// <summary>One category on: true for the next (pages slide left), false for the previous (pages slide right).</summary>
    public void ChangeState(bool flag)
    {
        if (scrollStep != null || contents == null) return;
        VTSoundManager.Instance.PlaySound(btnSound, 1f);
        var d = flag ? 1 : -1;
        targetX = contents.Transform.LocalPosition.X - x * d;
        scrollStep = StartStep(Scroll(d));
        curState += d;
        if (curState >= instrumentCnt) curState = 0;
        else if (curState < 0) curState = instrumentCnt - 1;
        DoInfinite(d);
    }

    /// <summary>Moves the pages at <see cref="scrollSpeed"/> and snaps them exactly onto <see cref="targetX"/>.</summary>
    private IEnumerator Scroll(int d)
    {
        if (chain != null) yield return chain.Scroll(d, scrollSpeed, 0.9f, targetX);
        scrollStep = null;
    }

    /// <summary>Keeps the chain endless: the page at the far end goes next to the page in view, on the side the swipe brings in.</summary>
    public void DoInfinite(int swipeFlag) => chain?.DoInfinite(swipeFlag, curState, scrolling: scrollStep != null);

    // ---- sounds ----

    /// <summary>Appends every clip of "Sounds/keypad/&lt;name&gt;" (its content-language folder when <paramref name="languageFlag"/>), in listing order.</summary>
    public static void LoadSounds(string name, List<AudioClip> clips, bool languageFlag)
    {
        var path = SoundRoot + name;
        if (languageFlag) path = VTResourceLoader.GetCombineResourcePath(path, VTLanguageManager.ContentsLanguage);
        clips.AddRange(LoadFolder(path));
    }

    /// <summary>
    /// The sounds travel in the keypad bundle: the folder is listed in the source the registered
    /// template came from (the bundle, or a resource folder), then in the built-in resources.
    /// </summary>
    private static List<AudioClip> LoadFolder(string folder)
    {
        var source = ChimecallGameLoader.Instance.GetObject(AddressKey)?.Source;
        var found = source switch
        {
            BundleArchive bundle => bundle.LoadAll<AudioClip>(folder),
            ResourceStore store => store.LoadAll<AudioClip>(folder),
            _ => new List<AudioClip>(),
        };
        if (found.Count == 0 && !ReferenceEquals(source, Runtime.Current.Resources))
            found = Runtime.Current.Resources.LoadAll<AudioClip>(folder);
        if (found.Count == 0) Log.Error($"[Error] keypad: no clips in '{folder}'");
        return found;
    }

    /// <summary>The category of <paramref name="state"/>: its clip list, volume and analytics value; null list outside 0–6.</summary>
    public static (List<AudioClip>? Clips, float Volume, string Name) Category(int state) => state switch
    {
        0 => (clipNumber, 1.0f, "category_number"),
        1 => (clipCar, 0.7f, "category_vehicles"),
        2 => (clipAnimal, 0.7f, "category_animals"),
        3 => (clipPiano, 1.0f, "category_piano"),
        4 => (clipViolin, 0.7f, "category_violin"),
        5 => (clipFlute, 0.7f, "category_flute"),
        6 => (clipXylophone, 1.0f, "category_xylophone"),
        _ => (null, 0f, ""),
    };

    /// <summary>Plays entry <paramref name="num"/> of the current category at its volume and reports the category.</summary>
    public static void PlaySoundInstrement(int num)
    {
        var (clips, volume, name) = Category(curState);
        if (clips != null) PlayEntry(clips, num, volume);
        ChimeCallLogSender.SendAnalyticsLogCount("category_name", "keypad_category", name);
    }

    public static void PlaySoundHello() => PlayEntry(clipNumber, 12, 1f);

    public static void PlaySoundBye() => PlayEntry(clipNumber, 13, 1f);

    /// <summary>A folder shorter than the keys expect plays nothing for the missing keys (logged) rather than failing the press.</summary>
    private static void PlayEntry(List<AudioClip>? clips, int num, float volume)
    {
        if (clips == null || num < 0 || num >= clips.Count)
        {
            Log.Error($"[Error] keypad: no clip {num} in category {curState} ({clips?.Count ?? 0} loaded)");
            return;
        }
        VTSoundManager.Instance.PlaySound(clips[num], volume);
    }
}
