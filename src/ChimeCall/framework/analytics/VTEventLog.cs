// One event for the log service: its name, the local time it was made, and optional data.
using System.Globalization;
using System.Text.Json.Nodes;

namespace ChimeCall.Framework.Analytics;

public sealed class VTEventLog
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss";

    public VTEventLog(string name, IReadOnlyDictionary<string, object?>? data = null)
        : this(name, DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture), ToJson(data))
    {
    }

    public VTEventLog(string name, string time, JsonObject? data)
    {
        this.name = name;
        this.time = time;
        this.data = data;
    }

    public string name { get; }
    public string time { get; }
    /// <summary>The event's data as JSON values (kept as JSON so a saved event reads back unchanged); null when absent.</summary>
    public JsonObject? data { get; }

    /// <summary>The entry of the failed-event file: {"name", "time", "data" (object or null)}.</summary>
    public JsonObject ToStored() => new()
    {
        ["name"] = name,
        ["time"] = time,
        ["data"] = data?.DeepClone(),
    };

    /// <summary>The entry of a batch's "log" array: {"event", "time", then every key of the data}.</summary>
    public JsonObject ToLogEntry()
    {
        var entry = new JsonObject { ["event"] = name, ["time"] = time };
        if (data != null)
            foreach (var (key, value) in data)
                if (key is not ("event" or "time")) entry[key] = value?.DeepClone();
        return entry;
    }

    /// <summary>Reads a stored entry; null when it is not an object with a text "name".</summary>
    public static VTEventLog? FromStored(JsonNode? node)
    {
        if (node is not JsonObject o) return null;
        if (o["name"] is not JsonValue n || !n.TryGetValue<string>(out var name) || name.Length == 0) return null;
        var time = o["time"] is JsonValue t && t.TryGetValue<string>(out var text) ? text : "";
        var data = o["data"] as JsonObject;
        return new VTEventLog(name, time, (JsonObject?)data?.DeepClone());
    }

    /// <summary>Turns plain values (texts, numbers, flags, JSON nodes) into JSON; anything else is written as its text.</summary>
    public static JsonObject? ToJson(IReadOnlyDictionary<string, object?>? data)
    {
        if (data == null) return null;
        var o = new JsonObject();
        foreach (var (key, value) in data) o[key] = ToNode(value);
        return o;
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode node => node.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        short s16 => JsonValue.Create(s16),
        byte u8 => JsonValue.Create(u8),
        uint u32 => JsonValue.Create(u32),
        ulong u64 => JsonValue.Create(u64),
        float f => float.IsFinite(f) ? JsonValue.Create(f) : JsonValue.Create(f.ToString(CultureInfo.InvariantCulture)),
        double d => double.IsFinite(d) ? JsonValue.Create(d) : JsonValue.Create(d.ToString(CultureInfo.InvariantCulture)),
        decimal m => JsonValue.Create(m),
        IFormattable f => JsonValue.Create(f.ToString(null, CultureInfo.InvariantCulture)),
        _ => JsonValue.Create(value.ToString()),
    };
}
