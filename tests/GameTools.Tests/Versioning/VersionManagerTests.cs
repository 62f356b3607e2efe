/*
 * Checks what an update through VersionManager requests, reports and leaves in memory, online and
 * offline. PublishAll puts a matching set of files on the test server; Ensure runs the update
 * alone, while InstallRelease runs a whole start, after which the device can work offline. Tests
 * of a later update install first, then empty the request queue and the progress list, so that
 * their assertions see that update only.
 */
using GameTools.AssetBundles;
using GameTools.Tests.Bundles;
using Glowlane.Engine.Tests.Networking;
using Versioning;

namespace GameTools.Tests.Versioning;

public sealed class VersionManagerTests : BundleServiceTest
{
    static readonly string ManifestPath = "1.0.21/" + Platform + "/AppManifest";
    /// <summary>
    /// Filled by Ensure only; ContentStartup is not given this list.
    /// </summary>
    readonly List<float> progress = new();

    /// <summary>Publishes a master configuration, a game configuration and a manifest with one bundle.</summary>
    AppManifest PublishAll()
    {
        OnMainThread();
        var manifest = new AppManifest();
        byte[] bundle = MakeBundle("forest");
        // Added before the manifest is hashed below, or the master configuration would announce a
        // hash that differs from the published manifest's.
        manifest.bundlesManifests.Add(Entry("forest", bundle));
        server.File(CdnPath("forest"), bundle);
        byte[] config = RecordIO.ToBytes(new AppData());
        // The configuration hash comes from a second, equally empty AppData, so it relies on equal
        // content giving equal hashes. These hashes must match the published files for an
        // installed release to count as current.
        var master = new MasterConfig
        {
            status = VersionStatus.CanBeUpdated,
            configHash = new AppData().CalculateHash(),
            bundlesHash = { [PlatformKeys.Current] = manifest.CalculateHash() },
        };
        server.File("1.0.21/masterConfig", RecordIO.ToBytes(master));
        server.File("1.0.21/config", config);
        server.File(ManifestPath, RecordIO.ToBytes(manifest));
        return manifest;
    }

    void Ensure() => Await(VersionManager.EnsureEverythingUpToDate(progress.Add));

    /// <summary>A whole start: the update, the bundle, the switch to the new release.</summary>
    void InstallRelease()
    {
        var start = new ContentStartup();
        Await(start.Run());
        // The logs are joined to the outcome in the failure message, to show why a start went
        // wrong.
        Assert.True(start.outcome == "startup mode=online bundles=1", start.outcome + string.Join("\n", log.Infos.Concat(log.Errors)));
    }

    [Fact]
    public void A_first_start_downloads_everything_and_then_the_device_can_work_offline()
    {
        PublishAll();
        Assert.False(VersionManager.CanWorkOffline());

        Ensure();

        Assert.Equal([0.5f, 1f], progress);
        // Checked before InstallRelease, whose own start could add requests to the same queue. The
        // order matters too: the master configuration comes first.
        Assert.Equal(["1.0.21/masterConfig", "1.0.21/config", ManifestPath], server.requested);
        Assert.NotNull(AppData.Instance);
        Assert.Equal(VersionStatus.CanBeUpdated, VersionManager.clientVersionStatus);
        Assert.Equal("forest", AssetBundleService.AppManifest!.bundlesManifests.Single().name);
        // Staged, not yet the release in use: its bundle is not on the device.
        Assert.False(VersionManager.CanWorkOffline());

        InstallRelease();
        Assert.True(VersionManager.CanWorkOffline());
    }

    [Fact]
    public void With_everything_current_only_the_master_configuration_is_requested()
    {
        PublishAll();
        InstallRelease();
        while (server.requested.TryDequeue(out _)) { }
        progress.Clear();
        // Clears the loaded state but not the device's files, so the manifest found at the end has
        // to come from the cache, as no request for it is allowed.
        AppData.Instance = null;
        AssetBundleService.ResetState();

        Ensure();

        Assert.Equal([0.5f, 1f], progress);
        Assert.Equal(["1.0.21/masterConfig"], server.requested);
        Assert.NotNull(AssetBundleService.AppManifest);
    }

    /// <summary>
    /// Both statuses must end in the same exception and message. The empty progress list shows that
    /// 0.5 is reported only once the master configuration has arrived.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(0)]
    public void A_master_configuration_that_does_not_come_fails_as_no_connection_before_any_progress(int status)
    {
        PublishAll();
        Fail("1.0.21/masterConfig", status);

        var e = Assert.Throws<DriftmarkNoInternetConnection>(Ensure);

        Assert.Equal("master config for version 1.0.21 was not loaded", e.Message);
        Assert.Empty(progress);
        Assert.Null(AppData.Instance);
    }

    [Fact]
    public void Offline_mode_loads_the_cache_without_the_network_and_keeps_what_is_installed()
    {
        PublishAll();
        InstallRelease();
        while (server.requested.TryDequeue(out _)) { }
        progress.Clear();
        // A marker object: Assert.Same compares references, so even an equal configuration
        // reloaded from the cache would fail the test.
        var installed = new AppData();
        AppData.Instance = installed;
        AssetBundleService.ResetState();

        // Has to follow InstallRelease, which expects its start to report online mode.
        VersionManager.ActivateOfflineMode();
        Ensure();

        Assert.True(VersionManager.offlineMod);
        Assert.Equal([1f], progress);
        Assert.Empty(server.requested);
        Assert.Same(installed, AppData.Instance);
        Assert.Equal("forest", AssetBundleService.AppManifest!.bundlesManifests.Single().name);
    }

    [Fact]
    public void Offline_without_a_cached_configuration_fails_with_the_file_error()
    {
        OnMainThread();
        VersionManager.ActivateOfflineMode();
        // Nothing was installed, so there is no cache to read; ThrowsAny also accepts subclasses
        // such as FileNotFoundException. Progress has already reached 1 by then, so that value
        // alone does not mean success.
        Assert.ThrowsAny<IOException>(Ensure);
        Assert.Equal([1f], progress);
        Assert.Empty(server.requested);
    }

    /// <summary>
    /// Nothing is published here, so the refusal must not depend on a master configuration being
    /// available.
    /// </summary>
    [Fact]
    public void A_missing_progress_sink_fails_the_operation() =>
        Assert.Throws<ArgumentNullException>(() => Await(VersionManager.EnsureEverythingUpToDate(null!)));
}
