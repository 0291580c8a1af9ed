// Starts the analytics service once per run and reports play events and screen views to it; Amazon builds send nothing.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Analytics;

public static class VTAnalyticsManager
{
    // Events logged before the service has answered its start-up check wait here (at most this many).
    private const int MaxWaiting = 500;

    private sealed class State
    {
        public AnalyticsService? serviceApp;
        public bool started;
        public bool unavailable;
        public readonly Queue<(string Name, List<AnalyticsParameter> Parameters)> waiting = new();
    }

    private static readonly RunState<State> state = new(_ => new State());

    /// <summary>The service's app handle once it is ready; null before (or when it could not start).</summary>
    public static AnalyticsService? serviceApp => state.Current.serviceApp;

    /// <summary>True for builds for the Amazon store, which report nothing to the analytics service.</summary>
    public static bool IsAmazonBuild => VTSettingAppInfomation.GetCurrentAndroidPlatform() == AndroidPlatform.Amazon;

    /// <summary>Starts the service: its dependency check, then collection, the in-app defaults and the first fetch. Once per run.</summary>
    public static void InitRuntime()
    {
        var s = state.Current;
        if (s.started) return;
        s.started = true;
        var runtime = Runtime.Current;
        var build = BuildSettings.Current;
        runtime.Log.Info("[Debug] VTAnalyticsManager : starting the analytics service");
        AnalyticsService.CheckDependencies(runtime, build.AnalyticsStatusUrl, (status, detail) =>
        {
            if (status != DependencyStatus.Available)
            {
                runtime.Log.Error($"[Error] Could not resolve all analytics dependencies: {status} ({detail})");
                s.unavailable = true;
                s.waiting.Clear();
                return;
            }
            var app = new AnalyticsService(runtime, build.AnalyticsEventsUrl, build.RemoteConfigUrl, InstallIdentifier.Get());
            s.serviceApp = app;
            app.SetAnalyticsCollectionEnabled(true);
            while (s.waiting.TryDequeue(out var e)) app.LogEvent(e.Name, e.Parameters);
            VTRemoteConfigManager.SetDefaultConfig();
            _ = VTRemoteConfigManager.FetchDataAsync();
        });
    }

    /// <summary>Logs an event with one parameter per map entry (integers, floating numbers and texts keep their kinds).</summary>
    public static void SendEventLog(string eventKey, IReadOnlyDictionary<string, object?>? diParms = null)
    {
        if (IsAmazonBuild) return;
        var parameters = diParms == null ? [] : diParms.Select(p => AnalyticsParameter.From(p.Key, p.Value)).ToList();
        Log(eventKey, parameters);
    }

    /// <summary>Logs the service's screen-view event for a screen ("main", "keypad", ...).</summary>
    public static void SetScreenView(string screenName)
    {
        if (IsAmazonBuild) return;
        Log(AnalyticsService.ScreenViewEvent, [AnalyticsParameter.Of(AnalyticsService.ScreenNameParameter, screenName)]);
    }

    private static void Log(string name, List<AnalyticsParameter> parameters)
    {
        // Switched off by a grown-up: neither posted nor kept until the service is ready.
        if (!AnalyticsSwitch.IsOn) return;
        var s = state.Current;
        if (s.serviceApp != null) { s.serviceApp.LogEvent(name, parameters); return; }
        if (s.unavailable) return;
        if (s.waiting.Count >= MaxWaiting) s.waiting.Dequeue();
        s.waiting.Enqueue((name, parameters));
    }
}
