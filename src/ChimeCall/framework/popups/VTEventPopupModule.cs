// At app open: sorts the remote event descriptions by their conditions, shows the first one that passes, acts on the answer and keeps the history.
using System.Text.Json.Nodes;
using ChimeCall.Framework.Analytics;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.Framework.Popups;

/// <summary>One module per app opening: at most one popup is shown; the others wait for a later opening.</summary>
public sealed class VTEventPopupModule
{
    public string selfURLScheme;
    public VTEventPopupUserData? eventPopupUserData;
    public JsonObject[]? joOrignEventList;
    public readonly List<JsonObject> lstEventPopup = new();
    public readonly List<JsonObject> lstPromoEventPopup = new();
    public int nShowIndex;

    /// <summary>The local time the module goes by; tests move it.</summary>
    public Func<DateTime> clock = () => DateTime.Now;

    /// <summary>The popup being shown, once drawn.</summary>
    public VTEventPopupDraw? Draw { get; private set; }

    public VTEventPopupModule() => selfURLScheme = VTSettingAppInfomation.Instance.AppURLScheme;

    public void ShowPopup()
    {
        eventPopupUserData = new VTEventPopupUserData(clock());
        joOrignEventList = VTPatchDataContainer.joEventListData;
        foreach (var description in joOrignEventList ?? [])
        {
            try
            {
                var checker = new VTEventPopupConditionChecker(new VTEventPopupInfo(description), eventPopupUserData);
                (checker.IsValidShow() ? lstEventPopup : lstPromoEventPopup).Add(description);
            }
            catch (Exception e)
            {
                // A broken description ends the sorting; the ones sorted so far still count.
                Log.Error("Parsing json error : " + e.Message);
                break;
            }
        }
        DrawFirst();
    }

    private void DrawFirst()
    {
        if (lstEventPopup.Count == 0) return;
        nShowIndex = 0;
        Draw = new VTEventPopupDraw(lstEventPopup[nShowIndex]["dialog"]);
        Draw.onClickPopup.Add(OnClickPopupBtnDefault);
        Draw.onClickPopup.Add(SaveHistory);
        Draw.DrawPopup();
    }

    private JsonObject Shown => lstEventPopup[nShowIndex];

    /// <summary>Reports the answer; OK follows the description's address (a link into the app, another app or a web page).</summary>
    public void OnClickPopupBtnDefault(bool isOK)
    {
        var shown = Shown;
        var id = VTEventPopupInfo.IdOf(shown);
        SendEvent("patcher_event", new Dictionary<string, object?> { ["event_id"] = id, ["button"] = isOK ? "ok" : "close" });
        var url = VTPatcherDataParsor.TextOf(shown["url"]);
        if (!isOK || url.Length == 0) return;
        if (IsOwnLink(url))
        {
            _ = new VTDeepLinkParser(url);
            VTEventPopupAction.selfURLSchemeAction?.Invoke(url);
            return;
        }
        OpenURL(shown, id, url);
    }

    /// <summary>A link into this app: its scheme is the app's own (a web address that merely contains the name is not).</summary>
    private bool IsOwnLink(string url) =>
        selfURLScheme.Length > 0 && Engine.Hosting.OpenTargets.CheckedScheme(url) is { } scheme && url.Contains(':') &&
        string.Equals(scheme, selfURLScheme.TrimEnd(':', '/'), StringComparison.OrdinalIgnoreCase);

    private static void OpenURL(JsonObject shown, string id, string url)
    {
        var address = url;
        var kind = "url";
        if (shown["condition"] is JsonObject condition && condition["run_installed_app"] is not null && condition["check_scheme"] is not null)
        {
            var scheme = VTPatcherDataParsor.TextOf(condition["check_scheme"]);
            if (VTNativeManager.DetectAppInstalled(scheme))
            {
                address = scheme;
                kind = "scheme";
            }
        }
        if (!VTNativeManager.DetectAppInstalledAndOpen(address)) Log.Error("[Error] event popup address not opened: " + address);
        SendEvent("patcher_event_ok", new Dictionary<string, object?> { ["event_id"] = id, ["type"] = kind });
    }

    /// <summary>
    /// Writes the shown event's new record, and keeps the stored records of every description that was not
    /// shown, so an event held back by another one keeps its count.
    /// </summary>
    public void SaveHistory(bool isOK)
    {
        var shown = Shown;
        lstEventPopup.RemoveAt(nShowIndex);
        var info = new VTEventPopupInfo(shown);
        var id = info.EventId;
        var read = VTEventPopupHistoryFileManager.diReadHistory;
        var value = read.TryGetValue(id, out var record) ? record.exposeValue : ExposeValue(info);
        var now = clock();
        DateTime next;
        switch (info.ExposeType)
        {
            case "times":
                next = now.AddHours(1);
                value -= 1;
                break;
            case "until_ok":
                next = now.AddHours(1);
                if (isOK) value = 0;
                break;
            case "period":
                next = now.AddHours(3);
                break;
            default:
                next = now;
                break;
        }
        var records = new List<VTEventPopupHistory>
        {
            new(id, next.ToString(VTEventPopupHistory.TimeFormat, System.Globalization.CultureInfo.InvariantCulture), value),
        };
        foreach (var other in lstPromoEventPopup.Concat(lstEventPopup))
            if (read.TryGetValue(VTEventPopupInfo.IdOf(other), out var kept)) records.Add(kept);
        VTEventPopupHistoryFileManager.CreateSaveHistoryList(records);
        VTEventPopupHistoryFileManager.SaveEventHistoryFile();
    }

    private static int ExposeValue(VTEventPopupInfo info) =>
        (info.jtEventPopupExpose as JsonObject)?["value"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    private static void SendEvent(string name, Dictionary<string, object?> data)
    {
        try { VTApplication.Instance.StartStep(VTLogSender.SendEventLog(name, data)); }
        catch (Exception e) when (e is InvalidOperationException or IOException) { Log.Error($"[Exception] event '{name}' not sent: {e.Message}"); }
    }
}
