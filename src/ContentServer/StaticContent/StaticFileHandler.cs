// Serves the files of the static root over GET and HEAD, with byte ranges and {{BASE_URL}} filled in.
using System.Text;
using Microsoft.Net.Http.Headers;

namespace ContentServer.StaticContent;

public sealed class StaticFileHandler(ContentRoot root, Func<string> baseUrl)
{
    public const string BaseUrlToken = "{{BASE_URL}}";

    private readonly ContentHashes hashes = new();

    public async Task HandleAsync(HttpContext context)
    {
        var request = context.Request;
        var response = context.Response;
        var path = root.Resolve(request.Path.Value);
        if (path == null)
        {
            response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        var info = new FileInfo(path);
        var relative = Path.GetRelativePath(root.RealPath, path).Replace('\\', '/');
        var templated = IsTemplated(relative);
        // Templated files are small JSON documents: fill them in memory; the rest is sent from disk.
        var body = templated ? FillTemplate(await File.ReadAllBytesAsync(path, context.RequestAborted)) : null;
        var length = body?.LongLength ?? info.Length;

        var lastModified = TruncateToSeconds(info.LastWriteTimeUtc);
        // Strong and from the bytes themselves, so that every server process and every cache in front of
        // them agrees; a filled file's tag follows its base address too (a restart on another port changes it).
        var sha256 = body != null ? ContentHashes.Of(body) : await hashes.OfAsync(path, info, context.RequestAborted);
        var etag = new EntityTagHeaderValue($"\"{sha256}\"");
        var headers = response.GetTypedHeaders();
        headers.ETag = etag;
        headers.LastModified = lastModified;
        response.Headers.CacheControl = CachePolicy.For(relative, templated, sha256);
        response.Headers.AcceptRanges = "bytes";
        response.ContentType = ContentTypeOf(relative);

        if (NotModified(request, etag, lastModified))
        {
            response.StatusCode = StatusCodes.Status304NotModified;
            return;
        }

        var range = RangeApplies(request, etag, lastModified)
            ? ByteRange.Parse(request.Headers.Range, length)
            : default;
        long start = 0, count = length;
        switch (range.Kind)
        {
            case RangeKind.Unsatisfiable:
                response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
                response.Headers.ContentRange = $"bytes */{length}";
                response.ContentLength = 0;
                return;
            case RangeKind.Satisfiable:
                response.StatusCode = StatusCodes.Status206PartialContent;
                response.Headers.ContentRange = $"bytes {range.Start}-{range.End}/{length}";
                start = range.Start;
                count = range.Length;
                break;
            default:
                response.StatusCode = StatusCodes.Status200OK;
                break;
        }
        response.ContentLength = count;
        if (HttpMethods.IsHead(request.Method) || count == 0) return;

        if (body != null)
            await response.Body.WriteAsync(body.AsMemory((int)start, (int)count), context.RequestAborted);
        else
            await response.SendFileAsync(path, start, count, context.RequestAborted);
    }

    /// <summary>JSON files and the extension-less version files carry the base-address token.</summary>
    internal static bool IsTemplated(string relativePath) =>
        relativePath.EndsWith(".json", StringComparison.OrdinalIgnoreCase) ||
        relativePath.StartsWith("version/", StringComparison.Ordinal);

    internal static string ContentTypeOf(string relativePath)
    {
        if (relativePath.StartsWith("version/", StringComparison.Ordinal) && Path.GetExtension(relativePath).Length == 0)
            return "application/json; charset=utf-8";
        return Path.GetExtension(relativePath).ToLowerInvariant() switch
        {
            ".json" => "application/json; charset=utf-8",
            ".mp4" => "video/mp4",
            ".png" => "image/png",
            ".jpg" or ".jpeg" => "image/jpeg",
            ".bundle" or ".zip" => "application/zip",
            ".wav" => "audio/wav",
            ".ogg" => "audio/ogg",
            ".html" => "text/html; charset=utf-8",
            _ => "application/octet-stream",
        };
    }

    private byte[] FillTemplate(byte[] raw)
    {
        var text = Encoding.UTF8.GetString(raw);
        if (!text.Contains(BaseUrlToken, StringComparison.Ordinal)) return raw;
        return Encoding.UTF8.GetBytes(text.Replace(BaseUrlToken, baseUrl().TrimEnd('/'), StringComparison.Ordinal));
    }

    // If-None-Match decides when present (weak comparison, as for every If-None-Match); a date is asked about only without it.
    private static bool NotModified(HttpRequest request, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        var conditions = request.GetTypedHeaders();
        if (request.Headers.ContainsKey(HeaderNames.IfNoneMatch))
        {
            var ifNoneMatch = conditions.IfNoneMatch;
            return ifNoneMatch != null &&
                   ifNoneMatch.Any(candidate => candidate.Equals(EntityTagHeaderValue.Any) || candidate.Compare(etag, useStrongComparison: false));
        }
        return conditions.IfModifiedSince is { } since && lastModified <= since;
    }

    // A range is honoured only while the client's copy (named by If-Range) is still the current one.
    private static bool RangeApplies(HttpRequest request, EntityTagHeaderValue etag, DateTimeOffset lastModified)
    {
        if (!request.Headers.ContainsKey(HeaderNames.IfRange)) return true;
        var ifRange = request.GetTypedHeaders().IfRange;
        if (ifRange == null) return false;
        if (ifRange.EntityTag != null) return ifRange.EntityTag.Compare(etag, useStrongComparison: true);
        return ifRange.LastModified is { } date && date == lastModified;
    }

    private static DateTimeOffset TruncateToSeconds(DateTime utc) =>
        new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
}
