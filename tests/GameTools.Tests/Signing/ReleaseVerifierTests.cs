/*
 * Checks release signatures from signing to refusal, and the choice of the key that checks them.
 * One shared key signs the path and bytes of a small file, and a verifier built from its public
 * half must accept that signature and refuse each altered case with a reason. VerifyManifest adds
 * a rule about bundle hashes on top of the signature. The Configure tests cover where the key
 * comes from and which key texts are errors.
 */
using System.Security.Cryptography;
using System.Text;
using GameTools.AssetBundles;
using GameTools.Signing;

namespace GameTools.Tests.Signing;

public sealed class ReleaseVerifierTests
{
    const string Path_ = "1.0.21/masterConfig";
    /// <summary>
    /// Static fields are initialised in the order they are written, so the key and the file must
    /// stay above the signature and the verifier made from them.
    /// </summary>
    static readonly ECDsa key = ReleaseKeys.Create();
    static readonly ECDsa other = ReleaseKeys.Create();
    static readonly byte[] file = Encoding.UTF8.GetBytes("the master configuration");
    static readonly byte[] signature = ReleaseSignature.Sign(key, Path_, file);
    static readonly ReleaseVerifier verifier = ReleaseVerifier.FromPem(ReleaseKeys.PublicPem(key), "test");

    static byte[] Edit(Func<string, string> change) => Encoding.UTF8.GetBytes(change(Encoding.UTF8.GetString(signature)));

    [Fact]
    public void A_good_signature_verifies_and_names_key_path_and_hash()
    {
        Assert.True(verifier.Verify(Path_, file, signature, out string reason), reason);
        string[] lines = Encoding.UTF8.GetString(signature).Split('\n');
        // Only the first four lines can be predicted from the inputs; the signature value after
        // them is covered by Verify above.
        Assert.Equal([ReleaseSignature.Header, "key " + ReleaseKeys.IdOf(key), "path " + Path_, "sha256 " + Convert.ToHexStringLower(SHA256.HashData(file))],
            lines[..4]);
        Assert.Equal("1.0.21/masterConfig.sig", ReleaseSignature.PathOf(Path_));
    }

