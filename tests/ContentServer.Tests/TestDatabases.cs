// The databases the store tests run on: a SQLite file in the fixture's folder, or a fresh database on the test PostgreSQL cluster.
using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace ContentServer.Tests;

/// <summary>One database for one test; disposing removes it.</summary>
public interface ITestDatabase : IAsyncDisposable
{
    /// <summary>The server's --db value for this database.</summary>
    string Value { get; }

    /// <summary>A connection of the test's own, to set a database up or look into it past the server.</summary>
    Task<DbConnection> ConnectAsync();
}

public static class TestDatabaseSql
{
    public static async Task ExecuteAsync(this ITestDatabase database, string sql)
    {
        await using var connection = await database.ConnectAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync();
    }

    public static async Task<long> ScalarAsync(this ITestDatabase database, string sql)
    {
        await using var connection = await database.ConnectAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToInt64(await command.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture);
    }
}

public sealed class SqliteTestDatabase(string path) : ITestDatabase
{
    public string Value { get; } = path;

    public async Task<DbConnection> ConnectAsync()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(Value))!);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Value, Pooling = false }.ToString());
        await connection.OpenAsync();
        return connection;
    }

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}

public sealed class PostgresTestDatabase : ITestDatabase
{
    /// <summary>The connection string of the test cluster, which ./test starts and hands over in this variable.</summary>
    public const string Variable = "CHIMECALL_TEST_POSTGRES";

    private readonly string name;

    private PostgresTestDatabase(string name, string value)
    {
        this.name = name;
        Value = value;
    }

    public string Value { get; }

    public async Task<DbConnection> ConnectAsync()
    {
        var connection = new NpgsqlConnection(new NpgsqlConnectionStringBuilder(Value) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>The cluster's connection string; throws with what to do when there is no cluster, so the tests fail rather than skip.</summary>
    public static string ServerConnectionString
    {
        get
        {
            var value = Environment.GetEnvironmentVariable(Variable);
            if (string.IsNullOrWhiteSpace(value))
                throw new InvalidOperationException(
                    $"the PostgreSQL store tests need a PostgreSQL server and {Variable} is not set: run ./test, which starts a " +
                    $"throw-away cluster, or run 'scripts/test-postgres.sh start DIR' and set {Variable} to the connection string it prints");
            if (value.StartsWith("unavailable:", StringComparison.Ordinal))
                throw new InvalidOperationException("PostgreSQL could not be started for the store tests: " + value["unavailable:".Length..].Trim());
            return value;
        }
    }

    /// <summary>A new, empty database on the test cluster.</summary>
    public static async Task<PostgresTestDatabase> CreateAsync()
    {
        var server = ServerConnectionString;
        var name = "store_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(server))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name};", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new PostgresTestDatabase(name, new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString);
    }

    public async ValueTask DisposeAsync()
    {
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(ServerConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE);", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
