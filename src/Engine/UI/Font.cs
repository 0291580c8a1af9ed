// A typeface texts draw with, plus the system fonts that fill in characters it lacks.
using SkiaSharp;

namespace Engine.UI;

public enum FontStyle { Normal, Bold }

/// <summary>
/// A font from a .ttf/.otf resource, or a built-in family. Characters the typeface lacks are drawn
/// with the next typeface in the fallback chain that has them (Noto Sans CJK, then DejaVu Sans), so
/// Korean, Chinese and accented Latin texts never lose a glyph.
/// </summary>
public sealed class Font : Asset
{
    internal Font(SKTypeface? regular, SKTypeface? bold)
    {
        Regular = regular;
        Bold = bold;
    }

    internal SKTypeface? Regular { get; }
    internal SKTypeface? Bold { get; }

    /// <summary>Makes a font from .ttf/.otf bytes; null when they are not a font.</summary>
    public static Font? FromBytes(byte[] data, string name)
    {
        using var skData = SKData.CreateCopy(data);
        var face = SKTypeface.FromData(skData);
        return face == null ? null : new Font(face, null) { Name = name };
    }
}

internal sealed class FontImporter : IAssetImporter
{
    public IReadOnlyList<string> Extensions { get; } = [".ttf", ".otf"];
    public Type AssetType => typeof(Font);

    public Asset? Import(string name, string sourcePath, Func<Stream> open, IAssetSource source)
    {
        using var s = open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return Font.FromBytes(ms.ToArray(), name) ?? throw new InvalidDataException($"'{sourcePath}' is not a font");
    }
}
