// The event-popup history file "event_history.json" in the patcher's folder: read into records by id, written whole after every answered popup.
using System.Text.Json;
using System.Text.Json.Nodes;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.Framework.Popups;

public static class VTEventPopupHistoryFileManager
{
    public const string FileName = "event_history.json";

    private sealed class Histories
    {
        public Dictionary<string, VTEventPopupHistory>? diReadHistory;
        public readonly Dictionary<string, VTEventPopupHistory> diSaveHistory = new(StringComparer.Ordinal);
    }

    private static readonly RunState<Histories> histories = new(_ => new Histories());

    public static string FilePath => Path.Combine(VTPatcherLocalFileManager.localFolderPath, FileName);

    /// <summary>The records read from the file by event id; made and filled on first use.</summary>
    public static Dictionary<string, VTEventPopupHistory> diReadHistory
    {
        get
        {
            var h = histories.Current;
            if (h.diReadHistory == null)
            {
                h.diReadHistory = new Dictionary<string, VTEventPopupHistory>(StringComparer.Ordinal);
                ReadEventHistoryFile();
            }
            return h.diReadHistory;
        }
    }

    /// <summary>The records to write, by event id; kept for the whole run.</summary>
    public static Dictionary<string, VTEventPopupHistory> diSaveHistory => histories.Current.diSaveHistory;

    /// <summary>Reads the file again; a missing file changes nothing, an unreadable record is left out with a log line.</summary>
    public static void ReadEventHistoryFile()
    {
        var path = FilePath;
        if (!File.Exists(path)) return;
        JsonArray? list;
        try
        {
            list = (JsonText.Parse(File.ReadAllText(path)) as JsonObject)?["event_history"] as JsonArray;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error("[Exception] event history not readable: " + e.Message);
            return;
        }
        var h = histories.Current;
        h.diReadHistory ??= new Dictionary<string, VTEventPopupHistory>(StringComparer.Ordinal);
        h.diReadHistory.Clear();
        if (list == null) return;
        foreach (var element in list)
        {
            try
            {
                var record = Record(element);
                h.diReadHistory[record.eventId] = record;
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException)
            {
                Log.Error("Make event history exception : " + e.Message);
            }
        }
    }

    private static VTEventPopupHistory Record(JsonNode? element)
    {
        if (element is not JsonObject o) throw new FormatException("a record is not an object");
        var id = o["event_id"]?.GetValue<string>() ?? throw new FormatException("a record without \"event_id\"");
        var next = o["next_time"]?.GetValue<string>() ?? throw new FormatException($"record '{id}' without \"next_time\"");
        var value = o["expose_value"]?.GetValue<int>() ?? throw new FormatException($"record '{id}' without \"expose_value\"");
        return new VTEventPopupHistory(id, next, value);
    }

    /// <summary>Puts the records into the ones to write, each replacing a record of the same id.</summary>
    public static void CreateSaveHistoryList(IEnumerable<VTEventPopupHistory> list)
    {
        foreach (var record in list) diSaveHistory[record.eventId] = record;
    }

    /// <summary>Writes every record to write as {"event_history": [...]}, through a temporary file.</summary>
    public static void SaveEventHistoryFile()
    {
        var records = new JsonArray();
        foreach (var r in diSaveHistory.Values)
            records.Add(new JsonObject { ["event_id"] = r.eventId, ["next_time"] = r.nextTime, ["expose_value"] = r.exposeValue });
        var text = new JsonObject { ["event_history"] = records }.ToJsonString();
        AtomicFile.TryWriteAllText(FilePath, text, Runtime.Current.Log, "event history");
    }
}
