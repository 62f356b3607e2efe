/*
 * Feeds FontFile.LooksValid the shipped font and damaged variants derived from it, and expects
 * only the intact one to pass.
 */
using System.Buffers.Binary;
using Glowlane.Engine.Desktop;

namespace Glowlane.Render.Tests;

/// <summary>Font bytes the native rasteriser would crash on are refused before they reach it.</summary>
public sealed class FontFileTests
{
    static byte[] Shipped() => File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "assets", "Fonts", "DejaVuSans.ttf"));

    /// <summary>
    /// Each case turns the shipped bytes into its input. An offset equal to the length is the first
    /// position past the end, and the PNG case replaces just the first four bytes, leaving the
    /// length unchanged.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, bool> Cases => new()
    {
        { "the shipped face", b => b, true },
        { "empty", _ => [], false },
        { "random bytes", _ => RandomBytes(5000), false },
        { "cut short", b => b[..1000], false },
        { "a table past the end", b => WithFirstTableOffset(b, (uint)b.Length), false },
        { "not a font (PNG header)", b => [0x89, 0x50, 0x4E, 0x47, .. b[4..]], false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void RefusesWhatIsNotAWholeFont(string name, Func<byte[], byte[]> make, bool valid) =>
        Assert.True(FontFile.LooksValid(make(Shipped())) == valid, name);

    static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // The fixed seed gives the same bytes on every run.
        new Random(3).NextBytes(b);
        return b;
    }

    static byte[] WithFirstTableOffset(byte[] font, uint offset)
    {
        byte[] b = (byte[])font.Clone();
        // A 12-byte header precedes the table records, and a record holds a 4-byte tag and a
        // 4-byte checksum before its big-endian offset, so the first offset is at byte 20.
        BinaryPrimitives.WriteUInt32BigEndian(b.AsSpan(12 + 8), offset);
        return b;
    }
}
