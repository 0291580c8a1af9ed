// Read-only views of the stored log and analytics events, for tests and checks.
using System.Text.Json.Nodes;
using ContentServer.Stores;

namespace ContentServer.Endpoints;

/// <summary>
/// Turns stored events back into JSON for the two GET routes under /query. Each route passes its
/// optional filters and a clamped limit to the store, then builds one object per returned row. The
/// answer also carries last_id, taken from the last row, so that a caller can poll by sending it as
/// the next since.
/// </summary>
internal static class QueryEndpoints
{
    private const int DefaultLimit = 1000;
    private const int MaxLimit = 10_000;

    public static void Map(WebApplication app, IEventStore store)
    {
        app.MapGet("/query/logs", async (long? since, string? @event, int? limit, CancellationToken cancellationToken) =>
        {
            var from = since ?? 0;
            var rows = await store.QueryLogsAsync(from, @event, ClampLimit(limit), cancellationToken);
            var events = new JsonArray();
            foreach (var row in rows)
            {
                var user = new JsonObject();
                foreach (var key in LogBatch.UserTextKeys)
                {
                    user[key] = row.User[key];
                    // The time zone comes from the row's own field, not from its User values;
                    // adding it here places it right after country, because JsonObject keeps
                    // insertion order.
                    if (key == "country") user["timezone"] = row.Timezone;
                }
                // DataJson is stored as text; parsing it nests the data as real JSON instead of a
                // quoted string, and a missing value becomes JSON null.
                events.Add(new JsonObject
                {
                    ["id"] = row.Id,
                    ["batch_id"] = row.BatchId,
                    ["received_utc"] = row.ReceivedUtc,
                    ["event"] = row.Event,
                    ["time"] = row.Time,
                    ["data"] = row.DataJson == null ? null : JsonNode.Parse(row.DataJson),
                    ["user"] = user,
                });
            }
            // The last row stands for the newest one only while the store returns rows in
            // ascending id order. With no rows since is echoed, so a poller at 42 gets 42 back and
            // keeps its place.
            return Results.Json(new JsonObject { ["last_id"] = rows.Count > 0 ? rows[^1].Id : from, ["events"] = events });
        });

        app.MapGet("/query/analytics", async (long? since, string? name, int? limit, CancellationToken cancellationToken) =>
        {
            var from = since ?? 0;
            var rows = await store.QueryAnalyticsAsync(from, name, ClampLimit(limit), cancellationToken);
            var events = new JsonArray();
            foreach (var row in rows)
            {
                var parameters = new JsonObject();
                foreach (var p in row.Parameters)
                {
                    // The type decides which value is read; anything but Int and Double is written
                    // as text. Assigning through the indexer means a repeated name keeps its last
                    // value instead of throwing.
                    parameters[p.Name] = new JsonObject
                    {
                        ["type"] = p.TypeName,
                        ["value"] = p.Type switch
                        {
                            ParameterType.Int => JsonValue.Create(p.IntValue),
                            ParameterType.Double => JsonValue.Create(p.DoubleValue),
                            _ => JsonValue.Create(p.TextValue),
                        },
                    };
                }
                events.Add(new JsonObject
                {
                    ["id"] = row.Id,
                    ["received_utc"] = row.ReceivedUtc,
                    ["instance_id"] = row.InstanceId,
                    ["name"] = row.Name,
                    ["time"] = row.Time,
                    ["params"] = parameters,
                });
            }
            return Results.Json(new JsonObject { ["last_id"] = rows.Count > 0 ? rows[^1].Id : from, ["events"] = events });
        });
    }

    /// <summary>
    /// Out-of-range limits are adjusted, not refused: none gives 1000, 0 or -5 gives 1, and 50000
    /// gives 10000.
    /// </summary>
    private static int ClampLimit(int? limit) => Math.Clamp(limit ?? DefaultLimit, 1, MaxLimit);
}
