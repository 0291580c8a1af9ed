// Chooses the store from the --db value: a PostgreSQL address or connection string, else a SQLite file path.
using Npgsql;

namespace ContentServer.Stores;

public static class EventDatabase
{
    /// <summary>
    /// True for a "postgres://" or "postgresql://" address and for an Npgsql connection string (a text
    /// naming a "Host=" or "Server="); anything else is the path of a SQLite file.
    /// </summary>
    public static bool IsPostgres(string value) =>
        IsPostgresAddress(value) ||
        value.Split(';').Any(part => part.TrimStart().StartsWith("host=", StringComparison.OrdinalIgnoreCase) ||
                                     part.TrimStart().StartsWith("server=", StringComparison.OrdinalIgnoreCase));

    /// <summary>Opens the store the value names and brings its schema up to date.</summary>
    public static async Task<SqlEventStore> OpenAsync(string value, CancellationToken cancellationToken = default) =>
        IsPostgres(value)
            ? await PostgresEventStore.OpenAsync(ToConnectionString(value), cancellationToken)
            : await SqliteEventStore.OpenAsync(value, cancellationToken);

    /// <summary>The value as an Npgsql connection string; a "postgres://user:password@host:port/database?key=value" address is converted.</summary>
    public static string ToConnectionString(string value)
    {
        if (!IsPostgresAddress(value)) return new NpgsqlConnectionStringBuilder(value).ConnectionString;
        if (!Uri.TryCreate(value, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host))
            throw new ArgumentException("the database address is not a valid postgres://user:password@host:port/database address");
        var settings = new NpgsqlConnectionStringBuilder
        {
            Host = uri.Host.Trim('[', ']'),
            Port = uri.IsDefaultPort || uri.Port < 0 ? 5432 : uri.Port,
        };
        var database = Uri.UnescapeDataString(uri.AbsolutePath.TrimStart('/'));
        if (database.Length > 0) settings.Database = database;
        if (uri.UserInfo.Length > 0)
        {
            var colon = uri.UserInfo.IndexOf(':');
            settings.Username = Uri.UnescapeDataString(colon < 0 ? uri.UserInfo : uri.UserInfo[..colon]);
            if (colon >= 0) settings.Password = Uri.UnescapeDataString(uri.UserInfo[(colon + 1)..]);
        }
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var equals = pair.IndexOf('=');
            var key = Uri.UnescapeDataString(equals < 0 ? pair : pair[..equals]);
            var setting = Uri.UnescapeDataString(equals < 0 ? "" : pair[(equals + 1)..]);
            try
            {
                settings[key] = setting;
            }
            catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException)
            {
                throw new ArgumentException($"the database address has an unknown or bad setting '{key}'", e);
            }
        }
        return settings.ConnectionString;
    }

    private static bool IsPostgresAddress(string value) =>
        value.StartsWith("postgres://", StringComparison.OrdinalIgnoreCase) ||
        value.StartsWith("postgresql://", StringComparison.OrdinalIgnoreCase);
}
