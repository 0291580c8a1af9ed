// One remote event description: the whole object and its condition, dialog, language and showing parts.
using System.Text.Json.Nodes;
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.Framework.Popups;

public sealed class VTEventPopupInfo
{
    public readonly JsonObject joEventPopupOrigin;
    public readonly JsonNode? jtEventPopupCondition;
    public readonly JsonNode? jtEventPopupDialog;
    public readonly JsonNode? jtEventPopupLanguage;
    public readonly JsonNode? jtEventPopupExpose;

    public VTEventPopupInfo(JsonObject description)
    {
        joEventPopupOrigin = description;
        jtEventPopupCondition = description["condition"];
        jtEventPopupDialog = description["dialog"];
        jtEventPopupLanguage = description["language"];
        jtEventPopupExpose = description["expose"];
    }

    /// <summary>The value of a top-level key, or null (logged) when the description has none.</summary>
    public JsonNode? GetToken(string key)
    {
        if (joEventPopupOrigin.TryGetPropertyValue(key, out var value) && value != null) return value;
        Log.Info("[Debug] " + key + "is null / not in the event description");
        return null;
    }

    /// <summary>The event's id; a description without one is broken.</summary>
    public string EventId => IdOf(joEventPopupOrigin);

    /// <summary>"expose"."type", empty when missing.</summary>
    public string ExposeType => VTPatcherDataParsor.TextOf((jtEventPopupExpose as JsonObject)?["type"]);

    public static string IdOf(JsonObject description) =>
        description["event_id"] is JsonValue v && v.TryGetValue<string>(out var id) ? id : throw new FormatException("\"event_id\" is missing or not a text");
}
