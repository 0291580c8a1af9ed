// The asset-bundle package: catalogue, verified downloads into the on-disk cache, and loading assets out of cached archives.
using System.Collections.Concurrent;
using System.Security.Cryptography;
using ChimeCall.Framework.App;
using Engine;

namespace ChimeCall.Framework.Content;

/// <summary>Where a key's archive comes from and what it must be.</summary>
public sealed record BundleLocation(string Key, string Address, long Size, string Sha256);

/// <summary>
/// One per runtime (<see cref="Of"/>). Every operation returns a <see cref="BundleOperation{T}"/>
/// whose state changes on the main thread; network, hashing and file work run on the thread pool.
/// The catalogue is fetched from "catalog.json" under the remote base address on first use and
/// stored in the cache, so a run without network still finds the archives it cached before.
/// An archive is downloaded to a temporary file, checked against the catalogue's size and SHA-256
/// and only then moved into the cache; a mismatch fails the download and leaves the cache as it was.
/// </summary>
public sealed class BundlePackage : EngineSystem
{
    public const string CacheFolderName = "bundles";
    public const string CatalogFileName = "catalog.json";

    private static readonly HttpClient Http = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly object gate = new();
    private readonly CancellationTokenSource shutdown = new();
    private readonly ConcurrentDictionary<(string Key, string Sha), Lazy<ArchiveDownload>> inFlight = new();
    private readonly Dictionary<string, LoadedArchive> openArchives = new(StringComparer.Ordinal);
    private readonly Dictionary<Asset, (LoadedArchive Archive, int Count)> loadedAssets = new(ReferenceEqualityComparer.Instance);
    // Why the last download of a key's archive failed, for the line that says the bundle cannot be had.
    private readonly ConcurrentDictionary<string, string> downloadErrors = new(StringComparer.Ordinal);
    private BundleCatalog? catalog;
    private BundleCatalog? fetchedCatalog;
    private Task<BundleCatalog?>? loadingCatalog;
    private long archiveRequests;

    public BundleCache Cache { get; private set; } = null!;

    /// <summary>The base address of catalogue and archives; read each time an address is built.</summary>
    public Func<string> RemoteBase { get; set; } = () => AddressableWrapper.remotePath;

    /// <summary>Longest time one archive download may take.</summary>
    public TimeSpan RequestTimeout { get; set; } = TimeSpan.FromSeconds(100);

    /// <summary>Longest time the catalogue request may take: the start-up's limit (icons of cached bundles wait on it).</summary>
    public TimeSpan CatalogTimeout { get; set; }

    /// <summary>The largest catalogue accepted.</summary>
    public long CatalogMaxBytes { get; set; }

    /// <summary>How many archive downloads this package has started (cached starts make none).</summary>
    public long ArchiveRequestCount => Interlocked.Read(ref archiveRequests);

    public BundleCatalog? Catalog { get { lock (gate) return catalog; } }

    public static BundlePackage Of(Runtime runtime) => runtime.GetOrAddSystem<BundlePackage>();

    protected override void OnAttached()
    {
        Cache = new BundleCache(Path.Combine(Runtime.DataPath, CacheFolderName));
        Cache.RemoveUnfinishedDownloads();
        var settings = BuildSettings.For(Runtime);
        CatalogTimeout = settings.StartupRequestTimeout;
        CatalogMaxBytes = settings.MaxBytes(RemoteFileKind.BundleCatalog);
    }

    private static string CatalogAddressOf(string remote) => remote.TrimEnd('/') + "/" + CatalogFileName;

    // ---- operations ----

    /// <summary>Loads the catalogue (remote, else the stored copy); fails when neither is available.</summary>
    public BundleOperation<bool> InitializeAsync()
    {
        var remote = RemoteBase();
        return Run("initialise", async ct => await EnsureCatalogAsync(remote, ct).ConfigureAwait(false) != null
            ? true
            : throw new InvalidOperationException("no bundle catalogue: the server did not answer and none is stored"));
    }

    /// <summary>The locations of a key: its archive and those it depends on; an empty list for an unknown key.</summary>
    public BundleOperation<IReadOnlyList<BundleLocation>> LoadResourceLocationsAsync(string key)
    {
        var remote = RemoteBase();
        return Run<IReadOnlyList<BundleLocation>>($"locations of '{key}'", async ct =>
        {
            var cat = await EnsureCatalogAsync(remote, ct).ConfigureAwait(false)
                ?? throw new InvalidOperationException("no bundle catalogue");
            if (!cat.Contains(key)) return Array.Empty<BundleLocation>();
            return cat.WithDependencies(key)
                .Select(e => new BundleLocation(e.Key, BundleCatalog.AddressOf(remote, e), e.Size, e.Sha256)).ToList();
        });
    }

