// The settings asset shipped with the app: permission rows, URL scheme, event-log switch, store identifiers and platform.
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ChimeCall.Framework.App;

/// <summary>
/// Holds the app's shipped settings and reads them from a JSON asset. Parse starts from an object
/// with the defaults below, walks the Keys table to copy each value found in the asset, and then
/// fills empty store and app ids from the build settings. Platform converts the one enum value and
/// reports a bad name with the same exception type as the other format errors, so that Parse
/// handles them in one place. A new setting needs both a property and a row in Keys, or the asset's
/// value is ignored.
/// </summary>
public enum AndroidPlatform { Google = 0, Amazon = 1 }

public enum DeviceType { Phone = 0, Tablet = 1, Unknown = 2 }

public sealed class VTProjectAppSettings
{
    /// <summary>
    /// The initial values here are what an absent key, a blank asset or an unreadable one leaves
    /// behind; only internet and network state start as required.
    /// </summary>
    public bool RequireInternet { get; set; } = true;
    public bool RequireNetworkState { get; set; } = true;
    public bool RequireCamera { get; set; }
    public bool RequireRecord { get; set; }
    public bool RequireWriteExternal { get; set; }
    public bool OptionalInternet { get; set; }
    public bool OptionalNetworkState { get; set; }
    public bool OptionalCamera { get; set; }
    public bool OptionalRecord { get; set; }
    public bool OptionalWriteExternal { get; set; }
    public string AppName { get; set; } = "";
    public string AppSKU { get; set; } = "";
    public string AppURLScheme { get; set; } = "";
    public bool MuteEventLog { get; set; }
    /// <summary>
    /// In these seven ids an empty string means "not given", which is what lets Parse put the
    /// build's value there.
    /// </summary>
    public string appId_amazon { get; set; } = "";
    public string appId_googlemarket { get; set; } = "";
    public string appId_appstore { get; set; } = "";
    public string storeId_amazon { get; set; } = "";
    public string storeId_googlemarket { get; set; } = "";
    public string bundleId_appstore { get; set; } = "";
    public string storeId_appstore { get; set; } = "";
    public AndroidPlatform AndroidPlatform { get; set; } = AndroidPlatform.Google;


    /// <summary>
    /// The JSON reader rejects comments and trailing commas by default; these options let a
    /// hand-edited asset contain both.
    /// </summary>
    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    // Every key of the asset and how it is stored. The asset is read at start-up with the JSON tree
    // reader that scene files already warmed up; the serializer's first use alone costs tens of milliseconds there.
    private static readonly (string Key, Action<VTProjectAppSettings, JsonValue> Set)[] Keys =
    [
        ("RequireInternet", (s, v) => s.RequireInternet = v.GetValue<bool>()),
        ("RequireNetworkState", (s, v) => s.RequireNetworkState = v.GetValue<bool>()),
        ("RequireCamera", (s, v) => s.RequireCamera = v.GetValue<bool>()),
        ("RequireRecord", (s, v) => s.RequireRecord = v.GetValue<bool>()),
        ("RequireWriteExternal", (s, v) => s.RequireWriteExternal = v.GetValue<bool>()),
        ("OptionalInternet", (s, v) => s.OptionalInternet = v.GetValue<bool>()),
        ("OptionalNetworkState", (s, v) => s.OptionalNetworkState = v.GetValue<bool>()),
        ("OptionalCamera", (s, v) => s.OptionalCamera = v.GetValue<bool>()),
        ("OptionalRecord", (s, v) => s.OptionalRecord = v.GetValue<bool>()),
        ("OptionalWriteExternal", (s, v) => s.OptionalWriteExternal = v.GetValue<bool>()),
        ("AppName", (s, v) => s.AppName = v.GetValue<string>()),
        ("AppSKU", (s, v) => s.AppSKU = v.GetValue<string>()),
        ("AppURLScheme", (s, v) => s.AppURLScheme = v.GetValue<string>()),
        ("MuteEventLog", (s, v) => s.MuteEventLog = v.GetValue<bool>()),
        ("appId_amazon", (s, v) => s.appId_amazon = v.GetValue<string>()),
        ("appId_googlemarket", (s, v) => s.appId_googlemarket = v.GetValue<string>()),
        ("appId_appstore", (s, v) => s.appId_appstore = v.GetValue<string>()),
        ("storeId_amazon", (s, v) => s.storeId_amazon = v.GetValue<string>()),
        ("storeId_googlemarket", (s, v) => s.storeId_googlemarket = v.GetValue<string>()),
        ("bundleId_appstore", (s, v) => s.bundleId_appstore = v.GetValue<string>()),
        ("storeId_appstore", (s, v) => s.storeId_appstore = v.GetValue<string>()),
        ("AndroidPlatform", (s, v) => s.AndroidPlatform = Platform(v)),
    ];

