// Real-time waits on a headless app world, for work that other threads do (picture encoding, file writes).
namespace ChimeCall.Tests.Support;

public static class WorldWaits
{
    /// <summary>Runs frames until <paramref name="condition"/> holds, for at most 30 s of real time.</summary>
    public static bool WaitFor(this AppWorld world, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            if (condition()) return true;
            world.Frames(1);
            Thread.Sleep(1);
        }
        return condition();
    }
}
