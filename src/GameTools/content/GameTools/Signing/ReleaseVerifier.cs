using System.Security.Cryptography;
using System.Text;
using GameTools.AssetBundles;

namespace GameTools.Signing;

/// <summary>Raised when a release file is refused for its signature; the message says why, in one line.</summary>
public sealed class ReleaseSignatureException(string message) : QuorvexException(message);

/// <summary>
/// Checks release files against their detached signatures (<see cref="ReleaseSignature"/>) with the public keys the
/// App was given. <see cref="current"/> is null in a development build without a key: then nothing is checked.
/// </summary>
public sealed class ReleaseVerifier
{
    public const string KeyVariable = "GLOWLANE_RELEASE_KEY";

    readonly Dictionary<string, ECDsa> keys = new(StringComparer.Ordinal);

    public ReleaseVerifier(IEnumerable<ECDsa> publicKeys)
    {
        foreach (ECDsa key in publicKeys) keys[ReleaseKeys.IdOf(key)] = key;
        if (keys.Count == 0) throw new ArgumentException("a verifier needs a key", nameof(publicKeys));
    }

    /// <summary>The verifier in force; null: releases are not checked (a development build without a key).</summary>
    public static ReleaseVerifier? current { get; set; }

    /// <summary>The ids of the keys it accepts.</summary>
    public IReadOnlyCollection<string> keyIds => keys.Keys;

    public static ReleaseVerifier FromPem(string pem, string shown) => new(ReleaseKeys.PublicFromPem(pem, shown));

    /// <summary>
    /// The verifier of the first key source that is set: <paramref name="optionFile"/> (--release-key), the file the
    /// environment names (<see cref="KeyVariable"/>), the key text built into the release (<paramref name="builtIn"/>);
    /// null when none is. A source that is set but unusable is a <see cref="ReleaseKeyException"/>, never "no key".
    /// </summary>
    public static ReleaseVerifier? Configure(string? optionFile, string? environmentFile, string? builtIn)
    {
        if (!string.IsNullOrEmpty(optionFile)) return FromPem(ReleaseKeys.ReadText(optionFile), optionFile);
        if (!string.IsNullOrEmpty(environmentFile)) return FromPem(ReleaseKeys.ReadText(environmentFile), $"{environmentFile} (from {KeyVariable})");
        if (!string.IsNullOrWhiteSpace(builtIn)) return FromPem(builtIn, "built into this build");
        return null;
    }

