// The desktop build's settings: service addresses, store links and ids, read once per run from settings/build_settings.
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;

namespace ChimeCall.Framework.App;

public sealed class BuildSettings
{
    public const string ResourcePath = "settings/build_settings";
    public const string DefaultBase = "http://127.0.0.1:8765";
    private const string BaseToken = "{base}";

    // Every key of the file with its default; an address default is written against {base}.
    private static readonly (string Key, string Default)[] Defaults =
    [
        ("version_url_test", "{base}/version"),
        ("version_url_production", "{base}/version"),
        ("log_url", "{base}/log/q.php"),
        ("analytics_status_url", "{base}/analytics/status"),
        ("analytics_events_url", "{base}/analytics/events"),
        ("remote_config_url", "{base}/analytics/config"),
        ("bundle_base_url", "{base}/bundles"),
        ("contents_list_url", "{base}/contents/list.json"),
        ("media_base_url", "{base}/media"),
        ("popups_base_url", "{base}/popups"),
        ("moreapps_base_url", "{base}/moreapps"),
        ("privacy_policy_url", "{base}/policy/privacy.html"),
        ("terms_url", "{base}/policy/terms.html"),
        ("app_terms_url", "{base}/policy/app_terms.html"),
        ("moreapps_version_url_google", "{base}/moreapps/version_google.json"),
        ("moreapps_version_url_amazon", "{base}/moreapps/version_amazon.json"),
        ("store_page_google", "{base}/store/google/{0}"),
        ("store_page_amazon", "{base}/store/amazon/{0}"),
        ("store_page_appstore", "{base}/store/appstore/{0}"),
        ("reachability_host", "127.0.0.1"),
        ("app_id_googlemarket", "chimecall"),
        ("app_id_amazon", "chimecall"),
        ("app_id_appstore", "chimecall"),
        ("store_id_googlemarket", "chimecall"),
        ("store_id_amazon", "chimecall"),
        ("store_id_appstore", "chimecall"),
        ("bundle_id_appstore", "chimecall"),
        ("test_mode", "false"),
        ("startup_request_timeout_seconds", "10"),
        ("max_bytes_version_file", "1048576"),
        ("max_bytes_contents_list", "4194304"),
        ("max_bytes_bundle_catalog", "1048576"),
        ("max_bytes_event_list", "1048576"),
        ("max_bytes_promotion_list", "4194304"),
    ];

    // Numbers that a run may set from its command line too ("--startup-request-timeout-seconds 2").
    private static readonly string[] Overridable =
    [
        "startup_request_timeout_seconds", "max_bytes_version_file", "max_bytes_contents_list",
        "max_bytes_bundle_catalog", "max_bytes_event_list", "max_bytes_promotion_list",
    ];

    /// <summary>The keys a command-line option of the same name (dashes for underscores) replaces.</summary>
    public static IReadOnlyList<string> CommandLineKeys => Overridable;

    /// <summary>The value a key has when the settings file does not give one.</summary>
    public static string DefaultOf(string key) => Defaults.First(d => d.Key == key).Default;

    private static readonly RunState<BuildSettings> current = new(Load);
    private readonly Dictionary<string, string> values;

    private BuildSettings(string serverBase, Dictionary<string, string> values)
    {
        ServerBase = serverBase;
        this.values = values;
    }

    /// <summary>The settings of the current run, loaded on first use.</summary>
    public static BuildSettings Current => current.Current;

    /// <summary>The settings of one run, from any thread.</summary>
    public static BuildSettings For(Runtime runtime) => current.For(runtime);

    /// <summary>Replaces the current run's settings (tests, or a host that reads them elsewhere).</summary>
    public static void SetCurrent(Runtime runtime, BuildSettings settings) => current.Set(runtime, settings);

    /// <summary>Keys that were missing or unreadable in the file and took their default.</summary>
    public IReadOnlyList<string> MissingKeys { get; private set; } = [];

    /// <summary>The base every address is built on: --server when given, else the file's "base".</summary>
    public string ServerBase { get; }

    public string VersionUrlTest => values["version_url_test"];
    public string VersionUrlProduction => values["version_url_production"];
    public string LogUrl => values["log_url"];
    public string AnalyticsStatusUrl => values["analytics_status_url"];
    public string AnalyticsEventsUrl => values["analytics_events_url"];
    public string RemoteConfigUrl => values["remote_config_url"];
    public string BundleBaseUrl => values["bundle_base_url"];
    public string ContentsListUrl => values["contents_list_url"];
    public string MediaBaseUrl => values["media_base_url"];
    public string PopupsBaseUrl => values["popups_base_url"];
    public string MoreAppsBaseUrl => values["moreapps_base_url"];
    public string PrivacyPolicyUrl => values["privacy_policy_url"];
    public string TermsUrl => values["terms_url"];
    public string AppTermsUrl => values["app_terms_url"];
    /// <summary>The more-apps version file for Google and other Android builds.</summary>
    public string MoreAppsVersionUrlGoogle => values["moreapps_version_url_google"];
    public string MoreAppsVersionUrlAmazon => values["moreapps_version_url_amazon"];
    /// <summary>Store page patterns; {0} is the store id.</summary>
    public string StorePageGoogle => values["store_page_google"];
    public string StorePageAmazon => values["store_page_amazon"];
    public string StorePageAppStore => values["store_page_appstore"];
    /// <summary>The host name looked up to tell whether the internet is reachable.</summary>
    public string ReachabilityHost => values["reachability_host"];
    public string AppIdGoogleMarket => values["app_id_googlemarket"];
    public string AppIdAmazon => values["app_id_amazon"];
    public string AppIdAppStore => values["app_id_appstore"];
    public string StoreIdGoogleMarket => values["store_id_googlemarket"];
    public string StoreIdAmazon => values["store_id_amazon"];
    public string StoreIdAppStore => values["store_id_appstore"];
    public string BundleIdAppStore => values["bundle_id_appstore"];
    /// <summary>A test build asks the test version service.</summary>
    public bool TestMode => values["test_mode"] == "true";

