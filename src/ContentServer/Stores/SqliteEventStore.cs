// The embedded store: one SQLite file keeps every received log batch and analytics event.
using System.Data;
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace ContentServer.Stores;

/// <summary>
/// Stores log batches and analytics events in one SQLite file and adds the inserts to the inherited
/// migration and queries. The static OpenAsync is the way in: it prepares the folder and file,
/// switches to write-ahead logging and migrates before handing out the store. Each operation then
/// opens a pooled connection of its own; the two Add methods first take writeGate and commit once
/// at the end, while the queries do not wait for the gate. DisposeAsync comes last, when no write
/// is running.
/// </summary>
public sealed class SqliteEventStore : SqlEventStore
{
    /// <summary>
    /// One entry, so schema version 1. A change to the tables needs a further entry, because a file
    /// already at version 1 does not run this script again. AUTOINCREMENT never reuses an id, which
    /// keeps "greater than since" valid for a reader who returns with the last id seen. The column
    /// names of log_batches must match UserColumns.
    /// </summary>
    private static readonly string[] Schema =
    [
        """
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
        """,
    ];

    /// <summary>
    /// Also the key of the connection pool, which DisposeAsync clears by it.
    /// </summary>
    private readonly string connectionString;
    // SQLite takes one writer at a time; queueing writers here avoids busy retries inside the driver.
    private readonly SemaphoreSlim writeGate = new(1, 1);

    private SqliteEventStore(string connectionString, string path)
    {
        this.connectionString = connectionString;
        Path = path;
    }

    /// <summary>The database file.</summary>
    public string Path { get; }

    public override string Description => "SQLite file " + Path;

    protected override IReadOnlyList<string> Migrations => Schema;

