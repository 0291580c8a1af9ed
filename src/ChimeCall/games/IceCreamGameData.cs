// The ice-cream game's data asset: the scoop templates and the piece-holder template, kept in the game's bundle.
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace ChimeCall.Games;

/// <summary>
/// File "&lt;name&gt;.icecreamdata.json": <c>{ "iceCreamList": ["Prefabs/…/scoop_a", …], "chunk": "Prefabs/…/chunk" }</c>,
/// template paths looked up in the file's own source (its bundle) first, then in the built-in resources.
/// </summary>
public sealed class IceCreamGameData : Asset
{
    public IceCreamGameData(IReadOnlyList<Template> iceCreamList, Template chunk)
    {
        m_IceCreamList = iceCreamList.ToArray();
        m_Chunk = chunk;
    }

    public readonly Template[] m_IceCreamList;
    public readonly Template m_Chunk;

    public Template[] GetIceCreamList() => m_IceCreamList;
    public Template GetChunk() => m_Chunk;
}

internal sealed class IceCreamGameDataImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".icecreamdata.json"];
    public Type AssetType => typeof(IceCreamGameData);

    /// <summary>A file that names no scoop, or a template that cannot be found, is refused as a whole: a game without its pieces cannot start.</summary>
    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        JsonNode? root;
        using (var s = open())
        {
            try { root = JsonNode.Parse(s); }
            catch (JsonException e) { throw new InvalidDataException($"{sourcePath}: not valid JSON: {e.Message}"); }
        }
        if (root is not JsonObject o || o["iceCreamList"] is not JsonArray list || list.Count == 0 || o["chunk"] is not JsonValue chunkPath)
            throw new InvalidDataException($"{sourcePath}: expected {{ \"iceCreamList\": [paths], \"chunk\": path }} with at least one scoop");
        var scoops = list.Select(n => Find(TextOf(n), source, sourcePath)).ToList();
        return new IceCreamGameData(scoops, Find(TextOf(chunkPath), source, sourcePath)) { Name = name, SourcePath = sourcePath };
    }

    private static string? TextOf(JsonNode? node) => node is JsonValue v && v.TryGetValue<string>(out var text) ? text : null;

    private static Template Find(string? path, IAssetSource source, string file) =>
        (path == null ? null : source.Load<Template>(path) ?? Runtime.Current.Resources.Load<Template>(path))
        ?? throw new InvalidDataException($"{file}: template '{path}' not found");
}
