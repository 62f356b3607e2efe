using System.Diagnostics;
using Glowlane.Engine;
using Versioning;
using Frame = ServerEngine.Frame;
using Log = ServerEngine.Debug;

namespace GameTools.AssetBundles;

public static partial class AssetBundleService
{
    /// <summary>
    /// Loads bundle <paramref name="bundleId"/> as <paramref name="task"/> allows: from memory, the cache, the built-in
    /// copy (while it is the latest) or the CDN. A request for a bundle whose load is running joins that load and adds
    /// its task's bits to it. Failures reach the caller only through the request.
    /// </summary>
    public static LoadBundleRequest LoadBundleAsync(string bundleId, LoadTask task)
    {
        LogSwitch(string.Format("LoadBundleAsync id={0} task={1}", bundleId, task));
        if (bundlesInLoading.TryGetValue(bundleId, out LoadBundleRequest? running))
        {
            running.task |= task;
            LogSwitch(string.Format("LoadBundleAsync id={0} task already foundedn new task={1}", bundleId, task));
            return running;
        }

        var request = new LoadBundleRequest(bundleId, task) { debugName = "Load bundle " + bundleId };
        if (task.Includes(LoadTask.LoadIntoMem) && GetLoadedBundle(bundleId) is { } loaded)
        {
            request.Result = loaded;
            request.SuccessfullyDone();
            return request;
        }

        string? cachedPath = SimpleCache.FindBundle(bundleId, AppManifest?.GetManifest(bundleId)?.hash);
        bool inCache = cachedPath != null;
        bool onDisk = inCache || IsBuiltInBundleLatest(bundleId);
        if (!onDisk && task.Includes(LoadTask.DownloadFromNetIfNotInCache))
        {
            Register(request);
            _ = DownloadRoutine(request);
            return request;
        }

        if (task.Includes(LoadTask.LoadFromDiskIntoMem))
        {
            if (onDisk)
            {
                Register(request);
                _ = DiskRoutine(request, inCache ? cachedPath! : RuntimeBuiltInBundlePath(bundleId), builtIn: !inCache);
            }
            else request.Fail("bundle " + bundleId + " is not in cache, but loading from net disable in this call");
            return request;
        }

        if (!task.Includes(LoadTask.DownloadFromNetIfNotInCache))
            Log.LogError(string.Format("this request {0} does not want anything to do. Task = {1}", request.debugName, request.task));
        request.SuccessfullyDone();
        return request;
    }