    /// <summary>Opens (creating it with its folder when missing) and migrates the file.</summary>
    public static async Task<SqliteEventStore> OpenAsync(string path, CancellationToken cancellationToken = default)
    {
        // An absolute path keeps later connections on the same file even if the working directory
        // changes.
        var full = System.IO.Path.GetFullPath(path);
        var folder = System.IO.Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // The timeout is in seconds and bounds how long a command retries while another process
        // holds the file's lock.
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = full,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
        var store = new SqliteEventStore(connectionString, full);
        try
        {
            // The journal mode cannot change to WAL inside a transaction, so this runs without one
            // and before MigrateAsync. WAL lets queries read while a write is in progress.
            await using (var connection = await store.OpenAsync(cancellationToken))
                await ExecuteAsync(connection, null, "PRAGMA journal_mode=WAL;", cancellationToken);
            await store.MigrateAsync(cancellationToken);
            return store;
        }
        catch
        {
            // The caller never receives the store on this path, so its pooled connections are
            // released before the error goes on.
            await store.DisposeAsync();
            throw;
        }
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellationToken);
        return connection;
    }

    // The migration transaction already holds SQLite's write lock: Microsoft.Data.Sqlite begins IMMEDIATE transactions.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction, CancellationToken cancellationToken) =>
        Task.CompletedTask;

    protected override string ReadReceivedUtc(DbDataReader reader, int ordinal) => reader.GetString(ordinal);

    public override async Task<int> AddLogBatchAsync(LogBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default)
    {
        // Taken outside the try: if the wait is cancelled, the finally block must not release a
        // place that was never taken.
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await using var connection = await OpenAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            long batchId;
            await using (var insert = Command(connection, transaction,
                             $"INSERT INTO log_batches (received_utc, timezone, {string.Join(", ", UserColumns)}) " +
                             $"VALUES (@received, @timezone, {string.Join(", ", UserColumns.Select((_, i) => "@u" + i))}) RETURNING id;"))
            {
                Add(insert, "@received", DbType.String, FormatUtc(receivedUtc));
                Add(insert, "@timezone", DbType.Int64, batch.Timezone);
                for (var i = 0; i < LogBatch.UserTextKeys.Length; i++)
                    Add(insert, "@u" + i, DbType.String, batch.User.GetValueOrDefault(LogBatch.UserTextKeys[i]));
                // RETURNING hands back the new key from the insert itself; SQLite integers arrive
                // as long, so the unboxing cast fits.
                batchId = (long)(await insert.ExecuteScalarAsync(cancellationToken))!;
            }
            await using (var insert = Command(connection, transaction,
                             "INSERT INTO log_events (batch_id, position, event, time, data) VALUES (@batch, @position, @event, @time, @data);"))
            {
                Add(insert, "@batch", DbType.Int64, batchId);
                // These parameters are created once with NULL; the loop changes their values and
                // runs the same command for each event.
                var position = Add(insert, "@position", DbType.Int32, null);
                var name = Add(insert, "@event", DbType.String, null);
                var time = Add(insert, "@time", DbType.String, null);
                var data = Add(insert, "@data", DbType.String, null);
                for (var i = 0; i < batch.Events.Count; i++)
                {
                    var e = batch.Events[i];
                    position.Value = i;
                    name.Value = e.Event;
                    // Setting Value directly bypasses the null handling in Add, so a null has to
                    // become DBNull here.
                    time.Value = (object?)e.Time ?? DBNull.Value;
                    data.Value = (object?)e.DataJson ?? DBNull.Value;
                    await insert.ExecuteNonQueryAsync(cancellationToken);
                }
            }
            // Leaving before this line rolls everything back. A batch without events still stores
            // its sender row and returns 0.
            await transaction.CommitAsync(cancellationToken);
            return batch.Events.Count;
        }
        finally
        {
            writeGate.Release();
        }
    }

    public override async Task<int> AddAnalyticsEventsAsync(AnalyticsBatch batch, DateTime receivedUtc, CancellationToken cancellationToken = default)
    {
        await writeGate.WaitAsync(cancellationToken);
        try
        {
            await using var connection = await OpenAsync(cancellationToken);
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            await using var insertEvent = Command(connection, transaction,
                "INSERT INTO analytics_events (received_utc, instance_id, name, time) VALUES (@received, @instance, @name, @time) RETURNING id;");
            // Analytics has no batch row, so the reception time and instance id are repeated on
            // each event; they stay fixed while name and time change.
            Add(insertEvent, "@received", DbType.String, FormatUtc(receivedUtc));
            Add(insertEvent, "@instance", DbType.String, batch.InstanceId);
            var name = Add(insertEvent, "@name", DbType.String, null);
            var time = Add(insertEvent, "@time", DbType.String, null);

            await using var insertParameter = Command(connection, transaction,
                "INSERT INTO analytics_params (event_id, position, name, type, int_value, real_value, text_value) " +
                "VALUES (@event, @position, @name, @type, @int, @real, @text);");
            var eventId = Add(insertParameter, "@event", DbType.Int64, null);
            var position = Add(insertParameter, "@position", DbType.Int32, null);
            var parameterName = Add(insertParameter, "@name", DbType.String, null);
            var type = Add(insertParameter, "@type", DbType.String, null);
            var intValue = Add(insertParameter, "@int", DbType.Int64, null);
            var realValue = Add(insertParameter, "@real", DbType.Double, null);
            var textValue = Add(insertParameter, "@text", DbType.String, null);

            foreach (var e in batch.Events)
            {
                name.Value = e.Name;
                time.Value = (object?)e.Time ?? DBNull.Value;
                var id = (long)(await insertEvent.ExecuteScalarAsync(cancellationToken))!;
                for (var i = 0; i < e.Parameters.Count; i++)
                {
                    var p = e.Parameters[i];
                    eventId.Value = id;
                    // Numbering from 0 keeps the sent order and, with the event id, forms the
                    // primary key, so two parameters of the same name can both be stored.
                    position.Value = i;
                    parameterName.Value = p.Name;
                    type.Value = p.TypeName;
                    // At most one value column is filled, chosen by type: an Int of 5 stores 5,
                    // NULL, NULL. QueryAnalyticsAsync picks the column by the stored type name. A
                    // Text whose value is null leaves all three NULL and reads back as null.
                    intValue.Value = p.Type == ParameterType.Int ? p.IntValue : DBNull.Value;
                    realValue.Value = p.Type == ParameterType.Double ? p.DoubleValue : DBNull.Value;
                    textValue.Value = p.Type == ParameterType.Text ? (object?)p.TextValue ?? DBNull.Value : DBNull.Value;
                    await insertParameter.ExecuteNonQueryAsync(cancellationToken);
                }
            }
            await transaction.CommitAsync(cancellationToken);
            return batch.Events.Count;
        }
        finally
        {
            writeGate.Release();
        }
    }

    /// <summary>Returns the pooled connections of this file so that it can be reopened or removed.</summary>
    public override ValueTask DisposeAsync()
    {
        // This connection is never opened; ClearPool needs it only to find the pool of its
        // connection string.
        using var connection = new SqliteConnection(connectionString);
        SqliteConnection.ClearPool(connection);
        // Writes must have ended by now, since waiting on or releasing a disposed gate throws.
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }
}
