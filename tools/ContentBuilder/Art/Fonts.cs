// The typefaces used for words in pictures: a heavy Latin face and the CJK faces for Korean and Chinese.
using SkiaSharp;

namespace ContentBuilder.Art;

public static class Fonts
{
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc";

    private static readonly Lazy<SKTypeface> Latin = new(() => Load(Dejavu, 0));
    // Faces inside the collection: 0 Japanese, 1 Korean, 2 Simplified Chinese, 3 Traditional, 4 Hong Kong.
    private static readonly Lazy<SKTypeface> Korean = new(() => Load(NotoCjk, 1));
    private static readonly Lazy<SKTypeface> Chinese = new(() => Load(NotoCjk, 2));

    /// <summary>The face that has the glyphs of a content language ("ko", "en", "zh", "es", "pt").</summary>
    public static SKTypeface For(string language) => language switch
    {
        "ko" => Korean.Value,
        "zh" => Chinese.Value,
        _ => Latin.Value,
    };

    private static SKTypeface Load(string path, int index)
    {
        if (!File.Exists(path))
            throw new Pipeline.ContentBuildException(
                $"font {path} is missing; install the Debian packages fonts-dejavu-core and fonts-noto-cjk");
        return SKTypeface.FromFile(path, index)
               ?? throw new Pipeline.ContentBuildException($"font {path} (face {index}) could not be read");
    }
}
