// Applies the matching fault switch to a request: delay, a chosen status, a cut body or a dropped connection.
using System.Text;

namespace ContentServer.Faults;

public sealed class FaultMiddleware(RequestDelegate next, FaultRegistry registry, TimeProvider time, ILogger<FaultMiddleware> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var path = context.Request.Path.Value ?? "/";
        // The control endpoints stay reachable so that a test can always switch faults off again.
        var rule = IsControlPath(path) ? null : registry.Take(path);
        if (rule == null)
        {
            await next(context);
            return;
        }

        logger.LogInformation("fault switch {Id} ({Rule}) applies to {Method} {Path}", rule.Id, Describe(rule), context.Request.Method, path);
        if (rule.LatencyMs is > 0 and var latency)
        {
            // The wait exists before the request counts as held, so a test that moves the clock once it sees the hold always ends it.
            var wait = Task.Delay(TimeSpan.FromMilliseconds(latency), time, context.RequestAborted);
            registry.BeginHold();
            try
            {
                await wait;
            }
            finally
            {
                registry.EndHold();
            }
        }

        if (rule.DropConnection)
        {
            context.Abort();
            return;
        }

        if (rule.Status is { } status)
        {
            context.Response.StatusCode = status;
            if (status is not (204 or 304))
            {
                context.Response.ContentType = "text/plain; charset=utf-8";
                await context.Response.WriteAsync($"fault switch {rule.Id}: status {status}\n", Encoding.UTF8, context.RequestAborted);
            }
            return;
        }

        if (rule.TruncateAfterBytes is { } limit)
        {
            var original = context.Response.Body;
            context.Response.Headers.Connection = "close";
            context.Response.Body = new TruncatingStream(original, limit);
            try
            {
                await next(context);
            }
            finally
            {
                context.Response.Body = original;
            }
            return;
        }

        await next(context);
    }

    private static string Describe(FaultRule rule)
    {
        var parts = new List<string>();
        if (rule.LatencyMs is { } latency) parts.Add($"latency {latency} ms");
        if (rule.DropConnection) parts.Add("drop connection");
        if (rule.Status is { } status) parts.Add($"status {status}");
        if (rule.TruncateAfterBytes is { } limit) parts.Add($"cut after {limit} bytes");
        return string.Join(", ", parts);
    }

    /// <summary>The admin and query endpoints: never faulted, and open to loopback callers only.</summary>
    public static bool IsControlPath(string path) => IsUnder(path, "/admin") || IsUnder(path, "/query");

    private static bool IsUnder(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) &&
        (path.Length == prefix.Length || path[prefix.Length] == '/');
}
