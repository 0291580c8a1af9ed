// The SQLite file that keeps every received log batch and analytics event, and answers queries over them.
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace ContentServer.Stores;

public sealed record StoredLogEvent(
    long Id, long BatchId, string ReceivedUtc, string Event, string? Time, string? DataJson,
    IReadOnlyDictionary<string, string?> User, long? Timezone);

public sealed record StoredAnalyticsEvent(
    long Id, string ReceivedUtc, string? InstanceId, string Name, string? Time, IReadOnlyList<AnalyticsParameter> Parameters);

public sealed class EventStore : IDisposable
{
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS log_batches (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_utc TEXT NOT NULL,
            cms_id TEXT, lang TEXT, country TEXT, timezone INTEGER, os TEXT, os_ver TEXT,
            device_id TEXT, device TEXT, app_ver TEXT, app_id TEXT, variant TEXT
        );
        CREATE TABLE IF NOT EXISTS log_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            batch_id INTEGER NOT NULL REFERENCES log_batches(id),
            position INTEGER NOT NULL,
            event TEXT NOT NULL,
            time TEXT,
            data TEXT
        );
        CREATE INDEX IF NOT EXISTS log_events_event ON log_events(event);
        CREATE TABLE IF NOT EXISTS analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            received_utc TEXT NOT NULL,
            instance_id TEXT,
            name TEXT NOT NULL,
            time TEXT
        );
        CREATE INDEX IF NOT EXISTS analytics_events_name ON analytics_events(name);
        CREATE TABLE IF NOT EXISTS analytics_params (
            event_id INTEGER NOT NULL REFERENCES analytics_events(id),
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            type TEXT NOT NULL,
            int_value INTEGER,
            real_value REAL,
            text_value TEXT,
            PRIMARY KEY (event_id, position)
        );
        """;

    // Column names of log_batches for the sender's text fields, in LogBatch.UserTextKeys order ("id" is the device id).
    private static readonly string[] UserColumns =
        ["cms_id", "lang", "country", "os", "os_ver", "device_id", "device", "app_ver", "app_id", "variant"];

    private readonly string connectionString;
    // SQLite takes one writer at a time; queueing writers here avoids busy retries inside the driver.
    private readonly object writeGate = new();

    public EventStore(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        using var connection = Open();
        Execute(connection, "PRAGMA journal_mode=WAL;");
        Execute(connection, Schema);
    }

    /// <summary>Stores a batch and its events in one transaction; returns the number of events stored.</summary>
    public int AddLogBatch(LogBatch batch, DateTime receivedUtc)
    {
        lock (writeGate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            long batchId;
            using (var insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText =
                    $"INSERT INTO log_batches (received_utc, timezone, {string.Join(", ", UserColumns)}) " +
                    $"VALUES ($received, $timezone, {string.Join(", ", UserColumns.Select((_, i) => "$u" + i))}) RETURNING id;";
                insert.Parameters.AddWithValue("$received", FormatUtc(receivedUtc));
                insert.Parameters.AddWithValue("$timezone", (object?)batch.Timezone ?? DBNull.Value);
                for (var i = 0; i < LogBatch.UserTextKeys.Length; i++)
                {
                    batch.User.TryGetValue(LogBatch.UserTextKeys[i], out var value);
                    insert.Parameters.AddWithValue("$u" + i, (object?)value ?? DBNull.Value);
                }
                batchId = (long)insert.ExecuteScalar()!;
            }
            using (var insert = connection.CreateCommand())
            {
                insert.Transaction = transaction;
                insert.CommandText =
                    "INSERT INTO log_events (batch_id, position, event, time, data) VALUES ($batch, $position, $event, $time, $data);";
                var batchParameter = insert.Parameters.Add("$batch", SqliteType.Integer);
                var position = insert.Parameters.Add("$position", SqliteType.Integer);
                var name = insert.Parameters.Add("$event", SqliteType.Text);
                var time = insert.Parameters.Add("$time", SqliteType.Text);
                var data = insert.Parameters.Add("$data", SqliteType.Text);
                batchParameter.Value = batchId;
                for (var i = 0; i < batch.Events.Count; i++)
                {
                    var e = batch.Events[i];
                    position.Value = i;
                    name.Value = e.Event;
                    time.Value = (object?)e.Time ?? DBNull.Value;
                    data.Value = (object?)e.DataJson ?? DBNull.Value;
                    insert.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            return batch.Events.Count;
        }
    }

    public IReadOnlyList<StoredLogEvent> QueryLogs(long since, string? eventName, int limit)
    {
        using var connection = Open();
        using var query = connection.CreateCommand();
        query.CommandText =
            $"SELECT e.id, e.batch_id, b.received_utc, e.event, e.time, e.data, b.timezone, {string.Join(", ", UserColumns.Select(c => "b." + c))} " +
            "FROM log_events e JOIN log_batches b ON b.id = e.batch_id " +
            "WHERE e.id > $since AND ($event IS NULL OR e.event = $event) ORDER BY e.id LIMIT $limit;";
        query.Parameters.AddWithValue("$since", since);
        query.Parameters.AddWithValue("$event", (object?)eventName ?? DBNull.Value);
        query.Parameters.AddWithValue("$limit", limit);
        var rows = new List<StoredLogEvent>();
        using var reader = query.ExecuteReader();
        while (reader.Read())
        {
            var user = new Dictionary<string, string?>();
            for (var i = 0; i < LogBatch.UserTextKeys.Length; i++)
                user[LogBatch.UserTextKeys[i]] = reader.IsDBNull(7 + i) ? null : reader.GetString(7 + i);
            rows.Add(new StoredLogEvent(
                reader.GetInt64(0), reader.GetInt64(1), reader.GetString(2), reader.GetString(3),
                reader.IsDBNull(4) ? null : reader.GetString(4),
                reader.IsDBNull(5) ? null : reader.GetString(5),
                user,
                reader.IsDBNull(6) ? null : reader.GetInt64(6)));
        }
        return rows;
    }

    /// <summary>Stores the events of a post in one transaction; returns the number stored.</summary>
    public int AddAnalyticsEvents(AnalyticsBatch batch, DateTime receivedUtc)
    {
        lock (writeGate)
        {
            using var connection = Open();
            using var transaction = connection.BeginTransaction();
            using var insertEvent = connection.CreateCommand();
            insertEvent.Transaction = transaction;
            insertEvent.CommandText =
                "INSERT INTO analytics_events (received_utc, instance_id, name, time) VALUES ($received, $instance, $name, $time) RETURNING id;";
            insertEvent.Parameters.AddWithValue("$received", FormatUtc(receivedUtc));
            insertEvent.Parameters.AddWithValue("$instance", (object?)batch.InstanceId ?? DBNull.Value);
            var name = insertEvent.Parameters.Add("$name", SqliteType.Text);
            var time = insertEvent.Parameters.Add("$time", SqliteType.Text);

            using var insertParameter = connection.CreateCommand();
            insertParameter.Transaction = transaction;
            insertParameter.CommandText =
                "INSERT INTO analytics_params (event_id, position, name, type, int_value, real_value, text_value) " +
                "VALUES ($event, $position, $name, $type, $int, $real, $text);";
            var eventId = insertParameter.Parameters.Add("$event", SqliteType.Integer);
            var position = insertParameter.Parameters.Add("$position", SqliteType.Integer);
            var parameterName = insertParameter.Parameters.Add("$name", SqliteType.Text);
            var type = insertParameter.Parameters.Add("$type", SqliteType.Text);
            var intValue = insertParameter.Parameters.Add("$int", SqliteType.Integer);
            var realValue = insertParameter.Parameters.Add("$real", SqliteType.Real);
            var textValue = insertParameter.Parameters.Add("$text", SqliteType.Text);

            foreach (var e in batch.Events)
            {
                name.Value = e.Name;
                time.Value = (object?)e.Time ?? DBNull.Value;
                var id = (long)insertEvent.ExecuteScalar()!;
                for (var i = 0; i < e.Parameters.Count; i++)
                {
                    var p = e.Parameters[i];
                    eventId.Value = id;
                    position.Value = i;
                    parameterName.Value = p.Name;
                    type.Value = TypeName(p.Type);
                    intValue.Value = p.Type == ParameterType.Int ? p.IntValue : DBNull.Value;
                    realValue.Value = p.Type == ParameterType.Double ? p.DoubleValue : DBNull.Value;
                    textValue.Value = p.Type == ParameterType.Text ? (object?)p.TextValue ?? DBNull.Value : DBNull.Value;
                    insertParameter.ExecuteNonQuery();
                }
            }
            transaction.Commit();
            return batch.Events.Count;
        }
    }

    public IReadOnlyList<StoredAnalyticsEvent> QueryAnalytics(long since, string? eventName, int limit)
    {
        using var connection = Open();
        var events = new List<(long Id, string Received, string? Instance, string Name, string? Time)>();
        using (var query = connection.CreateCommand())
        {
            query.CommandText =
                "SELECT id, received_utc, instance_id, name, time FROM analytics_events " +
                "WHERE id > $since AND ($name IS NULL OR name = $name) ORDER BY id LIMIT $limit;";
            query.Parameters.AddWithValue("$since", since);
            query.Parameters.AddWithValue("$name", (object?)eventName ?? DBNull.Value);
            query.Parameters.AddWithValue("$limit", limit);
            using var reader = query.ExecuteReader();
            while (reader.Read())
            {
                events.Add((reader.GetInt64(0), reader.GetString(1), reader.IsDBNull(2) ? null : reader.GetString(2),
                    reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4)));
            }
        }
        if (events.Count == 0) return [];

        var parameters = events.ToDictionary(e => e.Id, _ => new List<AnalyticsParameter>());
        using (var query = connection.CreateCommand())
        {
            query.CommandText =
                "SELECT event_id, name, type, int_value, real_value, text_value FROM analytics_params " +
                "WHERE event_id BETWEEN $first AND $last ORDER BY event_id, position;";
            query.Parameters.AddWithValue("$first", events[0].Id);
            query.Parameters.AddWithValue("$last", events[^1].Id);
            using var reader = query.ExecuteReader();
            while (reader.Read())
            {
                if (!parameters.TryGetValue(reader.GetInt64(0), out var list)) continue;
                var type = ParseType(reader.GetString(2));
                list.Add(new AnalyticsParameter(
                    reader.GetString(1), type,
                    type == ParameterType.Int ? reader.GetInt64(3) : 0,
                    type == ParameterType.Double ? reader.GetDouble(4) : 0,
                    type == ParameterType.Text && !reader.IsDBNull(5) ? reader.GetString(5) : null));
            }
        }
        return events.Select(e => new StoredAnalyticsEvent(e.Id, e.Received, e.Instance, e.Name, e.Time, parameters[e.Id])).ToList();
    }

    /// <summary>Returns the pooled connections of this file so that it can be reopened or removed.</summary>
    public void Dispose()
    {
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
    }

    internal static string TypeName(ParameterType type) => type switch
    {
        ParameterType.Int => "int",
        ParameterType.Double => "double",
        _ => "text",
    };

    private static ParameterType ParseType(string text) => text switch
    {
        "int" => ParameterType.Int,
        "double" => ParameterType.Double,
        _ => ParameterType.Text,
    };

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private static string FormatUtc(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
}
