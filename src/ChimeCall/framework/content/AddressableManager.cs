// The app's entry to the asset bundles: one download task per request, asset loads, and the catalogue check at initialisation.
using System.Collections;
using ChimeCall.App;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

public sealed class AddressableManager : SceneSingleton<AddressableManager>
{
    // One task list per run (a run is one runtime), shared by every manager of that run.
    private static readonly RunState<List<AddressableDownloadTask>> tasks = new(_ => new List<AddressableDownloadTask>());

    /// <summary>Every task requested and not yet swept, in request order.</summary>
    public static List<AddressableDownloadTask> m_addressableDownloadTasks => tasks.Current;

    public TimedStep? m_corCheckEndDownloadTask;

    private BundlePackage Package => BundlePackage.Of(Runtime);

    /// <summary>Starts the key's download at once; every result comes through the callbacks.</summary>
    public void SetTask(string bundleKey, Action<bool> downloadEvent, Action<string, int> failureEvent, Action<float> progressEvent)
    {
        var task = new AddressableDownloadTask(downloadEvent, failureEvent, progressEvent);
        _ = task.RequestDownloadBundle(bundleKey);
        m_addressableDownloadTasks.Add(task);
    }

    public Task<T?> AssetLoad<T>(string dataKey) where T : Asset => AddressableAssetLoader.LoadAsset<T>(dataKey);

    public void ReleaseObject(object? obj) => AddressableAssetLoader.ReleaseLoadedObject(obj);

    /// <summary>Initialises the package and checks the catalogue, then starts the sweep of ended tasks.</summary>
    public async Task AddressableInit()
    {
        await Get().OnMainThread(Runtime);
        if (this.IsAlive() && GameObject.ActiveInHierarchy) m_corCheckEndDownloadTask = StartStep(CorCheckEndDownloadTask());
    }

    private async Task Get()
    {
        try
        {
            AddressableWrapper.isTest = VTApplication.Instance.application.IsTestModeNonMessage();
            var init = Package.InitializeAsync();
            await init;
            if (init.Status != BundleOperationStatus.Succeeded)
                throw init.OperationException ?? new InvalidOperationException("bundle package not initialised");
            await CheckCatalog("default").OnMainThread(Runtime);
        }
        catch (Exception e)
        {
            Runtime.Log.Error("[Exception] " + e.Message);
        }
    }

    public async Task CheckCatalog(string key)
    {
        var package = Package;
        try
        {
            var check = package.CheckForCatalogUpdates();
            var ids = await check;
            if (check.Status != BundleOperationStatus.Succeeded)
                throw check.OperationException ?? new InvalidOperationException("catalogue check failed");
            if (ids == null)
            {
                Runtime.Log.Info("[Debug] catalogue check: no list; updating every catalogue");
                var all = package.UpdateCatalogs(null);
                if (all.IsValid)
                {
                    await all;
                    if (all.Status == BundleOperationStatus.Failed) throw all.OperationException!;
                }
                Runtime.Log.Info("[Debug] catalogue update ended");
                return;
            }
            if (ids.Count == 0) return;
            _ = package.ClearDependencyCacheAsync(key);
            var update = package.UpdateCatalogs(ids);
            await update;
            if (update.Status == BundleOperationStatus.Failed) throw update.OperationException!;
            Runtime.Log.Info("[Debug] catalogue update ended");
        }
        catch (Exception e)
        {
            throw new InvalidOperationException("catalogue check failed: " + e.Message, e);
        }
    }

    /// <summary>Each frame, removes ended tasks; walking backwards keeps the indexes not yet visited valid.</summary>
    private IEnumerator CorCheckEndDownloadTask()
    {
        while (true)
        {
            var list = m_addressableDownloadTasks;
            for (var i = list.Count - 1; i >= 0; i--)
                if (list[i].IsDownaldEnd()) list.RemoveAt(i);
            yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (m_corCheckEndDownloadTask != null)
        {
            StopStep(m_corCheckEndDownloadTask);
            m_corCheckEndDownloadTask = null;
        }
        tasks.For(Runtime).Clear();
    }
}