    /// <summary>
    /// Each row gives the file bytes, the signature bytes and a fragment of the expected reason. In
    /// the changed-hash row the file grows by one byte and the hash line is edited to match, so the
    /// hash comparison passes and only the signature over the text can refuse it. The oversized row
    /// is one byte above the limit.
    /// </summary>
    public static TheoryData<string, byte[], byte[]?, string> Refused => new()
    {
        { "unsigned", file, null, "not signed" },
        { "empty signature file", file, [], "not signed" },
        { "tampered file", [.. file, 0], signature, "not the ones signed" },
        { "signed with another key", file, ReleaseSignature.Sign(other, Path_, file), "signed with key" },
        { "signed for another path", file, ReleaseSignature.Sign(key, "1.0.21/Android/AppManifest", file), "the signature is for" },
        { "a forged signature line", file, Edit(s => s.Replace("signature ", "signature A")), "" },
        { "a changed hash line with the old signature", [.. file, 0], Edit(s => s.Replace(Convert.ToHexStringLower(SHA256.HashData(file)), Convert.ToHexStringLower(SHA256.HashData([.. file, 0])))), "does not verify" },
        { "not the format", file, "hello\n"u8.ToArray(), "not in the release signature format" },
        { "an extra line", file, [.. signature, (byte)'x', (byte)'\n'], "not in the release signature format" },
        { "not text", file, [0xff, 0xfe, 0xfd], "not text" },
        { "oversized", file, new byte[ReleaseSignature.MaxBytes + 1], "not a signature" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_signature_is_refused_with_a_reason(string name, byte[] bytes, byte[]? sig, string why)
    {
        Assert.False(verifier.Verify(Path_, bytes, sig, out string reason), name);
        Assert.Contains(why, reason);
        Assert.StartsWith(Path_ + ": ", reason);
        // The reason has to fit on one line, even when the refused signature contains line breaks.
        Assert.DoesNotContain('\n', reason);
    }

    [Fact]
    public void While_a_key_is_rotated_both_keys_verify()
    {
        // Two PEM blocks in one string give a verifier that accepts either key, so files signed
        // before and after the change both pass.
        var both = ReleaseVerifier.FromPem(ReleaseKeys.PublicPem(key) + ReleaseKeys.PublicPem(other), "both");

        Assert.True(both.Verify(Path_, file, signature, out _));
        Assert.True(both.Verify(Path_, file, ReleaseSignature.Sign(other, Path_, file), out _));
        Assert.Equal(2, both.keyIds.Count);
    }

    [Fact]
    public void A_signed_manifest_must_name_its_bundles_by_SHA_256()
    {
        var manifest = new AppManifest();
        manifest.bundlesManifests.Add(new BundleManifest("forest") { hash = BundleHash.Of([1, 2, 3]) });
        byte[] bytes = RecordIO.ToBytes(manifest);
        const string path = "1.0.21/StandaloneWindows/AppManifest";
        Assert.True(verifier.VerifyManifest(path, bytes, ReleaseSignature.Sign(key, path, bytes), manifest, out string reason), reason);

        // The manifest is serialised and signed again after the change, so its signature is good
        // and the refusal can come only from the legacy hash.
        manifest.bundlesManifests[0].hash = BundleHash.LegacyOf([1, 2, 3]);
        bytes = RecordIO.ToBytes(manifest);
        Assert.False(verifier.VerifyManifest(path, bytes, ReleaseSignature.Sign(key, path, bytes), manifest, out reason));
        Assert.Contains("bundle \"forest\" is not named by SHA-256", reason);
    }

    /// <summary>
    /// The RSA and P-384 rows are well-formed public keys of the wrong kind, and the private key is
    /// refused although its public half would verify.
    /// </summary>
    public static TheoryData<string, string> BadKeys => new()
    {
        { "empty", "" },
        { "not PEM", "hello" },
        { "a private key", ReleaseKeys.PrivatePem(key) },
        { "an RSA key", RSA.Create(2048).ExportSubjectPublicKeyInfoPem() },
        { "a P-384 key", ECDsa.Create(ECCurve.NamedCurves.nistP384).ExportSubjectPublicKeyInfoPem() },
        { "damaged", "-----BEGIN PUBLIC KEY-----\nAAAA\n-----END PUBLIC KEY-----\n" },
    };

    [Theory]
    [MemberData(nameof(BadKeys))]
    public void A_key_that_is_set_but_unusable_is_an_error_not_no_key(string name, string pem)
    {
        string file = Path.Combine(Path.GetTempPath(), "glowlane-key-" + Guid.NewGuid().ToString("N") + ".pub");
        File.WriteAllText(file, pem);
        try
        {
            var e = Assert.Throws<ReleaseKeyException>(() => ReleaseVerifier.Configure(file, null, null));
            Assert.StartsWith("release key " + file + ": ", e.Message);
            // The same file is refused in the environment's place too, so a bad key there does not
            // pass for a missing one.
            Assert.Throws<ReleaseKeyException>(() => ReleaseVerifier.Configure(null, file, null));
            _ = name;
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void The_option_comes_before_the_environment_before_the_built_in_key_and_none_means_unchecked()
    {
        string a = Path.GetTempFileName(), b = Path.GetTempFileName();
        File.WriteAllText(a, ReleaseKeys.PublicPem(key));
        File.WriteAllText(b, ReleaseKeys.PublicPem(other));
        try
        {
            // The first two arguments are paths, the third is PEM text. The sources that should
            // lose hold the other key, so the key id shows which one was used.
            Assert.Equal([ReleaseKeys.IdOf(key)], ReleaseVerifier.Configure(a, b, ReleaseKeys.PublicPem(other))!.keyIds);
            Assert.Equal([ReleaseKeys.IdOf(other)], ReleaseVerifier.Configure(null, b, ReleaseKeys.PublicPem(key))!.keyIds);
            Assert.Equal([ReleaseKeys.IdOf(key)], ReleaseVerifier.Configure("", "", ReleaseKeys.PublicPem(key))!.keyIds);
            // With no key from any source the result is null, not a verifier that refuses
            // everything.
            Assert.Null(ReleaseVerifier.Configure(null, "", " "));
            // A path that is set but names no file is an error; it does not fall through to the
            // next source.
            Assert.Throws<ReleaseKeyException>(() => ReleaseVerifier.Configure(a + ".missing", null, null));
        }
        finally
        {
            File.Delete(a);
            File.Delete(b);
        }
    }
}
