// One console line per request when the server runs from the command line.
using System.Diagnostics;

namespace ContentServer;

/// <summary>
/// Times each request through the rest of the pipeline and logs its outcome in one line.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context);
        }
        finally
        {
            // Being in finally, this also logs requests whose handler throws; the status is then
            // whatever the response holds at that moment, and the exception travels on.
            logger.LogInformation("{Method} {Path}{Query} -> {Status} in {Milliseconds:F0} ms",
                context.Request.Method, context.Request.Path.Value, context.Request.QueryString.Value, context.Response.StatusCode,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }
}
