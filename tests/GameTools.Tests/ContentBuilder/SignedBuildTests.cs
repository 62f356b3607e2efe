using ContentBuilder;
using GameTools.Signing;

namespace GameTools.Tests.ContentBuilding;

/// <summary>A key pair made by the builder, and a small content folder built with and without it.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SignedBuildTests : IDisposable
{
    const string Description = """{"bundles": [{"id": "extras", "folder": "extras", "assets": {"hello": "Notes/Hello"}}]}""";

    readonly string root = Directory.CreateTempSubdirectory("glowlane-signed-build-").FullName;
    string Keys => Path.Combine(root, "keys");
    string Out => Path.Combine(root, "cdn");
    string Assets => Path.Combine(root, "assets");

    public SignedBuildTests()
    {
        Directory.CreateDirectory(Path.Combine(Assets, "Bundles", "extras", "Notes"));
        File.WriteAllText(Path.Combine(Assets, "Bundles", "bundles.json"), Description);
        File.WriteAllText(Path.Combine(Assets, "Bundles", "extras", "Notes", "Hello.txt"), "hello");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    BuildOptions Parse(params string[] args) => BuildOptions.Parse(args, Assets, repository: Path.Combine(root, "repo"));

    [Fact]
    public void A_new_key_pair_is_private_to_its_owner_and_never_replaced()
    {
        var (privatePath, publicPath, keyId) = ReleaseKeyFiles.NewKey(Keys);

        Assert.Equal(Path.Combine(Keys, "release.key"), privatePath);
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(privatePath));
        Assert.StartsWith("-----BEGIN PRIVATE KEY-----", File.ReadAllText(privatePath));
        Assert.Equal([keyId], ReleaseVerifier.FromPem(File.ReadAllText(publicPath), publicPath).keyIds);
        Assert.DoesNotContain("PRIVATE", File.ReadAllText(publicPath));
        string before = File.ReadAllText(privatePath);
        Assert.Throws<BuildError>(() => ReleaseKeyFiles.NewKey(Keys));
        Assert.Equal(before, File.ReadAllText(privatePath));
        Assert.Equal(["release.key", "release.pub"], Directory.GetFiles(Keys).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_signed_build_signs_the_master_and_game_configurations_and_every_manifest_by_its_CDN_path()
    {
        ReleaseKeyFiles.NewKey(Keys);
        ContentBuild.Run(Parse("--out", Out, "--sign", Path.Combine(Keys, "release.key")));

        var verifier = ReleaseVerifier.FromPem(File.ReadAllText(Path.Combine(Keys, "release.pub")), "release.pub");
        string[] signed = Directory.GetFiles(Out, "*.sig", SearchOption.AllDirectories);
        Assert.Equal(2 + Enum.GetValues<GameTools.AssetBundles.PlatformKey>().Length, signed.Length);
        foreach (string sig in signed)
        {
            string file = sig[..^4];
            string cdnPath = Path.GetRelativePath(Out, file).Replace('\\', '/');
            Assert.True(verifier.Verify(cdnPath, File.ReadAllBytes(file), File.ReadAllBytes(sig), out string reason), reason);
        }
        Assert.Contains(Path.Combine(Out, "1.0.21", "masterConfig.sig"), signed);
        Assert.Contains(Path.Combine(Out, "1.0.21", "config.sig"), signed);
        Assert.DoesNotContain(Directory.GetFiles(Out, "*", SearchOption.AllDirectories), f => File.ReadAllText(f).Contains("PRIVATE KEY"));

        // A later build without the key leaves no signature that would no longer match.
        ContentBuild.Run(Parse("--out", Out));
        Assert.Empty(Directory.GetFiles(Out, "*.sig", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData("inside the CDN folder", "cdn/keys/release.key", "is inside the CDN folder")]
    [InlineData("inside the repository", "repo/keys/release.key", "is inside the repository")]
    public void A_private_key_where_it_could_be_published_is_refused(string name, string key, string why)
    {
        var e = Assert.Throws<ArgumentException>(() => Parse("--out", Out, "--sign", Path.Combine(root, key)));
        Assert.Contains(why, e.Message);
        Assert.Contains("inside the repository", Assert.Throws<ArgumentException>(() => Parse("--new-key", Path.Combine(root, "repo", "k"))).Message);
        _ = name;
    }

    [Fact]
    public void A_link_to_the_CDN_folder_does_not_hide_a_key_inside_it()
    {
        Directory.CreateDirectory(Out);
        Directory.CreateSymbolicLink(Path.Combine(root, "elsewhere"), Out);

        Assert.Throws<ArgumentException>(() => Parse("--out", Out, "--sign", Path.Combine(root, "elsewhere", "release.key")));
    }

    [Fact]
    public void A_key_others_can_read_or_that_is_not_a_private_key_stops_the_build_before_it_writes()
    {
        var (privatePath, publicPath, _) = ReleaseKeyFiles.NewKey(Keys);
        File.SetUnixFileMode(privatePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
        Assert.Contains("chmod 600", Assert.Throws<BuildError>(() => ContentBuild.Run(Parse("--out", Out, "--sign", privatePath))).Message);
        File.SetUnixFileMode(publicPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Contains("not a private key", Assert.Throws<BuildError>(() => ContentBuild.Run(Parse("--out", Out, "--sign", publicPath))).Message);
        Assert.False(Directory.Exists(Out));
    }
}
