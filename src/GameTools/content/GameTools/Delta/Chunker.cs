using System.Security.Cryptography;

namespace GameTools.Delta;

/// <summary>
/// Cuts a file into content-defined chunks with a gear rolling hash (normalised chunking): a cut depends only
/// on the 64 bytes before it, so an asset inserted, removed or changed in a bundle moves no boundary after the
/// chunk it lands in. Chunks are <see cref="MinChunk"/> to <see cref="MaxChunk"/> bytes, about
/// <see cref="AverageChunk"/> on average (the last one may be shorter). The cuts of given bytes never change:
/// builder and device must agree on them, so the table and the masks are part of the format.
/// </summary>
public static class Chunker
{
    public const int MinChunk = 16 * 1024;
    public const int AverageChunk = 64 * 1024;
    public const int MaxChunk = 256 * 1024;

    // Before the average size a cut needs 18 high bits clear (rarer), after it 14 (likelier): sizes gather near the average.
    const ulong MaskBeforeAverage = ~0UL << (64 - 18);
    const ulong MaskAfterAverage = ~0UL << (64 - 14);

    static readonly ulong[] Gear = MakeGear();

    /// <summary>The length of the chunk that starts at the beginning of <paramref name="data"/>.</summary>
    public static int NextCut(ReadOnlySpan<byte> data)
    {
        int n = data.Length;
        if (n <= MinChunk) return n;
        if (n > MaxChunk) n = MaxChunk;
        int normal = Math.Min(AverageChunk, n);
        ulong hash = 0;
        int i = MinChunk;
        for (; i < normal; i++)
        {
            hash = (hash << 1) + Gear[data[i]];
            if ((hash & MaskBeforeAverage) == 0) return i + 1;
        }
        for (; i < n; i++)
        {
            hash = (hash << 1) + Gear[data[i]];
            if ((hash & MaskAfterAverage) == 0) return i + 1;
        }
        return n;
    }

    /// <summary>The chunks of <paramref name="data"/> in order, each with its SHA-256.</summary>
    public static List<Chunk> Split(ReadOnlySpan<byte> data)
    {
        var chunks = new List<Chunk>(data.Length / AverageChunk + 1);
        long offset = 0;
        while (offset < data.Length)
        {
            ReadOnlySpan<byte> rest = data[(int)offset..];
            int length = NextCut(rest);
            chunks.Add(new Chunk(offset, length, SHA256.HashData(rest[..length])));
            offset += length;
        }
        return chunks;
    }

    /// <summary>The chunk index of a whole file.</summary>
    public static ChunkIndex IndexOf(ReadOnlySpan<byte> data) => new(data.Length, SHA256.HashData(data), Split(data));

    // 256 fixed pseudo-random words (SplitMix64 from a fixed seed).
    static ulong[] MakeGear()
    {
        var table = new ulong[256];
        ulong state = 0x676C6F776C616E65; // fixed forever: changing it moves every cut
        for (int i = 0; i < table.Length; i++)
        {
            ulong z = state += 0x9E3779B97F4A7C15;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EB;
            table[i] = z ^ (z >> 31);
        }
        return table;
    }
}
