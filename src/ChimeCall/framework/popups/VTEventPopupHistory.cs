// One event's showing record: when it may show again and how many showings are left.
namespace ChimeCall.Framework.Popups;

public sealed record VTEventPopupHistory(string eventId, string nextTime, int exposeValue)
{
    public const string TimeFormat = "yyyyMMddHHmmss";
}
