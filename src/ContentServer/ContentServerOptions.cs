// Settings of one content server instance: where its files and database are, and where it listens.
namespace ContentServer;

public sealed class ContentServerOptions
{
    public const string DefaultUrl = "http://127.0.0.1:8765";

    /// <summary>The static root served to clients.</summary>
    public string Root { get; set; } = Path.Combine("build", "content", "Server");

    /// <summary>
    /// Where the log and analytics stores are: a SQLite file (created with its folder when missing), or a
    /// PostgreSQL database as a postgres:// address or an Npgsql connection string.
    /// </summary>
    public string DatabasePath { get; set; } = Path.Combine("build", "server-data", "events.sqlite");

    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public IList<string> Urls { get; } = new List<string>();

    /// <summary>Replaces {{BASE_URL}} in served JSON; null means the first address actually listened on.</summary>
    public string? BaseUrl { get; set; }

    /// <summary>Listening on anything but loopback must be asked for explicitly.</summary>
    public bool AllowNonLoopback { get; set; }

    /// <summary>Largest accepted body of an event post.</summary>
    public long MaxEventBodyBytes { get; set; } = 1024 * 1024;

    /// <summary>Whether to write request and start-up logs to the console.</summary>
    public bool ConsoleLogging { get; set; }

    /// <summary>The clock the latency faults wait on: the system's, or one a test moves on by hand.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    public IReadOnlyList<string> EffectiveUrls => Urls.Count > 0 ? Urls.ToList() : [DefaultUrl];
}
