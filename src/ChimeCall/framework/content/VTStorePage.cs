// Opens the app's store page for an update: the address pattern of the build settings filled with the store id.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public static class VTStorePage
{
    /// <summary>The store page of this build: the Amazon pattern for Amazon builds, the Google one otherwise.</summary>
    public static string Address()
    {
        var build = BuildSettings.Current;
        var pattern = VTSettingAppInfomation.GetCurrentAndroidPlatform() == AndroidPlatform.Amazon ? build.StorePageAmazon : build.StorePageGoogle;
        return BuildSettings.StorePage(pattern, VTSettingAppInfomation.GetstoreId());
    }

    /// <summary>Opens the address in the system's browser through the host; only http(s) addresses are handed over.</summary>
    public static void Open(string address)
    {
        var runtime = Runtime.Current;
        runtime.Log.Info("[Debug] store page: " + address);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Error("[Error] store page not opened: not a web address");
            return;
        }
        if (!runtime.Platform.OpenUrl(address)) runtime.Log.Error("[Error] store page not opened: no browser took it");
    }
}
