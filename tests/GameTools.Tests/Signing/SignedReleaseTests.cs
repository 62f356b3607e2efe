using ContentBuilder;
using GameTools.AssetBundles;
using GameTools.CDN;
using GameTools.Signing;
using GameTools.Tests.Bundles;
using Versioning;

namespace GameTools.Tests.Signing;

/// <summary>
/// A release signed by its key, served by the fault server and by nginx, against a device that holds the public key:
/// the genuine release installs; a release signed by another key, an unsigned one and a tampered one are refused
/// before anything of theirs is installed, with one log line, the device's cache as it was.
/// </summary>
public sealed class SignedReleaseTests : BundleServiceTest
{
    const string Description = """{"bundles": [{"id": "extras", "folder": "extras", "assets": {"hello": "Notes/Hello"}}]}""";

    readonly string root = Directory.CreateTempSubdirectory("glowlane-signed-release-").FullName;

    public override void Dispose()
    {
        ReleaseVerifier.current = null;
        base.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Builds a release whose text asset says <paramref name="text"/>, signed by the key in <paramref name="keys"/> (made if missing).</summary>
    string Release(string name, string keys, string text)
    {
        string assets = Path.Combine(root, name, "assets", "Bundles");
        Directory.CreateDirectory(Path.Combine(assets, "extras", "Notes"));
        File.WriteAllText(Path.Combine(assets, "bundles.json"), Description);
        File.WriteAllText(Path.Combine(assets, "extras", "Notes", "Hello.txt"), text);
        if (!File.Exists(Path.Combine(keys, ReleaseKeys.PrivateFileName))) ReleaseKeyFiles.NewKey(keys);
        string cdn = Path.Combine(root, name, "cdn");
        ContentBuild.Run(new BuildOptions { outDir = cdn, assetsDir = Path.Combine(root, name, "assets"), signKey = Path.Combine(keys, ReleaseKeys.PrivateFileName) });
        return cdn;
    }

    /// <summary>The device's files (its log aside) by path, with a hash of their bytes.</summary>
    static SortedDictionary<string, string> Snapshot(string folder)
    {
        var files = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (string f in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            if (!f.EndsWith(".log", StringComparison.Ordinal)) files[Path.GetRelativePath(folder, f)] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f)));
        return files;
    }

    /// <summary>Runs the update, which must be refused for a signature, in one error line; the reason.</summary>
    string Refused()
    {
        int logged = log.Errors.Count();
        var e = Assert.Throws<ReleaseSignatureException>(() => Await(VersionManager.EnsureEverythingUpToDate(_ => { })));
        Assert.StartsWith("release refused: ", Assert.Single(log.Errors.Skip(logged)));
        return e.Message;
    }

    // Started and stopped on the thread pool: the servers' continuations must not wait for the engine's context.
    static ContentServer Start(string kind, string served) => Task.Run(() => ContentServer.StartAsync(kind, served)).GetAwaiter().GetResult();

    static void Stop(ContentServer server) => Task.Run(() => server.DisposeAsync().AsTask()).GetAwaiter().GetResult();

    void NewProcess()
    {
        MasterConfig.instance = null;
        AppData.Instance = null;
        AssetBundleService.ResetState();
        VersionManager.ResetOfflineMode();
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public void Only_the_release_signed_by_the_key_is_installed(string kind)
    {
        string keys = Path.Combine(root, "keys"), otherKeys = Path.Combine(root, "other-keys");
        string genuine = Release("genuine", keys, "hello");
        string forged = Release("forged", otherKeys, "forged");
        string served = Path.Combine(root, "served");
        BuiltCdn.Serve(genuine, served);
        ReleaseVerifier.current = ReleaseVerifier.FromPem(File.ReadAllText(Path.Combine(keys, ReleaseKeys.PublicFileName)), "release.pub");
        ContentServer server = Start(kind, served);
        // After the builds: their validation runs a runtime of its own.
        OnMainThread();
        try
        {
            BunnyCDNController.Settings.LoadUrl = server.address;
            string data = Glowlane.Engine.Application.persistentDataPath;
            string master = Path.Combine(served, "1.0.21", "masterConfig");

            // A first start where only the game configuration's signature is not by the key: nothing installed.
            SortedDictionary<string, string> empty = Snapshot(data);
            File.Copy(Path.Combine(forged, "1.0.21", "config.sig"), Path.Combine(served, "1.0.21", "config.sig"), overwrite: true);
            Assert.Contains("1.0.21/config: signed with key", Refused());
            Assert.Equal(empty, Snapshot(data));
            BuiltCdn.Serve(genuine, served);
            NewProcess();

            // A first start where only the manifest's signature is not by the key: no manifest, no bundle installed.
            File.Copy(Path.Combine(forged, "1.0.21", Platform, "AppManifest.sig"), Path.Combine(served, "1.0.21", Platform, "AppManifest.sig"), overwrite: true);
            Assert.Contains("AppManifest: signed with key", Refused());
            Assert.False(SimpleCache.HasCachedBundleManifest());
            Assert.Null(AssetBundleService.AppManifest);

            BuiltCdn.Serve(genuine, served);
            NewProcess();
            Await(VersionManager.EnsureEverythingUpToDate(_ => { }));
            Assert.True(BundleHash.IsStrong(AssetBundleService.AppManifest!.GetManifest("extras")!.hash));

            (string name, Action change, string why)[] attacks =
            [
                ("signed by another key", () => BuiltCdn.Serve(forged, served), "masterConfig: signed with key"),
                ("unsigned", () => { BuiltCdn.Serve(forged, served); File.Delete(master + ".sig"); }, "masterConfig: not signed"),
                ("tampered", () => File.AppendAllText(master, "x"), "masterConfig: its bytes are not the ones signed"),
            ];
            // A signature the server cannot give now is a failed download, not an unsigned release.
            if (server.faults != null)
            {
                BuiltCdn.Serve(genuine, served);
                server.faults.Fail("1.0.21/masterConfig.sig", 503, times: 1);
                NewProcess();
                var failed = Assert.ThrowsAny<QuorvexException>(() => Await(VersionManager.EnsureEverythingUpToDate(_ => { })));
                Assert.IsNotType<ReleaseSignatureException>(failed);
                Assert.StartsWith("1.0.21/masterConfig.sig was not loaded: ", failed.Message);
            }

            foreach ((string name, Action change, string why) in attacks)
            {
                BuiltCdn.Serve(genuine, served);
                change();
                NewProcess();
                SortedDictionary<string, string> before = Snapshot(data);

                Assert.Contains(why, Refused());
                Assert.Equal(before, Snapshot(data));
                Assert.Null(MasterConfig.instance);
                _ = name;
            }
        }
        finally
        {
            Stop(server);
        }
    }

    [Theory]
    [InlineData("manifest signature lost")]
    [InlineData("manifest signature swapped")]
    [InlineData("master signature swapped")]
    [InlineData("configuration signature lost")]
    public void Offline_the_release_on_the_device_is_used_only_while_its_kept_signatures_vouch_for_it(string damage)
    {
        string keys = Path.Combine(root, "keys");
        string genuine = Release("genuine", keys, "hello");
        ReleaseVerifier.current = ReleaseVerifier.FromPem(File.ReadAllText(Path.Combine(keys, ReleaseKeys.PublicFileName)), "release.pub");
        CdnServer.CdnServerHost cdn = StartCdn(genuine);
        try
        {
            OnMainThread();
            BunnyCDNController.Settings.LoadUrl = cdn.address;
            Assert.Equal("startup mode=online bundles=1", StartContent());
            Assert.Equal("startup mode=offline bundles=1 reason=offline mode", StartContent(offline: true));

            string record = Directory.GetFiles(SimpleCache.BundleCachePath, SimpleCache.PublishedPrefix + "*").Single(f => !f.EndsWith(".sig", StringComparison.Ordinal));
            string masterSig = record + ".master.sig", manifestSig = record + ".manifest.sig";
            switch (damage)
            {
                case "manifest signature lost": File.Delete(manifestSig); break;
                case "manifest signature swapped": File.Copy(masterSig, manifestSig, overwrite: true); break;
                case "master signature swapped": File.Copy(manifestSig, masterSig, overwrite: true); break;
                case "configuration signature lost": File.Delete(RecordIO.ResolvePath(ConfigsLoader.SignaturePathCache)); break;
            }
            int refused = log.Errors.Count(l => l.StartsWith("release refused: ", StringComparison.Ordinal));

            Assert.StartsWith("startup mode=failed bundles=0", StartContent(offline: true));
            Assert.Equal(refused + 1, log.Errors.Count(l => l.StartsWith("release refused: ", StringComparison.Ordinal)));
        }
        finally
        {
            StopCdn(cdn);
        }
    }
}
