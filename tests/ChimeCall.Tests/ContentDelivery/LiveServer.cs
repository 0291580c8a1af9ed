// The real content server for synchronous tests: started and stopped off the test thread, plus the fault switches and a request counter.
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.ContentDelivery;

/// <summary>
/// The engine's runtime makes itself the synchronisation context of the test thread, so the server's
/// own awaits must not resume there: every call into the server runs on the thread pool.
/// </summary>
public sealed class LiveServer : IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly ServerFixture fixture;

    /// <summary>Starts a server whose latency faults wait on <paramref name="time"/> (the system's clock when null).</summary>
    public LiveServer(TimeProvider? time = null) => fixture = Task.Run(() => ServerFixture.StartAsync(time: time)).GetAwaiter().GetResult();

    /// <summary>Waits until latency faults hold at least <paramref name="count"/> requests.</summary>
    public void WaitUntilHeld(int count) => fixture.WaitUntilHeld(count);

    /// <summary>How many requests latency faults hold right now.</summary>
    public int Held => fixture.Server.Faults.Held;

    public string BaseUrl => fixture.BaseUrl;
    public string Root => fixture.Root;
    /// <summary>An address on which nothing listens (the server is never reachable there).</summary>
    public static string Unreachable => "http://127.0.0.1:9";

    /// <summary>Adds a fault rule (the JSON of docs/content-server.md) and returns its id.</summary>
    public long AddFault(object rule) => Task.Run(async () =>
    {
        using var response = await Http.PostAsJsonAsync(BaseUrl + "/admin/faults", rule);
        response.EnsureSuccessStatusCode();
        return JsonNode.Parse(await response.Content.ReadAsStringAsync())!["id"]!.GetValue<long>();
    }).GetAwaiter().GetResult();

    public void ClearFaults() => Task.Run(async () => (await Http.DeleteAsync(BaseUrl + "/admin/faults")).EnsureSuccessStatusCode()).GetAwaiter().GetResult();

    /// <summary>
    /// Counts requests whose path matches <paramref name="pattern"/>: a rule that only adds no delay and
    /// uses itself up one request at a time; <see cref="RequestCounter.Count"/> reads how many uses are gone.
    /// </summary>
    public RequestCounter CountRequests(string pattern)
    {
        const int budget = 1_000_000;
        return new RequestCounter(this, AddFault(new { pattern, latencyMs = 0, times = budget }), budget);
    }

    internal long RemainingUses(long id) => Task.Run(async () =>
    {
        var list = JsonNode.Parse(await Http.GetStringAsync(BaseUrl + "/admin/faults"))!;
        var rules = list is JsonArray a ? a : (JsonArray)list["rules"]!;
        var rule = rules.FirstOrDefault(r => r!["id"]!.GetValue<long>() == id);
        return rule == null ? 0 : rule["times"]!.GetValue<long>();
    }).GetAwaiter().GetResult();

    /// <summary>The data of every stored log-service event of that name, in arrival order.</summary>
    public List<JsonObject> LoggedEvents(string eventName) => Task.Run(async () =>
    {
        var answer = JsonNode.Parse(await Http.GetStringAsync($"{BaseUrl}/query/logs?event={Uri.EscapeDataString(eventName)}"))!;
        return answer["events"]!.AsArray().Select(e => e!["data"] as JsonObject ?? new JsonObject()).ToList();
    }).GetAwaiter().GetResult();

    /// <summary>The parameters of every stored analytics event of that name, in arrival order.</summary>
    public List<JsonObject> AnalyticsEvents(string name) => Task.Run(async () =>
    {
        var answer = JsonNode.Parse(await Http.GetStringAsync($"{BaseUrl}/query/analytics?name={Uri.EscapeDataString(name)}"))!;
        return answer["events"]!.AsArray().Select(e => e!["params"]!.AsObject()).ToList();
    }).GetAwaiter().GetResult();

    public void Dispose() => Task.Run(async () => await fixture.DisposeAsync()).GetAwaiter().GetResult();
}

public sealed class RequestCounter(LiveServer server, long id, long budget)
{
    public long Count => budget - server.RemainingUses(id);
}
