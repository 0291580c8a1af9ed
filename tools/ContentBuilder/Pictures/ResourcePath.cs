// Builds output paths for built-in resources and their language copies (D + "res-" + code + "/" + N).
namespace ContentBuilder.Pictures;

public static class ResourcePath
{
    /// <summary>Resources/&lt;path&gt;.png</summary>
    public static string Png(string path) => $"Resources/{path}.png";

    /// <summary>The language copy's resource path: "images/a/b" and "ko" give "images/a/res-ko/b".</summary>
    public static string Language(string path, string code)
    {
        var slash = path.LastIndexOf('/');
        return slash < 0 ? $"res-{code}/{path}" : $"{path[..(slash + 1)]}res-{code}/{path[(slash + 1)..]}";
    }

    /// <summary>The neutral picture plus one copy per content language, drawn with the language's words.</summary>
    public static IEnumerable<PictureJob> WithLanguageCopies(string path, int width, int height,
        Action<SkiaSharp.SKCanvas, string> draw, string neutralLanguage = "en")
    {
        yield return new PictureJob(Png(path), width, height, c => draw(c, neutralLanguage));
        foreach (var code in Art.AppName.Languages)
            yield return new PictureJob(Png(Language(path, code)), width, height, c => draw(c, code));
    }
}
