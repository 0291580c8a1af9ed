// The desktop side of the native bridge: the user's locale, the OS version, the device model, and other apps by URL scheme.
using System.Text.RegularExpressions;
using Engine;

namespace ChimeCall.Framework.App;

public static partial class VTNativeManager
{
    /// <summary>The language of the user's locale ("ko"); --language overrides LC_ALL, LC_MESSAGES and LANG.</summary>
    public static string GetLanguageCodeFromNative()
    {
        if (Setting("language") is { } forced) return LocaleFrom(forced).Language;
        return CurrentLocale().Language;
    }

    /// <summary>The country of the user's locale ("KR"); may be empty. --country overrides the environment.</summary>
    public static string GetCountryCodeFromNative()
    {
        if (Setting("country") is { } forced) return forced.Trim().ToUpperInvariant();
        if (Setting("language") is { } language && LocaleFrom(language).Country is { Length: > 0 } c) return c;
        return CurrentLocale().Country;
    }

    /// <summary>The operating system's version text.</summary>
    public static string GetOsVersion() => Environment.OSVersion.VersionString;

    /// <summary>True when some installed app handles the address's scheme (the host asks the system's handler registry).</summary>
    public static bool DetectAppInstalled(string urlscheme) => Runtime.Current.Platform.HandlerFor(urlscheme) != null;

    /// <summary>Opens the address in the app that handles it, through the host; false when none does or it could not be started.</summary>
    public static bool DetectAppInstalledAndOpen(string urlscheme) => Runtime.Current.Platform.OpenUrl(urlscheme);

    /// <summary>The machine's product name, else "desktop".</summary>
    public static string GetDeviceModel() => DeviceModelFrom(ReadFirstLine("/sys/devices/virtual/dmi/id/product_name"));

    public static string DeviceModelFrom(string? productName)
    {
        var name = (productName ?? "").Trim();
        // Firmware placeholders say nothing about the machine.
        if (name.Length == 0 || name is "To be filled by O.E.M." or "Default string" or "System Product Name") return "desktop";
        return name;
    }

    /// <summary>The locale of the environment, in the order the C library reads it.</summary>
    public static (string Language, string Country) CurrentLocale()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (!string.IsNullOrWhiteSpace(value)) return LocaleFrom(value);
        }
        return LocaleFrom("C");
    }

    /// <summary>Splits a locale name such as "ko_KR.UTF-8", "pt-BR" or "zh_TW@variant" into language and country.</summary>
    public static (string Language, string Country) LocaleFrom(string locale)
    {
        var text = locale.Trim();
        var cut = text.IndexOfAny(['.', '@']);
        if (cut >= 0) text = text[..cut];
        if (text is "" or "C" or "POSIX") return ("en", "");
        var parts = text.Split('_', '-');
        var language = parts[0].ToLowerInvariant();
        var country = parts.Length > 1 ? parts[1].ToUpperInvariant() : "";
        if (!LetterCode().IsMatch(language)) language = "";
        if (!LetterCode().IsMatch(country)) country = "";
        return (language, country);
    }

    [GeneratedRegex("^[A-Za-z]{2,3}$")]
    private static partial Regex LetterCode();

    private static string? Setting(string key) =>
        Runtime.HasCurrent && Runtime.Current.Options.Settings.TryGetValue(key, out var v) && !string.IsNullOrWhiteSpace(v) && v != "true" ? v : null;

    private static string? ReadFirstLine(string path)
    {
        try { return File.Exists(path) ? File.ReadLines(path).FirstOrDefault() : null; }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
