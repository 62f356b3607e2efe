/*
 * Wraps a response body as a write-only stream that passes data straight through and keeps a
 * running total. Each write reaches the inner stream first and is added afterwards, so a write
 * that throws adds nothing. The total can be read at any time, also after a failed response.
 */
namespace CdnServer;

// Counts the bytes written to the response, for the request log.
sealed class CountingStream(Stream inner) : Stream
{
    long written;

    /// <summary>
    /// The interlocked read keeps the 64-bit value whole on 32-bit platforms too.
    /// </summary>
    public long bytesWritten => Interlocked.Read(ref written);

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count)
    {
        inner.Write(buffer, offset, count);
        Interlocked.Add(ref written, count);
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken token = default)
    {
        await inner.WriteAsync(buffer, token);
        Interlocked.Add(ref written, buffer.Length);
    }

    /// <summary>
    /// Goes through the memory overload, which does the counting, so these bytes are added exactly
    /// once.
    /// </summary>
    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken token) =>
        WriteAsync(buffer.AsMemory(offset, count), token).AsTask();

    public override void Flush() => inner.Flush();
    public override Task FlushAsync(CancellationToken token) => inner.FlushAsync(token);
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
