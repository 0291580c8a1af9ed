// A clip as data: keyframed tracks of an object tree and timed events, read from an ".anim.json" file.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Animation;

/// <summary>
/// File format:
/// <code>
/// { "length": 1.0,
///   "tracks": [
///     { "path": "", "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [1.2, 1.2, 1] } ] },
///     { "path": "Face", "property": "sprite", "keys": [ { "time": 0, "value": "images/face_open" }, { "time": 0.4, "value": "images/face_shut" } ] },
///     { "path": "Sparkle", "property": "active", "keys": [ { "time": 0, "value": false }, { "time": 0.3, "value": true } ] },
///     { "path": "", "property": "color", "keys": [ { "time": 0, "value": "#FFFFFFFF" } ] },
///     { "path": "", "property": "rotation", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 15 } ] } ],
///   "events": [ { "time": 0.25, "function": "PlayAudioClip", "argument": 0 } ] }
/// </code>
/// "length" defaults to the last key or event time. Positions, scales and rotations are local to the
/// object's parent. An event's argument may be a number, a string, a bool, or left out.
/// </summary>
public sealed class AnimationClip : Asset
{
    public AnimationClip(float length, IReadOnlyList<PropertyTrack> tracks, IReadOnlyList<AnimationEvent> events)
    {
        Tracks = tracks;
        Events = events.OrderBy(e => e.Time).ToArray();
        var last = Math.Max(tracks.Count > 0 ? tracks.Max(t => t.LastTime) : 0f, Events.Count > 0 ? Events[^1].Time : 0f);
        Length = length > 0 ? length : last;
    }

    /// <summary>Seconds of one pass; 0 for a clip that only sets values.</summary>
    public float Length { get; }
    public IReadOnlyList<PropertyTrack> Tracks { get; }
    /// <summary>Sorted by time.</summary>
    public IReadOnlyList<AnimationEvent> Events { get; }

    public static AnimationClip Parse(string json, string name)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }); }
        catch (JsonException e) { throw new InvalidDataException($"{name}: not valid JSON: {e.Message}"); }
        if (root is not JsonObject o) throw new InvalidDataException($"{name}: a clip is a JSON object");
        return FromJson(o, name);
    }

    internal static AnimationClip FromJson(JsonObject o, string name)
    {
        var length = JsonRead.Number(o["length"], name + ".length", 0f);
        if (length < 0) throw new InvalidDataException($"{name}: length must not be negative");
        var tracks = new List<PropertyTrack>();
        if (o["tracks"] is JsonArray trackArray)
            for (var i = 0; i < trackArray.Count; i++)
                tracks.Add(PropertyTrack.Parse(trackArray[i] as JsonObject ?? throw new InvalidDataException($"{name}.tracks[{i}]: a track is an object"), $"{name}.tracks[{i}]"));
        else if (o["tracks"] != null) throw new InvalidDataException($"{name}: \"tracks\" is an array");
        var events = new List<AnimationEvent>();
        if (o["events"] is JsonArray eventArray)
            for (var i = 0; i < eventArray.Count; i++)
            {
                var where = $"{name}.events[{i}]";
                if (eventArray[i] is not JsonObject e) throw new InvalidDataException($"{where}: an event is an object");
                var function = JsonRead.String(e["function"], where + ".function");
                if (string.IsNullOrEmpty(function)) throw new InvalidDataException($"{where}: an event needs a \"function\"");
                events.Add(new AnimationEvent(JsonRead.Number(e["time"], where + ".time"), function, Argument(e["argument"], where)));
            }
        return new AnimationClip(length, tracks, events) { Name = name };
    }

    private static object? Argument(JsonNode? node, string where) => node switch
    {
        null => null,
        JsonValue v when v.TryGetValue<string>(out var s) => s,
        JsonValue v when v.TryGetValue<bool>(out var b) => b,
        JsonValue v when v.TryGetValue<double>(out var d) => d,
        _ => throw new InvalidDataException($"{where}: an event argument is a number, a string or a bool"),
    };
}
