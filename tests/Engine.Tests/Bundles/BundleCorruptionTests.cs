/*
 * Damages a small, known bundle byte by byte and checks that loading fails with a message naming
 * the bundle and the reason. Sound makes the good bytes, Patch changes a fresh copy at offsets
 * taken from the layout constants, and Reseal recomputes the checksum so that a later check is the
 * one that fails. Layout_the_table_patches_is_the_writers ties those constants to what the writer
 * produces; if the format changes, start there, since the table's offsets are meaningless without
 * it.
 */
using System.Buffers.Binary;
using System.IO.Hashing;

namespace Glowlane.Engine.Tests.Bundles;

/// <summary>
/// The constants hold only for this name and these two entries, because name, paths and data vary
/// in length.
/// </summary>
public sealed class BundleCorruptionTests : BundleTest
{
    // "city-extras" with text entries "Text/x" = "hello" and "Text/y" = "world": the name at 8, the entry count at 19,
    // index entries of 17 bytes from 23 (path length, path, kind, offset, length), the data at 57, the checksum at 67.
    const int CountAt = 19, FirstEntryAt = 23, EntryBytes = 17, DataAt = 57;

    static byte[] Sound() => Bundle("city-extras", ("Text/x", "hello"), ("Text/y", "world"));

    /// <summary>Writes the checksum again, so the damage reaches the checks behind it.</summary>
    static byte[] Reseal(byte[] b)
    {
        // The last 8 bytes are an XxHash64, little-endian, of everything before them.
        BinaryPrimitives.WriteUInt64LittleEndian(b.AsSpan(b.Length - 8), XxHash64.HashToUInt64(b.AsSpan(0, b.Length - 8)));
        return b;
    }

    /// <summary>
    /// Starts from new bytes on each call, so rows cannot affect each other. With reseal false the
    /// old checksum stays, and the mismatch itself is what gets tested.
    /// </summary>
    static byte[] Patch(Action<byte[]> change, bool reseal = true)
    {
        byte[] b = Sound();
        change(b);
        return reseal ? Reseal(b) : b;
    }

    /// <summary>
    /// Unsigned, so that lengths and counts beyond int.MaxValue can be written.
    /// </summary>
    static void U32(byte[] b, int at, uint value) => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(at), value);

    public static TheoryData<string, byte[], string> Damaged()
    {
        // Slicing an array copies it, so the cut rows share this one without changing it. With the
        // count raised to 3, the reader takes the data as a third index entry: the bytes of "he"
        // read as a path length of 0x6568, which is 25960.
        byte[] sound = Sound();
        return new()
        {
            { "empty", [], "is empty" },
            { "cut in the magic", sound[..3], "too short" },
            { "cut in the name", sound[..16], "too short" },
            { "cut in the index", sound[..30], "checksum mismatch" },
            { "cut in the data", sound[..60], "checksum mismatch" },
            { "cut in the checksum", sound[..^1], "checksum mismatch" },
            { "a flipped data byte", Patch(b => b[DataAt + 2] ^= 0x20, reseal: false), "checksum mismatch" },
            { "bad magic", Patch(b => b[0] = (byte)'X'), "not an asset bundle" },
            { "unknown version", Patch(b => b[4] = 9), "format version 9" },
            { "a huge name length", Patch(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(6), 0xffff)), "more than the limit of 256" },
            { "a huge entry count", Patch(b => U32(b, CountAt, uint.MaxValue)), "claims 4294967295 entries" },
            { "one entry more than listed", Patch(b => U32(b, CountAt, 3)), "the path of entry 2 is 25960 bytes long" },
            { "a huge entry length", Patch(b => U32(b, FirstEntryAt + 2 + 6 + 1 + 4, 0xfffffff0)), "runs past the end of the data" },
            { "a gap between entries", Patch(b => U32(b, FirstEntryAt + EntryBytes + 2 + 6 + 1, 6)), "starts at 6 of the data, expected 5" },
            { "a duplicate path", Patch(b => b[FirstEntryAt + EntryBytes + 2 + 5] = (byte)'x'), "lists entry 'Text/x' twice" },
            { "a path that climbs out", Patch(b => "../../"u8.CopyTo(b.AsSpan(FirstEntryAt + 2))), "bad path '../../'" },
            { "an unknown kind", Patch(b => b[FirstEntryAt + 2 + 6] = 42), "unknown kind 42" },
            { "bytes after the last entry", Reseal([.. sound[..^8], (byte)'!', .. new byte[8]]), "data after its last entry (1 bytes)" },
            { "data that is not UTF-8", Patch(b => b[DataAt] = 0xff), "is not UTF-8 text" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_bundle_fails_naming_the_bundle(string damage, byte[] bytes, string reason)
    {
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(bytes, "city-extras"));
        Assert.Equal("city-extras", e.bundle);
        Assert.StartsWith("bundle city-extras from memory: ", e.Message);
        // Assert.True is used for its own message, which shows the row's label beside the text
        // that was thrown.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{damage}: {e.Message}");
        // A failed load must not leave the bundle registered, or its name would stay taken.
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Layout_the_table_patches_is_the_writers()
    {
        byte[] b = Sound();
        // 57 bytes of header and index, 10 of data and 8 of checksum make 75.
        Assert.Equal(DataAt + 10 + 8, b.Length);
        Assert.Equal(2u, BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(CountAt)));
        Assert.Equal("hello"u8.ToArray(), b[DataAt..(DataAt + 5)]);
        // The second entry starts at 40 and its path follows a 2-byte length, so the path fills 42
        // to 47.
        Assert.Equal("Text/y"u8.ToArray(), b[(FirstEntryAt + EntryBytes + 2)..(FirstEntryAt + EntryBytes + 8)]);
    }

    [Fact]
    public void Bytes_without_a_source_are_named_by_their_header_once_it_is_read()
    {
        // The bad kind lies in the index, behind the name, so the header's name is already known.
        // The three bytes below end before any name.
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory(Patch(b => b[FirstEntryAt + 2 + 6] = 42)));
        Assert.Equal("city-extras", e.bundle);
        e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromMemory([1, 2, 3]));
        Assert.Equal("(unnamed)", e.bundle);
    }

    [Fact]
    public void Bad_or_missing_file_fails_naming_the_file()
    {
        string damaged = File("damaged.bundle", Sound()[..^3]);
        var e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromFile(damaged));
        // For a file, the exception carries the path instead of the name in the header.
        Assert.Equal(damaged, e.bundle);
        Assert.StartsWith($"bundle file {damaged}: checksum mismatch", e.Message);

        string missing = Path.Combine(tempDir, "missing.bundle");
        e = Assert.Throws<AssetBundleException>(() => AssetBundle.LoadFromFile(missing));
        Assert.Equal(missing, e.bundle);
        Assert.Contains("cannot be read", e.Message);
    }
}