    /// <summary>Bytes still to download for a key and its dependencies: 0 when every archive is cached and valid.</summary>
    public BundleOperation<long> GetDownloadSizeAsync(string key)
    {
        var remote = RemoteBase();
        return Run($"download size of '{key}'", async ct =>
        {
            var cat = await EnsureCatalogAsync(remote, ct).ConfigureAwait(false) ?? throw new InvalidOperationException("no bundle catalogue");
            return cat.WithDependencies(key).Where(e => !Cache.IsValid(e)).Sum(e => e.Size);
        });
    }

    /// <summary>Downloads every archive of the key and its dependencies that is not cached; all at once.</summary>
    public BundleOperation<bool> DownloadDependenciesAsync(string key)
    {
        var downloads = new List<ArchiveDownload>();
        var remote = RemoteBase();
        var op = Run($"download of '{key}'", async ct =>
        {
            var cat = await EnsureCatalogAsync(remote, ct).ConfigureAwait(false) ?? throw new InvalidOperationException("no bundle catalogue");
            var needed = cat.WithDependencies(key).Where(e => !Cache.IsValid(e)).ToList();
            lock (downloads) downloads.AddRange(needed.Select(e => Join(e, remote)));
            await Task.WhenAll(downloads.Select(d => d.Task)).ConfigureAwait(false);
            return true;
        });
        op.SetProgressSource(() =>
        {
            lock (downloads)
            {
                long total = downloads.Sum(d => d.Entry.Size), got = downloads.Sum(d => Interlocked.Read(ref d.Received));
                return total > 0 ? (float)(got / (double)total) : 0f;
            }
        });
        return op;
    }

    /// <summary>
    /// Loads an asset from the cache. An address that is a catalogue key yields that bundle's main
    /// asset of the type (<see cref="BundleArchive.LoadMain"/>); any other address is a resource path
    /// looked up in every cached bundle. Fails when the archive is not cached or holds no such asset.
    /// </summary>
    public BundleOperation<T> LoadAssetAsync<T>(string address) where T : Asset
    {
        var op = new BundleOperation<T>(Runtime.MainThread, $"load of '{address}'");
        var remote = RemoteBase();
        _ = Task.Run(async () =>
        {
            // Off the main thread: which archives are cached and valid (the first check in a run hashes them).
            var cat = await EnsureCatalogAsync(remote, shutdown.Token).ConfigureAwait(false);
            List<(BundleCatalogEntry Entry, string Path)> chain;
            if (cat == null) chain = new();
            else if (cat.Contains(address)) chain = cat.WithDependencies(address).Select(e => (e, CachedPathOf(e))).ToList();
            else chain = cat.Entries.Where(Cache.IsValid).Select(e => (e, Cache.PathFor(e)!)).ToList();
            return (cat, chain);
        }).ContinueWith(t => Runtime.MainThread.Post(() =>
        {
            try
            {
                if (!t.IsCompletedSuccessfully) throw Unwrap(t.Exception);
                var (cat, chain) = t.Result;
                if (cat == null) throw new InvalidOperationException("no bundle catalogue");
                op.Succeed(cat.Contains(address) ? LoadMain<T>(address, chain) : LoadByPath<T>(address, chain));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                op.Fail(e);
            }
        }), TaskScheduler.Default);
        return op;
    }

    /// <summary>
    /// The cached archive for a catalogue entry: the entry's own, else a whole older archive of the key
    /// (kept when the entry's archive could not be had, so the play app still opens); "" when neither is cached.
    /// </summary>
    private string CachedPathOf(BundleCatalogEntry entry)
    {
        if (Cache.IsValid(entry)) return Cache.PathFor(entry)!;
        if (Cache.VerifiedFallback(entry.Key) is not { } older) return "";
        var why = downloadErrors.GetValueOrDefault(entry.Key) ?? "the catalogue's archive is not cached";
        LogLater($"[Error] bundle '{entry.Key}' not updated ({why}); using the cached archive {Path.GetFileName(older)}");
        return older;
    }

