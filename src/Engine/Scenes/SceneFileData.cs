// The parsed form of a scene or template file: a flat list of object entries with parent paths.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// File format (JSON):
/// <code>
/// { "objects": [
///     { "name": "Canvas_BG", "rect": { "anchorMin": [0,0], "anchorMax": [1,1], "size": [0,0] },
///       "components": [ { "type": "Canvas" }, { "type": "AutoCanvasScaler", "btnClip": { "asset": "Sounds/common/mover" } } ] },
///     { "name": "Parant", "parent": "Canvas_BG", "active": false, "position": [0, 55, 0] },
///     { "name": "Row", "parent": "Canvas_BG/Parant", "template": "Prefabs/Row" },
///     { "path": "Canvas_BG/Parant/Row/Label", "override": true, "components": [ { "type": "Text", "text": "hi" } ] }
/// ] }
/// </code>
/// Entries come parents first. "parent" is the path of names of an earlier entry; a template file
/// has exactly one root, and siblings have distinct names. Object keys: name, parent, tag, layer, active, position, rotation (z or
/// [x,y,z] degrees), scale (number or [x,y,z]), rect {anchorMin, anchorMax, pivot, position, size},
/// template, override + path, components. A component is { "type": "TypeName", field: value, ... };
/// values: numbers, strings, booleans, arrays, "#RRGGBBAA" colours, {"ref": "path"} for an object or
/// component in the same file, {"asset": "resource/path"} for an asset, objects for nested data.
/// Values equal to their defaults are left out.
/// </summary>
public sealed class SceneFileData
{
    private SceneFileData(string sourcePath, List<ObjectEntry> objects)
    {
        SourcePath = sourcePath;
        Objects = objects;
    }

    public string SourcePath { get; }
    public IReadOnlyList<ObjectEntry> Objects { get; }

    public static SceneFileData Parse(string json, string sourcePath)
    {
        using var ms = new MemoryStream(System.Text.Encoding.UTF8.GetBytes(json));
        return Parse(ms, sourcePath);
    }

    public static SceneFileData Parse(Stream stream, string sourcePath)
    {
        JsonNode? root;
        try
        {
            root = JsonNode.Parse(stream, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new SceneFileException(sourcePath, null, $"not valid JSON: {e.Message}");
        }
        if (root is not JsonObject obj || obj["objects"] is not JsonArray list)
            throw new SceneFileException(sourcePath, null, "expected an object with an \"objects\" array");

        var entries = new List<ObjectEntry>();
        var known = new HashSet<string>(StringComparer.Ordinal);
        var i = 0;
        foreach (var node in list)
        {
            var where = $"objects[{i++}]";
            if (node is not JsonObject o) throw new SceneFileException(sourcePath, where, "an object entry must be a JSON object");
            var entry = ObjectEntry.From(o, sourcePath, where);
            if (!entry.IsOverride)
            {
                if (entry.ParentPath != null && !known.Contains(entry.ParentPath) && !IsInsideKnown(entry.ParentPath, known, entries))
                    throw new SceneFileException(sourcePath, entry.Path, $"parent '{entry.ParentPath}' is not an earlier entry");
                // Sibling names are unique, so a path (a reference, an override, a look-up) names one object.
                if (!known.Add(entry.Path))
                    throw new SceneFileException(sourcePath, entry.Path, "two siblings have this name; sibling names must be unique");
            }
            entries.Add(entry);
        }
        return new SceneFileData(sourcePath, entries);
    }

    /// <summary>A parent path may lie inside a template instance made by an earlier entry.</summary>
    private static bool IsInsideKnown(string path, HashSet<string> known, List<ObjectEntry> entries) =>
        entries.Any(e => e.Template != null && path.StartsWith(e.Path + "/", StringComparison.Ordinal));

    public int RootCount => Objects.Count(o => o.ParentPath == null && !o.IsOverride);
}

public sealed class ObjectEntry
{
    public required string Name { get; init; }
    public string? ParentPath { get; init; }
    /// <summary>The path of names from the file's root to this object.</summary>
    public required string Path { get; init; }
    public string? Tag { get; init; }
    public int? Layer { get; init; }
    public bool? Active { get; init; }
    public JsonNode? Position { get; init; }
    public JsonNode? Rotation { get; init; }
    public JsonNode? Scale { get; init; }
    public JsonObject? Rect { get; init; }
    public string? Template { get; init; }
    public bool IsOverride { get; init; }
    public List<ComponentEntry> Components { get; init; } = new();

    private static readonly HashSet<string> Keys = new(StringComparer.Ordinal)
    { "name", "parent", "path", "tag", "layer", "active", "position", "rotation", "scale", "rect", "template", "override", "components" };

    internal static ObjectEntry From(JsonObject o, string file, string where)
    {
        foreach (var (key, _) in o)
            if (!Keys.Contains(key)) throw new SceneFileException(file, where, $"unknown object key '{key}'");
        var isOverride = o["override"] is JsonValue ov && ov.TryGetValue<bool>(out var b) && b;
        string name, path;
        string? parent;
        if (isOverride)
        {
            path = Str(o, "path", file, where) ?? throw new SceneFileException(file, where, "an override needs a \"path\"");
            var slash = path.LastIndexOf('/');
            name = slash < 0 ? path : path[(slash + 1)..];
            parent = slash < 0 ? null : path[..slash];
        }
        else
        {
            name = Str(o, "name", file, where) ?? throw new SceneFileException(file, where, "an object needs a \"name\"");
            if (name.Contains('/')) throw new SceneFileException(file, where, $"object name '{name}' must not contain '/'");
            parent = Str(o, "parent", file, where);
            path = parent == null ? name : parent + "/" + name;
        }
        var components = new List<ComponentEntry>();
        if (o["components"] is JsonArray comps)
        {
            foreach (var c in comps)
            {
                if (c is not JsonObject co || Str(co, "type", file, path) is not { } type)
                    throw new SceneFileException(file, path, "a component needs a \"type\"");
                components.Add(new ComponentEntry(type, co.Where(kv => kv.Key != "type").Select(kv => (kv.Key, kv.Value)).ToList()));
            }
        }
        else if (o["components"] != null) throw new SceneFileException(file, path, "\"components\" must be an array");
        return new ObjectEntry
        {
            Name = name,
            ParentPath = parent,
            Path = path,
            Tag = Str(o, "tag", file, path),
            Layer = o["layer"] is JsonValue lv && lv.TryGetValue<int>(out var layer) ? layer : null,
            Active = o["active"] is JsonValue av ? (av.TryGetValue<bool>(out var a) ? a : throw new SceneFileException(file, path, "\"active\" must be true or false")) : null,
            Position = o["position"],
            Rotation = o["rotation"],
            Scale = o["scale"],
            Rect = o["rect"] as JsonObject,
            Template = Str(o, "template", file, path),
            IsOverride = isOverride,
            Components = components,
        };
    }

    private static string? Str(JsonObject o, string key, string file, string where)
    {
        var n = o[key];
        if (n == null) return null;
        if (n is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new SceneFileException(file, where, $"\"{key}\" must be a string");
    }
}

public sealed record ComponentEntry(string Type, List<(string Name, JsonNode? Value)> Fields);

/// <summary>A scene or template file is broken; the message names the file and the object path.</summary>
public sealed class SceneFileException(string file, string? objectPath, string message)
    : Exception(objectPath == null ? $"{file}: {message}" : $"{file}: {objectPath}: {message}")
{
    public string File { get; } = file;
    public string? ObjectPath { get; } = objectPath;
}
