// One post to the log service, read from its "data=" + JSON body and checked against the expected keys.
using System.Text;
using System.Text.Json;
using System.Web;

namespace ContentServer.Stores;

/// <summary>
/// Turns the body of a log post into a LogBatch. ParseBody removes the prefix and passes the JSON
/// to ParseJson, which reads the sender's fields and the time zone, then has ParseEvent turn the
/// entries of "log" into LogEvent records in their order. The checks throw FormatException at the
/// first value they reject, so a caller gets a complete batch or none.
/// </summary>
public sealed record LogEvent(string Event, string? Time, string? DataJson);

public sealed record LogBatch(IReadOnlyDictionary<string, string?> User, long? Timezone, IReadOnlyList<LogEvent> Events)
{
    /// <summary>The text fields that describe the sender, in the order they are stored.</summary>
    public static readonly string[] UserTextKeys =
        ["cms_id", "lang", "country", "os", "os_ver", "id", "device", "app_ver", "app_id", "variant"];

    private const string Prefix = "data=";

    /// <summary>Reads a request body; throws <see cref="FormatException"/> naming what is wrong.</summary>
    public static LogBatch ParseBody(ReadOnlySpan<byte> body)
    {
        // GetString keeps a byte order mark as U+FEFF, which would make the prefix test fail, so
        // it is trimmed first.
        var text = Encoding.UTF8.GetString(body).TrimStart('\uFEFF');
        if (!text.StartsWith(Prefix, StringComparison.Ordinal))
            throw new FormatException("the body must start with \"data=\"");
        // A plain body such as data={"log":[]} leaves {"log":[]} here. Only text that begins with
        // an escaped brace is decoded, since UrlDecode would turn a + inside plain JSON into a
        // space.
        var json = text[Prefix.Length..];
        // The app sends the JSON as it is; a client that URL-encodes the form value is understood too.
        if (json.StartsWith("%7B", StringComparison.OrdinalIgnoreCase)) json = HttpUtility.UrlDecode(json, Encoding.UTF8);
        return ParseJson(json);
    }

    public static LogBatch ParseJson(string json)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            throw new FormatException("the data is not valid JSON: " + e.Message);
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("the data must be a JSON object");

            // Ends with an entry for each of UserTextKeys: a key that is absent or null in the
            // JSON maps to null, and unknown keys are ignored.
            var user = new Dictionary<string, string?>();
            foreach (var key in UserTextKeys)
            {
                user[key] = root.TryGetProperty(key, out var value) ? value.ValueKind switch
                {
                    JsonValueKind.String => StoredText.Of(value, $"\"{key}\""),
                    JsonValueKind.Null => null,
                    _ => throw new FormatException($"\"{key}\" must be a text or null"),
                } : null;
            }

            long? timezone = null;
            if (root.TryGetProperty("timezone", out var tz) && tz.ValueKind != JsonValueKind.Null)
            {
                // TryGetInt64 throws on anything but a number, hence the kind test before it; 3600
                // passes, 1.5 and "3600" are refused.
                if (tz.ValueKind != JsonValueKind.Number || !tz.TryGetInt64(out var seconds))
                    throw new FormatException("\"timezone\" must be an integer");
                timezone = seconds;
            }

            // The key is required, but an empty array is accepted and gives a batch without
            // events.
            if (!root.TryGetProperty("log", out var log) || log.ValueKind != JsonValueKind.Array)
                throw new FormatException("\"log\" must be an array");
            var events = new List<LogEvent>();
            var index = 0;
            foreach (var item in log.EnumerateArray())
            {
                events.Add(ParseEvent(item, index++));
            }
            return new LogBatch(user, timezone, events);
        }
    }

    private static LogEvent ParseEvent(JsonElement item, int index)
    {
        if (item.ValueKind != JsonValueKind.Object) throw new FormatException($"log[{index}] must be an object");
        if (!item.TryGetProperty("event", out var name) || name.ValueKind != JsonValueKind.String ||
            StoredText.Of(name, $"log[{index}].event") is not { Length: > 0 } eventName)
            throw new FormatException($"log[{index}].event must be a non-empty text");
        string? time = null;
        if (item.TryGetProperty("time", out var t))
        {
            time = t.ValueKind switch
            {
                JsonValueKind.String => StoredText.Of(t, $"log[{index}].time"),
                JsonValueKind.Null => null,
                _ => throw new FormatException($"log[{index}].time must be a text"),
            };
        }

        // Every other key of the entry is the event's data.
        using var buffer = new MemoryStream();
        // Tells an entry without further keys from one with data, as the buffer holds at least {}
        // either way.
        var count = 0;
        // This block must end before the buffer is read: disposing the writer flushes what it
        // still holds.
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach (var property in item.EnumerateObject())
            {
                if (property.NameEquals("event") || property.NameEquals("time")) continue;
                try
                {
                    property.WriteTo(writer);
                }
                catch (InvalidOperationException)
                {
                    // Rewriting an escaped half of a surrogate pair fails: the value is not text at all.
                    throw new FormatException($"log[{index}] holds a text that is not valid Unicode");
                }
                count++;
            }
            writer.WriteEndObject();
        }
        // An entry {"event":"start","time":"t","level":3} gives the data {"level":3}; one with
        // just event and time gives null, not {}.
        return new LogEvent(eventName, time, count == 0 ? null : Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
