// One bundle download request: asks the bundle package for the key, downloads it with progress, and reports through three callbacks.
using Engine;
using Vantor.Constant;

namespace ChimeCall.Framework.Content;

/// <summary>
/// Carries one key through three package operations in turn: location lookup, size query, download.
/// RequestDownloadBundle clears the end flag and awaits DownloadBundle, which reports progress
/// frame by frame, while CompletedBundleDownload, hooked to the same handle, calls the completion
/// callback and then sets the flag. A missing key or an exception goes to the failure callback.
/// AddressableManager polls IsDownaldEnd to drop ended tasks from its list.
/// </summary>
public sealed class AddressableDownloadTask
{
    /// <summary>The package's handle of the running download.</summary>
    public BundleOperation<bool>? m_asyncDownload;
    /// <summary>True once the size query has answered, whatever the size; the value the completion callback gets.</summary>
    public bool m_isDownload;
    public bool m_isEndDownloadTask;
    public Action<bool> m_downloadCompleteEvent;
    public Action<string, int> m_downloadFailureEvent;
    public Action<float> m_downloadProgressEvent;

    private readonly Runtime runtime;

    public AddressableDownloadTask(Action<bool> downloadEvent, Action<string, int> failureEvent, Action<float> progressEvent)
    {
        m_downloadCompleteEvent = downloadEvent;
        m_downloadFailureEvent = failureEvent;
        m_downloadProgressEvent = progressEvent;
        runtime = Runtime.Current;
    }

    public bool IsDownaldEnd() => m_isEndDownloadTask;

    public async Task RequestDownloadBundle(string key)
    {
        m_isEndDownloadTask = false;
        // An exception from DownloadBundle also faults this task; AddressableManager discards the
        // task, so there only the callbacks carry the result.
        await DownloadBundle(key).OnMainThread(runtime);
    }

    /// <summary>Runs on the main thread; each wait resumes there.</summary>
    public async Task DownloadBundle(string key)
    {
        var package = BundlePackage.Of(runtime);
        try
        {
            var locations = package.LoadResourceLocationsAsync(key);
            var found = await locations;
            // A lookup that succeeds with an empty list counts as a missing key too.
            var exists = locations.Status == BundleOperationStatus.Succeeded && found is { Count: > 0 };
            locations.Release();
            if (!exists)
            {
                runtime.Log.Error($"[Error] bundle '{key}' not available: not in the bundle catalogue");
                m_downloadFailureEvent(ErrorMessage.GAME_DOWNLOAD_ADRESSABLE_NO_KEY, ErrorCode.GAME_DOWNLOAD_ADRESSABLE_NO_KEY);
                return;
            }

            var sizeQuery = package.GetDownloadSizeAsync(key);
            var size = await sizeQuery;
            // A failed query throws to the catch below, so the caller gets code 404, not the 402
            // of a missing key.
            if (sizeQuery.Status != BundleOperationStatus.Succeeded)
                throw sizeQuery.OperationException ?? new InvalidOperationException($"size query of '{key}' failed");
            sizeQuery.Release();
            // A size of 0 does not stop here: the download call still follows, and the completion
            // callback with it.
            CheckDownloadState(size);

            m_asyncDownload = package.DownloadDependenciesAsync(key);
            m_asyncDownload.Completed += CompletedBundleDownload;
            // A download already done at this check reports no progress; otherwise the frame wait
            // comes first, so the last report may follow the end.
            while (m_asyncDownload.IsValid && !m_asyncDownload.IsDone)
            {
                await runtime.MainThread.NextFrame().OnMainThread(runtime);
                m_downloadProgressEvent(m_asyncDownload.PercentComplete);
            }
            m_asyncDownload.Release();
        }
        catch (Exception e)
        {
            // No completion follows, so no load will say it: this is the one line about the key.
            runtime.Log.Error($"[Error] bundle '{key}' not available: {e.Message}");
            // Whatever the try block throws arrives here, an exception from the progress callback
            // included.
            m_downloadFailureEvent(ErrorMessage.GAME_DOWNLOAD_ADRESSABLE_BUNDLE, ErrorCode.GAME_DOWNLOAD_ADRESSABLE_BUNDLE);
            throw new InvalidOperationException($"bundle download of '{key}' failed: {e.Message}", e);
        }
    }

    public void CheckDownloadState(long size)
    {
        if (size != 0) runtime.Log.Info($"[Debug] bundle download size: {size} bytes");
        m_isDownload = true;
    }

    private void CompletedBundleDownload(BundleOperation<bool> handle)
    {
        runtime.Log.Info($"[Debug] bundle download ended: {handle.Status}"
            + (handle.OperationException != null ? " (" + handle.OperationException.Message + ")" : ""));
        try
        {
            m_downloadCompleteEvent(m_isDownload);
        }
        finally
        {
            // Set in the finally, so a callback that throws still leaves the task ready to be
            // swept.
            m_isEndDownloadTask = true;
        }
    }
}
