// Builds and runs one content server: static root, event stores, fault switches, on loopback by default.
using ContentServer.Endpoints;
using ContentServer.Faults;
using ContentServer.StaticContent;
using ContentServer.Stores;
using ContentServer.Validation;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace ContentServer;

public sealed class ContentServerApp : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly SqlEventStore store;
    private bool disposed;

    private ContentServerApp(WebApplication app, SqlEventStore store, IReadOnlyList<string> addresses, string baseUrl,
        IReadOnlyList<string> contentProblems)
    {
        this.app = app;
        this.store = store;
        Addresses = addresses;
        BaseUrl = baseUrl;
        ContentProblems = contentProblems;
    }

    /// <summary>The addresses actually listened on (with the real port when 0 was asked for).</summary>
    public IReadOnlyList<string> Addresses { get; }

    /// <summary>The address put in place of {{BASE_URL}}, without a trailing slash.</summary>
    public string BaseUrl { get; }

    public Uri BaseAddress => new(BaseUrl + "/");

    /// <summary>The fault switches (what /admin/faults changes), for tests that wait on the requests they hold.</summary>
    public FaultRegistry Faults { get; private init; } = null!;

    /// <summary>What the content check found wrong with the root at start (also logged).</summary>
    public IReadOnlyList<string> ContentProblems { get; }

    /// <summary>Where the log and analytics events go (a file path, or a PostgreSQL database without its password).</summary>
    public string EventStoreDescription => store.Description;

    public static ContentServerApp Start(ContentServerOptions options) => StartAsync(options).GetAwaiter().GetResult();

    public static async Task<ContentServerApp> StartAsync(ContentServerOptions options, CancellationToken cancellationToken = default)
    {
        var listen = options.EffectiveUrls.Select(ListenAddress.Parse).ToList();
        if (!options.AllowNonLoopback && listen.FirstOrDefault(a => !a.IsLoopback) is { } open)
        {
            throw new InvalidOperationException(
                $"refusing to listen on {open.Address}:{open.Port}, which is not loopback; pass --allow-non-loopback to do it on purpose");
        }

        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { Args = [], ContentRootPath = AppContext.BaseDirectory });
        // Only what is configured here counts: no environment variable may add a listening address.
        builder.Configuration.Sources.Clear();
        builder.Logging.ClearProviders();
        if (options.ConsoleLogging)
        {
            builder.Logging.AddSimpleConsole(o => o.SingleLine = true);
            builder.Logging.AddFilter("Microsoft", LogLevel.Warning);
            // A start that fails is reported once, by the caller, without the host's own stack dump.
            builder.Logging.AddFilter("Microsoft.Extensions.Hosting", LogLevel.Critical);
        }
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            foreach (var address in listen)
            {
                if (address.IsLocalhostName && address.Port != 0) kestrel.ListenLocalhost(address.Port);
                else kestrel.Listen(address.Address ?? System.Net.IPAddress.Loopback, address.Port);
            }
        });

        var app = builder.Build();
        SqlEventStore store;
        try
        {
            store = await EventDatabase.OpenAsync(options.DatabasePath, cancellationToken);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ContentServer");
        var root = new ContentRoot(options.Root);
        var faults = new FaultRegistry();
        string? baseUrl = null;
        Func<string> currentBaseUrl = () => baseUrl ?? ContentServerOptions.DefaultUrl;
        var config = new RemoteConfig(root, currentBaseUrl, logger);

        if (options.ConsoleLogging) app.UseMiddleware<RequestLog>();
        app.UseMiddleware<LoopbackGuard>();
        app.UseMiddleware<FaultMiddleware>(faults, options.Time);
        QueryEndpoints.Map(app, store);
        AdminEndpoints.Map(app, faults, config);
        EventEndpoints.Map(app, store, config, options.MaxEventBodyBytes);
        var files = new StaticFileHandler(root, currentBaseUrl);
        app.MapMethods("/{**path}", [HttpMethods.Get, HttpMethods.Head], files.HandleAsync);

        try
        {
            await app.StartAsync(cancellationToken);
        }
        catch (Exception e)
        {
            await app.DisposeAsync();
            await store.DisposeAsync();
            // A socket that cannot be bound (no such address here, a port in use or not allowed).
            if (e is System.Net.Sockets.SocketException)
                throw new IOException($"cannot listen on {string.Join(", ", options.EffectiveUrls)}: {e.Message}", e);
            throw;
        }
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
        baseUrl = (options.BaseUrl ?? addresses.FirstOrDefault() ?? ContentServerOptions.DefaultUrl).TrimEnd('/');

        var problems = root.Exists ? ContentChecker.Check(root) : [$"the static root {root.RealPath} does not exist"];
        foreach (var problem in problems) logger.LogWarning("content: {Problem}", problem);
        logger.LogInformation("serving {Root} at {Addresses}; events in {Database}", root.RealPath, string.Join(", ", addresses),
            store.Description);
        return new ContentServerApp(app, store, addresses, baseUrl, problems) { Faults = faults };
    }

    /// <summary>Runs until the process is asked to stop (Ctrl+C or SIGTERM).</summary>
    public Task WaitForShutdownAsync() => app.WaitForShutdownAsync();

    public async ValueTask DisposeAsync()
    {
        if (disposed) return;
        disposed = true;
        await app.StopAsync(TimeSpan.FromSeconds(5));
        await app.DisposeAsync();
        await store.DisposeAsync();
    }
}
