// Importers that let the resource store load pictures, sprites and sprite sheets from .png/.jpg files.
namespace Engine.Graphics;

internal static class PictureFiles
{
    public static readonly string[] Extensions = [".png", ".jpg", ".jpeg"];

    /// <summary>The resource path of the file named by <paramref name="sourcePath"/>: without its file ending.</summary>
    public static string ResourcePath(string sourcePath) =>
        AssetImporters.MatchExtension(sourcePath) is { } ext ? sourcePath[..^ext.Length] : sourcePath;

    public static Texture2D Decode(string name, string sourcePath, Func<Stream> open)
    {
        using var s = open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return Texture2D.FromEncodedDeferred(ms.GetBuffer().AsSpan(0, (int)ms.Length), name)
               ?? throw new InvalidDataException($"'{sourcePath}' is not a PNG or JPEG picture");
    }
}

internal sealed class TextureImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions => PictureFiles.Extensions;
    public Type AssetType => typeof(Texture2D);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        var texture = PictureFiles.Decode(name, sourcePath, open);
        texture.SourcePath = sourcePath;
        return texture;
    }
}

/// <summary>A picture as a sprite: the first sprite of its sheet when it has one, else the whole picture.</summary>
internal sealed class SpriteImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions => PictureFiles.Extensions;
    public Type AssetType => typeof(Sprite);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        var path = PictureFiles.ResourcePath(sourcePath);
        if (source.Load<SpriteSheet>(path) is { Count: > 0 } sheet) return sheet[0];
        // The texture is shared with Load<Texture2D> of the same path (the store caches it).
        var texture = source.Load<Texture2D>(path) ?? PictureFiles.Decode(name, sourcePath, open);
        var sprite = Sprite.Create(texture);
        sprite.Name = name;
        sprite.SourcePath = sourcePath;
        return sprite;
    }
}

/// <summary>"NAME.sheet.json" beside "NAME.png": the picture cut into the listed sprites.</summary>
internal sealed class SpriteSheetImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".sheet.json"];
    public Type AssetType => typeof(SpriteSheet);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        var texture = source.Load<Texture2D>(PictureFiles.ResourcePath(sourcePath))
                      ?? throw new InvalidDataException($"sprite sheet '{sourcePath}' has no picture beside it");
        using var reader = new StreamReader(open());
        var sheet = SpriteSheet.Parse(texture, reader.ReadToEnd(), sourcePath);
        sheet.Name = name;
        sheet.SourcePath = sourcePath;
        return sheet;
    }
}
