// A response body that lets a fixed number of bytes through and then drops the connection.
namespace ContentServer.Faults;

public sealed class TruncatingStream(Stream inner, long limit, Action abort) : Stream
{
    private long written;
    private bool aborted;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) =>
        WriteAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (aborted) return;
        var allowed = (int)Math.Min(buffer.Length, limit - written);
        if (allowed > 0)
        {
            await inner.WriteAsync(buffer[..allowed], cancellationToken);
            written += allowed;
        }
        if (written >= limit && buffer.Length > allowed) await CutAsync(cancellationToken);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush()
    {
        if (!aborted) inner.Flush();
    }

    public override Task FlushAsync(CancellationToken cancellationToken) =>
        aborted ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    private async Task CutAsync(CancellationToken cancellationToken)
    {
        aborted = true;
        // What was let through must reach the client before the connection goes.
        await inner.FlushAsync(cancellationToken);
        abort();
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