    /// <summary>How long the start-up waits on the network in all (the version file and the contents list share it), and on the bundle catalogue.</summary>
    public TimeSpan StartupRequestTimeout => TimeSpan.FromSeconds(Positive("startup_request_timeout_seconds"));

    /// <summary>The largest answer accepted for a kind of remote file.</summary>
    public long MaxBytes(RemoteFileKind kind) => (long)Positive(kind switch
    {
        RemoteFileKind.VersionFile => "max_bytes_version_file",
        RemoteFileKind.ContentsList => "max_bytes_contents_list",
        RemoteFileKind.BundleCatalog => "max_bytes_bundle_catalog",
        RemoteFileKind.EventList => "max_bytes_event_list",
        RemoteFileKind.PromotionList => "max_bytes_promotion_list",
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    });

    /// <summary>The key's value as a positive number; a value that is not one was refused at load and holds the default.</summary>
    private double Positive(string key) => double.Parse(values[key], CultureInfo.InvariantCulture);

    /// <summary>The store page for a store id, e.g. StorePage(StorePageGoogle, StoreIdGoogleMarket).</summary>
    public static string StorePage(string pattern, string storeId) => pattern.Replace("{0}", Uri.EscapeDataString(storeId), StringComparison.Ordinal);

    /// <summary>Loads the file from the runtime's resources, with --server from its command line.</summary>
    public static BuildSettings Load(Runtime runtime)
    {
        var asset = runtime.Resources.Load<TextAsset>(ResourcePath);
        if (asset == null) runtime.Log.Error($"[Error] build settings '{ResourcePath}' not found; using the defaults");
        runtime.Options.Settings.TryGetValue("server", out var server);
        var overrides = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var key in Overridable)
            if (runtime.Options.Settings.TryGetValue(key.Replace('_', '-'), out var value)) overrides[key] = value;
        return Parse(asset?.Text, server, runtime.Log.Error, overrides);
    }

    /// <summary>
    /// Reads settings text (null: every default); <paramref name="serverOverride"/> replaces the base in every address,
    /// <paramref name="overrides"/> replace numeric values.
    /// </summary>
    public static BuildSettings Parse(string? json, string? serverOverride, Action<string>? log = null,
        IReadOnlyDictionary<string, string>? overrides = null)
    {
        JsonObject? root = null;
        if (json != null)
        {
            try { root = JsonText.Parse(json) as JsonObject; }
            catch (System.Text.Json.JsonException e) { log?.Invoke($"[Error] build settings are not valid JSON ({e.Message}); using the defaults"); }
            if (root == null && json.Length > 0) log?.Invoke("[Error] build settings are not a JSON object; using the defaults");
        }

        var fileBase = ReadText(root, "base") ?? DefaultBase;
        string serverBase = fileBase;
        var overridden = false;
        if (!string.IsNullOrWhiteSpace(serverOverride))
        {
            if (IsHttpBase(serverOverride)) { serverBase = serverOverride; overridden = true; }
            else log?.Invoke($"[Error] --server '{serverOverride}' is not an http(s) address; using {fileBase}");
        }
        serverBase = serverBase.TrimEnd('/');

        var missing = new List<string>();
        if (root != null && ReadText(root, "base") == null) { missing.Add("base"); log?.Invoke($"[Error] build settings: key 'base' missing; using {DefaultBase}"); }
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, fallback) in Defaults)
        {
            var text = ReadText(root, key);
            if (text == null)
            {
                if (root != null)
                {
                    missing.Add(key);
                    log?.Invoke($"[Error] build settings: key '{key}' missing; using '{fallback}'");
                }
                text = fallback;
            }
            if (overrides != null && overrides.TryGetValue(key, out var given)) text = given;
            if (Overridable.Contains(key) && !IsPositive(text))
            {
                log?.Invoke($"[Error] build settings: '{key}' is '{text}', not a positive number; using {fallback}");
                text = fallback;
            }
            // A file may write a full address on the default server; --server moves it too.
            if (overridden) text = text.Replace(fileBase.TrimEnd('/'), BaseToken, StringComparison.Ordinal);
            values[key] = text.Replace(BaseToken, serverBase, StringComparison.Ordinal);
        }
        if (overridden && Uri.TryCreate(serverBase, UriKind.Absolute, out var uri) && values["reachability_host"] == ReachabilityOf(fileBase))
            values["reachability_host"] = uri.Host;
        return new BuildSettings(serverBase, values) { MissingKeys = missing };
    }

    private static bool IsPositive(string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d > 0;

    private static string ReachabilityOf(string baseUrl) =>
        Uri.TryCreate(baseUrl, UriKind.Absolute, out var u) ? u.Host : "127.0.0.1";

    private static bool IsHttpBase(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && string.IsNullOrEmpty(u.Query);

    private static string? ReadText(JsonObject? root, string key)
    {
        if (root == null || !root.TryGetPropertyValue(key, out var node) || node is not JsonValue v) return null;
        if (v.TryGetValue<string>(out var s)) return s;
        if (v.TryGetValue<bool>(out var b)) return b ? "true" : "false";
        return v.ToJsonString();
    }
}
