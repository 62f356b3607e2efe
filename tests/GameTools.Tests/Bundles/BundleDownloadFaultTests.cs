using CdnServer;
using GameTools.AssetBundles;
using GameTools.CDN;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;
using Versioning;

namespace GameTools.Tests.Bundles;

/// <summary>
/// The content the builder made, served by the local CDN with one fault at a time: a failed download reports a clear
/// error, leaves nothing loading or loaded, and costs the device nothing it had cached; once the fault is gone the
/// next attempt works.
/// </summary>
public sealed class BundleDownloadFaultTests : BundleServiceTest, IClassFixture<BuiltCdn>
{
    const string Aurora = "scene-aurora";
    const string Extras = "menu-extras";
    static readonly string AuroraPath = CdnPath(Aurora);
    static readonly string ManifestPath = CdnPath(AssetBundleService.AppManifestFileName);

    readonly BuiltCdn built;
    readonly string cdnRoot;
    readonly CdnServerHost cdn;

    public BundleDownloadFaultTests(BuiltCdn built)
    {
        this.built = built;
        cdnRoot = built.Copy();
        cdn = StartCdn(cdnRoot);
        BunnyCDNController.Settings.LoadUrl = cdn.address;
        BunnyCDNController.Settings.StallTimeoutSeconds = 0.5f;
        // The limit is the scene bundle's exact size: the good download still fits, an oversized body does not.
        BunnyCDNController.Settings.MaxDownloadBytes = built.File(AuroraPath).Length;
    }

    /// <summary>An oversized body: more than the download limit, the scene bundle's size (a few megabytes, most of it its music).</summary>
    const long OversizeBytes = 32 << 20;

    public static TheoryData<string, Action<CdnFaults, string>, string> BundleFaults => new()
    {
        { "404", (f, p) => f.Fail(p, 404), "HTTP/1.1 404 Not Found" },
        { "500", (f, p) => f.Fail(p, 500), "HTTP/1.1 500 Internal Server Error" },
        { "300", (f, p) => f.Fail(p, 300), "HTTP/1.1 300 Multiple Choices" },
        { "stall", (f, p) => f.Stall(p), "Request timeout" },
        // A reset connection reads as the socket's own error, whose text the platform words.
        { "cut", (f, p) => f.Cut(p), "" },
        { "truncate", (f, p) => f.Truncate(p), "bundle scene-aurora does not match its manifest: hash " },
        { "corrupt", (f, p) => f.Corrupt(p), "bundle scene-aurora does not match its manifest: hash " },
        { "oversize", (f, p) => f.Oversize(p, OversizeBytes), "Response body exceeds the limit of " },
    };

    [Theory]
    [MemberData(nameof(BundleFaults))]
    public void A_failed_bundle_download_costs_the_cache_nothing_and_the_next_load_works(string name, Action<CdnFaults, string> fault, string error)
    {
        GoodStart();
        // A good copy of another bundle, which a failed download must not touch.
        Await(SimpleCache.CacheBundle(Extras, built.File(CdnPath(Extras))));
        var before = CacheFiles();
        fault(cdn.faults, AuroraPath);

        LoadBundleRequest failed = Done(AssetBundleService.LoadBundleAsync(Aurora, LoadTask.LoadIntoMem));

        Assert.True(failed.failed, name + ": " + failed);
        string text = LoadRequest.ErrorText(failed.error);
        if (error.StartsWith("bundle ", StringComparison.Ordinal)) Assert.StartsWith(error, text);
        else Assert.StartsWith("Error while downloading Load bundle scene-aurora file.\nUrl: " + cdn.address + AuroraPath + "?v=" + BundleHash.Of(built.File(AuroraPath)) + "\n" + error, text);
        Assert.Empty(AssetBundleService.bundlesInLoading);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Equal(before, CacheFiles());

        cdn.faults.Clear(AuroraPath);
        LoadBundleRequest retry = Done(AssetBundleService.LoadBundleAsync(Aurora, LoadTask.LoadIntoMem));
        Assert.True(retry.successed, name + ": " + retry);
        Assert.Equal(Aurora, retry.Result!.name);
        Assert.Equal(built.File(AuroraPath), File.ReadAllBytes(CachedFile(Aurora)));
        // The good start's download, the failed one and the retry.
        Assert.Equal(3, cdn.RequestCount(AuroraPath));
    }

    const string NotLoaded = "master config for version 1.0.21 was not loaded";
    const string NoConfig = "cant download game config from 1.0.21/config";
    const string NoManifest = "manifest failed to load";

