// A response body that lets a fixed number of bytes through and silently drops the rest.
namespace ContentServer.Faults;

/// <remarks>
/// The headers (with the full Content-Length) and the allowed prefix are flushed when the cut
/// happens; the response is marked "Connection: close" by the caller, so the server then closes
/// the connection after those bytes instead of aborting it (an abort could discard them).
/// </remarks>
public sealed class TruncatingStream(Stream inner, long limit) : Stream
{
    private long written;
    private bool cut;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (cut) return;
        var allowed = (int)Math.Min(buffer.Length, limit - written);
        if (allowed > 0)
        {
            await inner.WriteAsync(buffer[..allowed], cancellationToken);
            written += allowed;
        }
        if (allowed < buffer.Length)
        {
            cut = true;
            await inner.FlushAsync(cancellationToken);
        }
    }

    public override void Flush()
    {
        if (!cut) inner.Flush();
    }

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        cut ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
