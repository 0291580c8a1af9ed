// Applies the matching fault switch to a request: delay, a chosen status, a cut body or a dropped connection.
using System.Text;

namespace ContentServer.Faults;

public sealed class FaultMiddleware(RequestDelegate next, FaultRegistry registry)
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

        if (rule.LatencyMs is > 0 and var latency)
            await Task.Delay(latency, context.RequestAborted);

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

    /// <summary>The admin and query endpoints: never faulted, and open to loopback callers only.</summary>
    public static bool IsControlPath(string path) => IsUnder(path, "/admin") || IsUnder(path, "/query");

    private static bool IsUnder(string path, string prefix) =>
        path.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) &&
        (path.Length == prefix.Length || path[prefix.Length] == '/');
}
