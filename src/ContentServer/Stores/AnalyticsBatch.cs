// One post of analytics events (play events and screen views) with typed parameters.
using System.Text.Json;

namespace ContentServer.Stores;

public enum ParameterType
{
    Int,
    Double,
    Text,
}

public sealed record AnalyticsParameter(string Name, ParameterType Type, long IntValue, double DoubleValue, string? TextValue)
{
    /// <summary>The type as stored and shown by the query endpoint: "int", "double" or "text".</summary>
    public string TypeName => Type switch
    {
        ParameterType.Int => "int",
        ParameterType.Double => "double",
        _ => "text",
    };

    public static ParameterType ParseTypeName(string text) => text switch
    {
        "int" => ParameterType.Int,
        "double" => ParameterType.Double,
        _ => ParameterType.Text,
    };
}

public sealed record AnalyticsEvent(string Name, string? Time, IReadOnlyList<AnalyticsParameter> Parameters);

public sealed record AnalyticsBatch(string? InstanceId, IReadOnlyList<AnalyticsEvent> Events)
{
    /// <summary>The standard event that carries a screen view, with its screen-name parameter.</summary>
    public const string ScreenViewEvent = "screen_view";
    public const string ScreenNameParameter = "screen_name";

    /// <summary>Reads a request body; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static AnalyticsBatch Parse(ReadOnlySpan<byte> body)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(body.ToArray());
        }
        catch (JsonException e)
        {
            throw new FormatException("the body is not valid JSON: " + e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the body must be a JSON object");
            string? instance = null;
            if (root.TryGetProperty("instance_id", out var id) && id.ValueKind != JsonValueKind.Null)
            {
                if (id.ValueKind != JsonValueKind.String) throw new FormatException("\"instance_id\" must be a text");
                instance = StoredText.Of(id, "\"instance_id\"");
            }
            if (!root.TryGetProperty("events", out var events) || events.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"events\" must be an array");
            var list = new List<AnalyticsEvent>();
            var index = 0;
            foreach (var item in events.EnumerateArray()) list.Add(ParseEvent(item, index++));
            return new AnalyticsBatch(instance, list);
        }
    }

    private static AnalyticsEvent ParseEvent(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"events[{index}] must be an object");
        if (!item.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String ||
            StoredText.Of(name, $"events[{index}].name") is not { Length: > 0 } eventName)
            throw new FormatException($"events[{index}].name must be a non-empty text");
        string? time = null;
        if (item.TryGetProperty("time", out var t) && t.ValueKind != JsonValueKind.Null)
        {
            if (t.ValueKind != JsonValueKind.String) throw new FormatException($"events[{index}].time must be a text");
            time = StoredText.Of(t, $"events[{index}].time");
        }
        var parameters = new List<AnalyticsParameter>();
        if (item.TryGetProperty("params", out var ps) && ps.ValueKind != JsonValueKind.Null)
        {
            if (ps.ValueKind != JsonValueKind.Object) throw new FormatException($"events[{index}].params must be an object");
            foreach (var p in ps.EnumerateObject())
                parameters.Add(ToParameter(StoredText.NameOf(p, $"a parameter name of events[{index}]"), p.Value));
        }
        return new AnalyticsEvent(eventName, time, parameters);
    }

    // A number keeps the type its JSON text shows: integral literals are integers, the rest doubles.
    internal static AnalyticsParameter ToParameter(string name, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                return new AnalyticsParameter(name, ParameterType.Text, 0, 0, StoredText.Of(value, $"parameter \"{name}\""));
            case JsonValueKind.Number:
                var raw = value.GetRawText();
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && value.TryGetInt64(out var integer))
                    return new AnalyticsParameter(name, ParameterType.Int, integer, 0, null);
                if (!value.TryGetDouble(out var real) || !double.IsFinite(real))
                    throw new FormatException($"parameter \"{name}\" is not a finite number");
                return new AnalyticsParameter(name, ParameterType.Double, 0, real, null);
            default:
                return new AnalyticsParameter(name, ParameterType.Text, 0, 0, value.GetRawText());
        }
    }
}
