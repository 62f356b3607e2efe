using System.Diagnostics;
using GameTools;
using GameTools.AssetBundles;
using GameTools.CDN;
using Glowlane.Engine;
using Versioning;

namespace Glowlane.ContentBench;

/// <summary>
/// The content part of a start: bring everything up to date, then load every bundle of the manifest into memory.
/// Cold: an empty data folder, so everything is downloaded. Warm: the same folder again in a fresh runtime, so the
/// master configuration is checked and everything else comes from the cache.
/// </summary>
sealed class StartupBench(CdnServer.CdnServerHost cdn, List<string> bundleIds)
{
    public readonly Samples cold = new("cold start");
    public readonly Samples warm = new("warm start");
    public readonly List<int> coldRequests = new(), warmRequests = new();

    public void Run(int warmup, int measured)
    {
        for (int i = 0; i < warmup + measured; i++)
        {
            if (i == warmup)
            {
                cold.Clear();
                warm.Clear();
                coldRequests.Clear();
                warmRequests.Clear();
            }
            using var runtime = new IsolatedRuntime("glowlane-contentbench-");
            StartOnce(cold, coldRequests);
            if (!VersionManager.CanWorkOffline()) throw new InvalidOperationException("the cold start left no release on the device");
            StartOnce(warm, warmRequests);
        }
    }

    void StartOnce(Samples into, List<int> requests)
    {
        FreshRuntime();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int requestsBefore = cdn.RequestCount();
        long before = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();

        Pump.Await(VersionManager.EnsureEverythingUpToDate(static _ => { }));
        LoadAllRequest batch = AssetBundleService.LoadBundlesAsync(bundleIds, LoadTask.LoadIntoMem);
        Pump.Until(batch.IsDone, 0);
        // The downloaded release becomes the one in use (the warm start's).
        if (!AssetBundleService.CommitStagedRelease()) throw new InvalidOperationException(into.name + ": the release is not complete");

        clock.Stop();
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        if (!batch.successed) throw new InvalidOperationException(into.name + " failed: " + batch.error);
        int loaded = AssetBundle.GetAllLoadedAssetBundles().Count;
        if (loaded != bundleIds.Count) throw new InvalidOperationException($"{into.name}: {loaded} bundles loaded, expected {bundleIds.Count}");
        into.Add(clock.Elapsed.TotalMilliseconds, allocated);
        requests.Add(cdn.RequestCount() - requestsBefore);
    }

    void FreshRuntime() => FreshRuntime(cdn.address);

    /// <summary>A fresh runtime over the current data folder, as a new process would start, with the CDN at <paramref name="address"/>.</summary>
    internal static void FreshRuntime(string address)
    {
        EngineLoop.Reset();
        EngineLoop.Initialize();
        AssetBundleService.ResetState();
        VersionManager.ResetOfflineMode();
        SettingsDB.Reset();
        MasterConfig.instance = null;
        AppData.Instance = null;
        BunnyCDNController.Settings.LoadUrl = address;
        BaseCDNController.Instance = null;
    }
}
