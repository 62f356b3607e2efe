using System.Buffers.Binary;
using System.Text;

namespace GameTools;

/// <summary>
/// Little-endian binary reader with length-prefixed UTF-8 strings, over a byte array or a stream.
/// Running out of data raises <see cref="EndOfStreamException"/>; a string never allocates more
/// than the data actually holds.
/// </summary>
public sealed class BinaryDataReader : IDisposable
{
    const int StreamChunk = 16 * 1024;

    byte[] buffer;
    int position;
    int end;
    readonly Stream? stream;
    readonly bool leaveOpen;

    public BinaryDataReader(byte[] bytes) : this(bytes, 0, bytes.Length) { }

    public BinaryDataReader(byte[] bytes, int offset, int count)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        ArgumentOutOfRangeException.ThrowIfNegative(offset);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, bytes.Length - offset);
        buffer = bytes;
        position = offset;
        end = offset + count;
    }

    public BinaryDataReader(Stream stream, bool leaveOpen = false)
    {
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        buffer = new byte[StreamChunk];
    }

    /// <summary>True when no byte is left (reads ahead from a stream to find out).</summary>
    public bool AtEnd => position == end && !Fill(1);

    public byte ReadByte() => Take(1)[0];
    public bool ReadBoolean() => Take(1)[0] != 0;
    public short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));
    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>A 7-bit variable-length unsigned integer of at most five bytes.</summary>
    public uint Read7BitEncoded()
    {
        uint result = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            byte b = Take(1)[0];
            if (shift == 28 && b > 0x0F) break;
            result |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return result;
        }
        throw new QuorvexCorruptedOrInvalidDataLayout("bad variable-length integer");
    }

    public string ReadString()
    {
        uint length = Read7BitEncoded();
        if (length > int.MaxValue) throw new QuorvexCorruptedOrInvalidDataLayout("string length out of range");
        int count = (int)length;
        if (count == 0) return string.Empty;
        if (end - position >= count || (count <= StreamChunk && Fill(count)))
        {
            string s = Encoding.UTF8.GetString(buffer, position, count);
            position += count;
            return s;
        }
        if (stream == null) throw new EndOfStreamException();
        return Encoding.UTF8.GetString(ReadLarge(count));
    }

    /// <summary>Exactly <paramref name="count"/> bytes as a new array.</summary>
    public byte[] ReadBytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if (count == 0) return [];
        if (end - position >= count || (count <= StreamChunk && Fill(count)))
        {
            byte[] result = buffer.AsSpan(position, count).ToArray();
            position += count;
            return result;
        }
        if (stream == null) throw new EndOfStreamException();
        return ReadLarge(count);
    }

    public void Dispose()
    {
        if (stream != null && !leaveOpen) stream.Dispose();
    }

    ReadOnlySpan<byte> Take(int count)
    {
        if (end - position < count && !Fill(count)) throw new EndOfStreamException();
        ReadOnlySpan<byte> span = buffer.AsSpan(position, count);
        position += count;
        return span;
    }

    /// <summary>Makes at least <paramref name="count"/> (≤ chunk size) bytes available; false at end of data.</summary>
    bool Fill(int count)
    {
        if (stream == null) return false;
        int left = end - position;
        if (left > 0 && position > 0) Buffer.BlockCopy(buffer, position, buffer, 0, left);
        position = 0;
        end = left;
        while (end < count)
        {
            int n = stream.Read(buffer, end, buffer.Length - end);
            if (n <= 0) return false;
            end += n;
        }
        return true;
    }

    // A claimed length is only trusted as far as the stream delivers: the result grows with the data read.
    byte[] ReadLarge(int count)
    {
        using var collected = new MemoryStream();
        int remaining = count;
        int buffered = Math.Min(end - position, remaining);
        collected.Write(buffer, position, buffered);
        position += buffered;
        remaining -= buffered;
        while (remaining > 0)
        {
            if (!Fill(1)) throw new EndOfStreamException();
            int n = Math.Min(end - position, remaining);
            collected.Write(buffer, position, n);
            position += n;
            remaining -= n;
        }
        return collected.ToArray();
    }
}
