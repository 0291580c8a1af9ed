// Loopback-only controls for tests: fault switches and remote-configuration overrides.
using System.Text.Json;
using System.Text.Json.Nodes;
using ContentServer.Faults;

namespace ContentServer.Endpoints;

/// <summary>
/// Registers the routes under /admin that steer two shared objects: the FaultRegistry that
/// FaultMiddleware consults, and the RemoteConfig that also answers GET /analytics/config. Handlers
/// that take a body parse and check it before touching either object, so a refused body changes
/// nothing and gets a 400 with an error field. The prefix matters: FaultMiddleware.IsControlPath
/// recognises it, which exempts these routes from fault rules and makes LoopbackGuard refuse remote
/// callers.
/// </summary>
internal static class AdminEndpoints
{
    public static void Map(WebApplication app, FaultRegistry faults, RemoteConfig config)
    {
        app.MapGet("/admin/faults", () => Results.Json(faults.List()));

        app.MapPost("/admin/faults", async (HttpContext context) =>
        {
            FaultRule? rule;
            try
            {
                rule = await JsonSerializer.DeserializeAsync<FaultRule>(context.Request.Body, cancellationToken: context.RequestAborted);
            }
            catch (JsonException e)
            {
                return Error("the rule is not valid JSON: " + e.Message);
            }
            // The JSON literal null deserializes to null without an exception, so the catch above
            // does not cover it.
            if (rule == null) return Error("the body must be a rule object");
            if (rule.Validate() is { } problem) return Error(problem);
            // Add returns a copy with the id it assigned, which replaces any id in the posted
            // body; deleting this one rule needs that id.
            var stored = faults.Add(rule);
            return Results.Json(stored, statusCode: StatusCodes.Status201Created);
        }).Accepts<FaultRule>("application/json");

        app.MapDelete("/admin/faults", () =>
        {
            faults.Clear();
            return Results.NoContent();
        });

        app.MapDelete("/admin/faults/{id:long}", (long id) => faults.Remove(id) ? Results.NoContent() : Results.NotFound());

        app.MapPut("/admin/config", async (HttpContext context) =>
        {
            JsonNode? values;
            try
            {
                values = await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted);
            }
            catch (JsonException e)
            {
                return Error("the values are not valid JSON: " + e.Message);
            }
            if (values is not JsonObject map) return Error("the body must be a JSON object of key → value");
            // Merges by key: an override set earlier and not named in this body stays in force.
            config.SetOverrides(map);
            return Results.Json(config.Current());
        });

        app.MapDelete("/admin/config", () =>
        {
            config.ClearOverrides();
            return Results.NoContent();
        });
    }

    private static IResult Error(string message) =>
        Results.Json(new JsonObject { ["error"] = message }, statusCode: StatusCodes.Status400BadRequest);
}
