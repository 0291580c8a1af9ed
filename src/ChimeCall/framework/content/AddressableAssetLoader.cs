// Loads an asset of a bundle key through the bundle package, and hands loaded objects back to it.
using Engine;

namespace ChimeCall.Framework.Content;

public static class AddressableAssetLoader
{
    /// <summary>The asset of type T under the key, or null on any failure (logged). The caller releases it.</summary>
    public static async Task<T?> LoadAsset<T>(string dataKey) where T : Asset
    {
        var runtime = Runtime.Current;
        runtime.Log.Info($"[Debug] asset load: {dataKey}");
        try
        {
            var load = BundlePackage.Of(runtime).LoadAssetAsync<T>(dataKey);
            var asset = await load;
            if (load.Status != BundleOperationStatus.Succeeded)
                throw load.OperationException ?? new InvalidOperationException($"load of '{dataKey}' failed");
            return asset;
        }
        catch (Exception e)
        {
            runtime.Log.Error("[Exception] " + e.Message);
            return null;
        }
    }

    /// <summary>Gives back an asset the package loaded, or destroys an object copied from one.</summary>
    public static void ReleaseLoadedObject(object? data)
    {
        if (data == null) return;
        if (!BundlePackage.Of(Runtime.Current).Release(data))
            Log.Info($"[Debug] release: {data} was not loaded from a bundle");
    }
}
