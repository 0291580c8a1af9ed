// Turns field values into JSON for the automation "get" command.
using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Automation;

/// <summary>
/// Converts a runtime value to a JSON tree by its type, with ToNode and Dictionary calling each
/// other for nested collections. Scene objects become paths, destroyed ones null, and types without
/// a case become their ToString text.
/// </summary>
public static class JsonExport
{
    /// <summary>
    /// Caps each sequence but not dictionaries; items past it are dropped without a mark.
    /// </summary>
    private const int MaxItems = 500;

    /// <summary>
    /// Arm order matters: strings and JSON arrays are enumerable too, so they must match before the
    /// collection arms. Collections at depths 0, 1 and 2 expand; one at depth 3 becomes text, which
    /// ends cycles.
    /// </summary>
    public static JsonNode? ToNode(object? value, int depth = 0) => value switch
    {
        null => null,
        bool b => b,
        string s => s,
        int or long or short or byte or uint or ulong or ushort or sbyte => JsonValue.Create(Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)),
        float f => float.IsFinite(f) ? f : f.ToString(System.Globalization.CultureInfo.InvariantCulture),
        double d => double.IsFinite(d) ? d : d.ToString(System.Globalization.CultureInfo.InvariantCulture),
        decimal m => m,
        Enum e => e.ToString(),
        Vector2 v => new JsonArray(v.X, v.Y),
        Vector3 v => new JsonArray(v.X, v.Y, v.Z),
        Vector4 v => new JsonArray(v.X, v.Y, v.Z, v.W),
        Color c => c.ToHex(),
        Rect r => new JsonArray(r.X, r.Y, r.Width, r.Height),
        GameObject go => go.IsDestroyed ? null : go.Path,
        Component c => c.IsDestroyed ? null : new JsonObject { ["object"] = c.GameObject.Path, ["type"] = c.GetType().Name },
        Asset a => a.Name,
        JsonNode n => n.DeepClone(),
        IDictionary dict when depth < 3 => Dictionary(dict, depth),
        IEnumerable list when depth < 3 => new JsonArray(list.Cast<object?>().Take(MaxItems).Select(x => ToNode(x, depth + 1)).ToArray()),
        _ => value.ToString(),
    };

    private static JsonObject Dictionary(IDictionary dict, int depth)
    {
        var o = new JsonObject();
        // Keys with equal text collide and the later entry wins, as with 1 and "1".
        foreach (DictionaryEntry e in dict) o[e.Key.ToString() ?? ""] = ToNode(e.Value, depth + 1);
        return o;
    }
}
