// The real content server for the analytics tests: fault switches, remote-configuration overrides and the stores' query views, called off the test thread.
using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using ChimeCall.Tests.Support;

namespace ChimeCall.Tests.Analytics;

/// <summary>
/// The engine's runtime is the synchronisation context of the test thread, so no await may resume
/// there: every call into the server runs on the thread pool and is waited for.
/// </summary>
public sealed class EventServer : IDisposable
{
    private static readonly HttpClient Http = new();
    private readonly ServerFixture fixture;

    /// <summary>Starts a server whose latency faults wait on <paramref name="time"/> (the system's clock when null).</summary>
    public EventServer(TimeProvider? time = null) => fixture = Run(() => ServerFixture.StartAsync(time: time));

    public string BaseUrl => fixture.BaseUrl;

    /// <summary>How many requests latency faults hold right now.</summary>
    public int Held => fixture.Server.Faults.Held;

    /// <summary>An address on which nothing listens.</summary>
    public const string Unreachable = "http://127.0.0.1:9";

    private static T Run<T>(Func<Task<T>> work) => Task.Run(work).GetAwaiter().GetResult();

    public void AddFault(object rule) => Run(async () =>
    {
        using var response = await Http.PostAsJsonAsync(BaseUrl + "/admin/faults", rule);
        response.EnsureSuccessStatusCode();
        return 0;
    });

    public void ClearFaults() => Run(async () => { (await Http.DeleteAsync(BaseUrl + "/admin/faults")).EnsureSuccessStatusCode(); return 0; });

    public void SetConfig(string json) => Run(async () =>
    {
        using var content = new StringContent(json, Encoding.UTF8, "application/json");
        (await Http.PutAsync(BaseUrl + "/admin/config", content)).EnsureSuccessStatusCode();
        return 0;
    });

    /// <summary>Every stored log-service event, in id order.</summary>
    public List<JsonObject> Logs() => Query("/query/logs");

    /// <summary>Every stored analytics event, in id order.</summary>
    public List<JsonObject> Analytics() => Query("/query/analytics");

    private List<JsonObject> Query(string path) => Run(async () =>
    {
        var answer = JsonNode.Parse(await Http.GetStringAsync(BaseUrl + path + "?limit=10000"))!;
        return answer["events"]!.AsArray().Select(e => e!.AsObject()).ToList();
    });

    public void Dispose() => Run(async () => { await fixture.DisposeAsync(); return 0; });
}
