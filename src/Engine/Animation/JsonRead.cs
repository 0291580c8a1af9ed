// Reading the numbers, vectors and colours of animation files, with messages that say where a value is wrong.
using System.Numerics;
using System.Text.Json.Nodes;

namespace Engine.Animation;

internal static class JsonRead
{
    public static float Number(JsonNode? node, string where) =>
        node is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d
            : throw new InvalidDataException($"{where}: expected a number, got {node?.ToJsonString() ?? "nothing"}");

    public static float Number(JsonNode? node, string where, float fallback) => node == null ? fallback : Number(node, where);

    public static bool Bool(JsonNode? node, string where) =>
        node is JsonValue v && v.TryGetValue<bool>(out var b) ? b : throw new InvalidDataException($"{where}: expected true or false");

    public static string? String(JsonNode? node, string where) =>
        node == null ? null : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : throw new InvalidDataException($"{where}: expected a string");

    /// <summary>[x, y] or [x, y, z]; a missing z takes <paramref name="defaultZ"/>.</summary>
    public static Vector3 Vector3(JsonNode? node, string where, float defaultZ)
    {
        if (node is not JsonArray a || a.Count is < 2 or > 3) throw new InvalidDataException($"{where}: expected [x, y] or [x, y, z]");
        return new Vector3(Number(a[0], where), Number(a[1], where), a.Count == 3 ? Number(a[2], where) : defaultZ);
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or [r, g, b] / [r, g, b, a] with components 0..1.</summary>
    public static Vector4 Color(JsonNode? node, string where)
    {
        if (node is JsonValue v && v.TryGetValue<string>(out var hex))
            return Engine.Color.TryParseHex(hex, out var c) ? new Vector4(c.R, c.G, c.B, c.A) : throw new InvalidDataException($"{where}: '{hex}' is not a colour");
        if (node is JsonArray a && a.Count is 3 or 4)
            return new Vector4(Number(a[0], where), Number(a[1], where), Number(a[2], where), a.Count == 4 ? Number(a[3], where) : 1f);
        throw new InvalidDataException($"{where}: expected a colour \"#RRGGBBAA\" or [r, g, b, a]");
    }
}
