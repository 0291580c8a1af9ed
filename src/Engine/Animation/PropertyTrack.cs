// The keyframes of one animated property of one object (found by path under the animated object).
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Animation;

/// <summary>What a track animates. Position, scale and rotation are local; colour goes to the object's colour target.</summary>
public enum AnimatedProperty
{
    Position,
    Scale,
    /// <summary>Euler degrees; a single number keys z only.</summary>
    Rotation,
    Color,
    /// <summary>Swaps the picture of the object's sprite renderer or image (stepped).</summary>
    Sprite,
    /// <summary>Shows or hides the object (stepped).</summary>
    Active,
}

/// <summary>
/// Keys are sorted by time. Numeric properties interpolate linearly between keys; sprite and active
/// keys hold until the next key. Before the first key the first value holds, after the last the last.
/// </summary>
public sealed class PropertyTrack
{
    public PropertyTrack(string path, AnimatedProperty property, IReadOnlyList<float> times, IReadOnlyList<Vector4> values, IReadOnlyList<string?>? references = null)
    {
        if (times.Count == 0 || times.Count != values.Count) throw new ArgumentException("a track needs one value per key, and at least one key");
        Path = path;
        Property = property;
        Times = times;
        Values = values;
        References = references ?? new string?[times.Count];
    }

    /// <summary>'/'-separated names from the animated object; empty for the object itself.</summary>
    public string Path { get; }
    public AnimatedProperty Property { get; }
    public IReadOnlyList<float> Times { get; }
    /// <summary>Numbers of each key: xyz for vectors, rgba for colours, 1/0 for active.</summary>
    public IReadOnlyList<Vector4> Values { get; }
    /// <summary>Resource paths of sprite keys.</summary>
    public IReadOnlyList<string?> References { get; }
    public float LastTime => Times[^1];
    public bool IsStepped => Property is AnimatedProperty.Sprite or AnimatedProperty.Active;

    /// <summary>The interpolated value at <paramref name="time"/> seconds.</summary>
    public Vector4 Sample(float time)
    {
        var i = KeyAtOrBefore(time);
        if (i < 0) return Values[0];
        if (i >= Times.Count - 1 || IsStepped) return Values[i];
        var span = Times[i + 1] - Times[i];
        var t = span > 0 ? (time - Times[i]) / span : 1f;
        return Vector4.Lerp(Values[i], Values[i + 1], t);
    }

    /// <summary>The key in force at <paramref name="time"/> (the first key before the first time).</summary>
    public int KeyAtOrBefore(float time)
    {
        if (time < Times[0]) return -1;
        var lo = 0;
        var hi = Times.Count - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (Times[mid] <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    internal static PropertyTrack Parse(JsonObject o, string where)
    {
        var path = o["path"]?.GetValue<string>() ?? "";
        var propertyName = o["property"]?.GetValue<string>() ?? throw new InvalidDataException($"{where}: a track needs a \"property\"");
        if (!Enum.TryParse<AnimatedProperty>(propertyName, ignoreCase: true, out var property))
            throw new InvalidDataException($"{where}: unknown property '{propertyName}' (position, scale, rotation, color, sprite, active)");
        if (o["keys"] is not JsonArray keys || keys.Count == 0) throw new InvalidDataException($"{where}: a track needs a non-empty \"keys\" array");
        var entries = new List<(float Time, Vector4 Value, string? Reference)>();
        for (var i = 0; i < keys.Count; i++)
        {
            var keyWhere = $"{where}.keys[{i}]";
            if (keys[i] is not JsonObject key) throw new InvalidDataException($"{keyWhere}: a key is an object {{\"time\", \"value\"}}");
            var time = JsonRead.Number(key["time"], keyWhere + ".time");
            if (time < 0) throw new InvalidDataException($"{keyWhere}: time must not be negative");
            var value = key["value"];
            entries.Add(property switch
            {
                AnimatedProperty.Position or AnimatedProperty.Scale => (time, new Vector4(JsonRead.Vector3(value, keyWhere + ".value", property == AnimatedProperty.Scale ? 1f : 0f), 0), null),
                AnimatedProperty.Rotation => (time, value is JsonArray ? new Vector4(JsonRead.Vector3(value, keyWhere + ".value", 0f), 0) : new Vector4(0, 0, JsonRead.Number(value, keyWhere + ".value"), 0), null),
                AnimatedProperty.Color => (time, JsonRead.Color(value, keyWhere + ".value"), null),
                AnimatedProperty.Active => (time, new Vector4(JsonRead.Bool(value, keyWhere + ".value") ? 1 : 0), null),
                _ => (time, Vector4.Zero, value is JsonValue v && v.TryGetValue<string>(out var s) ? s : value == null ? null : throw new InvalidDataException($"{keyWhere}: a sprite key's value is a resource path or null")),
            });
        }
        entries.Sort((a, b) => a.Time.CompareTo(b.Time));
        return new PropertyTrack(path, property, entries.Select(e => e.Time).ToArray(), entries.Select(e => e.Value).ToArray(), entries.Select(e => e.Reference).ToArray());
    }
}
