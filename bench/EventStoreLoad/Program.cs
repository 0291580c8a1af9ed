// Load check of the event endpoints on PostgreSQL: many clients post log batches and analytics events to
// one or more content servers on one database for a fixed time; every acknowledged event must be stored once.
using System.Globalization;
using ContentServer;
using Npgsql;

// Measures how fast content servers store events and checks that each acknowledged event is stored
// exactly once. Each run creates its own database, starts the servers on it, lets EventClients
// measure the floor and then the real load, and has StoredCheck compare the database with the
// acknowledged ids. Servers and database are removed after each run, also when it fails. The
// summary covers all runs, and the exit code is 0 only if each was exact, 1 if not and 2 for bad
// options.
LoadOptions options;
try
{
    options = LoadOptions.Parse(args);
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

var inv = CultureInfo.InvariantCulture;
var repositoryRoot = FindRepositoryRoot(AppContext.BaseDirectory);
// A cluster is started only when no connection was given, and it lives until the program ends.
using var cluster = options.Database == null ? TestCluster.Start(repositoryRoot) : null;
var serverConnection = options.Database ?? cluster!.ConnectionString;
var staticRoot = Directory.CreateTempSubdirectory("eventload-root-").FullName;
Console.WriteLine(string.Create(inv,
    $"{options.Clients} clients, {options.Seconds} s, {options.EventsPerPost} events per post, {options.Servers} server(s), {options.Runs} run(s); " +
    $"floor: the same clients on GET /analytics/status for {options.FloorSeconds} s; {Environment.ProcessorCount} cores, load average {LoadAverage()}"));

var runs = new List<(ClientsResult Load, ClientsResult Floor, bool Exact)>();
try
{
    for (var run = 1; run <= options.Runs; run++)
    {
        // "eventload_1_" is 12 characters, so the cut at 24 leaves 12 random hex digits. The name
        // has only lower-case letters, digits and underscores, so it can stand unquoted in the SQL
        // below, where a parameter cannot be used.
        var database = $"eventload_{run}_{Guid.NewGuid():N}"[..24];
        var connection = await CreateDatabaseAsync(serverConnection, database);
        var servers = new List<ContentServerApp>();
        try
        {
            for (var i = 0; i < options.Servers; i++)
            {
                // All servers of a run get the same connection string, so they write to one
                // database.
                var serverOptions = new ContentServerOptions { Root = staticRoot, DatabasePath = connection };
                serverOptions.Urls.Add("http://127.0.0.1:0");
                servers.Add(await ContentServerApp.StartAsync(serverOptions));
            }
            var addresses = servers.Select(s => s.BaseAddress).ToList();
            // The floor has the same clients and servers but sends no events, so it leaves nothing
            // for the check to find and shows what HTTP alone costs.
            var floor = await EventClients.RunAsync(addresses, options.Clients, TimeSpan.FromSeconds(options.FloorSeconds), 0, run, floorOnly: true);
            var load = await EventClients.RunAsync(addresses, options.Clients, TimeSpan.FromSeconds(options.Seconds), options.EventsPerPost, run, floorOnly: false);
            // Reads over a separate connection right after the last answer, so an event has to be
            // committed by the time its post is answered.
            var (log, analytics) = await StoredCheck.RunAsync(connection, load);
            // A failed post makes the run inexact even if the stored ids match.
            var exact = log.ExactlyOnce && analytics.ExactlyOnce && load.Failures == 0;
            runs.Add((load, floor, exact));
            Console.WriteLine(string.Create(inv,
                $"run {run}: {load.EventsPerSecond,8:F0} events/s ({load.RequestsPerSecond:F0} posts/s), answer p50 {load.P50Ms:F1} ms, p99 {load.P99Ms:F1} ms, " +
                $"failed posts {load.Failures}; floor {floor.RequestsPerSecond:F0} requests/s, p50 {floor.P50Ms:F1} ms, p99 {floor.P99Ms:F1} ms " +
                $"(post/floor p50 {load.P50Ms / floor.P50Ms:F1}x, p99 {load.P99Ms / floor.P99Ms:F1}x)"));
            Console.WriteLine(string.Create(inv,
                $"  stored: log {log.Stored} of {load.LogIds.Length} acknowledged, analytics {analytics.Stored} of {load.AnalyticsIds.Length}; " +
                $"missing {log.Missing + analytics.Missing}, duplicated {log.Duplicated + analytics.Duplicated}, " +
                $"stored without an answer {log.Unacknowledged + analytics.Unacknowledged} -> {(exact ? "every event stored exactly once" : "NOT exactly once")}"));
            foreach (var sample in load.FailureSamples) Console.WriteLine("  failure: " + sample);
        }
        finally
        {
            // Servers stop first, so that none is still using the database when it is dropped.
            foreach (var server in servers) await server.DisposeAsync();
            await DropDatabaseAsync(serverConnection, database);
        }
    }
}
finally
{
    Directory.Delete(staticRoot, recursive: true);
}

// Needs at least one finished run, which the lower bound of --runs ensures. With three runs the
// median is values[1]; with two it is the larger one.
string Summary(Func<ClientsResult, double> figure, string format)
{
    var values = runs.Select(r => figure(r.Load)).Order().ToList();
    return string.Create(inv, $"median {values[values.Count / 2].ToString(format, inv)} (min {values[0].ToString(format, inv)}, max {values[^1].ToString(format, inv)})");
}
Console.WriteLine($"events/s {Summary(r => r.EventsPerSecond, "F0")}; answer p50 ms {Summary(r => r.P50Ms, "F1")}; p99 ms {Summary(r => r.P99Ms, "F1")}");
var allExact = runs.All(r => r.Exact);
Console.WriteLine(allExact ? "every run stored every acknowledged event exactly once" : "SOME RUN LOST, DUPLICATED OR FAILED EVENTS");
return allExact ? 0 : 1;

static async Task<string> CreateDatabaseAsync(string server, string name)
{
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
    await create.ExecuteNonQueryAsync();
    // Keeps the host, login and other settings of the server connection and replaces only the
    // database name.
    return new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString;
}

// Connects through the server's own connection string, since PostgreSQL cannot drop the database a
// session is connected to. Clearing the pools closes idle connections left in this process, and
// FORCE ends any others that would block the drop.
static async Task DropDatabaseAsync(string server, string name)
{
    NpgsqlConnection.ClearAllPools();
    await using var connection = new NpgsqlConnection(server);
    await connection.OpenAsync();
    await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
    await drop.ExecuteNonQueryAsync();
}

// The first three fields are the averages over 1, 5 and 15 minutes. They are printed because other
// work on the machine distorts the figures.
static string LoadAverage() => File.Exists("/proc/loadavg") ? string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)) : "unknown";

// Walks up from the given folder until one holds the solution file, so the program can be started
// from any build folder inside the repository.
static string FindRepositoryRoot(string from)
{
    for (var dir = new DirectoryInfo(from); dir != null; dir = dir.Parent)
        if (File.Exists(Path.Combine(dir.FullName, "ChimeCall.slnx"))) return dir.FullName;
    throw new InvalidOperationException("the repository root (the folder holding ChimeCall.slnx) was not found above " + from);
}
