// Importers for clip files (".anim.json") and controller files (".controller.json").
namespace Engine.Animation;

internal sealed class AnimationClipImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".anim.json"];
    public Type AssetType => typeof(AnimationClip);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var reader = new StreamReader(open());
        var clip = AnimationClip.Parse(reader.ReadToEnd(), name);
        clip.SourcePath = sourcePath;
        return clip;
    }
}

internal sealed class AnimatorControllerImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".controller.json"];
    public Type AssetType => typeof(AnimatorController);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var reader = new StreamReader(open());
        // Clips come from the same place as the controller (the resources, or the same bundle).
        var controller = AnimatorController.Parse(reader.ReadToEnd(), name, path => source.Load<AnimationClip>(path), source);
        controller.SourcePath = sourcePath;
        return controller;
    }
}
