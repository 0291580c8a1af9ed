// Several sprites cut from one picture, in the order the sheet lists them.
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Graphics;

/// <summary>
/// A sheet is a picture plus a sidecar file "NAME.sheet.json" next to it:
/// <code>
/// { "pixelsPerUnit": 100,
///   "sprites": [ { "name": "walk_0", "rect": [0, 0, 128, 128], "pivot": [0.5, 0], "border": [8, 8, 8, 8] }, ... ] }
/// </code>
/// "rect" is x, y, width, height in pixels measured from the picture's top-left corner (as image
/// tools show it); "pivot" (default centre), "border" (left, bottom, right, top; default none) and a
/// per-sprite "pixelsPerUnit" are optional. The list order is the sheet's order.
/// </summary>
public sealed class SpriteSheet : Asset
{
    public SpriteSheet(Texture2D texture, IReadOnlyList<Sprite> sprites)
    {
        Texture = texture;
        Sprites = sprites;
    }

    public Texture2D Texture { get; }
    public override long PayloadBytes => Texture.PayloadBytes;
    public IReadOnlyList<Sprite> Sprites { get; }
    public int Count => Sprites.Count;
    public Sprite this[int index] => Sprites[index];

    public Sprite? Find(string spriteName) => Sprites.FirstOrDefault(s => s.Name == spriteName);

    /// <summary>Reads a sidecar's JSON; a sprite whose rectangle leaves the picture is an error.</summary>
    public static SpriteSheet Parse(Texture2D texture, string json, string sourcePath)
    {
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e) { throw new InvalidDataException($"{sourcePath}: not valid JSON: {e.Message}"); }
        if (root is not JsonObject obj || obj["sprites"] is not JsonArray list)
            throw new InvalidDataException($"{sourcePath}: expected an object with a \"sprites\" array");
        var sheetPpu = Number(obj["pixelsPerUnit"], 100f, sourcePath);
        var sprites = new List<Sprite>();
        var index = 0;
        foreach (var node in list)
        {
            var where = $"{sourcePath}: sprites[{index}]";
            if (node is not JsonObject s) throw new InvalidDataException($"{where}: expected an object");
            var r = Numbers(s["rect"], 4, where) ?? throw new InvalidDataException($"{where}: \"rect\" [x, y, width, height] is required");
            if (r[2] <= 0 || r[3] <= 0 || r[0] < 0 || r[1] < 0 || r[0] + r[2] > texture.Width || r[1] + r[3] > texture.Height)
                throw new InvalidDataException($"{where}: rect [{string.Join(", ", r)}] is not inside the {texture.Width} x {texture.Height} picture");
            var pivot = Numbers(s["pivot"], 2, where) is { } p ? new Vector2(p[0], p[1]) : new Vector2(0.5f, 0.5f);
            var border = Numbers(s["border"], 4, where) is { } b ? new Vector4(b[0], b[1], b[2], b[3]) : Vector4.Zero;
            var ppu = Number(s["pixelsPerUnit"], sheetPpu, where);
            // Sidecar rects count from the top; sprites keep theirs from the bottom.
            var rect = new Rect(r[0], texture.Height - r[1] - r[3], r[2], r[3]);
            var name = s["name"] is JsonValue nv && nv.TryGetValue<string>(out var n) ? n : $"{texture.Name}_{index}";
            sprites.Add(new Sprite(texture, rect, pivot, ppu, border) { Name = name, SourcePath = sourcePath });
            index++;
        }
        return new SpriteSheet(texture, sprites);
    }

    private static float Number(JsonNode? node, float fallback, string where)
    {
        if (node == null) return fallback;
        return node is JsonValue v && v.TryGetValue<double>(out var d) && d > 0 ? (float)d : throw new InvalidDataException($"{where}: expected a positive number");
    }

    private static float[]? Numbers(JsonNode? node, int count, string where)
    {
        if (node == null) return null;
        if (node is not JsonArray a || a.Count != count) throw new InvalidDataException($"{where}: expected {count} numbers");
        return a.Select(x => x is JsonValue v && v.TryGetValue<double>(out var d) ? (float)d : throw new InvalidDataException($"{where}: expected {count} numbers")).ToArray();
    }
}
