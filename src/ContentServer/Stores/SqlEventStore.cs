// What the SQLite and PostgreSQL stores share: schema migration at start and the two read queries.
using System.Data;
using System.Data.Common;

namespace ContentServer.Stores;

/// <summary>
/// Migrates the schema and answers the read queries for both databases, leaving connections,
/// scripts, locking, time format and inserts to the derived stores. A derived store runs
/// MigrateAsync before it is used, since the queries expect the tables to exist. The base keeps no
/// connection: each query opens one through OpenAsync and disposes it at the end. Command, Add and
/// ExecuteAsync are the ADO.NET steps that derived stores build on.
/// </summary>
public abstract class SqlEventStore : IEventStore
{
    /// <summary>Column names of log_batches for the sender's text fields, in LogBatch.UserTextKeys order ("id" is the device id).</summary>
    protected static readonly string[] UserColumns =
        ["cms_id", "lang", "country", "os", "os_ver", "device_id", "device", "app_ver", "app_id", "variant"];

    /// <summary>Where the events are kept, for log lines (never with a password).</summary>
    public abstract string Description { get; }

    /// <summary>Opens a connection to the store's database.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>The schema, one script per version: entry i takes the database from version i to i + 1.</summary>
    protected abstract IReadOnlyList<string> Migrations { get; }

    /// <summary>Makes concurrent starts on one database wait for each other while the schema is brought up to date.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken);

    /// <summary>The reception time as the query endpoints show it ("yyyy-MM-ddTHH:mm:ss.fffZ").</summary>
    protected abstract string ReadReceivedUtc(DbDataReader reader, int ordinal);

    /// <summary>The schema version this server writes.</summary>
    public int SchemaVersion => Migrations.Count;

