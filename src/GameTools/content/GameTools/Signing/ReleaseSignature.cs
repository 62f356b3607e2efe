using System.Security.Cryptography;
using System.Text;

namespace GameTools.Signing;

/// <summary>
/// The detached signature of a release file, published beside it as "{path}.sig": four lines of text that name the
/// signing key, the file's CDN path and its SHA-256, then the ECDSA P-256 signature (SHA-256, IEEE P1363 form,
/// base64) of those four lines:
/// <code>
/// glowlane-release-signature 1
/// key 0123456789abcdef
/// path 1.0.21/StandaloneWindows/AppManifest
/// sha256 9f86d081884c7d65...
/// signature MEUCIQ...
/// </code>
/// The path is signed too, so a signed file cannot stand in for another (one platform's manifest for another's).
/// </summary>
public static class ReleaseSignature
{
    public const string Suffix = ".sig";
    public const string Header = "glowlane-release-signature 1";
    /// <summary>A signature file is far smaller; the bound for its download.</summary>
    public const int MaxBytes = 2048;

    /// <summary>The CDN path of the signature of the file at <paramref name="cdnPath"/>.</summary>
    public static string PathOf(string cdnPath) => cdnPath + Suffix;

    /// <summary>The signature file of <paramref name="bytes"/> published at <paramref name="cdnPath"/>.</summary>
    public static byte[] Sign(ECDsa key, string cdnPath, ReadOnlySpan<byte> bytes)
    {
        string signed = SignedText(ReleaseKeys.IdOf(key), cdnPath, SHA256.HashData(bytes));
        byte[] signature = key.SignData(Encoding.UTF8.GetBytes(signed), HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return Encoding.UTF8.GetBytes(signed + "signature " + Convert.ToBase64String(signature) + "\n");
    }

    internal static string SignedText(string keyId, string cdnPath, byte[] sha256) =>
        $"{Header}\nkey {keyId}\npath {cdnPath}\nsha256 {Convert.ToHexStringLower(sha256)}\n";
}
