// The settings asset shipped with the app: permission rows, URL scheme, event-log switch, store identifiers and platform.
using System.Text.Json;
using System.Text.Json.Serialization;

namespace ChimeCall.Framework.App;

public enum AndroidPlatform { Google = 0, Amazon = 1 }

public enum DeviceType { Phone = 0, Tablet = 1, Unknown = 2 }

public sealed class VTProjectAppSettings
{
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
    public string appId_amazon { get; set; } = "";
    public string appId_googlemarket { get; set; } = "";
    public string appId_appstore { get; set; } = "";
    public string storeId_amazon { get; set; } = "";
    public string storeId_googlemarket { get; set; } = "";
    public string bundleId_appstore { get; set; } = "";
    public string storeId_appstore { get; set; } = "";
    [JsonConverter(typeof(JsonStringEnumConverter<AndroidPlatform>))]
    public AndroidPlatform AndroidPlatform { get; set; } = AndroidPlatform.Google;

    private static readonly JsonSerializerOptions ReadOptions = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
        Converters = { new JsonStringEnumConverter<AndroidPlatform>() },
    };

    /// <summary>Reads the asset's JSON; keys left out keep their defaults. Ids left empty are taken from the build settings.</summary>
    public static VTProjectAppSettings Parse(string? json, BuildSettings build, Action<string>? log = null)
    {
        VTProjectAppSettings settings;
        if (string.IsNullOrWhiteSpace(json)) settings = new VTProjectAppSettings();
        else
        {
            try { settings = JsonSerializer.Deserialize<VTProjectAppSettings>(json, ReadOptions) ?? new VTProjectAppSettings(); }
            catch (JsonException e)
            {
                log?.Invoke($"[Error] VTSettingAppInfo is not readable ({e.Message}); using the defaults");
                settings = new VTProjectAppSettings();
            }
        }
        if (settings.appId_amazon.Length == 0) settings.appId_amazon = build.AppIdAmazon;
        if (settings.appId_googlemarket.Length == 0) settings.appId_googlemarket = build.AppIdGoogleMarket;
        if (settings.appId_appstore.Length == 0) settings.appId_appstore = build.AppIdAppStore;
        if (settings.storeId_amazon.Length == 0) settings.storeId_amazon = build.StoreIdAmazon;
        if (settings.storeId_googlemarket.Length == 0) settings.storeId_googlemarket = build.StoreIdGoogleMarket;
        if (settings.storeId_appstore.Length == 0) settings.storeId_appstore = build.StoreIdAppStore;
        if (settings.bundleId_appstore.Length == 0) settings.bundleId_appstore = build.BundleIdAppStore;
        return settings;
    }
}
