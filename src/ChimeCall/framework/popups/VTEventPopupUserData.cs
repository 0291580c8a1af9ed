// The facts about the user and the moment that event conditions are tested against, taken once per showing.
using ChimeCall.Framework.App;

namespace ChimeCall.Framework.Popups;

public sealed class VTEventPopupUserData
{
    public readonly DateTime presentDateTime;
    public readonly string countryCode;
    /// <summary>The two-letter code of the device's language; null for a language without one.</summary>
    public readonly string? languageCode;

    public VTEventPopupUserData(DateTime now)
        : this(now, VTNativeManager.GetCountryCodeFromNative(), LanguageCode.GetCode(VTLanguageManager.SystemLanguage)) { }

    public VTEventPopupUserData(DateTime now, string countryCode, string? languageCode)
    {
        presentDateTime = now;
        this.countryCode = countryCode;
        this.languageCode = languageCode;
    }
}
