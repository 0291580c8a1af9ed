// Reads back what the store holds and compares it with what the servers acknowledged: each event once, none lost, none extra.
using Npgsql;

/// <summary>
/// Reads the bench ids out of the log and analytics tables and compares them with the ids the
/// clients had acknowledged. It must run once the clients have finished, on a database that holds
/// this run's events only, because any other id counts as unacknowledged.
/// </summary>
public sealed record CheckResult(long Stored, long Missing, long Duplicated, long Unacknowledged)
{
    public bool ExactlyOnce => Missing == 0 && Duplicated == 0 && Unacknowledged == 0;
}

public static class StoredCheck
{
    public static async Task<(CheckResult Log, CheckResult Analytics)> RunAsync(string connectionString, ClientsResult sent)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        var log = await IdsAsync(connection, "SELECT (data::json ->> 'bench_id')::bigint FROM log_events;");
        // Each analytics event has one bench_id parameter, so one row here stands for one event.
        var analytics = await IdsAsync(connection, "SELECT int_value FROM analytics_params WHERE name = 'bench_id';");
        return (Compare(sent.LogIds, log), Compare(sent.AnalyticsIds, analytics));
    }

    private static async Task<long[]> IdsAsync(NpgsqlConnection connection, string sql)
    {
        await using var command = new NpgsqlCommand(sql, connection) { CommandTimeout = 300 };
        var ids = new List<long>();
        await using var reader = await command.ExecuteReaderAsync();
        while (await reader.ReadAsync()) ids.Add(reader.GetInt64(0));
        return ids.ToArray();
    }

    /// <summary>
    /// Acknowledged 1, 2, 3 against stored 1, 1, 4 gives 3 stored, 2 missing (2 and 3), 1
    /// duplicated and 1 unacknowledged (4). An id stored three times counts as two duplicates.
    /// </summary>
    private static CheckResult Compare(long[] acknowledged, long[] stored)
    {
        var expected = new HashSet<long>(acknowledged);
        var seen = new HashSet<long>();
        long duplicated = 0, unacknowledged = 0;
        foreach (var id in stored)
        {
            if (!seen.Add(id)) duplicated++;
            else if (!expected.Contains(id)) unacknowledged++;
        }
        return new CheckResult(stored.LongLength, expected.Count(id => !seen.Contains(id)), duplicated, unacknowledged);
    }
}
