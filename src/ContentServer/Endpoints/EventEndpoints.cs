// The receiving side of the log service ("q.php") and of the analytics service.
using System.Text.Json.Nodes;
using ContentServer.Stores;

namespace ContentServer.Endpoints;

/// <summary>
/// Takes in posted log and analytics events, hands them to the event store, and serves the remote
/// configuration. Both posts follow the same path: read the body under the size limit, parse it
/// into a batch, store it with the server's UTC time, and answer with the number the store returns.
/// An oversized body ends in 413 and a FormatException from the parser in 400, both before the
/// store is called. The log route is a catch-all, so it relies on routing preferring the more
/// specific POST routes.
/// </summary>
internal static class EventEndpoints
{
    public const string LogServiceSuffix = "q.php";

    public static void Map(WebApplication app, IEventStore store, RemoteConfig config, long maxBodyBytes)
    {
        app.MapGet("/analytics/status", () => Results.Json(new JsonObject { ["status"] = "available" }));

        app.MapPost("/analytics/events", async (HttpContext context) =>
        {
            var body = await RequestBody.ReadAsync(context.Request, maxBodyBytes, context.RequestAborted);
            // Null means only that the limit was passed; an empty body arrives as an empty array
            // and goes on to the parser.
            if (body == null) return TooLarge(maxBodyBytes);
            AnalyticsBatch batch;
            try
            {
                batch = AnalyticsBatch.Parse(body);
            }
            catch (FormatException e)
            {
                return BadRequest(e.Message);
            }
            var stored = await store.AddAnalyticsEventsAsync(batch, DateTime.UtcNow, context.RequestAborted);
            return Ok(stored);
        });

        app.MapGet("/analytics/config", () => Results.Json(config.Current()));

        // The log service's address is a setting whose path ends in "q.php"; any such path is accepted.
        app.MapPost("/{**path}", async (HttpContext context) =>
        {
            // Checked before the body is read. The comparison is case-sensitive and needs no slash
            // before the suffix: /x/q.php and /xq.php pass, /x/Q.PHP gets 404.
            if (!(context.Request.Path.Value ?? "").EndsWith(LogServiceSuffix, StringComparison.Ordinal))
                return Results.NotFound();
            var body = await RequestBody.ReadAsync(context.Request, maxBodyBytes, context.RequestAborted);
            if (body == null) return TooLarge(maxBodyBytes);
            LogBatch batch;
            try
            {
                batch = LogBatch.ParseBody(body);
            }
            catch (FormatException e)
            {
                return BadRequest(e.Message);
            }
            var stored = await store.AddLogBatchAsync(batch, DateTime.UtcNow, context.RequestAborted);
            // Exactly 200: the app counts every other status, 201 included, as a failed send.
            return Ok(stored);
        });
    }

    private static IResult Ok(int stored) =>
        Results.Json(new JsonObject { ["result"] = "ok", ["stored"] = stored }, statusCode: StatusCodes.Status200OK);

    private static IResult BadRequest(string message) =>
        Results.Json(new JsonObject { ["result"] = "error", ["error"] = message }, statusCode: StatusCodes.Status400BadRequest);

    private static IResult TooLarge(long max) =>
        Results.Json(new JsonObject { ["result"] = "error", ["error"] = $"the body is larger than {max} bytes" },
            statusCode: StatusCodes.Status413PayloadTooLarge);
}
