// Importers for the engine's own file kinds: data text, templates and scenes.
namespace Engine;

/// <summary>
/// Keeps a file's bytes as they are, with no parsing, so malformed JSON or CSV still imports.
/// AssetImporters creates the importers here by reflection, which needs a parameterless
/// constructor.
/// </summary>
internal sealed class TextImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".txt", ".json", ".csv", ".tsv", ".bytes", ".xml"];
    public Type AssetType => typeof(TextAsset);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var s = open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return new TextAsset(ms.ToArray()) { Name = name, SourcePath = sourcePath };
    }
}

internal sealed class TemplateImporter : IAssetImporter
{
    /// <summary>
    /// The longest matching ending wins in AssetImporters.MatchExtension, so "door.template.json"
    /// is indexed as "door" with this ending and TextImporter's ".json" is not tried.
    /// </summary>
    public IReadOnlyList<string> Extensions { get; } = [".template.json"];
    public Type AssetType => typeof(Template);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var s = open();
        // Nothing is caught here: ResourceStore.LoadUncached logs a SceneFileException or
        // IOException and returns null.
        var data = SceneFileData.Parse(s, sourcePath);
        return new Template(data, source) { Name = name, SourcePath = sourcePath };
    }
}

internal sealed class SceneImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".scene.json"];
    public Type AssetType => typeof(SceneAsset);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var s = open();
        // Unlike a template, the scene asset is not handed the source, only the parsed data.
        return new SceneAsset(SceneFileData.Parse(s, sourcePath)) { Name = name, SourcePath = sourcePath };
    }
}
