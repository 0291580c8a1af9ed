// Waiting on the built app over automation: advance it a little at a time until something holds.
using Engine.Tests.Support;

namespace ChimeCall.Tests.Support;

public static class AppProcessWaits
{
    /// <summary>Advances the app 0.2 s at a time until the condition holds (at most <paramref name="realSeconds"/> of real time).</summary>
    public static async Task<bool> Until(this AppProcess app, Func<bool> condition, double realSeconds = 30)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(realSeconds))
        {
            if (condition()) return true;
            app.Send("""{"cmd":"advance","seconds":0.2}""");
            await Task.Delay(20);
        }
        return condition();
    }
}
