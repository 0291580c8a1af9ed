// A play app's template for app tests: read from its staged bundle folder, or downloaded from a content server as the game loader does at launch.
using ChimeCall.App;
using Engine;

namespace ChimeCall.Tests.Support;

public static class PlayApps
{
    /// <summary>The bundle's staged files (build/content/BundleSources/&lt;key&gt;), used as a resource folder when no server is involved.</summary>
    public static string StagedBundle(string key) => Path.Combine(AppWorld.RepositoryRoot(), "build", "content", "BundleSources", key);

    /// <summary>The options that give the app the template: the staged folder as resources, or the server to download it from.</summary>
    public static string[] Options(string key, string? server) => server == null ? ["--resources", StagedBundle(key)] : ["--server", server];

    /// <summary>Registers the template with the game loader: at once from the staged folder, or once its download has arrived (within 30 s of real time).</summary>
    public static void Register(AppWorld world, string key, string? server)
    {
        var loader = ChimecallGameLoader.Instance;
        if (server == null)
        {
            loader.addressTemplates[key] = world.Runtime.Resources.Load<Template>(key)
                ?? throw new InvalidOperationException($"no {key} template in {StagedBundle(key)}");
            return;
        }
        loader.LoadAssetUseAddressKey(key);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (loader.GetObject(key) == null && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            world.Frames();
            Thread.Sleep(2);
        }
        Assert.True(loader.GetObject(key) != null, $"the {key} bundle did not arrive");
    }
}
