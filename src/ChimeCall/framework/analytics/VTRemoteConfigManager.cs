// Reads the remote configuration: in-app defaults, a fresh fetch activated at start-up, and typed reads by key.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ChimeCall.Framework.Analytics;

public static class VTRemoteConfigManager
{
    /// <summary>The in-app defaults; no key the screens read has one.</summary>
    private static readonly Dictionary<string, object?> Defaults = new(StringComparer.Ordinal);

    public static void SetDefaultConfig() => VTAnalyticsManager.serviceApp?.SetDefaults(Defaults);

    /// <summary>Fetches fresh values, logs how the fetch ended and activates them, on the main thread.</summary>
    public static Task FetchDataAsync()
    {
        var app = VTAnalyticsManager.serviceApp;
        if (app == null) return Task.CompletedTask;
        var runtime = Runtime.Current;
        var fetch = app.FetchAsync();
        var done = new TaskCompletionSource();
        fetch.ContinueWith(t =>
        {
            runtime.MainThread.Post(() =>
            {
                runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "FetchAsync::IsCompleted:{0} IsCanceled:{1} IsFaulted:{2} Status:{3}",
                    t.IsCompleted, t.IsCanceled, t.IsFaulted, t.Status));
                if (t.Exception?.InnerException is { } e) runtime.Log.Error("[Error] remote config fetch failed: " + e.Message);
                app.Activate();
                done.SetResult();
            });
        }, TaskScheduler.Default);
        return done.Task;
    }

    /// <summary>The value as a 64-bit integer; 0 when it cannot be read.</summary>
    public static long GetIntValue(string key)
    {
        try
        {
            var value = Read(key);
            if (value == null) return 0;
            if (value.GetValueKind() == JsonValueKind.Number) return value.GetValue<long>();
            return long.Parse(value.GetValue<string>(), NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or OverflowException or InvalidOperationException or RemoteConfigException)
        {
            return 0;
        }
    }

    /// <summary>The value as text; when it cannot be read, the text of the error's message.</summary>
    public static string GetStringValue(string key)
    {
        try
        {
            var value = Read(key);
            if (value == null) return "";
            return value.GetValueKind() switch
            {
                JsonValueKind.String => value.GetValue<string>(),
                JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => value.ToJsonString(),
                _ => throw new RemoteConfigException($"the remote value '{key}' cannot be read as text"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or RemoteConfigException)
        {
            return e.Message;
        }
    }

    /// <summary>The value as a flag; false when it cannot be read.</summary>
    public static bool GetBooleanValue(string key)
    {
        try
        {
            var value = Read(key);
            if (value == null) return false;
            switch (value.GetValueKind())
            {
                case JsonValueKind.True: return true;
                case JsonValueKind.False: return false;
                case JsonValueKind.Number: return value.GetValue<double>() != 0;
            }
            return value.GetValue<string>().Trim().ToLowerInvariant() switch
            {
                "true" or "1" or "yes" or "on" => true,
                "false" or "0" or "no" or "off" or "" => false,
                _ => throw new FormatException($"the remote value '{key}' is not a flag"),
            };
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or RemoteConfigException)
        {
            return false;
        }
    }

    /// <summary>The active (or default) value; null when the key has none, including when the service never started.</summary>
    private static JsonNode? Read(string key) => VTAnalyticsManager.serviceApp?.GetValue(key, out _);
}