    /// <summary>
    /// Creates the schema in an empty database and applies the migrations an older one lacks, in one
    /// transaction; refuses a database whose schema is newer than this server knows.
    /// </summary>
    protected async Task MigrateAsync(CancellationToken cancellationToken)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // The lock comes before the version is read; otherwise two servers starting together could
        // read the same version and both run the same script.
        await LockSchemaAsync(connection, transaction, cancellationToken);
        await ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER PRIMARY KEY, applied_utc TEXT NOT NULL);", cancellationToken);
        // An empty table has no MAX, so COALESCE makes a new database version 0 and all scripts
        // run.
        await using var read = Command(connection, transaction, "SELECT COALESCE(MAX(version), 0) FROM schema_version;");
        // Convert accepts whichever integer type the driver returns for the scalar, where a cast
        // would fit just one.
        var current = Convert.ToInt32(await read.ExecuteScalarAsync(cancellationToken), System.Globalization.CultureInfo.InvariantCulture);
        // Throwing here disposes the transaction uncommitted, so the newer database is left as it
        // was.
        if (current > Migrations.Count)
            throw new InvalidOperationException(
                $"the database's schema is version {current}, newer than this server's {Migrations.Count}; run a newer server");
        // With current 1 and three scripts, entries 1 and 2 run and versions 2 and 3 are recorded.
        // New scripts belong at the end: an entry at an index below the recorded version is not
        // run again.
        for (var version = current; version < Migrations.Count; version++)
        {
            await ExecuteAsync(connection, transaction, Migrations[version], cancellationToken);
            await using var record = Command(connection, transaction, "INSERT INTO schema_version (version, applied_utc) VALUES (@version, @applied);");
            Add(record, "@version", DbType.Int32, version + 1);
            Add(record, "@applied", DbType.String, FormatUtc(DateTime.UtcNow));
            await record.ExecuteNonQueryAsync(cancellationToken);
        }
        // One commit covers the scripts and their version rows, so a failure leaves the database
        // at its former version and the next start tries again from there.
        await transaction.CommitAsync(cancellationToken);
    }

    public abstract Task<int> AddLogBatchAsync(LogBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default);

    public abstract Task<int> AddAnalyticsEventsAsync(AnalyticsBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default);

    public async Task<IReadOnlyList<StoredLogEvent>> QueryLogsAsync(long since, string? eventName, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        await using var query = Command(connection, null,
            $"SELECT e.id, e.batch_id, b.received_utc, e.event, e.time, e.data, b.timezone, {string.Join(", ", UserColumns.Select(c => "b." + c))} " +
            "FROM log_events e JOIN log_batches b ON b.id = e.batch_id " +
            "WHERE e.id > @since AND (@event IS NULL OR e.event = @event) ORDER BY e.id LIMIT @limit;");
        Add(query, "@since", DbType.Int64, since);
        Add(query, "@event", DbType.String, eventName);
        Add(query, "@limit", DbType.Int32, limit);
        var rows = new List<StoredLogEvent>();
        await using var reader = await query.ExecuteReaderAsync(cancellationToken);
        while (await reader.ReadAsync(cancellationToken))
        {
            var user = new Dictionary<string, string?>();
            // One index serves both arrays, which must keep the same length and order: i = 5 reads
            // column 12, device_id, into the key "id".
            for (var i = 0; i < LogBatch.UserTextKeys.Length; i++)
                user[LogBatch.UserTextKeys[i]] = TextOrNull(reader, 7 + i);
            rows.Add(new StoredLogEvent(
                reader.GetInt64(0), reader.GetInt64(1), ReadReceivedUtc(reader, 2), reader.GetString(3),
                TextOrNull(reader, 4), TextOrNull(reader, 5), user,
                reader.IsDBNull(6) ? null : reader.GetInt64(6)));
        }
        return rows;
    }

    /// <summary>
    /// Events and parameters are read by two queries, so that the limit counts events and not
    /// parameter rows.
    /// </summary>
    public async Task<IReadOnlyList<StoredAnalyticsEvent>> QueryAnalyticsAsync(long since, string? eventName, int limit, CancellationToken cancellationToken = default)
    {
        await using var connection = await OpenAsync(cancellationToken);
        // The events are collected first so that the reader is closed before the second query uses
        // the same connection.
        var events = new List<(long Id, string Received, string? Instance, string Name, string? Time)>();
        await using (var query = Command(connection, null,
                         "SELECT id, received_utc, instance_id, name, time FROM analytics_events " +
                         "WHERE id > @since AND (@name IS NULL OR name = @name) ORDER BY id LIMIT @limit;"))
        {
            Add(query, "@since", DbType.Int64, since);
            Add(query, "@name", DbType.String, eventName);
            Add(query, "@limit", DbType.Int32, limit);
            await using var reader = await query.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
                events.Add((reader.GetInt64(0), ReadReceivedUtc(reader, 1), TextOrNull(reader, 2), reader.GetString(3), TextOrNull(reader, 4)));
        }
        if (events.Count == 0) return [];

        // Every event gets a list up front, so one without parameters ends with an empty list and
        // the final lookup finds its key.
        var parameters = events.ToDictionary(e => e.Id, _ => new List<AnalyticsParameter>());
        await using (var query = Command(connection, null,
                         "SELECT event_id, name, type, int_value, real_value, text_value FROM analytics_params " +
                         "WHERE event_id BETWEEN @first AND @last ORDER BY event_id, position;"))
        {
            Add(query, "@first", DbType.Int64, events[0].Id);
            Add(query, "@last", DbType.Int64, events[^1].Id);
            await using var reader = await query.ExecuteReaderAsync(cancellationToken);
            while (await reader.ReadAsync(cancellationToken))
            {
                // The id range can cover events that failed the name filter: for matches 4 and 9
                // the rows of 5 to 8 are read too, and dropped here.
                if (!parameters.TryGetValue(reader.GetInt64(0), out var list)) continue;
                var type = AnalyticsParameter.ParseTypeName(reader.GetString(2));
                // Only the column that fits the type is read; GetInt64 and GetDouble would fail on
                // the NULL that a parameter of another type has there.
                list.Add(new AnalyticsParameter(
                    reader.GetString(1), type,
                    type == ParameterType.Int ? reader.GetInt64(3) : 0,
                    type == ParameterType.Double ? reader.GetDouble(4) : 0,
                    type == ParameterType.Text ? TextOrNull(reader, 5) : null));
            }
        }
        return events.Select(e => new StoredAnalyticsEvent(e.Id, e.Received, e.Instance, e.Name, e.Time, parameters[e.Id])).ToList();
    }

    public abstract ValueTask DisposeAsync();

    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        return command;
    }

    /// <summary>Adds a typed parameter (a null value becomes SQL NULL of that type).</summary>
    protected static DbParameter Add(DbCommand command, string name, DbType type, object? value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.DbType = type;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
        // Returned so that a loop can set a new Value for each row and run the same command again.
        return parameter;
    }

    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }

    /// <summary>
    /// A local time is converted, and an unspecified one is taken as local. The fixed width makes
    /// text order the same as time order.
    /// </summary>
    protected static string FormatUtc(DateTime utc) =>
        utc.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);

    private static string? TextOrNull(DbDataReader reader, int ordinal) => reader.IsDBNull(ordinal) ? null : reader.GetString(ordinal);
}
