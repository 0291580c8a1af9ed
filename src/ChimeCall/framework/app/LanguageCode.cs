// Two-letter codes of the system languages, as used in resource folders and download names.
namespace ChimeCall.Framework.App;

public static class LanguageCode
{
    // Index = language value; null where a language has no code of its own.
    private static readonly string?[] Codes =
    [
        "af", "ar", "eu", "be", "bg", "ca", "zh", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de",
        "el", "he", "hu", "is", "id", "it", "ja", "ko", "lv", "lt", "no", "pl", "pt", "rm", "ru", null,
        "sk", "sl", "es", "sv", "th", "tr", "uk", "vi", "zh", "zh", null, null,
    ];

    /// <summary>The language's code, or null for SerboCroatian, Hindi, Unknown and values outside the list.</summary>
    public static string? GetCode(SystemLanguage language)
    {
        var i = (int)language;
        return i >= 0 && i < Codes.Length ? Codes[i] : null;
    }

    /// <summary>The language a locale code names (with the country telling the Chinese scripts apart); Unknown when none.</summary>
    public static SystemLanguage FromLocale(string? languageCode, string? countryCode = null)
    {
        var code = (languageCode ?? "").Trim().ToLowerInvariant();
        var country = (countryCode ?? "").Trim().ToUpperInvariant();
        switch (code)
        {
            case "zh":
                return country switch
                {
                    "CN" or "SG" => SystemLanguage.ChineseSimplified,
                    "TW" or "HK" or "MO" => SystemLanguage.ChineseTraditional,
                    _ => SystemLanguage.Chinese,
                };
            case "ro" or "rm": return SystemLanguage.Romanian;
            case "nb" or "nn" or "no": return SystemLanguage.Norwegian;
            case "sh" or "sr" or "hr" or "bs": return SystemLanguage.SerboCroatian;
            case "hi": return SystemLanguage.Hindi;
            case "iw": return SystemLanguage.Hebrew;
            case "in": return SystemLanguage.Indonesian;
        }
        for (var i = 0; i < Codes.Length; i++)
            if (Codes[i] == code && code.Length == 2) return (SystemLanguage)i;
        return SystemLanguage.Unknown;
    }
}