    /// <summary>
    /// Reads the asset's JSON; keys left out (or null) keep their defaults, unknown keys are ignored,
    /// and a value of the wrong kind makes the whole asset unreadable (the defaults, and a log line).
    /// Ids left empty are taken from the build settings.
    /// </summary>
    public static VTProjectAppSettings Parse(string? json, BuildSettings build, Action<string>? log = null)
    {
        var settings = new VTProjectAppSettings();
        // A null or blank asset is not an error: the defaults stay, nothing is logged, and the ids
        // are still filled below.
        if (!string.IsNullOrWhiteSpace(json))
        {
            try
            {
                // An array, a bare number or the literal null parses as JSON but is no object;
                // throwing here sends it to the same handler as broken text.
                if (JsonNode.Parse(json, documentOptions: ReadOptions) is not JsonObject root) throw new JsonException("the asset is not a JSON object");
                // Goes by the table, not by the asset, and names must match in letter case. An
                // absent key and a JSON null both read as null and are skipped, so no string
                // property becomes null; a nested object or array is refused.
                foreach (var (key, set) in Keys)
                    if (root[key] is JsonValue value) set(settings, value);
                    else if (root[key] != null) throw new JsonException($"'{key}' is not a value");
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
            {
                log?.Invoke($"[Error] VTSettingAppInfo is not readable ({e.Message}); using the defaults");
                // A fresh object drops what was already copied: with a good AppName and
                // "MuteEventLog": "yes", AppName goes back to empty too, so the result is never
                // half asset, half defaults.
                settings = new VTProjectAppSettings();
            }
        }
        // Runs after a failed read as well. An id from the asset wins over the build's; AppName,
        // AppSKU and AppURLScheme have no such fallback.
        if (settings.appId_amazon.Length == 0) settings.appId_amazon = build.AppIdAmazon;
        if (settings.appId_googlemarket.Length == 0) settings.appId_googlemarket = build.AppIdGoogleMarket;
        if (settings.appId_appstore.Length == 0) settings.appId_appstore = build.AppIdAppStore;
        if (settings.storeId_amazon.Length == 0) settings.storeId_amazon = build.StoreIdAmazon;
        if (settings.storeId_googlemarket.Length == 0) settings.storeId_googlemarket = build.StoreIdGoogleMarket;
        if (settings.storeId_appstore.Length == 0) settings.storeId_appstore = build.StoreIdAppStore;
        if (settings.bundleId_appstore.Length == 0) settings.bundleId_appstore = build.BundleIdAppStore;
        return settings;
    }

    /// <summary>The store platform by name (any letter case) or number.</summary>
    private static AndroidPlatform Platform(JsonValue value)
    {
        // The number 1 gives Amazon. A fraction such as 1.5 is not an int, so it goes on to
        // GetValue<string>, which throws and makes Parse use the defaults.
        if (value.TryGetValue<int>(out var number)) return (AndroidPlatform)number;
        var name = value.GetValue<string>();
        // Enum.TryParse also accepts digits in text, so the int check is needed to refuse a quoted
        // "1"; "amazon" and "AMAZON" both give Amazon.
        return Enum.TryParse<AndroidPlatform>(name, ignoreCase: true, out var platform) && !int.TryParse(name, out _)
            ? platform
            : throw new JsonException($"'{name}' is not a store platform");
    }
}