    public static TheoryData<string, string, Action<CdnFaults, string>, string> StartupFaults => new()
    {
        { "masterConfig 404", "1.0.21/masterConfig", (f, p) => f.Fail(p, 404), NotLoaded },
        { "masterConfig stall", "1.0.21/masterConfig", (f, p) => f.Stall(p), NotLoaded },
        { "masterConfig cut", "1.0.21/masterConfig", (f, p) => f.Cut(p), NotLoaded },
        { "masterConfig truncate", "1.0.21/masterConfig", (f, p) => f.Truncate(p), NotLoaded },
        { "masterConfig corrupt", "1.0.21/masterConfig", (f, p) => f.Corrupt(p), NotLoaded },
        { "masterConfig oversize", "1.0.21/masterConfig", (f, p) => f.Oversize(p, OversizeBytes), NotLoaded },
        // The published configuration has no fields, so it is empty: only whole-response faults apply.
        { "config 500", "1.0.21/config", (f, p) => f.Fail(p, 500), NoConfig },
        { "config 300", "1.0.21/config", (f, p) => f.Fail(p, 300), NoConfig },
        { "config stall", "1.0.21/config", (f, p) => f.Stall(p), NoConfig },
        { "config oversize", "1.0.21/config", (f, p) => f.Oversize(p, OversizeBytes), NoConfig },
        { "AppManifest 404", ManifestPath, (f, p) => f.Fail(p, 404), NoManifest },
        { "AppManifest stall", ManifestPath, (f, p) => f.Stall(p), NoManifest },
        { "AppManifest cut", ManifestPath, (f, p) => f.Cut(p), NoManifest },
        { "AppManifest truncate", ManifestPath, (f, p) => f.Truncate(p), NoManifest },
        { "AppManifest corrupt", ManifestPath, (f, p) => f.Corrupt(p), NoManifest },
        { "AppManifest oversize", ManifestPath, (f, p) => f.Oversize(p, OversizeBytes), NoManifest },
    };

    [Theory]
    [MemberData(nameof(StartupFaults))]
    public void A_failed_update_at_start_up_keeps_the_cache_of_the_last_good_start(string name, string path, Action<CdnFaults, string> fault, string error)
    {
        GoodStart();
        Assert.True(Done(AssetBundleService.LoadBundleAsync(Aurora, LoadTask.DownloadFromNetIfNotInCache)).successed, name);
        SimpleCache.Tidy();
        var before = CacheFiles();
        AppManifest update = PublishUpdate();
        fault(cdn.faults, path);

        Exception e = Assert.ThrowsAny<Exception>(Ensure);

        Assert.Equal(error, e.Message);
        Assert.Equal(before, CacheFiles());

        cdn.faults.Clear(path);
        Ensure();
        Assert.Equal(update.CalculateHash(), AssetBundleService.AppManifest!.CalculateHash());
    }

    void GoodStart()
    {
        OnMainThread();
        MasterConfig.instance = null;
        AppData.Instance = null;
        AssetBundleService.ResetState();
        var start = new ContentStartup();
        Await(start.Run());
        Assert.Equal("startup mode=online bundles=2", start.outcome);
        Assert.True(VersionManager.CanWorkOffline());
        // The bundle cases start from a device that lacks the scene bundle.
        File.Delete(CachedFile(Aurora));
    }

    static void Ensure()
    {
        MasterConfig.instance = null;
        AppData.Instance = null;
        AssetBundleService.ResetState();
        Await(VersionManager.EnsureEverythingUpToDate(_ => { }));
    }

    /// <summary>
    /// A new release on the CDN: a manifest with one more bundle and a new game configuration announced, so that a
    /// start has to download the configuration and the manifest again.
    /// </summary>
    AppManifest PublishUpdate()
    {
        var manifest = RecordIO.FromBytes<AppManifest>(built.File(ManifestPath));
        manifest.bundlesManifests.Add(new BundleManifest("scene-later") { hash = "1" });
        var master = RecordIO.FromBytes<MasterConfig>(built.File("1.0.21/masterConfig"));
        master.configHash++;
        master.bundlesHash[PlatformKeys.Current] = manifest.CalculateHash();
        File.WriteAllBytes(Path.Combine(cdnRoot, ManifestPath), RecordIO.ToBytes(manifest));
        File.WriteAllBytes(Path.Combine(cdnRoot, "1.0.21/masterConfig"), RecordIO.ToBytes(master));
        return manifest;
    }

    /// <summary>Every file of the bundle cache (temporary files too) and the configuration cache, by name.</summary>
    static SortedDictionary<string, byte[]> CacheFiles()
    {
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            [ConfigsLoader.ConfigsPathCache] = File.ReadAllBytes(CachePath),
        };
        foreach (string file in Directory.EnumerateFiles(SimpleCache.BundleCachePath))
            files["AssetBundles/" + Path.GetFileName(file)] = File.ReadAllBytes(file);
        return files;
    }

    public override void Dispose()
    {
        StopCdn(cdn);
        try { Directory.Delete(cdnRoot, recursive: true); } catch (IOException) { }
        base.Dispose();
    }
}
