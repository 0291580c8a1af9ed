// Loaded scene and template files, and the attribute that exposes private fields to them.
namespace Engine;

/// <summary>Marks a non-public field that scene and template files may set.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute;

/// <summary>Keeps a public field out of scene files and of copies made from live objects.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotSerializedAttribute : Attribute;

public sealed class SceneAsset(SceneFileData data) : Asset
{
    public SceneFileData Data { get; } = data;
}

/// <summary>A stored object tree that can be copied into the scene any number of times.</summary>
public sealed class Template : Asset
{
    public Template(SceneFileData data, IAssetSource source)
    {
        if (data.RootCount != 1)
            throw new SceneFileException(data.SourcePath, null, $"a template needs exactly one root object, found {data.RootCount}");
        Data = data;
        Source = source;
    }

    public SceneFileData Data { get; }
    /// <summary>Where the template's asset references are looked up (its bundle, or the built-in resources).</summary>
    public IAssetSource Source { get; }

    /// <summary>Copies the template under <paramref name="parent"/> (or as a root of the active scene); null and a log line when it fails.</summary>
    public GameObject? Instantiate(GameObject? parent = null, bool worldPositionStays = false)
    {
        var runtime = Runtime.Current;
        try
        {
            return SceneBuilder.BuildTemplate(runtime, this, parent);
        }
        catch (SceneFileException e)
        {
            runtime.Log.Error($"[Error] template not copied: {e.Message}");
            return null;
        }
    }
}
