// The good-night screen: a sleepy bear under the night sky and a lullaby that fades away, over every other screen once the day's play is used up.
using System.Collections;
using System.Numerics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using ChimeCall.Sound;
using Engine;
using Engine.Audio;
using Engine.Graphics;
using Engine.UI;

namespace ChimeCall.App;

/// <summary>
/// Kept across scenes while it shows and destroyed when it goes. Nothing on it answers a child's
/// touch but the small grown-up button, which asks the kids lock before offering more time. It
/// takes the back key for itself, and no surprise call starts while it shows.
/// </summary>
public sealed class GoodNight : Component
{
    public const string ObjectName = "GoodNight";
    /// <summary>Above the grown-up corner, below the kids lock and the alerts.</summary>
    public const int SortingOrder = 28000;
    public const string ImagePath = "GoodNight/Images";
    public const string LullabyPath = "Sounds/goodnight_lullaby";
    public const float FadeInSeconds = 1.5f;
    public const float LullabyVolume = 0.5f;

    /// <summary>Where the stars sit, as fractions of the screen (x from the left, y from the bottom), and their size.</summary>
    private static readonly (float X, float Y, float Size)[] Stars =
    [
        (0.08f, 0.90f, 54), (0.22f, 0.80f, 38), (0.36f, 0.93f, 46), (0.52f, 0.84f, 34), (0.64f, 0.95f, 40),
        (0.92f, 0.74f, 44), (0.12f, 0.68f, 30), (0.30f, 0.72f, 48), (0.86f, 0.62f, 32), (0.05f, 0.55f, 40),
        (0.95f, 0.50f, 36), (0.46f, 0.76f, 28),
    ];

    private sealed class Holder { public GoodNight? screen; }
    private static readonly RunState<Holder> holder = new(_ => new Holder());

    public static GoodNight? Instance => holder.Current.screen.IsAlive() ? holder.Current.screen : null;

    public static bool IsShowing => Runtime.HasCurrent && Instance is { } g && g.GameObject.ActiveInHierarchy;

    private CanvasGroup? group;
    private readonly List<Image> stars = new();
    private readonly List<RectTransform> zs = new();
    private RectTransform? sleeper;
    private GameObject? choices;
    private float shown;
    /// <summary>The sleeper's size on this screen: larger on a wide screen, where the height is the short side.</summary>
    private float sleeperScale = 1f;
    private AudioClip? musicBefore;
    private float musicVolumeBefore;
    private bool musicWasPlaying;
    private AudioClip? lullaby;

    /// <summary>Covers every screen with the good night (once; a second call keeps the one showing).</summary>
    public static GoodNight Show()
    {
        if (Instance is { } showing) return showing;
        // A gate left open would lead to a screen hidden under the good night.
        if (KidsLock.IsShowing) KidsLock.instance!.Close();
        var root = new GameObject(ObjectName, null, rect: true);
        root.DontDestroyOnLoad();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var screen = root.AddComponent<GoodNight>();
        holder.Current.screen = screen;
        screen.Build();
        return screen;
    }

    /// <summary>Takes the good night away (a new day, or a grown-up's extra time) and gives back the music that played before.</summary>
    public static void Hide()
    {
        if (Instance is not { } screen) return;
        screen.RestoreMusic();
        screen.GameObject.Destroy();
        Log.Info("[Debug] good night ends");
    }

    private void Build()
    {
        group = GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        FitScreen();
        Runtime.Screen.Resized += FitScreen;

        // The sky takes every touch, so nothing below it answers.
        var sky = OverlayUi.Stretch("Sky", GameObject);
        sky.GameObject.AddComponent<Image>().Sprite = Picture("sky");

        foreach (var (x, y, size) in Stars)
        {
            var star = OverlayUi.Rect("Star", sky.GameObject, new Vector2(x, y), new Vector2(x, y), new Vector2(size, size), Vector2.Zero);
            star.GameObject.Name = "Star" + stars.Count;
            stars.Add(Decoration(star.GameObject, "star"));
        }
        var moon = OverlayUi.Rect("Moon", sky.GameObject, new Vector2(0.8f, 0.86f), new Vector2(0.8f, 0.86f), new Vector2(300, 300), Vector2.Zero);
        Decoration(moon.GameObject, "moon");
        var hills = OverlayUi.Rect("Hills", sky.GameObject, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 420), Vector2.Zero, new Vector2(0.5f, 0));
        Decoration(hills.GameObject, "hills");

