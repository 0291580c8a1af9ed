// The example event popups of the version files: a picture event for everyone and a notice per content language.
using System.Text.Json.Nodes;
using ContentBuilder.Pictures;

namespace ContentBuilder.Packaging;

/// <summary>
/// Their own conditions hold on any first start (a long window, every language, a country no device
/// reports, an app that is not installed); the app still holds events back for two hours after its
/// very first start, except in test builds.
/// </summary>
public static class ExampleEvents
{
    public const string StartDate = "20250101000000";
    public const string EndDate = "20991231235959";

    // Title, message, OK and close per language.
    private static readonly (string Lang, string Title, string Message, string Ok, string Close)[] Notices =
    [
        ("en", "Hello, grown-ups!", "New songs and friends arrive every month.\\nThank you for playing with ChimeCall!", "OK", "Later"),
        ("ko", "보호자님, 안녕하세요!", "매달 새로운 노래와 친구들이 찾아와요.\\n차임콜과 함께 놀아 주셔서 고마워요!", "확인", "나중에"),
        ("zh", "家长您好！", "每个月都有新的歌曲和朋友加入。\\n感谢您和孩子一起玩叮咚电话！", "好的", "稍后"),
        ("es", "¡Hola, familia!", "Cada mes llegan canciones y amigos nuevos.\\n¡Gracias por jugar con ChimeCall!", "Aceptar", "Más tarde"),
        ("pt", "Olá, família!", "Todo mês chegam músicas e amigos novos.\\nObrigado por brincar com o ChimeCall!", "OK", "Mais tarde"),
    ];

    public static JsonArray List()
    {
        var events = new JsonArray { Picture() };
        foreach (var notice in Notices) events.Add(Notice(notice));
        return events;
    }

    private static JsonObject Picture() => new()
    {
        ["event_id"] = "welcome_friends",
        ["start_date"] = StartDate,
        ["end_date"] = EndDate,
        ["url"] = "{{BASE_URL}}/popups/welcome.html",
        ["language"] = new JsonArray("ko", "en", "zh", "es", "pt"),
        ["expose"] = new JsonObject { ["type"] = "times", ["value"] = 2 },
        ["condition"] = new JsonObject
        {
            ["restricted_country"] = new JsonArray("AQ"),
            ["paid"] = "both",
            ["installed"] = "not",
            ["check_scheme"] = "chimetunes://",
        },
        ["dialog"] = new JsonObject
        {
            ["type"] = "image",
            ["image"] = new JsonObject { ["url"] = "{{BASE_URL}}/popups/welcome.png" },
            ["ok_rect"] = new JsonArray(EventPopupPicturesStep.OkRect.Select(v => (JsonNode)v).ToArray()),
            ["close_rect"] = new JsonArray(EventPopupPicturesStep.CloseRect.Select(v => (JsonNode)v).ToArray()),
        },
    };

    private static JsonObject Notice((string Lang, string Title, string Message, string Ok, string Close) n) => new()
    {
        ["event_id"] = "notice_" + n.Lang,
        ["start_date"] = StartDate,
        ["end_date"] = EndDate,
        ["url"] = "",
        ["language"] = new JsonArray(n.Lang),
        ["expose"] = new JsonObject { ["type"] = "until_ok", ["value"] = 1 },
        ["dialog"] = new JsonObject
        {
            ["type"] = "alert",
            ["title"] = n.Title,
            ["message"] = n.Message,
            ["ok_btn"] = n.Ok,
            ["close_btn"] = n.Close,
        },
    };
}
