using System.Diagnostics;
using GameTools;
using GameTools.AssetBundles;
using GameTools.CDN;
using Log = ServerEngine.Debug;

namespace Versioning;

/// <summary>
/// One start of the content: tidies the cache, brings the configuration and the manifest up to date, fetches every
/// bundle the manifest lists that the device lacks and, once all are there, makes the new release the one in use.
/// Anything short of that (the server unreachable, a bundle that fails, the time limit, <see cref="Cancel"/>) ends
/// with the release the device already had, from the cache without network access ("offline"), or, when the device
/// has none, "failed". It always ends, with one <see cref="outcome"/> line. Main thread only.
/// </summary>
public sealed class ContentStartup
{
    /// <summary>"online", "offline" or "failed" once done; null before.</summary>
    public string? mode { get; private set; }

    /// <summary>Why the start is not online ("timeout", "cancelled", the failure's message); null when online.</summary>
    public string? reason { get; private set; }

    /// <summary>The bundles of the installed manifest the device holds in their version (cached or built in) once done.</summary>
    public int bundles { get; private set; }

    /// <summary>"startup mode=… bundles=N[ reason=…]", once done.</summary>
    public string? outcome { get; private set; }

    /// <summary>The step now: "checking", "downloading", "offline".</summary>
    public string step { get; private set; } = "checking";

    /// <summary>0 → 0.5 while the configuration and the manifest load, 0.5 → 1 while bundles download.</summary>
    public float progress { get; private set; }

    /// <summary>Bytes of the bundles to fetch the device holds, and their total (-1 while unknown).</summary>
    public long bytesDone { get; private set; }
    public long bytesTotal { get; private set; } = -1;

    public bool done => outcome != null;

    readonly List<BundleManifest> fetching = new();
    readonly Stopwatch clock = new();
    string? cancelled;
    double speedBytesPerSecond;
    long speedFromBytes;
    double speedFromSeconds;

    /// <summary>
    /// Stops the start now: downloads are aborted, no network access follows (offline mode), and the start ends
    /// with the release the device holds, <paramref name="why"/> as its reason. Ignored once done.
    /// </summary>
    public void Cancel(string why)
    {
        if (done || cancelled != null) return;
        cancelled = why;
        Log.Log("content start-up stopped: " + why);
        VersionManager.ActivateOfflineMode();
        BaseCDNController.AbortAll();
    }

    public async Task Run()
    {
        clock.Start();
        SimpleCache.Tidy();
        try
        {
            if (VersionManager.offlineMod) throw new QuorvexException(cancelled ?? "offline mode");
            await VersionManager.EnsureEverythingUpToDate(p => progress = 0.5f * p);
            ThrowIfCancelled();
            await FetchBundles();
            ThrowIfCancelled();
            if (!AssetBundleService.CommitStagedRelease())
                throw new QuorvexException(MissingText() ?? "the new release is not complete");
            mode = "online";
        }
        catch (Exception e)
        {
            // A refused signature is named as such; the log line before says which file and why.
            reason = cancelled ?? (e is GameTools.Signing.ReleaseSignatureException ? "signature" : e.Message);
            Log.Log("content update failed: " + e.Message);
            mode = "failed";
            if (VersionManager.CanWorkOffline())
            {
                step = "offline";
                VersionManager.ActivateOfflineMode();
                try
                {
                    VersionManager.OfflineLoad();
                    mode = "offline";
                }
                catch (Exception offline)
                {
                    Log.Log("offline start failed: " + offline.Message);
                    reason = offline.Message;
                }
            }
        }
        progress = 1f;
        bundles = mode == "failed" ? 0 : CountHeld();
        outcome = $"startup mode={mode} bundles={bundles}" + (reason == null ? "" : " reason=" + OneLine(reason));
    }

