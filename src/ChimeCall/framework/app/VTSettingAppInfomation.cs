// Reads the settings asset and answers the build's facts: device class, app and store ids, the version-service address.
using Engine;

namespace ChimeCall.Framework.App;

public static class VTSettingAppInfomation
{
    public const string AssetName = "settings/VTSettingAppInfo";
    /// <summary>A screen whose long side is shorter than this many times its short side is a tablet's.</summary>
    public const double TabletRatioLimit = 1.6161617;

    private sealed class State
    {
        public VTProjectAppSettings? instance;
        public DeviceType deviceType = DeviceType.Unknown;
        public string patcherUrl = "";
    }

    private static readonly RunState<State> state = new(_ => new State());

    /// <summary>The settings asset, loaded on first use and kept for the run.</summary>
    public static VTProjectAppSettings Instance
    {
        get
        {
            var s = state.Current;
            if (s.instance != null) return s.instance;
            var runtime = Runtime.Current;
            var asset = runtime.Resources.Load<TextAsset>(AssetName);
            if (asset == null) runtime.Log.Error($"[Error] settings asset '{AssetName}' not found; using the defaults");
            s.instance = VTProjectAppSettings.Parse(asset?.Text, BuildSettings.Current, runtime.Log.Error);
            return s.instance;
        }
    }

    /// <summary>Sets the run's settings asset (tests and tools).</summary>
    public static void SetInstance(Runtime runtime, VTProjectAppSettings settings)
    {
        var s = state.For(runtime);
        s.instance = settings;
        s.patcherUrl = "";
    }

    /// <summary>Phone or tablet from the screen's shape, decided at the first call and kept for the run.</summary>
    public static DeviceType GetdeviceType
    {
        get
        {
            var s = state.Current;
            if (s.deviceType != DeviceType.Unknown) return s.deviceType;
            var screen = Runtime.Current.Screen;
            s.deviceType = DeviceTypeFor(screen.Width, screen.Height);
            return s.deviceType;
        }
    }

    public static DeviceType DeviceTypeFor(int width, int height)
    {
        if (width <= 1000) return DeviceType.Phone;
        double longSide = Math.Max(width, height), shortSide = Math.Min(width, height);
        if (shortSide <= 0) return DeviceType.Phone;
        return longSide / shortSide < TabletRatioLimit ? DeviceType.Tablet : DeviceType.Phone;
    }

    /// <summary>The app id of this build's store (the desktop build follows the Android stores).</summary>
    public static string GetAppId() =>
        GetCurrentAndroidPlatform() == AndroidPlatform.Amazon ? Instance.appId_amazon : Instance.appId_googlemarket;

    public static string GetstoreId() =>
        GetCurrentAndroidPlatform() == AndroidPlatform.Amazon ? Instance.storeId_amazon : Instance.storeId_googlemarket;

    public static AndroidPlatform GetCurrentAndroidPlatform() => Instance.AndroidPlatform;

    /// <summary>The version-service address "{base}/{appId}_{phone|tablet}", on the test service in test mode.</summary>
    public static string GetPatcherUrl()
    {
        var type = GetdeviceType;
        var build = BuildSettings.Current;
        string baseUrl;
        try
        {
            baseUrl = VTApplication.Instance.application.IsTestMode() ? build.VersionUrlTest : build.VersionUrlProduction;
        }
        catch (Exception e)
        {
            Log.Info("VTApplication exception : " + e.Message);
            baseUrl = build.VersionUrlTest;
        }
        var url = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}/{1}_{2}", baseUrl, GetAppId(), type == DeviceType.Tablet ? "tablet" : "phone");
        state.Current.patcherUrl = url;
        return url;
    }

    /// <summary>The address last built by <see cref="GetPatcherUrl"/>; empty until then.</summary>
    public static string patcherUrl => state.Current.patcherUrl;
}
