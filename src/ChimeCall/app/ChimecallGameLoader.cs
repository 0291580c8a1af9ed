// Fetches the five play apps kept in downloadable bundles and keeps their templates by key as they arrive.
using ChimeCall.Framework.Content;
using Engine;

namespace ChimeCall.App;

public sealed class ChimecallGameLoader : SceneSingleton<ChimecallGameLoader>
{
    public readonly Dictionary<string, Template> addressTemplates = new(StringComparer.Ordinal);
    public readonly string[] gameNames = ["keypad", "talking", "photo", "icecream", "puzzle"];

    public void Setting()
    {
        foreach (var key in gameNames) LoadAssetUseAddressKey(key);
    }

    public void LoadAssetUseAddressKey(string key) =>
        AddressableManager.Instance.SetTask(key, result => OnDownloadEvent(result, key), (_, _) => { }, _ => { });

    /// <summary>Registers the key's template once its download task ends; a failed download still tries the load.</summary>
    public async void OnDownloadEvent(bool result, string key)
    {
        Template? template;
        try
        {
            template = await AddressableManager.Instance.AssetLoad<Template>(key);
        }
        catch (Exception e)
        {
            Log.Error($"[Error] {key} template not loaded: {e.Message}");
            return;
        }
        if (template == null || addressTemplates.ContainsKey(key)) return;
        addressTemplates[key] = template;
        Log.Info($"[Debug] {key}");
    }

    public Template? GetObject(string name) => addressTemplates.GetValueOrDefault(name);
}