        // Tucked into the hills; its pivot is low, so breathing lifts the blanket and not the bed.
        sleeper = OverlayUi.Rect("Sleeper", sky.GameObject, new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.2f), new Vector2(840, 720), Vector2.Zero, new Vector2(0.5f, 0.2f));
        Decoration(sleeper.GameObject, "sleeper");
        for (var i = 0; i < 3; i++)
        {
            var z = OverlayUi.Rect("Z" + i, sleeper.GameObject, new Vector2(0.72f, 0.78f), new Vector2(0.72f, 0.78f), new Vector2(90, 90), Vector2.Zero);
            Decoration(z.GameObject, "z");
            zs.Add(z);
        }

        var grownUp = OverlayUi.Rect("GrownUpButton", GameObject, new Vector2(1, 0), new Vector2(1, 0), new Vector2(120, 120), new Vector2(-96, 96));
        var grownUpImage = grownUp.GameObject.AddComponent<Image>();
        grownUpImage.Sprite = Picture("grownup");
        var grownUpButton = grownUp.GameObject.AddComponent<Button>();
        grownUpButton.TargetGraphic = grownUpImage;
        grownUpButton.PressedScale = 0.92f;
        grownUpButton.OnClick.AddListener(AskGrownUp);

        BuildChoices();
        StartLullaby();
        Log.Info("[Debug] good night shown");
    }

    /// <summary>The grown-up's two choices, shown after a right answer at the kids lock.</summary>
    private void BuildChoices()
    {
        var shade = OverlayUi.Stretch("Choices", GameObject);
        choices = shade.GameObject;
        shade.GameObject.AddComponent<Image>().Color = new Color(0.03f, 0.04f, 0.12f, 0.55f);
        var card = OverlayUi.Rect("Card", choices, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(880, 600), Vector2.Zero);
        OverlayUi.Panel(card.GameObject, OverlayUi.Card, 56);
        var title = OverlayUi.Rect("Title", card.GameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(780, 170), new Vector2(0, -40), new Vector2(0.5f, 1));
        var text = OverlayUi.Label(title.GameObject, LocalizationTable.GetText("goodnight_title"), 50, OverlayUi.Ink, TextAnchor.MiddleCenter, bold: true);
        text.Language = VTLanguageManager.ContentsLanguageCode;
        text.BestFit = true;
        text.MinSize = 30;
        var more = OverlayUi.PillButton("More", card.GameObject, LocalizationTable.GetText("goodnight_more"), true, MoreTime);
        ((RectTransform)more.GameObject.Transform).SizeDelta = new Vector2(720, 150);
        ((RectTransform)more.GameObject.Transform).AnchoredPosition = new Vector2(0, -20);
        var done = OverlayUi.PillButton("Done", card.GameObject, LocalizationTable.GetText("goodnight_done"), false, DoneForToday);
        ((RectTransform)done.GameObject.Transform).SizeDelta = new Vector2(720, 150);
        ((RectTransform)done.GameObject.Transform).AnchoredPosition = new Vector2(0, -200);
        foreach (var label in card.GameObject.GetComponentsInChildren<Text>()) label.Language = VTLanguageManager.ContentsLanguageCode;
        choices.SetActive(false);
    }

    private static Sprite? Picture(string name) => VTResourceLoader.Load<Sprite>($"{ImagePath}/{name}");

    private static Image Decoration(GameObject go, string picture)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = Picture(picture);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>The width on a portrait screen, the height on a landscape one, like the other full screens.</summary>
    private void FitScreen()
    {
        var portrait = Runtime.Screen.Width < Runtime.Screen.Height;
        if (GetComponent<CanvasScaler>() is { } scaler) scaler.MatchWidthOrHeight = portrait ? 0f : 1f;
        sleeperScale = portrait ? 1f : 1.3f;
    }

    protected override void OnDestroy()
    {
        Runtime.Screen.Resized -= FitScreen;
        if (holder.Current.screen == this) holder.Current.screen = null;
    }

    /// <summary>Fades in, lets the stars twinkle, the bear breathe and the z's float up; no other music starts under it.</summary>
    protected override void Update()
    {
        if (VTSoundManager.instance?.bgmSource is { IsPlaying: true } music && music.Clip != lullaby) music.Stop();
        var dt = Runtime.Clock.UnscaledDeltaTime;
        shown += dt;
        if (group != null) group.Alpha = Math.Min(1f, shown / FadeInSeconds);
        for (var i = 0; i < stars.Count; i++)
            stars[i].Color = new Color(1, 1, 1, 0.55f + 0.45f * MathF.Sin(shown * 1.3f + i * 1.7f) * MathF.Sin(shown * 1.3f + i * 1.7f));
        var breath = MathF.Sin(shown * 1.6f);
        if (sleeper != null) sleeper.LocalScale = new Vector3(sleeperScale * (1f + 0.015f * breath), sleeperScale * (1f - 0.012f * breath), 1);
        for (var i = 0; i < zs.Count; i++)
        {
            // Each z rises and fades over three seconds, one second after the other.
            var t = ((shown + i) % 3f) / 3f;
            zs[i].AnchoredPosition = new Vector2(40 * t + 10 * MathF.Sin(t * 6f), 170 * t);
            zs[i].LocalScale = new Vector3(0.6f + 0.6f * t);
            if (zs[i].GameObject.GetComponent<Image>() is { } z) z.Color = new Color(1, 1, 1, MathF.Sin(t * MathF.PI));
        }
    }

    private void StartLullaby()
    {
        var sounds = VTSoundManager.Instance;
        sounds.StopAllEffectSound();
        musicBefore = sounds.bgmSource?.Clip;
        musicVolumeBefore = sounds.bgmSource?.Volume ?? 1f;
        musicWasPlaying = sounds.bgmSource?.IsPlaying ?? false;
        lullaby = VTResourceLoader.Load<AudioClip>(LullabyPath);
        if (lullaby == null)
        {
            sounds.StopBGM();
            return;
        }
        sounds.PlayBGM(lullaby, LullabyVolume);
        sounds.bgmSource!.Loop = false;
        StartStep(FadeLullaby(sounds.bgmSource, lullaby.Length));
    }

    /// <summary>The lullaby grows softer over its whole length and ends in silence.</summary>
    private static IEnumerator FadeLullaby(AudioSource voice, float length)
    {
        var t = 0f;
        while (t < length && voice.IsPlaying)
        {
            t += Runtime.Current.Clock.UnscaledDeltaTime;
            var left = 1f - Math.Min(1f, t / length);
            voice.Volume = LullabyVolume * left * left;
            yield return null;
        }
        voice.Stop();
    }

    private void RestoreMusic()
    {
        StopAllSteps();
        var sounds = VTSoundManager.Instance;
        if (musicWasPlaying && musicBefore != null) sounds.PlayBGM(musicBefore, musicVolumeBefore);
        else sounds.StopBGM();
    }

    /// <summary>The small button: the kids lock first, then the grown-up's choices.</summary>
    public void AskGrownUp()
    {
        VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.5f);
        KidsLock.Open(ok =>
        {
            if (ok && this.IsAlive()) choices?.SetActive(true);
        }, VTLanguageManager.SystemLanguage);
    }

    /// <summary>"15 more minutes": exactly that much more play from now.</summary>
    public void MoreTime()
    {
        VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        PlayTimeKeeper.Instance.GiveExtraTime();
        Hide();
    }

    /// <summary>"Done for today": the good night stays until tomorrow.</summary>
    public void DoneForToday()
    {
        VTSoundManager.Instance.PlaySound(PolicyPopup.ClickPath, 0.7f);
        choices?.SetActive(false);
        Log.Info("[Debug] play time: done for today");
    }
}
