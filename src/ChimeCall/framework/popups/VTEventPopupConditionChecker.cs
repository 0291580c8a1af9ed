// Tests one event description against the moment, the user and the showing history: window, language, showings, first open and the optional conditions.
using System.Globalization;
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.Framework.Popups;

public sealed class VTEventPopupConditionChecker
{
    /// <summary>How long after the very first start events are held back.</summary>
    public static readonly TimeSpan FirstOpenDelay = TimeSpan.FromHours(2);

    private readonly VTEventPopupInfo info;
    private readonly VTEventPopupUserData user;
    private readonly VTEventPopupHistory? history;

    /// <summary>Reads the history file again, so the record of this event is the stored one.</summary>
    public VTEventPopupConditionChecker(VTEventPopupInfo info, VTEventPopupUserData userData)
    {
        this.info = info;
        user = userData;
        VTEventPopupHistoryFileManager.ReadEventHistoryFile();
        VTEventPopupHistoryFileManager.diReadHistory.TryGetValue(info.EventId, out history);
        if (info.jtEventPopupCondition is not (null or JsonObject)) throw new FormatException("\"condition\" is not an object");
    }

    /// <summary>True when every test passes; each test is run (and logs) even after one has failed.</summary>
    public bool IsValidShow()
    {
        var valid = IsInPeriod();
        valid &= IsLanguage();
        valid &= HasShowingsLeft();
        valid &= IsAfterFirstOpen();
        if (info.jtEventPopupCondition is JsonObject condition)
        {
            valid &= IsCountry(condition);
            valid &= IsPaid(condition);
            valid &= IsInstalledAsAsked(condition);
        }
        return valid;
    }

    /// <summary>From "start_date" (or the record's next time) up to, not including, "end_date".</summary>
    private bool IsInPeriod()
    {
        if (info.joEventPopupOrigin["start_date"] is null || info.joEventPopupOrigin["end_date"] is null) return false;
        var start = ParseTime(VTPatcherDataParsor.TextOf(info.joEventPopupOrigin["start_date"]));
        var end = ParseTime(VTPatcherDataParsor.TextOf(info.joEventPopupOrigin["end_date"]));
        if (history != null) start = ParseTime(history.nextTime);
        return user.presentDateTime < end && user.presentDateTime >= start;
    }

    /// <summary>An entry matches by its first two characters; an unreadable list does not hold the event back.</summary>
    private bool IsLanguage()
    {
        try
        {
            if (info.jtEventPopupLanguage is not JsonArray languages) throw new FormatException("\"language\" is missing or not a list");
            foreach (var entry in languages)
            {
                var code = VTPatcherDataParsor.TextOf(entry);
                if (code.Length < 2) throw new FormatException($"language entry '{code}' is shorter than two characters");
                if (code[..2] == user.languageCode) return true;
            }
            return false;
        }
        catch (FormatException e)
        {
            Log.Error("[Exception] " + e.Message);
            return true;
        }
    }

    private bool HasShowingsLeft()
    {
        if (history == null) return true;
        return info.ExposeType is "times" or "until_ok" ? history.exposeValue > 0 : true;
    }

    /// <summary>Events wait two hours after the first start, except in test builds.</summary>
    private bool IsAfterFirstOpen()
    {
        if (VTApplication.Instance.application.IsTestMode()) return true;
        var first = ParseTime(Preferences.GetString(VTApplication.FirstOpenTimeKey, ""));
        return first == DateTime.MinValue || user.presentDateTime >= first + FirstOpenDelay;
    }

    private bool IsCountry(JsonObject condition)
    {
        if (condition["allowed_country"] is JsonArray allowed) return allowed.Any(c => VTPatcherDataParsor.TextOf(c) == user.countryCode);
        if (condition["restricted_country"] is JsonArray restricted) return restricted.All(c => VTPatcherDataParsor.TextOf(c) != user.countryCode);
        return true;
    }

    private static bool IsPaid(JsonObject condition) =>
        condition["paid"] is null || VTPatcherDataParsor.TextOf(condition["paid"]) is "paid" or "both";

    private static bool IsInstalledAsAsked(JsonObject condition)
    {
        if (condition["installed"] is null || condition["check_scheme"] is null) return true;
        var installed = VTNativeManager.DetectAppInstalled(VTPatcherDataParsor.TextOf(condition["check_scheme"]));
        return VTPatcherDataParsor.TextOf(condition["installed"]) switch
        {
            "intalled" => installed,
            "not" => !installed,
            _ => true,
        };
    }

    /// <summary>"yyyyMMddHHmmss" in local time; anything else counts as the earliest moment.</summary>
    public static DateTime ParseTime(string text) =>
        DateTime.TryParseExact(text, VTEventPopupHistory.TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var t) ? t : DateTime.MinValue;
}
