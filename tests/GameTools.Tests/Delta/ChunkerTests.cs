/*
 * Checks how Chunker.Split cuts a file by its content. Noise is seeded, so each run sees the same
 * bytes and the measured sizes can be asserted. The bounds test walks the chunks in order, while
 * the change test uses BytesToFetch to count what a holder of the old bytes would still lack.
 */
using GameTools.Delta;

namespace GameTools.Tests.Delta;

public sealed class ChunkerTests
{
    static byte[] Noise(int length, int seed)
    {
        var bytes = new byte[length];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    /// <summary>Bytes of <paramref name="changed"/> not found, chunk by chunk, among the chunks of <paramref name="held"/>.</summary>
    static long BytesToFetch(byte[] held, byte[] changed)
    {
        // Hashes are compared as hex text because byte arrays in a set compare by reference, so
        // equal hashes would not be found.
        var have = Chunker.Split(held).Select(c => Convert.ToHexString(c.sha256)).ToHashSet();
        return Chunker.Split(changed).Where(c => !have.Contains(Convert.ToHexString(c.sha256))).Sum(c => (long)c.length);
    }

    [Fact]
    public void Chunks_tile_the_file_within_their_bounds_near_the_average_size()
    {
        byte[] data = Noise(8 << 20, 1);
        List<Chunk> chunks = Chunker.Split(data);

        long at = 0;
        foreach (Chunk c in chunks)
        {
            Assert.Equal(at, c.offset);
            // Only the chunk that ends the file may be shorter than MinChunk, since it takes
            // whatever is left.
            Assert.InRange(c.length, c.end == data.Length ? 1 : Chunker.MinChunk, Chunker.MaxChunk);
            at = c.end;
        }
        Assert.Equal(data.Length, at);
        Assert.InRange(data.Length / chunks.Count, Chunker.AverageChunk * 3 / 4, Chunker.AverageChunk * 3 / 2);
        Assert.Equal(chunks.Select(c => c.end), Chunker.Split(data).Select(c => c.end));
    }

    [Theory]
    [InlineData("inserted", 3_000_000, 0, 10_000)]
    [InlineData("removed", 3_000_000, 40_000, 0)]
    [InlineData("replaced by a longer one", 5_000_000, 100_000, 1_000_000)]
    public void A_changed_span_moves_no_later_boundary(string name, int at, int removed, int inserted)
    {
        byte[] before = Noise(8 << 20, 2);
        // The removal case joins the first 3,000,000 bytes to those from 3,040,000 on, so all
        // later content moves back by 40,000.
        byte[] after = [.. before[..at], .. Noise(inserted, 3), .. before[(at + removed)..]];

        long fetch = BytesToFetch(before, after);

        // Only the chunks that overlap the change (and the one each side it touches) are new.
        Assert.InRange(fetch, inserted, inserted + 2 * Chunker.MaxChunk);
        _ = name;
    }

    [Fact]
    public void Small_and_empty_files_are_one_chunk_or_none()
    {
        Assert.Empty(Chunker.Split([]));
        Assert.Equal([100], Chunker.Split(new byte[100]).Select(c => c.length));
        // Zeros never match the masks: cuts come at the maximum size.
        Assert.All(Chunker.Split(new byte[1 << 20]), c => Assert.Equal(Chunker.MaxChunk, c.length));
    }
}
