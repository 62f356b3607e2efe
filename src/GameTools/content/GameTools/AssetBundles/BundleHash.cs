using System.Buffers.Binary;
using System.IO.Hashing;

namespace GameTools.AssetBundles;

/// <summary>
/// The content version of a bundle file as its manifest entry publishes it (<see cref="BundleManifest.hash"/>):
/// the 64-bit xxHash of the file's bytes as 16 lower-case hexadecimal digits. The content builder writes it and the
/// bundle service checks every downloaded or cached file against it before use.
/// </summary>
public static class BundleHash
{
    public static string Of(ReadOnlySpan<byte> bundleBytes)
    {
        Span<byte> digest = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(digest, XxHash64.HashToUInt64(bundleBytes));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Whether <paramref name="bundleBytes"/> are the version <paramref name="expected"/> names (ordinal, case-insensitive).</summary>
    public static bool Matches(ReadOnlySpan<byte> bundleBytes, string? expected) =>
        expected != null && string.Equals(Of(bundleBytes), expected, StringComparison.OrdinalIgnoreCase);
}
