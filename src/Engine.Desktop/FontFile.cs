using System.Buffers.Binary;

namespace Glowlane.Engine.Desktop;

/// <summary>
/// A sanity check of a TrueType or OpenType file before its bytes reach the native rasteriser, which trusts the
/// file's table directory and reads past the end of a damaged one (a crash, not an error).
/// </summary>
internal static class FontFile
{
    const uint TrueType = 0x00010000, AppleTrueType = 0x74727565 /* true */, OpenType = 0x4F54544F /* OTTO */;

    /// <summary>The tables the rasteriser looks up to start a face.</summary>
    static readonly uint[] Required = [Tag("cmap"), Tag("head"), Tag("hhea"), Tag("hmtx")];

    /// <summary>True when <paramref name="data"/> starts as a single-face font whose every table lies inside it and that has the tables a face needs.</summary>
    internal static bool LooksValid(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12) return false;
        uint version = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (version != TrueType && version != AppleTrueType && version != OpenType) return false;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12L + 16L * tables > data.Length) return false;
        int found = 0;
        for (int i = 0; i < tables; i++)
        {
            ReadOnlySpan<byte> record = data.Slice(12 + 16 * i, 16);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(record);
            long offset = BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
            long length = BinaryPrimitives.ReadUInt32BigEndian(record[12..]);
            if (offset + length > data.Length) return false;
            int r = Array.IndexOf(Required, tag);
            if (r >= 0) found |= 1 << r;
        }
        return found == (1 << Required.Length) - 1;
    }

    static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);
}
