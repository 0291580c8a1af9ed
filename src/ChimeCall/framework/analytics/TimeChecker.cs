// Measures this run's foreground play time from the window's focus changes and reports the previous run's at the first send.
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace ChimeCall.Framework.Analytics;

/// <summary>
/// Lives on the persistent object "TimeChecker". Engine time here is unscaled time since start, so
/// a screen that stops game time (the permission notice) still counts as play.
/// </summary>
public sealed class TimeChecker : Component
{
    public const string ObjectName = "TimeChecker";
    public const string TimeKey = "timechecker_time";

    private static readonly ConditionalWeakTable<Runtime, TimeChecker> instances = new();
    private static readonly object syncobj = new();

    /// <summary>The lengths of this run's pauses, in seconds.</summary>
    public readonly List<float> pausedTimes = new();
    /// <summary>Engine time at the last loss of focus; 0 until the first.</summary>
    public float lastPausedTime;

    private ScreenInfo? screen;

    /// <summary>The run's checker; made on first use, which reports the previous run's play time.</summary>
    public static TimeChecker Instance
    {
        get
        {
            var runtime = Runtime.Current;
            if (instances.TryGetValue(runtime, out var existing) && existing.IsAlive()) return existing;
            lock (syncobj)
            {
                if (instances.TryGetValue(runtime, out existing) && existing.IsAlive()) return existing;
                var obj = new GameObject(ObjectName);
                obj.DontDestroyOnLoad();
                var made = obj.AddComponent<TimeChecker>();
                made.ReportLastRun();
                return made;
            }
        }
    }

    protected override void Awake()
    {
        instances.AddOrUpdate(Runtime, this);
        screen = Runtime.Screen;
        screen.FocusChanged += OnApplicationFocus;
    }

    protected override void OnDestroy()
    {
        if (screen != null) screen.FocusChanged -= OnApplicationFocus;
    }

    /// <summary>Called with the new focus state by the engine.</summary>
    public void OnApplicationFocus(bool focus)
    {
        var now = (float)Runtime.Clock.UnscaledTime;
        if (!focus)
        {
            lastPausedTime = now;
            var t = now;
            foreach (var paused in pausedTimes) t -= paused;
            Runtime.Preferences.SetFloat(TimeKey, t);
            Runtime.Preferences.Save();
        }
        else if (lastPausedTime > float.Epsilon)
        {
            pausedTimes.Add(now - lastPausedTime);
        }
    }

    private void ReportLastRun()
    {
        var prefs = Runtime.Preferences;
        var last = prefs.GetFloat(TimeKey, 0f);
        Runtime.Log.Info("last tts : " + last.ToString(CultureInfo.InvariantCulture));
        if (last <= 1.0f) return;
        StartStep(VTLogSender.SendEventLog("tts", new Dictionary<string, object?> { ["stime"] = (int)last }));
        prefs.SetFloat(TimeKey, 0f);
        prefs.Save();
    }
}
