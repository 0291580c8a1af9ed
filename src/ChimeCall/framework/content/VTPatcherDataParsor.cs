// Reads the version file into the patch data, runs the update check and brings the contents list up to date.
using System.Collections;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public sealed class VTPatcherDataParsor
{
    public JsonObject? joAppVersionFile;

    public IEnumerator ParsingPathcerDataFromText(string versionText)
    {
        if (string.IsNullOrEmpty(versionText))
        {
            Log.Error("[Exception] version text is invailable");
            yield break;
        }
        var problem = Read(versionText, out var file);
        if (problem != null)
        {
            // The run still completes so that the title moves on; the stored values stay as they were.
            Log.Error("[Exception] version file not usable: " + problem);
            yield break;
        }
        joAppVersionFile = file;
        VTPatchDataContainer.joAppInfo = (JsonObject)file!["app_info"]!;
        VTPatchDataContainer.joCdnListData = (JsonObject)file["listdata"]!;
        VTPatchDataContainer.joEventListData = file["event"]!.AsArray().Select(e => (JsonObject)e!).ToArray();
        VTPatchDataContainer.strAppNotice = TextOf(file["notice"]);
        VTPatchDataContainer.nAppVersion = IntOf(file["version"])!.Value;
        yield return ParsingAppInfo();
        yield return ParsingCDNList();
    }

    /// <summary>Null when the text is a version file the patcher can use, with an event list of at most <paramref name="maxEventBytes"/>; else what is wrong with it.</summary>
    public static string? VersionFileProblem(string text, long maxEventBytes = long.MaxValue) => Read(text, out _, maxEventBytes);

    /// <summary>Null when the text is a contents list ("data"."album_list" an array); else what is wrong with it.</summary>
    public static string? ContentsListProblem(string text)
    {
        JsonNode? root;
        try { root = JsonText.Parse(text); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        if (root is not JsonObject o) return "not a JSON object";
        return o["data"] is JsonObject data && data["album_list"] is JsonArray ? null : "\"data\".\"album_list\" is missing or not an array";
    }

    /// <summary>Null when the text is a version file with every required key of the right kind; else what is wrong.</summary>
    private static string? Read(string text, out JsonObject? file, long maxEventBytes = long.MaxValue)
    {
        file = null;
        JsonNode? node;
        try { node = JsonText.Parse(text); }
        catch (JsonException e) { return "not JSON: " + e.Message; }
        if (node is not JsonObject o) return "not a JSON object";
        if (o["app_info"] is not JsonObject appInfo) return "\"app_info\" is missing or not an object";
        if (appInfo["version"] is null) return "\"app_info\".\"version\" is missing";
        if (IntOf(appInfo["force_update"]) == null) return "\"app_info\".\"force_update\" is missing or not an integer";
        if (o["listdata"] is not JsonObject listData) return "\"listdata\" is missing or not an object";
        if (listData["url"] is not JsonValue) return "\"listdata\".\"url\" is missing";
        if (o["event"] is not JsonArray events || events.Any(e => e is not JsonObject)) return "\"event\" is missing or not an array of objects";
        if (maxEventBytes < long.MaxValue && System.Text.Encoding.UTF8.GetByteCount(events.ToJsonString()) is var eventBytes && eventBytes > maxEventBytes)
            return $"the event list has {eventBytes} bytes, over the limit of {maxEventBytes}";
        if (!o.ContainsKey("notice") || o["notice"] is JsonObject or JsonArray) return "\"notice\" is missing or not a text";
        if (IntOf(o["version"]) == null) return "\"version\" is missing or not an integer";
        file = o;
        return null;
    }

    /// <summary>The update check: a popup when the store offers a higher major version than the app's.</summary>
    public IEnumerator ParsingAppInfo()
    {
        var appInfo = VTPatchDataContainer.joAppInfo!;
        var offered = TextOf(appInfo["version"]);
        var cut = offered.IndexOfAny([',', '.']);
        if (!int.TryParse(cut >= 0 ? offered[..cut] : offered, NumberStyles.Integer, CultureInfo.InvariantCulture, out var serverMajor))
        {
            Log.Error($"[Exception] offered app version '{offered}' is not a number; no update check");
            yield break;
        }
        var own = VTPatcherModule.AppVersion();
        if (!TryMajor(own, out var appMajor))
        {
            Log.Error($"[Exception] app version '{own}' is not a number; no update check");
            yield break;
        }
        if (appMajor >= serverMajor) yield break;

        var notice = TextOf(appInfo["notice"]);
        if (IntOf(appInfo["force_update"]) != 0)
        {
            VTNativePopupController.ShowPopupCustom("Notice", notice, null, null, ForceUpdate, null);
        }
        else
        {
            if (notice.Length == 0) yield break;
            VTNativePopupController.ShowPopupCustom("Notice", notice, null, null,
                () => VTPatcherModule.SendEventLog("patcher_update", "button", "ok"),
                () => VTPatcherModule.SendEventLog("patcher_update", "button", "close"));
        }
        // The run goes on to the contents list while the popup waits for its answer.
        yield return null;
    }

    private static void ForceUpdate()
    {
        VTPatcherModule.SendEventLog("patcher_update", "button", "ok");
        VTStorePage.Open(VTStorePage.Address());
        Runtime.Current.Quit();
    }

    /// <summary>
    /// The app's version read as a decimal number and truncated ("2.9" gives 2). A text with more
    /// points ("1.0.0") counts by its first two parts.
    /// </summary>
    public static bool TryMajor(string version, out int major)
    {
        major = 0;
        var parts = version.Trim().Split('.');
        var text = parts.Length > 2 ? parts[0] + "." + parts[1] : version.Trim();
        if (!decimal.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var value)) return false;
        if (value > int.MaxValue || value < int.MinValue) return false;
        major = (int)decimal.Truncate(value);
        return true;
    }

    public IEnumerator ParsingCDNList()
    {
        var url = TextOf(VTPatchDataContainer.joCdnListData!["url"]);
        var updater = new VTPatcherLocalFileManager(url, VTPatcherLocalFileManager.cdnListFileName, VTPatcherLocalFileManager.localFolderPath,
            RemoteFileKind.ContentsList, ContentsListProblem);
        yield return VTPatcherModule.UpdateOrRead(updater);
        yield return CreateCdnDataList(updater.GetLocalFileText());
    }

    public IEnumerator CreateCdnDataList(string text)
    {
        var items = ReadContentsList(text, Log.Error);
        if (items is { Length: > 0 }) VTPatchDataContainer.lstDLCInfo = items;
        yield return null;
    }

    /// <summary>The items of "data"."album_list" in order (null when the text is not a contents list); malformed items are left out with a log line.</summary>
    public static VTDLCInfo[]? ReadContentsList(string text, Action<string> log)
    {
        if (string.IsNullOrEmpty(text)) return null;
        JsonNode? root;
        try { root = JsonText.Parse(text); }
        catch (JsonException e)
        {
            log("[Exception] contents list is not JSON: " + e.Message);
            return null;
        }
        if (root is not JsonObject o) { log("[Exception] contents list is not a JSON object"); return null; }
        if (o["data"] is not JsonObject data || data["album_list"] is not JsonArray list) return null;
        var result = new List<VTDLCInfo>();
        foreach (var item in list)
        {
            var info = ReadItem(item);
            if (info is { } ok) result.Add(ok);
            else log("[Exception] contents list item left out: " + (item?.ToJsonString() ?? "null"));
        }
        return result.ToArray();
    }

    private static VTDLCInfo? ReadItem(JsonNode? item)
    {
        if (item is not JsonObject o || o["data"] is not JsonObject d) return null;
        if (o["album_item_id"] is not JsonValue idValue || !idValue.TryGetValue<int>(out var id)) return null;
        if (d["size"] is not JsonValue sizeValue || !sizeValue.TryGetValue<ulong>(out var size)) return null;
        if (o["lang"] is null || d["checksum"] is null || d["url"] is null) return null;
        return new VTDLCInfo(id, size, TextOf(o["lang"]), TextOf(d["checksum"]), TextOf(d["url"]));
    }

    /// <summary>A JSON string's content; any other value's JSON text; empty for nothing.</summary>
    public static string TextOf(JsonNode? node) =>
        node == null ? "" : node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();

    private static int? IntOf(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<int>(out var i)) return i;
        if (v.TryGetValue<long>(out var l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        if (v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue) return (int)d;
        return null;
    }
}
