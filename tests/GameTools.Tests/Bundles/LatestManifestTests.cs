/*
 * Exercises how AssetBundleService takes in a manifest: from the cache folder when its hash equals
 * the published one, otherwise from the test server. It also covers how a copy shipped with the
 * application gives way to a newer version. PublishHash puts the published hash into
 * MasterConfig.instance, and LoadLatestManifest compares against it, so the hash has to be set
 * before that call. A test therefore prepares the disk or the server first, then publishes, then
 * awaits the load and looks at the installed manifest, the cache and the log. Service, cache and
 * configuration are static, so the steps within a test build on each other.
 */
using GameTools.AssetBundles;
using Glowlane.Engine;

namespace GameTools.Tests.Bundles;

public sealed class LatestManifestTests : BundleServiceTest
{
    /// <summary>
    /// The server answers by path, so this has to equal the path the service asks for, version
    /// folder and platform folder included.
    /// </summary>
    static string ManifestPath => "1.0.21/" + Platform + "/AppManifest";

    static AppManifest ManifestOf(params (string name, byte[] bytes)[] bundles)
    {
        // Entries keep the order of the arguments, and a call without arguments gives a manifest
        // with no bundles.
        var manifest = new AppManifest();
        foreach ((string name, byte[] bytes) in bundles) manifest.bundlesManifests.Add(Entry(name, bytes));
        return manifest;
    }

    /// <summary>
    /// A null hash still stores the platform's key. That differs from a missing key, for which
    /// reading currPlatformBundlesHash throws KeyNotFoundException.
    /// </summary>
    static void PublishHash(ulong? hash)
    {
        OnMainThread();
        MasterConfig.instance = new MasterConfig { status = VersionStatus.UpToDate, bundlesHash = { [PlatformKeys.Current] = hash } };
    }

    [Fact]
    public void A_cached_manifest_with_the_published_hash_is_installed_without_a_request()
    {
        AppManifest cached = ManifestOf(("forest", MakeBundle("forest")));
        // File.WriteAllBytes does not create folders, so the cache folder has to exist before the
        // manifest is planted.
        SimpleCache.CheckBundleDir();
        File.WriteAllBytes(SimpleCache.BundleCachePath + "AppManifest", RecordIO.ToBytes(cached));
        PublishHash(cached.CalculateHash());

        Await(AssetBundleService.LoadLatestManifest());

        Assert.Equal("forest", AssetBundleService.AppManifest!.bundlesManifests.Single().name);
        Assert.Contains("Bundles manifest setted", log.Infos);
        // The server was given no manifest here, and the empty request list shows that the
        // installed one came from disk.
        Assert.Empty(server.requested);
    }

