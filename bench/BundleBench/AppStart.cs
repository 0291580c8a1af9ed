// One app start as the game loader does it: five download tasks at once, each key's template loaded when its task completes.
using System.Diagnostics;
using ChimeCall.Framework.Content;
using Engine;
using Engine.Hosting;

namespace BundleBench;

public sealed record StartResult(TimeSpan Elapsed, int Registered, int Failures, long ArchiveRequests, int Frames);

public static class AppStart
{
    /// <summary>Runs one start on <paramref name="dataPath"/> until every key is registered or has failed (at most <paramref name="limit"/>).</summary>
    public static StartResult Run(string dataPath, string resources, string serverBase, TimeSpan limit)
    {
        using var host = new HeadlessHost(ChimeCall.ChimeCallCommandLine.Parse(["--headless", "--data", dataPath, "--resources", resources, "--server", serverBase]));
        var registered = new Dictionary<string, Template>();
        var failures = 0;
        var pending = PlayAppBundles.Keys.Length;
        var clock = Stopwatch.StartNew();
        foreach (var key in PlayAppBundles.Keys)
        {
            AddressableManager.Instance.SetTask(key,
                async _ =>
                {
                    var template = await AddressableManager.Instance.AssetLoad<Template>(key);
                    if (template != null) registered[key] = template;
                    else failures++;
                    pending--;
                },
                (_, _) => { failures++; pending--; },
                _ => { });
        }
        var frames = 0;
        while (pending > 0 && clock.Elapsed < limit)
        {
            host.StepFrame();
            frames++;
        }
        var elapsed = clock.Elapsed;
        return new StartResult(elapsed, registered.Count, failures + pending, BundlePackage.Of(host.Runtime).ArchiveRequestCount, frames);
    }
}
