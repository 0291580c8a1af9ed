// The daily play-time limit: counts today's play while the window is focused and says good night when the day's time is used up.
using System.Collections;
using System.Globalization;
using ChimeCall.Phone;
using Engine;

namespace ChimeCall.App;

/// <summary>
/// Today's play is kept in the preferences, so it adds up across runs. A day begins at local
/// midnight of the wall clock, and only forwards: a clock set back never begins a day again
/// (unless it went back by more than a day, which is a clock that had been set far ahead being put right).
/// </summary>
public sealed class PlayTimeKeeper : SceneSingleton<PlayTimeKeeper>
{
    public const string LimitKey = "playLimitMinutes";
    public const string SecondsKey = "playTimeSeconds";
    public const string DayKey = "playTimeDay";
    /// <summary>Today's play, in seconds, at which a grown-up's extra time ends (0: none given today).</summary>
    public const string UntilKey = "playTimeUntil";
    public const string DayFormat = "yyyy-MM-dd";

    /// <summary>The limits a grown-up chooses from, in minutes a day (0 off).</summary>
    public static readonly int[] Choices = [0, 15, 30, 45, 60];
    public const int ExtraMinutes = 15;
    public const int MaxLimitMinutes = 24 * 60;
    /// <summary>How often the count is written back while it runs; a focus loss and the end of the run write it at once.</summary>
    public const float StoreEverySeconds = 5f;
    /// <summary>Longest wait for a call in progress to end with its song; past it the call is closed the way the back move closes it.</summary>
    public const float CallEndWait = 90f;
    public const float CallQuietSeconds = 1f;
    public const int MaxBackMoves = 6;
    public const string MainSceneName = "MainScene";

    private float seconds;
    private float until;
    private DateOnly day;
    private float unstored;
    private TimedStep? bedtime;

    /// <summary>Seconds of play counted today.</summary>
    public float PlayedSeconds => seconds;

    /// <summary>The local day the count belongs to.</summary>
    public DateOnly Day => day;

    /// <summary>The day's limit in minutes; 0 when off.</summary>
    public static int LimitMinutes
    {
        get => Math.Clamp(Runtime.Current.Preferences.GetInt(LimitKey), 0, MaxLimitMinutes);
        set
        {
            Runtime.Current.Preferences.SetInt(LimitKey, Math.Clamp(value, 0, MaxLimitMinutes));
            Runtime.Current.Preferences.Save();
        }
    }

    /// <summary>Today's play at which the good night comes; infinity with no limit.</summary>
    public float AllowedSeconds => LimitMinutes == 0 ? float.PositiveInfinity : Math.Max(LimitMinutes * 60f, until);

    public bool LimitReached => seconds >= AllowedSeconds;

    /// <summary>Once per run, before the first scene.</summary>
    public static void Init() => _ = Instance;

    protected override void Awake()
    {
        base.Awake();
        var prefs = Runtime.Preferences;
        seconds = Sane(prefs.GetFloat(SecondsKey));
        until = Sane(prefs.GetFloat(UntilKey));
        if (DateOnly.TryParseExact(prefs.GetString(DayKey), DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored)) day = stored;
        else StartDay(Today());
        Runtime.Screen.FocusChanged += OnFocus;
    }

    protected override void OnDestroy()
    {
        Runtime.Screen.FocusChanged -= OnFocus;
        Store();
    }

    private static float Sane(float value) => float.IsFinite(value) && value > 0 ? value : 0f;

    private DateOnly Today() => DateOnly.FromDateTime(Runtime.WallClock.GetLocalNow().DateTime);

    private void StartDay(DateOnly today)
    {
        day = today;
        seconds = 0;
        until = 0;
        Store();
    }

    /// <summary>Moves to a new day when the wall clock has passed midnight since the day began.</summary>
    private void FollowClock()
    {
        var today = Today();
        if (today > day) StartDay(today);
        else if (today < day.AddDays(-1))
        {
            // The clock had been far ahead and was put right: today's count goes on under the right date.
            day = today;
            Store();
        }
    }

    protected override void Update()
    {
        FollowClock();
        // The good night is not play; neither is time the window spends behind other windows.
        if (Runtime.Screen.HasFocus && !GoodNight.IsShowing)
        {
            seconds += Runtime.Clock.UnscaledDeltaTime;
            unstored += Runtime.Clock.UnscaledDeltaTime;
            if (unstored >= StoreEverySeconds) Store();
        }
        if (GoodNight.IsShowing)
        {
            if (!LimitReached) GoodNight.Hide();
        }
        else if (LimitReached && bedtime is not { IsDone: false } && !GrownUpCorner.IsOpen)
        {
            bedtime = StartStep(Bedtime());
        }
    }

    /// <summary>A grown-up's extra time: exactly <see cref="ExtraMinutes"/> more minutes of play from now.</summary>
    public void GiveExtraTime()
    {
        until = seconds + ExtraMinutes * 60f;
        Store();
        Runtime.Log.Info($"[Debug] play time: {ExtraMinutes} more minutes");
    }

    /// <summary>Any surprise screen is declined, a call in progress ends first, then the good night covers everything.</summary>
    private IEnumerator Bedtime()
    {
        Runtime.Log.Info($"[Debug] play time used up: {seconds:0} s of {AllowedSeconds:0} s");
        // The start of a run (intro, title) and the grown-ups' more-apps page run to the home screen first.
        while (Runtime.Scenes.ActiveScene.Name != MainSceneName) yield return null;
        if (GameObject.Find("autoCall") != null || GameObject.Find("autoMSG") != null) Objects.FindObjectOfType<AutoCall>()?.AutoCallRed();
        if (CallInProgress())
        {
            // The call ends with its song first; it counts as over once it has been quiet for a moment
            // (the calling screen hands over to the video and the song within that), or after CallEndWait,
            // when the back moves below close it.
            var (waited, quiet) = (0f, 0f);
            while (quiet < CallQuietSeconds && waited < CallEndWait)
            {
                yield return null;
                var dt = Runtime.Clock.UnscaledDeltaTime;
                waited += dt;
                quiet = CallInProgress() ? 0 : quiet + dt;
            }
        }
        if (!LimitReached || GrownUpCorner.IsOpen) yield break;
        GoodNight.Show();
        // Under the good night the open app closes as the back move closes it, so nothing in it plays on
        // (a talking character would still answer the microphone). A screen that keeps its depth gets a few tries.
        for (var tries = 0; SwipeTest.curState > 0 && tries < MaxBackMoves; tries++)
        {
            while (SwipeTest.swipeStep is { IsDone: false }) yield return null;
            GameObject.Find("SwipeTest")?.GetComponent<SwipeTest>()?.Swipe(false);
            Sound.VTSoundManager.Instance.StopAllEffectSound(); // the back move's click, under the lullaby
            yield return null;
        }
    }

    /// <summary>A call from its ringing to the end of its song, from the call list or a surprise call taken.</summary>
    private static bool CallInProgress() =>
        (CallWait.Instance is { } calling && calling.GameObject.ActiveInHierarchy)
        || (CallVideoPlayer.instance is { } player && (player.audioSource?.IsPlaying == true || player.videoPlayer?.IsPlaying == true));

    private void OnFocus(bool focused)
    {
        if (!focused) Store();
    }

    private void Store()
    {
        unstored = 0;
        var prefs = Runtime.Preferences;
        prefs.SetFloat(SecondsKey, seconds);
        prefs.SetFloat(UntilKey, until);
        prefs.SetString(DayKey, day.ToString(DayFormat, CultureInfo.InvariantCulture));
    }
}
