// Where generated sounds live in the build output: built-in resources, or the keypad bundle's staging folder.
namespace ContentBuilder.Audio;

public static class ClipPaths
{
    /// <summary>The content languages, with the espeak-ng voice that speaks each.</summary>
    public static readonly IReadOnlyList<string> Languages = ["ko", "en", "zh", "es", "pt"];

    /// <summary>A built-in resource file: resource path plus extension.</summary>
    public static ClipOutput Resource(string resourcePath, ClipEncoding encoding = ClipEncoding.Wav) =>
        new($"Resources/{resourcePath}{Extension(encoding)}", encoding);

    /// <summary>A file packed into the "keypad" bundle, under the same resource path.</summary>
    public static ClipOutput KeypadBundle(string resourcePath) =>
        new($"BundleSources/keypad/{resourcePath}.wav", ClipEncoding.Wav);

    /// <summary>The language copy of a resource path: "res-" + code inserted before the last path element.</summary>
    public static string LanguageCopy(string resourcePath, string code)
    {
        int slash = resourcePath.LastIndexOf('/');
        return slash < 0
            ? $"res-{code}/{resourcePath}"
            : $"{resourcePath[..(slash + 1)]}res-{code}/{resourcePath[(slash + 1)..]}";
    }

    public static string Extension(ClipEncoding encoding) => encoding == ClipEncoding.Ogg ? ".ogg" : ".wav";
}
