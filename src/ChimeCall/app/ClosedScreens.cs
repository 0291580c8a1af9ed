// Home again: what the closed screens left (their sounds and pictures, assets kept for a later load) is given back.
using System.Collections;
using Engine;

namespace ChimeCall.App;

public static class ClosedScreens
{
    /// <summary>
    /// Runs on the depth strip once the slide home has ended: two frames later the closed screens are
    /// destroyed (at the end of the frame they were closed in), and if the child is still at home the
    /// built-in resources and the downloaded bundles let go of what nobody uses, and memory goes back.
    /// </summary>
    public static IEnumerator Release()
    {
        yield return null;
        yield return null;
        if (SwipeTest.curState != 0 || !ChimecallGameLoader.HasInstance) yield break;
        var bundles = ChimecallGameLoader.Instance.addressTemplates.Values.Select(t => t.Source).Distinct();
        var took = UnusedAssets.Unload(Runtime.Current, bundles);
        Log.Info($"[Memory] closed screens given back in {took.TotalMilliseconds:0} ms");
    }
}
