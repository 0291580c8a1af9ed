// Opens the app's store page for an update: the address pattern of the build settings filled with the store id.
using System.Diagnostics;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public static class VTStorePage
{
    private sealed class Opened { public readonly List<string> addresses = new(); }

    private static readonly RunState<Opened> opened = new(_ => new Opened());

    /// <summary>Every store address opened in this run, in order (what a test or the automation can check).</summary>
    public static IReadOnlyList<string> OpenedAddresses => opened.Current.addresses;

    /// <summary>The store page of this build: the Amazon pattern for Amazon builds, the Google one otherwise.</summary>
    public static string Address()
    {
        var build = BuildSettings.Current;
        var pattern = VTSettingAppInfomation.GetCurrentAndroidPlatform() == AndroidPlatform.Amazon ? build.StorePageAmazon : build.StorePageGoogle;
        return BuildSettings.StorePage(pattern, VTSettingAppInfomation.GetstoreId());
    }

    /// <summary>Opens the address with the system's browser (never in a headless run); only http(s) addresses are handed over.</summary>
    public static void Open(string address)
    {
        var runtime = Runtime.Current;
        opened.Current.addresses.Add(address);
        runtime.Log.Info("[Debug] store page: " + address);
        if (runtime.Options.Headless) return;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Error("[Error] store page not opened: not a web address");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            runtime.Log.Error("[Error] store page not opened: " + e.Message);
        }
    }
}