    /// <summary>
    /// Whether <paramref name="signature"/> (null: none was published) is a good signature by one of the keys of
    /// <paramref name="bytes"/> as the file at <paramref name="cdnPath"/>; else false with a one-line reason.
    /// </summary>
    public bool Verify(string cdnPath, ReadOnlySpan<byte> bytes, byte[]? signature, out string reason)
    {
        string name = cdnPath;
        if (signature == null || signature.Length == 0) return Fail($"{name}: not signed (no {ReleaseSignature.PathOf(cdnPath)})", out reason);
        if (signature.Length > ReleaseSignature.MaxBytes) return Fail($"{name}: its signature file is {signature.Length} bytes, not a signature", out reason);
        string text;
        try { text = new UTF8Encoding(false, true).GetString(signature); }
        catch (DecoderFallbackException) { return Fail($"{name}: its signature file is not text", out reason); }

        string[] lines = text.Split('\n');
        if (lines.Length != 6 || lines[5].Length != 0 || lines[0] != ReleaseSignature.Header
            || !lines[1].StartsWith("key ", StringComparison.Ordinal) || !lines[2].StartsWith("path ", StringComparison.Ordinal)
            || !lines[3].StartsWith("sha256 ", StringComparison.Ordinal) || !lines[4].StartsWith("signature ", StringComparison.Ordinal))
            return Fail($"{name}: its signature file is not in the release signature format", out reason);
        string keyId = lines[1][4..], path = lines[2][5..], sha = lines[3][7..];
        if (!keys.TryGetValue(keyId, out ECDsa? key))
            return Fail($"{name}: signed with key {Printable(keyId)}, not with {(keys.Count == 1 ? "the release key " : "a release key: ")}{string.Join(", ", keys.Keys)}", out reason);
        if (path != cdnPath) return Fail($"{name}: the signature is for {Printable(path)}", out reason);
        if (sha != Convert.ToHexStringLower(SHA256.HashData(bytes))) return Fail($"{name}: its bytes are not the ones signed (tampered or replaced)", out reason);
        byte[] sig;
        try { sig = Convert.FromBase64String(lines[4][10..]); }
        catch (FormatException) { return Fail($"{name}: the signature is not base64", out reason); }
        byte[] signed = Encoding.UTF8.GetBytes(ReleaseSignature.SignedText(keyId, path, SHA256.HashData(bytes)));
        if (sig.Length != 64 || !key.VerifyData(signed, sig, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
            return Fail($"{name}: the signature does not verify with key {keyId}", out reason);
        reason = "";
        return true;
    }

    /// <summary>
    /// <see cref="Verify"/> for a manifest, which must also name every bundle by SHA-256, so that the signature covers
    /// the bundles' bytes.
    /// </summary>
    public bool VerifyManifest(string cdnPath, ReadOnlySpan<byte> bytes, byte[]? signature, AppManifest manifest, out string reason)
    {
        if (!Verify(cdnPath, bytes, signature, out reason)) return false;
        return WeakHash(cdnPath, manifest) is not { } weak || Fail(weak, out reason);
    }

    /// <summary>Why <paramref name="manifest"/> cannot be vouched for by a signature (a bundle not named by SHA-256), or null.</summary>
    public static string? WeakHash(string cdnPath, AppManifest manifest)
    {
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (!BundleHash.IsStrong(b.hash)) return $"{cdnPath}: bundle {Printable(b.name)} is not named by SHA-256";
        return null;
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

    static string Printable(string s)
    {
        var b = new StringBuilder(Math.Min(s.Length, 80));
        foreach (char c in s.Length > 80 ? s[..80] : s) b.Append(char.IsControl(c) ? '?' : c);
        return "\"" + b + "\"";
    }
}

/// <summary>The checks a downloaded release file passes before anything of it is read or installed.</summary>
public static class ReleaseCheck
{
    /// <summary>
    /// With a verifier in force, downloads the signature of <paramref name="cdnPath"/> and checks <paramref name="bytes"/>
    /// against it; a refusal is logged in one line and raised as <see cref="ReleaseSignatureException"/>. Without a
    /// verifier it does nothing. The signature that passed (kept with the release for its offline check); null without a verifier.
    /// </summary>
    public static async Task<byte[]?> Require(string cdnPath, byte[] bytes)
    {
        ReleaseVerifier? verifier = ReleaseVerifier.current;
        if (verifier == null) return null;
        string path = ReleaseSignature.PathOf(cdnPath);
        // Failures are read here, not logged by the client: an unsigned release gives the refusal as its one line.
        using Glowlane.Engine.WebRequest web = await CDN.BaseCDNController.Instance.SendAsync(path, w => w.maxBytes = ReleaseSignature.MaxBytes + 1, null);
        byte[]? signature = null;
        if (web.result == Glowlane.Engine.WebRequestResult.Success) signature = web.bytes ?? [];
        // No answer is not an answer "unsigned": the update fails as any download does.
        else if (web.responseCode is not (404 or 410)) throw new QuorvexException(path + " was not loaded: " + web.error);
        if (!verifier.Verify(cdnPath, bytes, signature, out string reason)) Refuse(reason);
        return signature;
    }

    /// <summary>
    /// With a verifier in force, checks a release file the device kept against the signature kept with it (null: none
    /// was kept); false with the reason logged in one line. Without a verifier, true.
    /// </summary>
    public static bool Holds(string cdnPath, byte[] bytes, byte[]? signature)
    {
        ReleaseVerifier? verifier = ReleaseVerifier.current;
        if (verifier == null || verifier.Verify(cdnPath, bytes, signature, out string reason)) return true;
        ServerEngine.Debug.LogError("release refused: " + reason);
        return false;
    }

    /// <summary>With a verifier in force, a signed manifest must name every bundle by SHA-256 (see <see cref="Require"/>).</summary>
    public static void RequireStrongHashes(string cdnPath, AssetBundles.AppManifest manifest)
    {
        if (ReleaseVerifier.current != null && ReleaseVerifier.WeakHash(cdnPath, manifest) is { } weak) Refuse(weak);
    }

    static void Refuse(string reason)
    {
        ServerEngine.Debug.LogError("release refused: " + reason);
        throw new ReleaseSignatureException(reason);
    }
}