    /// <summary>
    /// For a start without a content server: installs the release the device holds (checked as offline), so its bonus
    /// scenes are offered too; no network access follows. False when there is none or one is installed already.
    /// </summary>
    public static bool UseReleaseOnDevice()
    {
        if (AssetBundleService.AppManifest != null) return false;
        SimpleCache.Tidy();
        if (!VersionManager.CanWorkOffline()) return false;
        VersionManager.ActivateOfflineMode();
        try
        {
            VersionManager.OfflineLoad();
            Log.Log("no content server: the content on this device is in use");
            return true;
        }
        catch (Exception e)
        {
            Log.Log("the content on this device cannot be used: " + e.Message);
            return false;
        }
    }

    void ThrowIfCancelled()
    {
        if (cancelled != null) throw new QuorvexException(cancelled);
    }

    async Task FetchBundles()
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return;
        var missing = new List<string>();
        foreach (BundleManifest b in manifest.bundlesManifests)
        {
            if (AssetBundleService.IsBundleCached(b.name)) continue;
            missing.Add(b.name);
            fetching.Add(b);
        }
        if (missing.Count == 0) return;

        step = "downloading";
        using LoadAllRequest batch = AssetBundleService.LoadBundlesAsync(missing, LoadTask.DownloadFromNetIfNotInCache);
        while (!batch.IsDone())
        {
            UpdateBytes();
            progress = 0.5f + 0.5f * (bytesTotal > 0 ? Math.Clamp((float)bytesDone / bytesTotal, 0f, 1f) : Math.Clamp(batch.Progress, 0f, 1f));
            await ServerEngine.Frame.one;
        }
        UpdateBytes();
        if (batch.failed) Log.Log("some bundles were not downloaded: " + LoadRequest.ErrorText(batch.error));
    }

    // Sizes become known as each download reads its bundle's chunk index; the total is known once all have.
    readonly Dictionary<string, long> sizes = new(StringComparer.Ordinal);

    void UpdateBytes()
    {
        long held = 0, total = 0;
        bool known = true;
        foreach (BundleManifest b in fetching)
        {
            if (AssetBundleService.transfers.TryGetValue(b.name, out BundleTransfer? running))
            {
                held += running.done;
                if (running.total >= 0) sizes[b.name] = running.total;
            }
            else if (sizes.TryGetValue(b.name, out long size) && AssetBundleService.IsBundleCached(b.name)) held += size;
            else held += AssetBundleService.HeldBytes(b);
            if (sizes.TryGetValue(b.name, out long s)) total += s;
            else known = false;
        }
        bytesDone = held;
        bytesTotal = known ? total : -1;
        // The speed over the last second or so, smoothed, from the bytes that arrived in this run.
        double now = clock.Elapsed.TotalSeconds;
        if (now - speedFromSeconds >= 0.5)
        {
            double rate = Math.Max(0, held - speedFromBytes) / (now - speedFromSeconds);
            speedBytesPerSecond = speedFromSeconds == 0 && speedFromBytes == 0 ? rate : 0.5 * speedBytesPerSecond + 0.5 * rate;
            speedFromBytes = held;
            speedFromSeconds = now;
        }
    }

    /// <summary>Bytes per second over the last moments; 0 before the first half second of downloading.</summary>
    public double speed => speedBytesPerSecond;

    /// <summary>Seconds until the downloads end at the current speed; null while unknown.</summary>
    public double? secondsLeft => bytesTotal > 0 && speedBytesPerSecond > 0 ? Math.Max(0, bytesTotal - bytesDone) / speedBytesPerSecond : null;

    string? MissingText()
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return null;
        var missing = manifest.bundlesManifests.Where(b => !AssetBundleService.IsBundleCached(b.name)).Select(b => b.name).ToList();
        return missing.Count == 0 ? null : "bundles not downloaded: " + string.Join(", ", missing);
    }

    static int CountHeld()
    {
        AppManifest? manifest = AssetBundleService.AppManifest;
        if (manifest == null) return 0;
        int held = 0;
        foreach (BundleManifest b in manifest.bundlesManifests)
            if (AssetBundleService.IsBundleCached(b.name)) held++;
        return held;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
