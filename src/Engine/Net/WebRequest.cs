// HTTP requests whose completion is delivered on the engine thread; a timed step can wait on one.
using System.Net.Http.Headers;

namespace Engine;

/// <summary>
/// GET into memory or into a file, POST of bytes with a content type. The request runs on the
/// thread pool; <see cref="IsDone"/>, the result fields and <see cref="Completed"/> change only on the
/// main thread, in the frame after the answer arrived. A status outside 200–299 is an HTTP error;
/// no answer at all is a connection error (<see cref="ResponseCode"/> 0).
/// </summary>
public sealed class WebRequest : IWaitCondition, IDisposable
{
    private static readonly HttpClient Shared = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5) })
    {
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    private readonly CancellationTokenSource cancel = new();
    private readonly HttpMethod method;
    private readonly byte[]? body;
    private readonly string? contentType;
    private readonly string? downloadPath;
    private readonly Dictionary<string, string> headers = new(StringComparer.OrdinalIgnoreCase);
    private long received;
    private long expected = -1;

    private WebRequest(string url, HttpMethod method, byte[]? body, string? contentType, string? downloadPath)
    {
        Url = url;
        this.method = method;
        this.body = body;
        this.contentType = contentType;
        this.downloadPath = downloadPath;
    }

    public static WebRequest Get(string url) => new(url, HttpMethod.Get, null, null, null);
    /// <summary>Streams the body to <paramref name="path"/>; a failed download leaves no file there.</summary>
    public static WebRequest GetFile(string url, string path) => new(url, HttpMethod.Get, null, null, path);
    public static WebRequest Post(string url, byte[] body, string contentType) => new(url, HttpMethod.Post, body, contentType, null);
    public static WebRequest PostForm(string url, string formBody) =>
        Post(url, System.Text.Encoding.UTF8.GetBytes(formBody), "application/x-www-form-urlencoded");

    public string Url { get; }
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>The largest body accepted; a longer answer ends as an error and nothing of it is kept. Null: no limit.</summary>
    public long? MaxBytes { get; set; }
    public bool IsDone { get; private set; }
    public long ResponseCode { get; private set; }
    /// <summary>Empty on success; otherwise what went wrong.</summary>
    public string Error { get; private set; } = "";
    public bool IsConnectionError { get; private set; }
    public bool IsHttpError => !IsConnectionError && Error.Length > 0;
    public byte[] Bytes { get; private set; } = Array.Empty<byte>();
    public string Text => System.Text.Encoding.UTF8.GetString(Bytes);
    public Dictionary<string, string> ResponseHeaders { get; } = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>0..1 while downloading (when the size is known).</summary>
    public float DownloadProgress => IsDone ? 1f : expected > 0 ? (float)Math.Min(1.0, Interlocked.Read(ref received) / (double)expected) : 0f;
    public long DownloadedBytes => Interlocked.Read(ref received);
    public event Action<WebRequest>? Completed;

    bool IWaitCondition.KeepWaiting => !IsDone;

    public WebRequest SetHeader(string name, string value)
    {
        headers[name] = value;
        return this;
    }

    /// <summary>Starts the request; completion is posted to <paramref name="runtime"/>'s main thread.</summary>
    public WebRequest Send(Runtime? runtime = null)
    {
        var rt = runtime ?? Runtime.Current;
        _ = Task.Run(async () =>
        {
            var result = await RunAsync().ConfigureAwait(false);
            rt.MainThread.Post(() => Finish(result));
        });
        return this;
    }

    public void Abort() => cancel.Cancel();

    private async Task<Outcome> RunAsync()
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel.Token);
        timeout.CancelAfter(Timeout);
        string? temp = null;
        try
        {
            using var request = new HttpRequestMessage(method, Url);
            foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
            if (body != null)
            {
                request.Content = new ByteArrayContent(body);
                request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType ?? "application/octet-stream");
            }
            using var response = await Shared.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (long)response.StatusCode;
            var responseHeaders = response.Headers.Concat(response.Content.Headers).ToDictionary(h => h.Key, h => string.Join(",", h.Value));
            expected = response.Content.Headers.ContentLength ?? -1;
            if (MaxBytes is { } max && expected > max) throw new TooLargeException(max);
            await using var stream = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            byte[] bytes = Array.Empty<byte>();
            if (downloadPath != null && response.IsSuccessStatusCode)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(downloadPath))!);
                temp = downloadPath + ".part";
                await using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
                    await CopyCounting(stream, file, timeout.Token).ConfigureAwait(false);
                if (expected >= 0 && received != expected) throw new IOException($"body cut short: {received} of {expected} bytes");
                File.Move(temp, downloadPath, overwrite: true);
                temp = null;
            }
            else
            {
                using var ms = new MemoryStream();
                await CopyCounting(stream, ms, timeout.Token).ConfigureAwait(false);
                if (expected >= 0 && received != expected) throw new IOException($"body cut short: {received} of {expected} bytes");
                bytes = ms.ToArray();
            }
            var error = response.IsSuccessStatusCode ? "" : $"HTTP/1.1 {code} {response.ReasonPhrase}";
            return new Outcome(code, error, false, bytes, responseHeaders);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever went wrong (no answer, a malformed or unsupported address, a bad header), the request
            // ends as a connection error: a caller waiting on it must never wait for ever.
            var message = e is OperationCanceledException
                ? (cancel.IsCancellationRequested ? "Request aborted" : $"Request timeout after {Timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s")
                : e.Message;
            return new Outcome(0, message.Length == 0 ? "Cannot connect to destination host" : message, true, Array.Empty<byte>(), new());
        }
        finally
        {
            if (temp != null) try { File.Delete(temp); } catch (IOException) { }
        }
    }

    private async Task CopyCounting(Stream from, Stream to, CancellationToken token)
    {
        var buffer = new byte[81920];
        int n;
        while ((n = await from.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (MaxBytes is { } max && Interlocked.Read(ref received) + n > max) throw new TooLargeException(max);
            await to.WriteAsync(buffer.AsMemory(0, n), token).ConfigureAwait(false);
            Interlocked.Add(ref received, n);
        }
    }

    private void Finish(Outcome o)
    {
        ResponseCode = o.Code;
        Error = o.Error;
        IsConnectionError = o.ConnectionError;
        Bytes = o.Bytes;
        foreach (var (k, v) in o.Headers) ResponseHeaders[k] = v;
        IsDone = true;
        Completed?.Invoke(this);
    }

    public void Dispose() => cancel.Dispose();

    private sealed class TooLargeException(long max) : IOException($"answer larger than the limit of {max} bytes");

    private sealed record Outcome(long Code, string Error, bool ConnectionError, byte[] Bytes, Dictionary<string, string> Headers);
}
