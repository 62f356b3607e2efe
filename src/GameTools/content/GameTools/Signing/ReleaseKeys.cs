using System.Security.Cryptography;

namespace GameTools.Signing;

/// <summary>A release key file that cannot be used; the message names the file and what is wrong.</summary>
public sealed class ReleaseKeyException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>ECDSA P-256 release keys: the private key as PKCS#8 PEM, the public one as SubjectPublicKeyInfo PEM.</summary>
public static class ReleaseKeys
{
    public const string PrivateFileName = "release.key";
    public const string PublicFileName = "release.pub";
    const int MaxKeyFileBytes = 64 * 1024;

    /// <summary>A new P-256 key pair.</summary>
    public static ECDsa Create() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The key's id: the first 16 hex digits of the SHA-256 of its public key (SubjectPublicKeyInfo DER).</summary>
    public static string IdOf(ECDsa key) => Convert.ToHexStringLower(SHA256.HashData(key.ExportSubjectPublicKeyInfo()))[..16];

    public static string PrivatePem(ECDsa key) => key.ExportPkcs8PrivateKeyPem() + "\n";
    public static string PublicPem(ECDsa key) => key.ExportSubjectPublicKeyInfoPem() + "\n";

    /// <summary>Reads a key file (bounded), naming it in errors.</summary>
    public static string ReadText(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReleaseKeyException($"release key {path}: no such file");
            if (info.Length > MaxKeyFileBytes) throw new ReleaseKeyException($"release key {path}: {info.Length} bytes, not a key file");
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReleaseKeyException($"release key {path}: cannot be read: {e.Message}", e);
        }
    }

    /// <summary>The private key of a PEM file; a public key, a key of another curve or anything else is refused.</summary>
    public static ECDsa PrivateFromPem(string pem, string shown)
    {
        if (!pem.Contains("PRIVATE KEY-----", StringComparison.Ordinal)) throw new ReleaseKeyException($"release key {shown}: not a private key (PKCS#8 PEM)");
        var key = ECDsa.Create();
        try
        {
            key.ImportFromPem(pem);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            key.Dispose();
            throw new ReleaseKeyException($"release key {shown}: not an ECDSA private key: {e.Message}", e);
        }
        CheckCurve(key, shown);
        return key;
    }

    /// <summary>
    /// The public keys of a PEM text: one or more "PUBLIC KEY" blocks (several while a key is being rotated).
    /// </summary>
    public static List<ECDsa> PublicFromPem(string pem, string shown)
    {
        var keys = new List<ECDsa>();
        ReadOnlySpan<char> rest = pem;
        while (PemEncoding.TryFind(rest, out PemFields fields))
        {
            ReadOnlySpan<char> label = rest[fields.Label];
            if (!label.SequenceEqual("PUBLIC KEY"))
                throw new ReleaseKeyException($"release key {shown}: holds a \"{label}\" block; only public keys belong in it");
            var key = ECDsa.Create();
            try
            {
                key.ImportSubjectPublicKeyInfo(Convert.FromBase64String(rest[fields.Base64Data].ToString()), out _);
            }
            catch (Exception e) when (e is FormatException or CryptographicException)
            {
                key.Dispose();
                throw new ReleaseKeyException($"release key {shown}: not an ECDSA public key: {e.Message}", e);
            }
            CheckCurve(key, shown);
            keys.Add(key);
            rest = rest[fields.Location.End..];
        }
        if (keys.Count == 0) throw new ReleaseKeyException($"release key {shown}: no public key (a \"BEGIN PUBLIC KEY\" PEM block)");
        return keys;
    }

    static void CheckCurve(ECDsa key, string shown)
    {
        ECParameters p = key.ExportParameters(false);
        if (key.KeySize != 256 || p.Curve.Oid?.Value != ECCurve.NamedCurves.nistP256.Oid.Value)
        {
            key.Dispose();
            throw new ReleaseKeyException($"release key {shown}: not a P-256 key");
        }
    }
}