    /// <summary>
    /// Loads every id of <paramref name="requestsEnum"/> (repeats dropped), at most <paramref name="loadAtOneTime"/> at once
    /// and one more per frame, last id first. The batch completes when all are done; an empty list completes at once.
    /// </summary>
    public static LoadAllRequest LoadBundlesAsync(IEnumerable<string> requestsEnum, LoadTask task, int loadAtOneTime = 6)
    {
        // A repeated id would join its own running load, and the batch would wait for a request that never comes.
        var ids = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string id in requestsEnum) if (seen.Add(id)) ids.Add(id);
        var batch = new LoadAllRequest(ids.Count);
        _ = BatchRoutine(ids, ids.Count, batch, task, Math.Max(1, loadAtOneTime));
        return batch;
    }

    static async Task BatchRoutine(List<string> ids, int count, LoadAllRequest batch, LoadTask task, int loadAtOneTime)
    {
        var inProgress = new List<LoadBundleRequest>(loadAtOneTime);
        while (inProgress.Count > 0 || batch.RequestsCount < count)
        {
            if (inProgress.Count < loadAtOneTime && ids.Count > 0)
            {
                string id = ids[^1];
                ids.RemoveAt(ids.Count - 1);
                LoadBundleRequest r = LoadBundleAsync(id, task);
                batch.AddRequest(r);
                inProgress.Add(r);
            }
            for (int i = inProgress.Count - 1; i >= 0; i--)
                if (inProgress[i].IsDone()) inProgress.RemoveAt(i);
            await Frame.one;
        }
    }

    static async Task DiskRoutine(LoadBundleRequest request, string path, bool builtIn)
    {
        string id = request.bundleId;
        request.debugName = "LoadAssetBundleFromDisk " + id;
        try
        {
            LogSwitch(string.Format("Try load bundle {0} from {1} isInStreemingAssets={2}", id, path, builtIn));
            if (!File.Exists(path))
            {
                request.Fail("No bundles stored with name " + id + " from " + path);
                return;
            }
            byte[] data = await ReadBundleFile(path);
            request.UpdateProgress(0.5f);
            if (!CheckAgainstManifest(id, data, builtIn ? null : path, out string? mismatch))
            {
                request.Fail(mismatch);
                return;
            }
            request.Result = await LoadIntoMemory(request, data, path, 0.5f);
            request.SuccessfullyDone();
        }
        catch (Exception e)
        {
            request.Fail(e);
        }
    }

    static async Task DownloadRoutine(LoadBundleRequest request)
    {
        string id = request.bundleId;
        try
        {
            BundleManifest entry = AppManifest?.GetManifest(id) ?? throw new QuorvexException("bundle " + id + " is not in the bundle manifest");
            var stopwatch = Stopwatch.StartNew();
            LogSwitch("Try download bundle " + id);
            string? file = await FetchBundleFile(entry, request);
            if (file == null)
            {
                if (!request.failed) request.Fail("Error while loading bundle " + id + " from CDN");
                return;
            }
            bool keep = !request.task.Includes(LoadTask.DoNotCacheOnDiskIfLoadedFromNet);
            if (keep) file = PlaceFetched(entry, file);

            AssetBundle? bundle = null;
            if (request.task.Includes(LoadTask.LoadIntoMem))
            {
                byte[] data = await ReadBundleFile(file);
                bundle = await LoadIntoMemory(request, data, "bundle " + id + " from CDN", 1f);
            }
            if (!keep) File.Delete(file);
            LogSwitch("bundle " + id + " loaded");
            LogDownload(id, stopwatch.ElapsedMilliseconds);
            request.Result = bundle;
            request.SuccessfullyDone();
        }
        catch (Exception e)
        {
            Log.LogError(e.Message + "\n" + e.StackTrace);
            request.Fail(e);
        }
    }

    static void Register(LoadBundleRequest request)
    {
        bundlesInLoading[request.bundleId] = request;
        // However it completes (done, failed, or failed at once by the CDN client before its routine resumes), the
        // request leaves the table then, so later loads in the same frame start afresh instead of joining it.
        request.SubscribeOnDone(() => Unregister(request));
    }

    static void Unregister(LoadBundleRequest request)
    {
        if (bundlesInLoading.TryGetValue(request.bundleId, out LoadBundleRequest? current) && current == request)
            bundlesInLoading.Remove(request.bundleId);
    }

    /// <summary>The bundle held in memory, else loaded from the device now, else null. Never downloads.</summary>
    public static AssetBundle? LoadBundle(string bundleId) =>
        GetLoadedBundle(bundleId) ?? (IsBundleCached(bundleId) ? LoadBundleFromDisk(bundleId) : null);

    /// <summary>Loads the built-in copy (while it is the latest) or the cached file now; null when neither serves (logged).</summary>
    public static AssetBundle? LoadBundleFromDisk(string bundleId)
    {
        try
        {
            bool builtIn = IsBuiltInBundleLatest(bundleId);
            string? path = builtIn ? RuntimeBuiltInBundlePath(bundleId) : SimpleCache.FindBundle(bundleId, AppManifest?.GetManifest(bundleId)?.hash);
            LogSwitch("Try load bundle " + bundleId + " from " + path);
            if (path == null || !File.Exists(path)) return null;
            byte[] data = ReadBundleFileNow(path);
            if (!CheckAgainstManifest(bundleId, data, builtIn ? null : path, out string? mismatch))
            {
                Log.LogError(mismatch);
                return null;
            }
            return AssetBundle.LoadFromMemory(data, path);
        }
        catch (Exception e)
        {
            Log.LogError(e.Message + "\n" + e.StackTrace);
            return null;
        }
    }
}
