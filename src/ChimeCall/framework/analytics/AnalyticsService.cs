// The client of the analytics service: its start-up dependency check, event posts and the remote values of the same provider.
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ChimeCall.Framework.Analytics;

public enum DependencyStatus { Available, Unavailable, UnavailableOther }

/// <summary>
/// The service's app handle once it is started. Events are posted one request each; a failed post
/// is logged and dropped. Remote values: defaults set in the app, the last fetched values, and the
/// active ones (the fetched values after <see cref="Activate"/>).
/// </summary>
public sealed class AnalyticsService
{
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";

    private readonly Runtime runtime;
    private readonly Dictionary<string, JsonNode?> defaults = new(StringComparer.Ordinal);
    private JsonObject? fetched;
    private JsonObject active = new();

    public AnalyticsService(Runtime runtime, string eventsUrl, string configUrl, string instanceId)
    {
        this.runtime = runtime;
        EventsUrl = eventsUrl;
        ConfigUrl = configUrl;
        InstanceId = instanceId;
    }

    public string EventsUrl { get; }
    public string ConfigUrl { get; }
    public string InstanceId { get; }
    public bool CollectionEnabled { get; private set; }
    /// <summary>Posts started and not yet answered (tests wait on it).</summary>
    public int PendingPosts { get; private set; }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    /// <summary>Asks the service whether it can be reached and is configured; the answer comes on the main thread.</summary>
    public static void CheckDependencies(Runtime runtime, string statusUrl, Action<DependencyStatus, string> answer)
    {
        var request = WebRequest.Get(statusUrl);
        request.Timeout = TimeSpan.FromSeconds(10);
        request.Completed += r =>
        {
            try
            {
                if (r.IsConnectionError) { answer(DependencyStatus.UnavailableOther, "unreachable: " + r.Error); return; }
                if (r.ResponseCode != 200) { answer(DependencyStatus.Unavailable, $"status {r.ResponseCode}"); return; }
                string? status = null;
                try { status = (JsonText.Parse(r.Text) as JsonObject)?["status"]?.GetValue<string>(); }
                catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException) { }
                answer(status == "available" ? DependencyStatus.Available : DependencyStatus.Unavailable, status ?? "unreadable answer");
            }
            finally { r.Dispose(); }
        };
        request.Send(runtime);
    }

    /// <summary>Posts one event with its parameters; nothing happens while collection is off.</summary>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        if (!CollectionEnabled) return;
        var body = EventBody(name, DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture), parameters);
        var request = WebRequest.Post(EventsUrl, body, "application/json");
        PendingPosts++;
        request.Completed += r =>
        {
            PendingPosts--;
            if (r.ResponseCode != 200)
                runtime.Log.Error($"[Error] analytics event '{name}' not delivered ({(r.Error.Length > 0 ? r.Error : "status " + r.ResponseCode)})");
            r.Dispose();
        };
        request.Send(runtime);
    }

    public byte[] EventBody(string name, string time, IReadOnlyList<AnalyticsParameter> parameters)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("instance_id", InstanceId);
            w.WriteStartArray("events");
            w.WriteStartObject();
            w.WriteString("name", name);
            w.WriteString("time", time);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                w.WritePropertyName(p.Name);
                p.WriteValue(w);
            }
            w.WriteEndObject();
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    // ---- remote values ----

    public void SetDefaults(IReadOnlyDictionary<string, object?> values)
    {
        defaults.Clear();
        foreach (var (key, value) in values) defaults[key] = value == null ? null : JsonValue.Create(value.ToString());
    }

    /// <summary>Fetches the remote values afresh (no cached answer is used); completes on the main thread.</summary>
    public Task FetchAsync()
    {
        var done = new TaskCompletionSource(TaskCreationOptions.None);
        var request = WebRequest.Get(ConfigUrl).SetHeader("Cache-Control", "no-cache");
        request.Timeout = TimeSpan.FromSeconds(15);
        request.Completed += r =>
        {
            try
            {
                if (r.ResponseCode != 200) throw new RemoteConfigException(r.Error.Length > 0 ? r.Error : $"status {r.ResponseCode}");
                JsonNode? node;
                try { node = JsonText.Parse(r.Text); }
                catch (JsonException e) { throw new RemoteConfigException("the answer is not JSON: " + e.Message); }
                fetched = node as JsonObject ?? throw new RemoteConfigException("the answer is not a JSON object");
                done.SetResult();
            }
            catch (RemoteConfigException e)
            {
                done.SetException(e);
            }
            finally { r.Dispose(); }
        };
        request.Send(runtime);
        return done.Task;
    }

    /// <summary>Makes the last fetched values the active ones; false when there was nothing new to activate.</summary>
    public bool Activate()
    {
        if (fetched == null) return false;
        active = fetched;
        fetched = null;
        return true;
    }

    /// <summary>The active value of a key, else its default; null when neither exists.</summary>
    public JsonNode? GetValue(string key, out bool found)
    {
        if (active.TryGetPropertyValue(key, out var value)) { found = true; return value; }
        found = defaults.TryGetValue(key, out value);
        return value;
    }
}

public sealed class RemoteConfigException(string message) : Exception(message);