    [Fact]
    public void Without_a_published_hash_the_manifest_is_downloaded_staged_beside_the_release_in_use_and_installed()
    {
        byte[] forest = MakeBundle("forest");
        AppManifest published = ManifestOf(("forest", forest));
        server.File(ManifestPath, RecordIO.ToBytes(published));
        server.File(CdnPath("forest"), forest);
        PublishHash(null);

        Await(AssetBundleService.LoadLatestManifest());

        Assert.Equal(published.CalculateHash(), AssetBundleService.AppManifest!.CalculateHash());
        // The whole log line is compared. Nothing is cached, so the first value is 0, and the null
        // published hash prints as nothing after the last equals sign.
        Assert.Contains("bundles manifest redownloading, cached = 0, uptodate = ", log.Infos);
        Assert.Equal(published.CalculateHash(), SimpleCache.LoadStagedManifest()!.CalculateHash());
        // Not the release in use until its bundle is on the device.
        Assert.False(SimpleCache.HasCachedBundleManifest());
        // The commit is refused while forest is missing from the device; the download on the next
        // line is what lets the second commit succeed.
        Assert.False(AssetBundleService.CommitStagedRelease());
        Assert.True(Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.DownloadFromNetIfNotInCache)).successed);
        Assert.True(AssetBundleService.CommitStagedRelease());
        Assert.Equal(published.CalculateHash(), SimpleCache.LoadBundlesManifest()!.CalculateHash());
        Assert.True(File.Exists(CachedFile("forest")));
    }

    [Theory]
    [InlineData(404)]
    [InlineData(200)]
    public void A_manifest_that_cannot_be_downloaded_or_decoded_fails_and_the_previous_one_stays(int status)
    {
        var previous = new AppManifest();
        AssetBundleService.SetAppManifest(previous);
        // With 404 the status alone fails the load. With 200 the body arrives and the failure
        // comes from decoding it, and both cases end in the same exception message.
        server.File(ManifestPath, [0xff, 0xff, 0xff, 0x7f, 1], status);
        PublishHash(1);

        var e = Assert.Throws<QuorvexException>(() => Await(AssetBundleService.LoadLatestManifest()));

        Assert.Equal("manifest failed to load", e.Message);
        // Same object, not merely equal content: a failed load must not touch the installed
        // manifest.
        Assert.Same(previous, AssetBundleService.AppManifest);
    }

    [Fact]
    public void A_downloaded_manifest_that_is_not_the_published_one_is_refused_and_the_cache_stays()
    {
        byte[] bytes = MakeBundle("forest");
        AppManifest cached = ManifestOf(("forest", bytes));
        SimpleCache.CheckBundleDir();
        File.WriteAllBytes(SimpleCache.BundleCachePath + "AppManifest", RecordIO.ToBytes(cached));
        File.WriteAllBytes(CachedFile("forest"), bytes);
        // The CDN still serves an old manifest without the bundle, while the master configuration names a newer one.
        server.File(ManifestPath, RecordIO.ToBytes(new AppManifest()));
        // Adding one makes the published hash differ from the cached manifest's, so the cached
        // copy cannot be taken as current and the service has to ask the server.
        PublishHash(cached.CalculateHash() + 1);

        var e = Assert.Throws<QuorvexException>(() => Await(AssetBundleService.LoadLatestManifest()));

        Assert.Equal("manifest failed to load", e.Message);
        // Nothing was installed before the call, and the outdated cached manifest is not installed
        // as a fallback either.
        Assert.Null(AssetBundleService.AppManifest);
        Assert.Equal(bytes, File.ReadAllBytes(CachedFile("forest")));
        Assert.Equal(cached.CalculateHash(), SimpleCache.LoadBundlesManifest()!.CalculateHash());
    }

    [Fact]
    public void A_built_in_bundle_serves_only_while_it_is_the_current_version()
    {
        OnMainThread();
        string shipped = Path.Combine(Path.GetTempPath(), "glowlane-shipped-" + Guid.NewGuid().ToString("N"));
        // Application.dataPath is static, so the old value is kept and put back in the finally
        // block; otherwise later tests would look in a deleted folder.
        string dataPath = Application.dataPath;
        try
        {
            byte[] builtIn = MakeBundle("forest", "shipped");
            Directory.CreateDirectory(Path.Combine(shipped, "StreamingAssets", "Bundles"));
            File.WriteAllBytes(Path.Combine(shipped, "StreamingAssets", "Bundles", "forest"), builtIn);
            File.WriteAllBytes(Path.Combine(shipped, "StreamingAssets", "Bundles", "AppManifest"), RecordIO.ToBytes(ManifestOf(("forest", builtIn))));
            Application.dataPath = shipped;

            // The shipped manifest is read from below dataPath, so this call has to follow the
            // assignment above. Installing a manifest with the same bundle bytes then makes the
            // shipped copy the current version.
            AssetBundleService.LoadBuiltInManifest();
            AssetBundleService.SetAppManifest(ManifestOf(("forest", builtIn)));
            // Nothing was written to the cache folder, so it is the shipped copy that counts as
            // cached.
            Assert.True(AssetBundleService.IsBundleCached("forest"));
            LoadAssetRequest<TextAsset> current = Done(AssetBundleService.LoadAssetAsync<TextAsset>("forest", "text"));
            Assert.Equal("shipped", current.Result!.text);
            Assert.Empty(server.requested);
            // A bundle in memory is served without a download, so the shipped one has to be
            // unloaded before the newer one can be fetched.
            current.UnloadBundle();

            // A newer version is published: the shipped copy is stale and the CDN serves the bundle.
            Publish(("forest", MakeBundle("forest", "newer")));
            Assert.False(AssetBundleService.IsBuiltInBundleLatest("forest"));
            Assert.Equal(["forest"], AssetBundleService.RemoveBuiltInManifests(["forest"]));
            LoadAssetRequest<TextAsset> newer = Done(AssetBundleService.LoadAssetAsync<TextAsset>("forest", "text"));
            Assert.Equal("newer", newer.Result!.text);
            Assert.Equal(1, Requests(CdnPath("forest")));
        }
        finally
        {
            Application.dataPath = dataPath;
            Directory.Delete(shipped, recursive: true);
        }
    }
}
