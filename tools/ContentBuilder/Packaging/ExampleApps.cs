// The maker's other apps that the example more-apps list promotes: four for every language and one per list language.
using SkiaSharp;

namespace ContentBuilder.Packaging;

/// <param name="Lang">The list language the entry is for ("en", "ko", "ja", "zh-hans"); null for every language.</param>
/// <param name="Mark">What the banner shows: "notes", "paint", "zoo", "stars" or letters of the language.</param>
public sealed record ExampleApp(string Id, string Name, SKColor Color, string? Lang, string Mark, bool HasIcon)
{
    public string BannerFile => $"banner_{Id}.png";
    public string IconFile => $"icon_{Id}.png";
    public string UrlScheme => $"chime{Id}://";
    public string StoreId => $"com.example.chime{Id}";
}

public static class ExampleApps
{
    public static readonly IReadOnlyList<ExampleApp> All =
    [
        new("tunes", "ChimeTunes", new SKColor(0xFF, 0xB3, 0x47), null, "notes", true),
        new("paint", "ChimePaint", new SKColor(0xFF, 0x7E, 0xC8), null, "paint", true),
        new("zoo", "ChimeZoo", new SKColor(0x4C, 0xD1, 0x6B), null, "zoo", true),
        new("stars", "ChimeStars", new SKColor(0x7C, 0x83, 0xFD), null, "stars", true),
        new("abc", "ChimeABC", new SKColor(0x3D, 0x9B, 0xFF), "en", "ABC", false),
        new("hangul", "차임 한글", new SKColor(0x2E, 0xC4, 0xB6), "ko", "가나다", false),
        new("kana", "チャイム ひらがな", new SKColor(0xFF, 0xD2, 0x3F), "ja", "あいう", false),
        new("hanzi", "叮咚识字", new SKColor(0xFF, 0x5A, 0x5F), "zh-hans", "你好", false),
    ];
}
