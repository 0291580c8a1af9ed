// The more-apps data: the small version file, the promotion list and the banner and icon pictures, cached in "velamoreapps_data".
using System.Collections;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using ChimeCall.Framework.App;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Graphics;

namespace ChimeCall.Framework.MoreApps;

/// <summary>
/// One manager per run. The version file and the promotion list are kept apart in the cache
/// ("version_data.json" and "booklist_data.json"), so a start without internet still has both.
/// </summary>
public sealed partial class MoreAppsDataManager
{
    public const string LocalFolderName = "velamoreapps_data";
    public const string VersionFileName = "version_data.json";
    public const string ListFileName = "booklist_data.json";
    public const int MaxFileNameLength = 128;

    private sealed class Holder
    {
        public readonly MoreAppsDataManager manager = new();
        public string preScenePath = "";
        public readonly Dictionary<string, Texture2D> pictures = new(StringComparer.Ordinal);
    }

    private static readonly RunState<Holder> holder = new(_ => new Holder());

    public static MoreAppsDataManager instance => holder.Current.manager;

    /// <summary>The scene the more-apps page was opened from.</summary>
    public static string preScenePath
    {
        get => holder.Current.preScenePath;
        set => holder.Current.preScenePath = value ?? "";
    }

    public Color bannerDefaltColor = new(29f / 255f, 203f / 255f, 194f / 255f, 1f);
    public SystemLanguage languageSetting = SystemLanguage.Unknown;
    public JsonObject m_booklist = new();
    private OrderedDictionary<string, VTBannerData>? bannerData;
    private OrderedDictionary<string, VTIconData>? iconData;

    /// <summary>True once a promotion list has been read (it may still be empty of banners).</summary>
    public bool HasList => m_booklist.Count > 0;

    public static string localFolderPath => Path.Combine(Runtime.Current.DataPath, LocalFolderName);

    /// <summary>The more-apps version file of this build's store.</summary>
    public static string productionURL => VTSettingAppInfomation.GetCurrentAndroidPlatform() == AndroidPlatform.Amazon
        ? BuildSettings.Current.MoreAppsVersionUrlAmazon
        : BuildSettings.Current.MoreAppsVersionUrlGoogle;

    public static bool EnableInternet() => VTPatcherModule.IsEnableInternet();

    /// <summary>The list's language for <see cref="languageSetting"/>: "zh-hans", "ja", "ko" or "en".</summary>
    public string languageCode => languageSetting switch
    {
        SystemLanguage.Chinese or SystemLanguage.ChineseSimplified or SystemLanguage.ChineseTraditional => "zh-hans",
        SystemLanguage.Japanese => "ja",
        SystemLanguage.Korean => "ko",
        _ => "en",
    };

    /// <summary>Loads the version file and the promotion list (downloaded with internet, else the cached copies).</summary>
    public IEnumerator SetData(SystemLanguage language)
    {
        languageSetting = language == SystemLanguage.Unknown ? VTLanguageManager.SystemLanguage : language;
        var folder = localFolderPath;
        Directory.CreateDirectory(folder);
        var online = EnableInternet();

        var version = new VTPatcherLocalFileManager(productionURL, VersionFileName, folder, RemoteFileKind.VersionFile, VersionProblem);
        if (online) yield return version.RunLocalFileUpdate();
        else version.ReadLocalFile();
        var listUrl = VTPatcherDataParsor.TextOf((Parse(version.GetLocalFileText(), VersionFileName)?["listdata"] as JsonObject)?["url"]);

        var list = new VTPatcherLocalFileManager(listUrl, ListFileName, folder, RemoteFileKind.PromotionList, ListProblem);
        if (online && listUrl.Length > 0) yield return list.RunLocalFileUpdate();
        else list.ReadLocalFile();
        m_booklist = Parse(list.GetLocalFileText(), ListFileName) ?? new JsonObject();
        bannerData = null;
        iconData = null;
    }

    /// <summary>Forgets the list and both record sets, then loads them again.</summary>
    public IEnumerator RefreshData(SystemLanguage language)
    {
        m_booklist = new JsonObject();
        bannerData = null;
        iconData = null;
        yield return SetData(language);
    }

    /// <summary>Null when the text is a more-apps version file ("listdata"."url" a text); else what is wrong. A bad answer never replaces the cached one.</summary>
    public static string? VersionProblem(string text) => ObjectProblem(text, o =>
        o["listdata"] is JsonObject data && data["url"] is JsonValue url && url.TryGetValue<string>(out _) ? null : "\"listdata\".\"url\" is missing or not a text");

    /// <summary>Null when the text is a promotion list (an object whose "banners", "icons" and "linkinfo" are arrays where present); else what is wrong.</summary>
    public static string? ListProblem(string text) => ObjectProblem(text, o =>
        new[] { "banners", "icons", "linkinfo" }.FirstOrDefault(k => o.ContainsKey(k) && o[k] is not JsonArray) is { } bad ? $"\"{bad}\" is not an array" : null);

    private static string? ObjectProblem(string text, Func<JsonObject, string?> shape)
    {
        try { return JsonText.Parse(text) is JsonObject o ? shape(o) : "not a JSON object"; }
        catch (JsonException e) { return "not JSON: " + e.Message; }
    }

    private static JsonObject? Parse(string text, string what)
    {
        if (text.Length == 0) return null;
        try
        {
            if (JsonText.Parse(text) is JsonObject o) return o;
            Log.Error($"[Error] more apps: {what} is not a JSON object");
        }
        catch (JsonException e)
        {
            Log.Error($"[Error] more apps: {what} is not JSON: {e.Message}");
        }
        return null;
    }

    /// <summary>The banners for the list language, in the order of their first entry; incomplete ones left out.</summary>
    public OrderedDictionary<string, VTBannerData> m_bannerData => bannerData ??= BuildBanners();

