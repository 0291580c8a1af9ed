// The simulated apps: each client posts log batches and analytics events in turn until the time is up.
using System.Diagnostics;
using System.Net;
using System.Text;

/// <summary>
/// Drives many simulated clients against the servers and gathers what they saw. RunAsync starts one
/// loop per client; each loop sends a request, waits for the answer and sends the next until the
/// time is up, keeping its figures in its own ClientLoop. Once all loops have ended, their lists
/// are merged into one ClientsResult. LogIds and AnalyticsIds hold only the ids of posts answered
/// with 200, which StoredCheck later compares with the database. Requests counts failed requests
/// too.
/// </summary>
public sealed record ClientsResult(
    TimeSpan Elapsed, long Requests, long Failures, IReadOnlyList<string> FailureSamples,
    double P50Ms, double P99Ms, long[] LogIds, long[] AnalyticsIds)
{
    public long Events => LogIds.LongLength + AnalyticsIds.LongLength;
    public double EventsPerSecond => Events / Elapsed.TotalSeconds;
    public double RequestsPerSecond => Requests / Elapsed.TotalSeconds;
}

public static class EventClients
{
    /// <summary>
    /// Runs <paramref name="clients"/> loops for <paramref name="duration"/>, client c talking to server c mod n.
    /// With <paramref name="floorOnly"/> they ask for the analytics status instead: the same HTTP path without a database.
    /// Every event carries a unique id (run, client, sequence) so that the store can be checked afterwards.
    /// </summary>
    public static async Task<ClientsResult> RunAsync(IReadOnlyList<Uri> servers, int clients, TimeSpan duration, int eventsPerPost,
        int run, bool floorOnly)
    {
        // One connection per client is allowed, so no client has to wait for another's connection
        // and the latency is that of the server.
        using var handler = new SocketsHttpHandler { MaxConnectionsPerServer = clients, UseProxy = false, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
        using var http = new HttpClient(handler) { Timeout = TimeSpan.FromSeconds(30) };
        var clock = Stopwatch.StartNew();
        var deadline = duration;
        // With three servers, client 4 talks to server 1.
        var loops = Enumerable.Range(0, clients).Select(c => Task.Run(() => ClientAsync(http, servers[c % servers.Count], c)));
        var results = await Task.WhenAll(loops);
        // Loops look at the clock only before a request, so the last answers arrive after the
        // deadline; the rates divide by this real time, not by the planned duration.
        clock.Stop();

        var latencies = results.SelectMany(r => r.Latencies).Order().ToArray();
        // Picks from the sorted values without interpolating: p99 of 1,000 latencies is index 990.
        // With no requests at all the result is NaN.
        double Percentile(double p) => latencies.Length == 0 ? double.NaN : latencies[Math.Min(latencies.Length - 1, (int)(latencies.Length * p))];
        return new ClientsResult(clock.Elapsed, latencies.Length, results.Sum(r => r.Failures),
            results.SelectMany(r => r.FailureSamples).Take(5).ToList(), Percentile(0.5), Percentile(0.99),
            results.SelectMany(r => r.LogIds).ToArray(), results.SelectMany(r => r.AnalyticsIds).ToArray());

        async Task<ClientLoop> ClientAsync(HttpClient client, Uri server, int index)
        {
            var loop = new ClientLoop();
            long sequence = 0;
            var post = 0;
            while (clock.Elapsed < deadline)
            {
                // Posts 0, 2, 4 and so on are log batches, the others analytics events.
                var log = post++ % 2 == 0;
                var ids = new long[floorOnly ? 0 : eventsPerPost];
                // Run, client and sequence sit in separate bit ranges: run 1, client 2, sequence 3
                // gives 281483566645251. The sequence also moves on when a post fails, so an id is
                // never sent twice, and a failed post whose events were stored anyway can be
                // recognised.
                for (var i = 0; i < ids.Length; i++) ids[i] = ((long)run << 48) | ((long)index << 32) | sequence++;
                using var request = floorOnly ? new HttpRequestMessage(HttpMethod.Get, new Uri(server, "analytics/status"))
                    : log ? LogPost(server, index, ids) : AnalyticsPost(server, index, ids);
                var started = Stopwatch.GetTimestamp();
                try
                {
                    using var response = await client.SendAsync(request);
                    // The body is read to its end so that the latency covers the whole answer.
                    await response.Content.ReadAsByteArrayAsync();
                    // Thrown into the catch below, so that a bad status is counted like a broken
                    // connection and its ids are not recorded as acknowledged.
                    if (response.StatusCode != HttpStatusCode.OK) throw new HttpRequestException($"status {(int)response.StatusCode}");
                    (log ? loop.LogIds : loop.AnalyticsIds).AddRange(ids);
                }
                catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException)
                {
                    loop.Failures++;
                    if (loop.FailureSamples.Count < 3) loop.FailureSamples.Add(e.Message);
                }
                // Failed requests add a latency as well, so timeouts show in the percentiles.
                loop.Latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }
            return loop;
        }
    }

    /// <summary>
    /// The JSON follows "data=" without URL encoding. Form decoding leaves it intact because it
    /// holds no &amp;, % or +, so keep those characters out of the text. StoredCheck reads bench_id
    /// back from the stored event.
    /// </summary>
    private static HttpRequestMessage LogPost(Uri server, int client, long[] ids)
    {
        var body = new StringBuilder("data={\"cms_id\":\"chimecall\",\"lang\":\"en\",\"country\":\"us\",\"timezone\":3600,\"os\":\"Linux\",");
        body.Append("\"os_ver\":\"6.1\",\"id\":\"bench-").Append(client).Append("\",\"device\":\"desktop\",\"app_ver\":\"1.0\",");
        body.Append("\"app_id\":\"com.example.chimecall\",\"variant\":null,\"log\":[");
        for (var i = 0; i < ids.Length; i++)
            body.Append(i == 0 ? "" : ",").Append("{\"event\":\"start_app\",\"time\":\"2026-12-23 10:00:00\",\"bench_id\":").Append(ids[i]).Append('}');
        body.Append("]}");
        return new HttpRequestMessage(HttpMethod.Post, new Uri(server, "log/q.php"))
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-www-form-urlencoded"),
        };
    }

    /// <summary>
    /// Each event carries bench_id as a parameter, and StoredCheck finds the events again by that
    /// parameter name.
    /// </summary>
    private static HttpRequestMessage AnalyticsPost(Uri server, int client, long[] ids)
    {
        var body = new StringBuilder("{\"instance_id\":\"bench-").Append(client).Append("\",\"events\":[");
        for (var i = 0; i < ids.Length; i++)
            body.Append(i == 0 ? "" : ",").Append("{\"name\":\"main_click\",\"params\":{\"main_name\":\"main_KeyPad\",\"bench_id\":").Append(ids[i]).Append("}}");
        body.Append("]}");
        return new HttpRequestMessage(HttpMethod.Post, new Uri(server, "analytics/events"))
        {
            Content = new StringContent(body.ToString(), Encoding.UTF8, "application/json"),
        };
    }

    /// <summary>
    /// Belongs to a single client loop and is read by others only after that loop has ended, so it
    /// needs no locking.
    /// </summary>
    private sealed class ClientLoop
    {
        public List<double> Latencies { get; } = [];
        public List<long> LogIds { get; } = [];
        public List<long> AnalyticsIds { get; } = [];
        public List<string> FailureSamples { get; } = [];
        public long Failures { get; set; }
    }
}
