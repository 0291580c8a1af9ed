// The content language of the run (from the device or the language chooser) and the codes used in paths and names.
using Engine;

namespace ChimeCall.Framework.App;

public static class VTLanguageManager
{
    public const string ContentsLanguageKey = "contentsLanguage";

    public static readonly IReadOnlyList<SystemLanguage> usableLanguages =
    [
        SystemLanguage.Korean, SystemLanguage.English, SystemLanguage.Chinese, SystemLanguage.ChineseSimplified,
        SystemLanguage.ChineseTraditional, SystemLanguage.Spanish, SystemLanguage.Portuguese,
    ];

    public const SystemLanguage defaltLanguage = SystemLanguage.English;

    private sealed class Choice { public SystemLanguage? Language; }

    // The language chosen in this run; each run starts from the device language.
    private static readonly RunState<Choice> contentslLanguage = new(_ => new Choice());

    /// <summary>The device's system language (the locale, or --language/--country).</summary>
    public static SystemLanguage SystemLanguage =>
        LanguageCode.FromLocale(VTNativeManager.GetLanguageCodeFromNative(), VTNativeManager.GetCountryCodeFromNative());

    public static SystemLanguage ContentsLanguage
    {
        get
        {
            var choice = contentslLanguage.Current;
            if (choice.Language is { } chosen) return chosen;
            var language = SystemLanguage;
            if (!IsUsableLanguage(language)) language = defaltLanguage;
            if (GetLanguageCode(language) == "zh") language = SystemLanguage.Chinese;
            // Written only when it changes: this is read for every localised text, and a save writes the file.
            if (!Preferences.HasKey(ContentsLanguageKey) || Preferences.GetInt(ContentsLanguageKey, -1) != (int)language)
            {
                Preferences.SetInt(ContentsLanguageKey, (int)language);
                Preferences.Save();
            }
            return (SystemLanguage)Preferences.GetInt(ContentsLanguageKey, (int)language);
        }
        set
        {
            if (!IsUsableLanguage(value))
            {
                Log.Info(string.Format("'{0}'은 설정할 수 있는 언어가 아닙니다.", value));
                return;
            }
            if (GetLanguageCode(value) == "zh") value = SystemLanguage.Chinese;
            Preferences.SetInt(ContentsLanguageKey, (int)value);
            contentslLanguage.Current.Language = value;
            Preferences.Save();
        }
    }

    /// <summary>The content language's code ("ko", "en", "zh", "es", "pt").</summary>
    public static string ContentsLanguageCode => GetLanguageCode(ContentsLanguage);

    public static bool IsUsableLanguage(SystemLanguage language) => usableLanguages.Contains(language);

    /// <summary>The code for resource paths: never empty ("en" where a language has none).</summary>
    public static string GetLanguageCode(SystemLanguage language)
    {
        if (language == SystemLanguage.Unknown) language = SystemLanguage;
        if ((int)language > (int)SystemLanguage.Unknown || (int)language < 0) return "en";
        return LanguageCode.GetCode(language) ?? "en";
    }
}
