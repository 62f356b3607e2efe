using System.Buffers.Binary;
using System.IO.Hashing;
using System.Security.Cryptography;

namespace GameTools.AssetBundles;

/// <summary>
/// The content version of a bundle file as its manifest entry publishes it (<see cref="BundleManifest.hash"/>):
/// the SHA-256 of the file's bytes as 64 lower-case hexadecimal digits, so that a signed manifest vouches for
/// every byte of its bundles. The content builder writes it and the bundle service checks every downloaded or
/// cached file against it before use.
/// <para>Manifests written before the switch name a bundle by its 64-bit xxHash (16 digits); those still verify,
/// by length, so a cache from then stays usable in place. They are not strong: a release checked by signature
/// must use SHA-256 (<see cref="IsStrong"/>).</para>
/// </summary>
public static class BundleHash
{
    public const int StrongLength = 64;
    const int LegacyLength = 16;

    public static string Of(ReadOnlySpan<byte> bundleBytes) => Convert.ToHexStringLower(SHA256.HashData(bundleBytes));

    /// <summary>Whether <paramref name="bundleBytes"/> are the version <paramref name="expected"/> names (ordinal, case-insensitive).</summary>
    public static bool Matches(ReadOnlySpan<byte> bundleBytes, string? expected) => expected?.Length switch
    {
        StrongLength => string.Equals(Of(bundleBytes), expected, StringComparison.OrdinalIgnoreCase),
        LegacyLength => string.Equals(LegacyOf(bundleBytes), expected, StringComparison.OrdinalIgnoreCase),
        _ => false,
    };

    /// <summary>
    /// Whether the file at <paramref name="path"/> is the version <paramref name="expected"/> names, read in pieces (a
    /// large bundle is never held whole for its check); a missing or unreadable file is not.
    /// </summary>
    public static bool FileMatches(string path, string? expected)
    {
        if (expected?.Length is not (StrongLength or LegacyLength)) return false;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            string actual;
            if (expected.Length == StrongLength) actual = Convert.ToHexStringLower(SHA256.HashData(file));
            else
            {
                var legacy = new XxHash64();
                legacy.Append(file);
                actual = Convert.ToHexStringLower(legacy.GetCurrentHash());
            }
            return string.Equals(actual, expected, StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>Whether <paramref name="hash"/> is a SHA-256 value (64 hexadecimal digits).</summary>
    public static bool IsStrong(string? hash) => hash is { Length: StrongLength } && hash.All(Uri.IsHexDigit);

    /// <summary>The 64-bit xxHash form of manifests from before SHA-256.</summary>
    public static string LegacyOf(ReadOnlySpan<byte> bundleBytes)
    {
        Span<byte> digest = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(digest, XxHash64.HashToUInt64(bundleBytes));
        return Convert.ToHexStringLower(digest);
    }
}
