using GameTools;
using GameTools.AssetBundles;

namespace Versioning;

public static partial class VersionManager
{
    static bool _offlineMode;

    /// <summary>True once offline mode was activated; there is no way back within the process.</summary>
    public static bool offlineMod => _offlineMode;

    /// <summary>The status the installed master configuration gives this client version.</summary>
    public static VersionStatus clientVersionStatus => MasterConfig.instance!.status;

    /// <summary>
    /// Brings the client up to date: downloads the master configuration, installs the game configuration (0.5 reported)
    /// and the bundle manifest (1.0 reported), each from the cache when its hash is current. In offline mode it reports
    /// 1.0 and installs what the device has cached, without network access. Fails with
    /// <see cref="DriftmarkNoInternetConnection"/> when the master configuration was not loaded, else with the failing
    /// step's error. Main thread only; must not run twice at once.
    /// </summary>
    public static async Task EnsureEverythingUpToDate(Action<float> progressReport)
    {
        ArgumentNullException.ThrowIfNull(progressReport);
        if (_offlineMode)
        {
            progressReport(1f);
            OfflineLoad();
            return;
        }

        bool ok = await MasterConfig.Download(log: true);
        if (!ok) throw new DriftmarkNoInternetConnection("master config for version " + CurrBuildVersion + " was not loaded");
        await ConfigsLoader.LoadConfig();
        progressReport(0.5f);
        await AssetBundleService.LoadLatestManifest(cacheIfDownload: true);
        progressReport(1f);
    }

    /// <summary>Whether the device holds a cached game configuration and a cached bundle manifest that passes its check.</summary>
    public static bool CanWorkOffline() => ConfigsLoader.CanLoadFromCache() && AssetBundleService.LoadCheckedCachedManifest() != null;

    public static void ActivateOfflineMode() => _offlineMode = true;

    /// <summary>
    /// Installs the configuration (keeping one already installed) and the release in use from the device cache: its
    /// manifest after the same check an online start makes (<see cref="AssetBundleService.LoadCheckedCachedManifest"/>),
    /// replacing a manifest of an update that did not complete. Reads the built-in manifest when it was not read yet,
    /// so that the bundles shipped with the application serve offline too. A manifest that fails its check raises.
    /// </summary>
    public static void OfflineLoad()
    {
        if (AppData.Instance == null) ConfigsLoader.LoadFromCache();
        AppManifest manifest = AssetBundleService.LoadCheckedCachedManifest()
            ?? throw new QuorvexException("the device holds no bundle manifest that passes its check");
        AssetBundleService.SetAppManifest(manifest);
        if (AssetBundleService.BuiltInAppManifest == null) AssetBundleService.LoadBuiltInManifest();
    }

    /// <summary>Leaves offline mode (tests: each starts as a fresh process would).</summary>
    public static void ResetOfflineMode() => _offlineMode = false;
}
