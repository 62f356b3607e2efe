/*
 * Checks that a ChunkIndex survives writing and reading, matches the file it was made from, and is
 * refused when its bytes are damaged. The damaged cases are made from one valid index by changing
 * a field at its byte offset, so a change to the binary layout means updating those offsets.
 */
using System.Buffers.Binary;
using GameTools.Delta;

namespace GameTools.Tests.Delta;

public sealed class ChunkIndexTests
{
    static readonly byte[] file = MakeFile();
    /// <summary>
    /// Static initializers run in textual order, so this must stay below file, which it reads.
    /// </summary>
    static readonly byte[] index = Chunker.IndexOf(file).ToBytes();

    static byte[] MakeFile()
    {
        var bytes = new byte[600_000];
        new Random(4).NextBytes(bytes);
        return bytes;
    }

    [Fact]
    public void An_index_reads_back_as_written_and_describes_its_file()
    {
        ChunkIndex read = ChunkIndex.FromBytes(index);

        Assert.Equal(file.Length, read.fileLength);
        Assert.True(read.Describes(file));
        Assert.False(read.Describes(file[1..]));
        Assert.Equal(Chunker.Split(file).Select(c => (c.offset, c.length, Convert.ToHexString(c.sha256))),
            read.chunks.Select(c => (c.offset, c.length, Convert.ToHexString(c.sha256))));
        Assert.Equal(index, read.ToBytes());
        Assert.InRange(index.Length, 1, ChunkIndex.MaxBytesFor(file.Length));
        Assert.Equal("scene-aurora.chunks", ChunkIndex.FileNameOf("scene-aurora"));
    }

    /// <summary>
    /// Edits a clone, because the valid index is shared by the tests and the other cases.
    /// </summary>
    static byte[] With(Action<byte[]> change)
    {
        byte[] copy = (byte[])index.Clone();
        change(copy);
        return copy;
    }

    /// <summary>
    /// Offsets follow the layout: the file length is at 6, the chunk count at 46 and the first
    /// chunk at 50. A chunk takes 44 bytes: an 8-byte offset, a 4-byte length and a 32-byte
    /// SHA-256. So 58 is the first chunk's length, and 50 + 44 = 94 is the second chunk's offset.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "empty", [] },
        { "cut in the header", index[..20] },
        { "cut in a chunk", index[..^1] },
        { "a byte after the last chunk", [.. index, 0] },
        { "another magic", With(b => b[0] = (byte)'X') },
        { "another version", With(b => b[4] = 9) },
        { "a negative file length", With(b => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(6), -1)) },
        { "a file past the limit", With(b => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(6), ChunkIndex.MaxFileLength + 1)) },
        { "a hostile chunk count", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(46), int.MaxValue)) },
        { "a count one more than the chunks", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(46), BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(46)) + 1)) },
        { "a gap between chunks", With(b => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(50 + 44), 1)) },
        { "a chunk past the maximum", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(58), Chunker.MaxChunk + 1)) },
        { "a zero-length chunk", With(b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(58), 0)) },
        { "chunks short of the file", With(b => BinaryPrimitives.WriteInt64LittleEndian(b.AsSpan(6), file.Length + 1)) },
    };

    /// <summary>
    /// The prefix check ties the exception to the index reader's own validation.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_index_is_refused_with_a_reason(string name, byte[] bytes)
    {
        var e = Assert.Throws<InvalidDataException>(() => ChunkIndex.FromBytes(bytes));
        Assert.StartsWith("chunk index: ", e.Message);
        _ = name;
    }
}
