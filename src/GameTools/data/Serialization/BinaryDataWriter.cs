using System.Buffers.Binary;
using System.Text;

namespace GameTools;

/// <summary>
/// Little-endian binary writer with length-prefixed UTF-8 strings. Writes into its own growable
/// buffer and, when given a stream, drains the buffer into it on <see cref="Flush"/> or when full.
/// </summary>
public sealed class BinaryDataWriter : IDisposable
{
    const int StreamChunk = 16 * 1024;

    byte[] buffer;
    int position;
    readonly Stream? stream;
    readonly bool leaveOpen;

    /// <summary>In-memory writer; read the result with <see cref="WrittenSpan"/> or <see cref="ToArray"/>.</summary>
    public BinaryDataWriter(int initialCapacity = 256)
    {
        buffer = new byte[Math.Max(16, initialCapacity)];
    }

    /// <summary>Writer that drains into <paramref name="stream"/>.</summary>
    public BinaryDataWriter(Stream stream, bool leaveOpen = false)
    {
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        buffer = new byte[StreamChunk];
    }

    /// <summary>Bytes written so far that are still held by the writer (all of them without a stream).</summary>
    public ReadOnlySpan<byte> WrittenSpan => buffer.AsSpan(0, position);

    public byte[] ToArray() => WrittenSpan.ToArray();

    /// <summary>Size of the internal buffer.</summary>
    public int Capacity => buffer.Length;

    /// <summary>Forgets what was written, keeping the buffer (in-memory writers only).</summary>
    public void Clear() => position = 0;

    public void Write(byte value) => Reserve(1)[0] = value;
    public void Write(bool value) => Reserve(1)[0] = value ? (byte)1 : (byte)0;
    public void Write(short value) => BinaryPrimitives.WriteInt16LittleEndian(Reserve(2), value);
    public void Write(ushort value) => BinaryPrimitives.WriteUInt16LittleEndian(Reserve(2), value);
    public void Write(int value) => BinaryPrimitives.WriteInt32LittleEndian(Reserve(4), value);
    public void Write(uint value) => BinaryPrimitives.WriteUInt32LittleEndian(Reserve(4), value);
    public void Write(long value) => BinaryPrimitives.WriteInt64LittleEndian(Reserve(8), value);
    public void Write(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Reserve(8), value);
    public void Write(float value) => BinaryPrimitives.WriteSingleLittleEndian(Reserve(4), value);
    public void Write(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Reserve(8), value);

    /// <summary>UTF-8 byte count as a 7-bit variable-length integer, then the bytes. Null is an error.</summary>
    public void Write(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        // ASCII-heavy strings: the byte count is at most 3 per UTF-16 unit, so one reservation covers both.
        int maxBytes = value.Length * 3;
        if (maxBytes <= StreamChunk)
        {
            Span<byte> span = Reserve(5 + maxBytes, commit: false);
            int count = Encoding.UTF8.GetBytes(value, span[5..]);
            int prefix = WriteVarUInt(span, (uint)count);
            if (prefix != 5) span.Slice(5, count).CopyTo(span[prefix..]);
            position += prefix + count;
            return;
        }
        int byteCount = Encoding.UTF8.GetByteCount(value);
        Write7BitEncoded((uint)byteCount);
        Span<byte> target = Reserve(byteCount);
        Encoding.UTF8.GetBytes(value, target);
    }

    public void Write(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Reserve(bytes.Length));

    public void Write7BitEncoded(uint value)
    {
        Span<byte> span = Reserve(5, commit: false);
        position += WriteVarUInt(span, value);
    }

    /// <summary>Drains the buffer into the stream (nothing to do for in-memory writers).</summary>
    public void Flush()
    {
        if (stream == null) return;
        if (position > 0) stream.Write(buffer, 0, position);
        position = 0;
        stream.Flush();
    }

    public void Dispose()
    {
        if (stream == null) return;
        Flush();
        if (!leaveOpen) stream.Dispose();
    }

    static int WriteVarUInt(Span<byte> span, uint value)
    {
        int i = 0;
        while (value >= 0x80)
        {
            span[i++] = (byte)(value | 0x80);
            value >>= 7;
        }
        span[i++] = (byte)value;
        return i;
    }

    Span<byte> Reserve(int count, bool commit = true)
    {
        if (buffer.Length - position < count) MakeRoom(count);
        Span<byte> span = buffer.AsSpan(position, count);
        if (commit) position += count;
        return span;
    }

    void MakeRoom(int count)
    {
        if (stream != null && position > 0)
        {
            stream.Write(buffer, 0, position);
            position = 0;
            if (buffer.Length >= count) return;
        }
        int size = Math.Max(buffer.Length * 2, position + count);
        Array.Resize(ref buffer, size);
    }
}
