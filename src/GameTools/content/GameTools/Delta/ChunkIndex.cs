using System.Buffers.Binary;
using System.Security.Cryptography;

namespace GameTools.Delta;

/// <summary>One chunk of a file: where it starts, how long it is and the SHA-256 of its bytes.</summary>
public readonly record struct Chunk(long offset, int length, byte[] sha256)
{
    public long end => offset + length;
}

/// <summary>
/// The chunk index the content builder writes beside each bundle (<see cref="FileNameOf"/>): the file's length
/// and SHA-256, then its content-defined chunks (<see cref="Chunker"/>) in order. A device that holds an older
/// version of the bundle copies the chunks it has and fetches the others by range.
/// <para>Layout (little-endian): "GLCI", u16 version, u64 file length, 32-byte file SHA-256, u32 chunk count,
/// then per chunk u64 offset, u32 length, 32-byte SHA-256. The chunks tile the file from 0 without gaps, each
/// 1 to <see cref="Chunker.MaxChunk"/> bytes; nothing follows the last one.</para>
/// </summary>
public sealed class ChunkIndex
{
    public const string Suffix = ".chunks";
    public const ushort Version = 1;
    /// <summary>The largest file an index may describe (the bundle size limit).</summary>
    public const long MaxFileLength = 1L << 30;
    /// <summary>The most chunks an index may list: a file of <see cref="MaxFileLength"/> in chunks of <see cref="Chunker.MinChunk"/>.</summary>
    public const int MaxChunks = (int)(MaxFileLength / Chunker.MinChunk) + 1;
    const int HeaderBytes = 4 + 2 + 8 + 32 + 4;
    const int ChunkBytes = 8 + 4 + 32;
    /// <summary>The largest valid index file, the bound for a download of one.</summary>
    public const long MaxBytes = HeaderBytes + (long)MaxChunks * ChunkBytes;

    static ReadOnlySpan<byte> Magic => "GLCI"u8;

    public ChunkIndex(long fileLength, byte[] fileSha256, IReadOnlyList<Chunk> chunks)
    {
        this.fileLength = fileLength;
        this.fileSha256 = fileSha256;
        this.chunks = chunks;
    }

    public long fileLength { get; }
    public byte[] fileSha256 { get; }
    public IReadOnlyList<Chunk> chunks { get; }

    /// <summary>The file's SHA-256 as lower-case hexadecimal, as a manifest names a bundle's version.</summary>
    public string fileHash => Convert.ToHexStringLower(fileSha256);

    /// <summary>The CDN name of the index of bundle <paramref name="bundleId"/>, beside it: "{id}.chunks".</summary>
    public static string FileNameOf(string bundleId) => bundleId + Suffix;

    /// <summary>The largest index a file of <paramref name="fileLength"/> bytes can have (the bound for its download).</summary>
    public static long MaxBytesFor(long fileLength) =>
        HeaderBytes + Math.Min(MaxChunks, fileLength / Chunker.MinChunk + 1) * ChunkBytes;

    public byte[] ToBytes()
    {
        var bytes = new byte[HeaderBytes + chunks.Count * ChunkBytes];
        Span<byte> s = bytes;
        Magic.CopyTo(s);
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], Version);
        BinaryPrimitives.WriteInt64LittleEndian(s[6..], fileLength);
        fileSha256.CopyTo(s[14..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[46..], chunks.Count);
        int at = HeaderBytes;
        foreach (Chunk c in chunks)
        {
            BinaryPrimitives.WriteInt64LittleEndian(s[at..], c.offset);
            BinaryPrimitives.WriteInt32LittleEndian(s[(at + 8)..], c.length);
            c.sha256.CopyTo(s[(at + 12)..]);
            at += ChunkBytes;
        }
        return bytes;
    }

    /// <summary>Reads an index; <see cref="InvalidDataException"/> says what is wrong with a cut, padded or inconsistent one.</summary>
    public static ChunkIndex FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < HeaderBytes) throw Bad($"{bytes.Length} bytes, shorter than its header");
        if (!bytes[..4].SequenceEqual(Magic)) throw Bad("not a chunk index");
        ushort version = BinaryPrimitives.ReadUInt16LittleEndian(bytes[4..]);
        if (version != Version) throw Bad($"version {version}, this build reads {Version}");
        long fileLength = BinaryPrimitives.ReadInt64LittleEndian(bytes[6..]);
        if (fileLength is < 0 or > MaxFileLength) throw Bad($"file length {fileLength} out of range");
        byte[] fileSha = bytes.Slice(14, 32).ToArray();
        int count = BinaryPrimitives.ReadInt32LittleEndian(bytes[46..]);
        if (count < 0 || count > MaxChunks)
            throw Bad($"chunk count {count} out of range");
        if ((bytes.Length - HeaderBytes) != (long)count * ChunkBytes)
            throw Bad($"{bytes.Length} bytes where {count} chunks take {HeaderBytes + (long)count * ChunkBytes}");

        var chunks = new Chunk[count];
        long expected = 0;
        for (int i = 0, at = HeaderBytes; i < count; i++, at += ChunkBytes)
        {
            long offset = BinaryPrimitives.ReadInt64LittleEndian(bytes[at..]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(bytes[(at + 8)..]);
            if (offset != expected) throw Bad($"chunk {i} starts at {offset}, not {expected}");
            if (length < 1 || length > Chunker.MaxChunk || offset + length > fileLength)
                throw Bad($"chunk {i} has length {length} at {offset} in a file of {fileLength}");
            chunks[i] = new Chunk(offset, length, bytes.Slice(at + 12, 32).ToArray());
            expected = offset + length;
        }
        if (expected != fileLength) throw Bad($"chunks cover {expected} of {fileLength} bytes");
        return new ChunkIndex(fileLength, fileSha, chunks);
    }

    /// <summary>Whether <paramref name="data"/> is the file this index describes (length and SHA-256).</summary>
    public bool Describes(ReadOnlySpan<byte> data) =>
        data.Length == fileLength && SHA256.HashData(data).AsSpan().SequenceEqual(fileSha256);

    static InvalidDataException Bad(string what) => new("chunk index: " + what);
}
