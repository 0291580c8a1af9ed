// The remote base address of the asset bundles: the test storage or the content-delivery network, both build settings.
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public static class AddressableWrapper
{
    private sealed class Mode { public bool isTest; }

    // Per run, so test runtimes on other threads never see each other's choice.
    private static readonly RunState<Mode> mode = new(_ => new Mode());

    /// <summary>Selects the test storage for the bundle addresses built after it is set.</summary>
    public static bool isTest
    {
        get => mode.Current.isTest;
        set => mode.Current.isTest = value;
    }

    /// <summary>The base address the bundle package builds catalogue and archive addresses on; each read is logged.</summary>
    public static string remotePath
    {
        get
        {
            var build = BuildSettings.Current;
            // The desktop build has one bundle address; the test storage and the CDN share it.
            var path = build.BundleBaseUrl;
            Log.Info($"[Debug] bundle remote path ({(isTest ? "test storage" : "CDN")}): {path}");
            return path;
        }
    }
}