    /// <summary>Hands back an asset this package loaded (its archive closes with the last one) or an object made from one (destroyed).</summary>
    public bool Release(object? obj)
    {
        switch (obj)
        {
            case GameObject go:
                Objects.Destroy(go);
                return true;
            case Asset asset when loadedAssets.TryGetValue(asset, out var held):
                if (held.Count > 1) loadedAssets[asset] = (held.Archive, held.Count - 1);
                else loadedAssets.Remove(asset);
                if (--held.Archive.References == 0) Close(held.Archive);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Compares the remote catalogue with the one in use: an empty list when they are the same, the
    /// catalogue's id when it changed, nothing (null) when no catalogue was loaded yet to compare with.
    /// </summary>
    public BundleOperation<List<string>?> CheckForCatalogUpdates()
    {
        var remote = RemoteBase();
        return Run<List<string>?>("catalogue update check", async ct =>
        {
            var latest = BundleCatalog.Parse((await FetchCatalogAsync(remote, null, ct).ConfigureAwait(false)).Text, LogLater);
            BundleCatalog? current;
            lock (gate) { current = catalog; fetchedCatalog = latest; }
            if (current == null) return null;
            return latest.Version == current.Version ? new List<string>() : new List<string> { CatalogAddressOf(remote) };
        });
    }

    /// <summary>Puts the latest remote catalogue in use and stores it; <paramref name="catalogIds"/> null means all.</summary>
    public BundleOperation<bool> UpdateCatalogs(IEnumerable<string>? catalogIds = null)
    {
        var remote = RemoteBase();
        return Run("catalogue update", async ct =>
        {
            BundleCatalog? latest;
            lock (gate) { latest = fetchedCatalog; fetchedCatalog = null; }
            latest ??= BundleCatalog.Parse((await FetchCatalogAsync(remote, null, ct).ConfigureAwait(false)).Text, LogLater);
            Cache.WriteCatalog(latest.Text);
            lock (gate) catalog = latest;
            LogLater($"[Debug] bundle catalogue {latest.Version} in use");
            return true;
        });
    }

    /// <summary>Removes the cached archives of a key and of those it depends on; false when the key is unknown.</summary>
    public BundleOperation<bool> ClearDependencyCacheAsync(string key) =>
        Run($"cache clear of '{key}'", ct =>
        {
            BundleCatalog? cat;
            lock (gate) cat = catalog;
            List<string> keys;
            if (cat != null && cat.Contains(key)) keys = cat.WithDependencies(key).Select(e => e.Key).ToList();
            else if (Cache.KeyFolder(key) is { } folder && Directory.Exists(folder)) keys = [key];
            else
            {
                if (!BundleCatalog.IsSafeKey(key)) LogLater($"[Error] bundle cache: key '{key}' is not a plain name; nothing cleared");
                return Task.FromResult(false);
            }
            foreach (var k in keys) Cache.Clear(k);
            return Task.FromResult(true);
        });

    // ---- catalogue ----

    private async Task<BundleCatalog?> EnsureCatalogAsync(string remote, CancellationToken ct)
    {
        Task<BundleCatalog?> loading;
        lock (gate)
        {
            if (catalog != null) return catalog;
            // A failed load is tried again by the next operation.
            if (loadingCatalog == null || (loadingCatalog.IsCompleted && (!loadingCatalog.IsCompletedSuccessfully || loadingCatalog.Result == null)))
                loadingCatalog = Task.Run(() => LoadCatalogAsync(remote, shutdown.Token), CancellationToken.None);
            loading = loadingCatalog;
        }
        return await loading.WaitAsync(ct).ConfigureAwait(false);
    }

    /// <summary>
    /// The remote catalogue when it arrives whole, within the time and size limits, and parses; else the
    /// stored copy (the last good one), which a bad answer never replaces.
    /// </summary>
    private async Task<BundleCatalog?> LoadCatalogAsync(string remote, CancellationToken ct)
    {
        var stored = ReadStoredCatalog();
        BundleCatalog? loaded;
        try
        {
            var answer = await FetchCatalogAsync(remote, stored != null ? Cache.ReadCatalogTag() : null, ct).ConfigureAwait(false);
            if (answer.NotModified)
            {
                LogLater("[Debug] bundle catalogue unchanged on the server; using the stored copy");
                loaded = stored;
            }
            else
            {
                loaded = BundleCatalog.Parse(answer.Text, LogLater);
                StoreCatalog(loaded.Text, answer.ETag);
            }
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or FormatException or OperationCanceledException or UnauthorizedAccessException)
        {
            var reason = e is OperationCanceledException && !ct.IsCancellationRequested
                ? $"no answer within {CatalogTimeout.TotalSeconds:0.###} s from {CatalogAddressOf(remote)}"
                : e.Message;
            LogLater(stored != null
                ? $"[Error] bundle catalogue not received ({reason}); using the stored copy"
                : $"[Error] bundle catalogue not received ({reason}); no stored copy exists");
            loaded = stored;
        }
        lock (gate) catalog ??= loaded;
        lock (gate) return catalog;
    }

    private BundleCatalog? ReadStoredCatalog()
    {
        var text = Cache.ReadCatalog();
        if (text == null) return null;
        try { return BundleCatalog.Parse(text, LogLater); }
        catch (FormatException e)
        {
            LogLater($"[Error] stored bundle catalogue unreadable: {e.Message}");
            return null;
        }
    }

    // A catalogue that cannot be stored (a full disk) still serves this run.
    private void StoreCatalog(string text, string? etag)
    {
        try { Cache.WriteCatalog(text, etag); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogLater($"[Error] bundle catalogue not stored: {e.Message}");
        }
    }

    private sealed record CatalogAnswer(string Text, string? ETag, bool NotModified);

    /// <summary>
    /// GETs the catalogue within <see cref="CatalogTimeout"/> and <see cref="CatalogMaxBytes"/>; with a
    /// stored tag, a 304 answer means the stored copy is current. Any other failure raises.
    /// </summary>
    private async Task<CatalogAnswer> FetchCatalogAsync(string remote, string? storedTag, CancellationToken ct)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(CatalogTimeout);
        using var request = new HttpRequestMessage(HttpMethod.Get, CatalogAddressOf(remote));
        if (storedTag != null) request.Headers.TryAddWithoutValidation("If-None-Match", storedTag);
        using var response = await Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
        if (response.StatusCode == System.Net.HttpStatusCode.NotModified && storedTag != null) return new CatalogAnswer("", null, true);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"bundle catalogue: HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        if (response.Content.Headers.ContentLength > CatalogMaxBytes)
            throw new InvalidDataException($"bundle catalogue of {response.Content.Headers.ContentLength} bytes is over the limit of {CatalogMaxBytes}");
        using var body = new MemoryStream();
        await using (var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false))
        {
            var buffer = new byte[81920];
            int n;
            while ((n = await stream.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (body.Length + n > CatalogMaxBytes) throw new InvalidDataException($"bundle catalogue is over the limit of {CatalogMaxBytes} bytes");
                body.Write(buffer, 0, n);
            }
        }
        if (response.Content.Headers.ContentLength is { } expected && body.Length != expected)
            throw new IOException($"bundle catalogue cut short: {body.Length} of {expected} bytes");
        return new CatalogAnswer(System.Text.Encoding.UTF8.GetString(body.GetBuffer(), 0, (int)body.Length), response.Headers.ETag?.ToString(), false);
    }

    // ---- downloads ----

    /// <summary>Joins the running download of the same archive, or starts one.</summary>
    private ArchiveDownload Join(BundleCatalogEntry entry, string baseAddress)
    {
        var lazy = inFlight.GetOrAdd((entry.Key, entry.Sha256), _ => new Lazy<ArchiveDownload>(() =>
        {
            var d = new ArchiveDownload(entry);
            d.Task = DownloadArchiveAsync(d, BundleCatalog.AddressOf(baseAddress, entry), shutdown.Token);
            return d;
        }));
        var download = lazy.Value;
        download.Task.ContinueWith(_ => inFlight.TryRemove(new KeyValuePair<(string, string), Lazy<ArchiveDownload>>((entry.Key, entry.Sha256), lazy)),
            TaskScheduler.Default);
        return download;
    }

    private async Task DownloadArchiveAsync(ArchiveDownload download, string address, CancellationToken ct)
    {
        await Task.Yield();
        var entry = download.Entry;
        if (Cache.PathFor(entry) == null) throw new InvalidDataException($"bundle key '{entry.Key}' is not a plain name");
        var temp = Cache.NewDownloadPath(entry);
        try
        {
            Interlocked.Increment(ref archiveRequests);
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
            timeout.CancelAfter(RequestTimeout);
            using var response = await Http.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"bundle '{entry.Key}': HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
            long length = 0;
            using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
            await using (var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false))
            await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                var buffer = new byte[81920];
                int n;
                while ((n = await body.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
                {
                    length += n;
                    if (length > entry.Size)
                        throw new InvalidDataException($"bundle '{entry.Key}' is larger than the catalogue's {entry.Size} bytes");
                    hash.AppendData(buffer, 0, n);
                    await file.WriteAsync(buffer.AsMemory(0, n), timeout.Token).ConfigureAwait(false);
                    Interlocked.Add(ref download.Received, n);
                }
            }
            Cache.Commit(entry, temp, length, Convert.ToHexStringLower(hash.GetHashAndReset()));
            downloadErrors.TryRemove(entry.Key, out _);
            LogLater($"[Debug] bundle '{entry.Key}' cached ({length} bytes)");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidDataException or OperationCanceledException or UnauthorizedAccessException)
        {
            // Said once, by whoever finds the bundle missing when it loads it.
            downloadErrors[entry.Key] = e is OperationCanceledException && !ct.IsCancellationRequested
                ? $"no answer within {RequestTimeout.TotalSeconds:0.###} s"
                : e.Message;
            throw;
        }
        finally
        {
            BundleCache.TryDelete(temp);
        }
    }

    // ---- loading ----

    private T LoadMain<T>(string key, List<(BundleCatalogEntry Entry, string Path)> chain) where T : Asset
    {
        if (chain.Any(c => c.Path.Length == 0))
            throw new InvalidOperationException($"bundle '{key}' not available: " + string.Join("; ", chain.Where(c => c.Path.Length == 0)
                .Select(c => $"'{c.Entry.Key}' not cached" + (downloadErrors.TryGetValue(c.Entry.Key, out var why) ? $" ({why})" : ""))));
        var archive = Open(chain[0].Entry, chain[0].Path, chain.Skip(1).ToList());
        var asset = archive.Archive.LoadMain(typeof(T)) as T;
        return Hold(archive, asset) ?? throw new InvalidOperationException($"bundle '{key}' holds no main {typeof(T).Name}");
    }

    private T LoadByPath<T>(string path, List<(BundleCatalogEntry Entry, string Path)> cached) where T : Asset
    {
        foreach (var (entry, file) in cached)
        {
            var archive = Open(entry, file, []);
            if (archive.Archive.Exists(path) && archive.Archive.Load(path, typeof(T)) is T asset) return Hold(archive, asset)!;
            if (archive.References == 0) Close(archive);
        }
        throw new KeyNotFoundException($"no cached bundle holds '{path}' as {typeof(T).Name}");
    }

    private LoadedArchive Open(BundleCatalogEntry entry, string file, List<(BundleCatalogEntry Entry, string Path)> dependencies)
    {
        if (openArchives.TryGetValue(entry.Key, out var open) && open.Archive.FilePath == file) return open;
        var archive = new BundleArchive(entry.Key, file, Runtime.Log.Error);
        foreach (var (_, path) in dependencies) archive.Dependencies.Add(new BundleArchive(Path.GetFileName(Path.GetDirectoryName(path))!, path, Runtime.Log.Error));
        var loaded = new LoadedArchive(archive);
        openArchives[entry.Key] = loaded;
        return loaded;
    }

    private void Close(LoadedArchive archive)
    {
        archive.Archive.Dispose();
        foreach (var d in archive.Archive.Dependencies) d.Dispose();
        if (openArchives.TryGetValue(archive.Archive.Key, out var current) && current == archive) openArchives.Remove(archive.Archive.Key);
    }

    private T? Hold<T>(LoadedArchive archive, T? asset) where T : Asset
    {
        if (asset == null)
        {
            if (archive.References == 0) Close(archive);
            return null;
        }
        archive.References++;
        loadedAssets[asset] = loadedAssets.TryGetValue(asset, out var held) ? (archive, held.Count + 1) : (archive, 1);
        return asset;
    }

    // ---- plumbing ----

    /// <summary>Writes a log line from any thread; it is written on the main thread, before the answer of the operation that made it.</summary>
    private void LogLater(string text) => Runtime.MainThread.Post(() => Runtime.Log.Write(text));

    /// <summary>Runs <paramref name="work"/> on the thread pool and ends the handle on the main thread.</summary>
    private BundleOperation<T> Run<T>(string description, Func<CancellationToken, Task<T>> work)
    {
        var op = new BundleOperation<T>(Runtime.MainThread, description);
        var token = shutdown.Token;
        Task.Run(() => work(token), CancellationToken.None).ContinueWith(t => Runtime.MainThread.Post(() =>
        {
            if (t.IsCompletedSuccessfully) op.Succeed(t.Result);
            else op.Fail(Unwrap(t.Exception));
        }), TaskScheduler.Default);
        return op;
    }

    private static Exception Unwrap(AggregateException? e) =>
        e == null ? new OperationCanceledException() : e.InnerExceptions.Count == 1 ? e.InnerExceptions[0] : e;

    public override void Shutdown()
    {
        shutdown.Cancel();
        foreach (var a in openArchives.Values.ToList()) Close(a);
        loadedAssets.Clear();
    }

    private sealed class ArchiveDownload(BundleCatalogEntry entry)
    {
        public BundleCatalogEntry Entry { get; } = entry;
        public long Received;
        public Task Task = Task.CompletedTask;
    }

    private sealed class LoadedArchive(BundleArchive archive)
    {
        public BundleArchive Archive { get; } = archive;
        public int References { get; set; }
    }
}
