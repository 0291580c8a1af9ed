// Base of every loadable asset (text, template, scene, picture, sound, video).
namespace Engine;

public abstract class Asset
{
    /// <summary>The file name without extension.</summary>
    public string Name { get; set; } = "";
    /// <summary>Where it came from (resource path or file), for messages.</summary>
    public string SourcePath { get; set; } = "";
    /// <summary>About how many bytes the asset's content takes (pictures, sounds, data); caches keep small ones and let large ones go.</summary>
    public virtual long PayloadBytes => 0;
    public override string ToString() => $"{GetType().Name}({Name})";
}

/// <summary>Text or bytes from a data file (.txt, .json, .csv, .tsv, .bytes).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(byte[] bytes) => Bytes = bytes;
    public byte[] Bytes { get; }
    public override long PayloadBytes => Bytes.Length;
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
}

/// <summary>Turns a file's bytes into an asset. Implementations with a parameterless constructor are found by reflection.</summary>
public interface IAssetImporter
{
    /// <summary>File endings this importer reads, lower case with the dot (".png", ".template.json").</summary>
    IReadOnlyList<string> Extensions { get; }
    Type AssetType { get; }
    /// <summary>Makes the asset; <paramref name="open"/> opens the file's bytes (it may be called more than once).</summary>
    Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source);
}

/// <summary>Where assets come from: the built-in resources, or a downloaded bundle.</summary>
public interface IAssetSource
{
    /// <summary>Loads the asset at <paramref name="path"/> (no extension) as <paramref name="type"/>, or null.</summary>
    Asset? Load(string path, Type type);
    bool Exists(string path);
    string Describe();
    /// <summary>Lets go of what the source keeps only for a later load; nothing by default.</summary>
    void ReleaseUnused() { }
    /// <summary>The assets loaded from the source that are still alive; none known by default.</summary>
    IReadOnlyList<Asset> Loaded() => [];
}

public static class AssetSourceExtensions
{
    public static T? Load<T>(this IAssetSource source, string path) where T : Asset => source.Load(path, typeof(T)) as T;
}