    /// <summary>The icons for the list language, in the order of their first entry; incomplete ones left out.</summary>
    public OrderedDictionary<string, VTIconData> m_iconData => iconData ??= BuildIcons();

    private bool ForThisLanguage(JsonObject entry) =>
        entry["cond"] is not JsonObject cond || cond["lang"] is null || VTPatcherDataParsor.TextOf(cond["lang"]) == languageCode;

    private IEnumerable<JsonObject> Entries(string key) =>
        (m_booklist[key] as JsonArray ?? []).OfType<JsonObject>().Where(e => e["id"] is JsonValue && ForThisLanguage(e));

    private OrderedDictionary<string, VTBannerData> BuildBanners()
    {
        var records = new OrderedDictionary<string, VTBannerData>(StringComparer.Ordinal);
        foreach (var entry in Entries("banners"))
        {
            var picture = entry["img_banner"] as JsonObject;
            var record = new VTBannerData { color = bannerDefaltColor };
            Fill(record, picture);
            if (HtmlColor.TryParse(picture?["color"] is JsonValue ? VTPatcherDataParsor.TextOf(picture["color"]) : null, out var color)) record.color = color;
            records[VTPatcherDataParsor.TextOf(entry["id"])] = record;
        }
        foreach (var link in Entries("linkinfo"))
        {
            if (!records.TryGetValue(VTPatcherDataParsor.TextOf(link["id"]), out var record)) continue;
            if (link["urlscheme"] is JsonValue) record.urlScheme = VTPatcherDataParsor.TextOf(link["urlscheme"]);
            if (link["store_id"] is JsonValue) record.stordId = VTPatcherDataParsor.TextOf(link["store_id"]);
        }
        foreach (var (id, r) in records.ToList())
            if (r.url == null || r.checksum == null || r.stordId == null || r.urlScheme == null || r.size == 0) records.Remove(id);
        return records;
    }

    private OrderedDictionary<string, VTIconData> BuildIcons()
    {
        var records = new OrderedDictionary<string, VTIconData>(StringComparer.Ordinal);
        foreach (var entry in Entries("icons"))
        {
            var record = new VTIconData();
            Fill(record, entry["img_icon"] as JsonObject);
            records[VTPatcherDataParsor.TextOf(entry["id"])] = record;
        }
        foreach (var (id, r) in records.ToList())
            if (r.url == null || r.checksum == null || r.size == 0) records.Remove(id);
        return records;
    }

    private static void Fill(VTFileData record, JsonObject? picture)
    {
        if (picture == null) return;
        if (picture["url"] is JsonValue) record.url = VTPatcherDataParsor.TextOf(picture["url"]);
        if (picture["checksum"] is JsonValue) record.checksum = VTPatcherDataParsor.TextOf(picture["checksum"]);
        record.size = picture["size"] is JsonValue v && v.TryGetValue<long>(out var size) ? size : 0;
    }

    /// <summary>
    /// The cache file name of a picture: the address's last segment, only when it is a plain file name
    /// (letters, digits, "-", "_" and dots, no separators, no ".."); null otherwise.
    /// </summary>
    public static string? LocalFileName(string? url)
    {
        if (string.IsNullOrEmpty(url)) return null;
        var name = url[(url.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || name.Length > MaxFileNameLength || name.Contains("..", StringComparison.Ordinal) || !PlainFileName().IsMatch(name)) return null;
        return name;
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9._-]*$")]
    private static partial Regex PlainFileName();

    /// <summary>Makes sure the picture of <paramref name="data"/> is in the folder and readable; answers whether it is.</summary>
    public static IEnumerator CheckAndUpdateFile(VTFileData data, string localFolderPath, Action<bool> callback)
    {
        var name = LocalFileName(data.url);
        if (name == null)
        {
            Log.Error("[Error] more apps: picture refused, its address gives no plain file name: " + data.url);
            callback(false);
            yield break;
        }
        var path = Path.Combine(localFolderPath, name);
        if (File.Exists(path) && new FileInfo(path).Length == data.size)
        {
            if (Picture(path) != null)
            {
                callback(true);
                yield break;
            }
        }
        if (!EnableInternet())
        {
            callback(false);
            yield break;
        }
        holder.Current.pictures.Remove(path);
        using var request = WebRequest.GetFile(data.url!, path);
        request.Send();
        yield return request;
        if (request.IsConnectionError || request.Error.Length > 0)
        {
            Log.Error($"[Error] more apps: picture not downloaded ({request.Error}): {data.url}");
            callback(false);
            yield break;
        }
        callback(Picture(path) != null);
    }

    /// <summary>The cached picture of <paramref name="data"/>, decoded once per run; null when it is missing or unreadable.</summary>
    public static Texture2D? Picture(VTFileData data, string localFolderPath) =>
        LocalFileName(data.url) is { } name ? Picture(Path.Combine(localFolderPath, name)) : null;

    /// <summary>Decodes a cached file; one that cannot be decoded is removed from the cache and logged.</summary>
    private static Texture2D? Picture(string path)
    {
        var pictures = holder.Current.pictures;
        if (pictures.TryGetValue(path, out var known)) return known;
        if (!File.Exists(path)) return null;
        Texture2D? picture;
        try { picture = Texture2D.FromEncoded(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[Error] more apps: cached picture not readable ({e.Message}): {path}");
            return null;
        }
        if (picture == null)
        {
            Log.Error("[Error] more apps: cached picture cannot be decoded and is dropped: " + Path.GetFileName(path));
            try { File.Delete(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error("[Error] more apps: " + e.Message); }
            return null;
        }
        picture.Name = Path.GetFileNameWithoutExtension(path);
        pictures[path] = picture;
        return picture;
    }
}
