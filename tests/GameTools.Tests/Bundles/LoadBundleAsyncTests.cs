/*
 * Covers loading whole bundles through AssetBundleService.LoadBundleAsync and its batch form
 * LoadBundlesAsync. A load that has to run is held in bundlesInLoading under its id; a further
 * call for that id joins it, and it leaves the table when it ends, whether it succeeded or failed.
 * The LoadTask value decides whether disk, network, cache file and memory take part. Publish
 * installs a manifest and gives the server the bytes, and Done or FramePump runs frames until the
 * request is finished, so whatever must happen during a load has to come before that call.
 */
using GameTools.AssetBundles;
using GameTools.CDN;
using Glowlane.Engine;

namespace GameTools.Tests.Bundles;

public sealed class LoadBundleAsyncTests : BundleServiceTest
{
    [Fact]
    public void Two_loads_of_one_id_share_one_request_and_one_download_then_the_bundle_is_cached_and_in_memory()
    {
        byte[] bytes = MakeBundle("forest");
        Publish(("forest", bytes));

        LoadBundleRequest first = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);
        LoadBundleRequest second = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);
        // The second call finds the id in bundlesInLoading and gets the running request back, so a
        // caller may share its request with others.
        Assert.Same(first, second);
        Assert.Same(first, AssetBundleService.bundlesInLoading["forest"]);

        Done(first);
        Assert.True(first.successed, first.ToString());
        Assert.Equal("forest", first.Result!.name);
        Assert.Equal(1, Requests(CdnPath("forest")));
        Assert.Empty(AssetBundleService.bundlesInLoading);
        // LoadIntoMem also leaves a cache file behind, holding exactly the downloaded bytes.
        Assert.Equal(bytes, File.ReadAllBytes(CachedFile("forest")));
        Assert.Contains(log.Infos, l => l.StartsWith("Bundle forest load, time=", StringComparison.Ordinal));

        // In memory now: a further load is served at once, without registering or downloading.
        LoadBundleRequest third = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);
        Assert.True(third.successed);
        // Both requests refer to one AssetBundle object, so unloading it through one of them
        // affects the holder of the other.
        Assert.Same(first.Result, third.Result);
        Assert.Equal(1, Requests(CdnPath("forest")));
    }

    [Fact]
    public void A_failed_load_leaves_the_table_once_and_the_next_load_starts_afresh()
    {
        Publish(("forest", MakeBundle("forest")));
        server.Status(CdnPath("forest"), 500, "down");

        LoadBundleRequest failed = Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem));
        Assert.True(failed.failed);
        // An entry left behind would make the next call join a request that has already failed,
        // and the bundle could not be loaded again.
        Assert.Empty(AssetBundleService.bundlesInLoading);

        server.File(CdnPath("forest"), MakeBundle("forest"));
        LoadBundleRequest again = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);
        Assert.NotSame(failed, again);
        Assert.Same(again, AssetBundleService.bundlesInLoading["forest"]);
        Assert.True(Done(again).successed, again.ToString());
        Assert.Empty(AssetBundleService.bundlesInLoading);
    }

    [Fact]
    public void A_task_merged_into_a_running_download_also_loads_the_bundle_into_memory()
    {
        Publish(("forest", MakeBundle("forest")));

        // The first task alone would only write the cache file and leave Result null. The second
        // call raises the task of the running request to LoadIntoMem, which works because no frame
        // has run between the two calls.
        LoadBundleRequest download = AssetBundleService.LoadBundleAsync("forest", LoadTask.DownloadFromNetIfNotInCache);
        LoadBundleRequest joined = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);

        Assert.Same(download, joined);
        Assert.Equal(LoadTask.LoadIntoMem, download.task);
        Done(download);
        Assert.NotNull(download.Result);
        Assert.True(InMemory("forest"));
    }

    [Fact]
    public void A_download_alone_caches_without_loading_and_without_caching_loads_without_a_file()
    {
        // Two separate bundles are used so that the file or memory left by one task cannot be
        // mistaken for the effect of the other.
        Publish(("a", MakeBundle("a")), ("b", MakeBundle("b")));

        LoadBundleRequest cacheOnly = Done(AssetBundleService.LoadBundleAsync("a", LoadTask.DownloadFromNetIfNotInCache));
        LoadBundleRequest memoryOnly = Done(AssetBundleService.LoadBundleAsync("b", LoadTask.LoadIntoMemWithoutDiskCaching));

        Assert.True(cacheOnly.successed);
        // A successful download-only request has no bundle to hand out, so success alone does not
        // mean that Result can be used.
        Assert.Null(cacheOnly.Result);
        Assert.True(File.Exists(CachedFile("a")));
        Assert.False(InMemory("a"));

        Assert.True(memoryOnly.successed);
        Assert.NotNull(memoryOnly.Result);
        Assert.False(File.Exists(CachedFile("b")));
    }

    [Fact]
    public void A_cached_bundle_loads_from_disk_without_the_network()
    {
        byte[] bytes = MakeBundle("forest");
        Publish(("forest", bytes));
        SimpleCache.CheckBundleDir();
        // The planted bytes are the ones Publish took the manifest entry from. Other bytes would
        // not count as cached and would be downloaded again.
        File.WriteAllBytes(CachedFile("forest"), bytes);
        var seen = new List<float>();

        LoadBundleRequest request = AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem);
        request.SubscribeProgress(seen.Add);
        // The name already tells the route right after the call: the disk was chosen before any
        // frame ran. A request that goes to the network is named "Load bundle forest" instead.
        Assert.Equal("LoadAssetBundleFromDisk forest", request.debugName);
        Done(request);

        Assert.True(request.successed, request.ToString());
        Assert.NotNull(request.Result);
        Assert.Empty(server.requested);
        Assert.Equal(1f, seen[^1]);
        Assert.Equal(seen.OrderBy(p => p), seen);
    }

    /// <summary>
    /// The first column only labels the case in the test runner, and the test does not read it.
    /// </summary>
    public static TheoryData<string, LoadTask, string> Refusals => new()
    {
        { "not on disk, network not allowed", LoadTask.LoadFromDiskIntoMem, "bundle forest is not in cache, but loading from net disable in this call" },
        { "nothing asked", LoadTask.Nothing, "" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Tasks_that_cannot_or_need_not_load_finish_at_once_without_the_network(string _, LoadTask task, string failure)
    {
        Publish(("forest", MakeBundle("forest")));

        LoadBundleRequest request = AssetBundleService.LoadBundleAsync("forest", task);

        // No frame is run in this test: the request has to be finished when the call returns, and
        // it must not be registered.
        Assert.True(request.IsDone());
        Assert.Empty(AssetBundleService.bundlesInLoading);
        if (failure.Length > 0) Assert.Equal(failure, request.error);
        else
        {
            Assert.True(request.successed);
            Assert.Null(request.Result);
            // Asking for nothing counts as a success, but it is logged as an error because such a
            // call has no use.
            Assert.Equal(["this request Load bundle forest does not want anything to do. Task = Nothing"], log.Errors);
        }
        Assert.Empty(server.requested);
    }

    [Fact]
    public void A_failed_download_leaves_nothing_registered_so_the_next_load_downloads_again()
    {
        Publish(("forest", MakeBundle("forest")));
        server.Status(CdnPath("forest"), 404, "gone");

        LoadBundleRequest failed = Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem));

        Assert.True(failed.failed);
        // The start and the end of the message are compared separately because the address between
        // them depends on the running server.
        Assert.StartsWith("Error while downloading Load bundle forest file.\nUrl: ", (string)failed.error!);
        Assert.EndsWith("404 Not Found", (string)failed.error!);
        Assert.Empty(AssetBundleService.bundlesInLoading);
        // The body of an error answer must not end up in the cache file, where it would stand in
        // for the bundle.
        Assert.False(File.Exists(CachedFile("forest")));

        server.File(CdnPath("forest"), MakeBundle("forest"));
        Assert.True(Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem)).successed);
        // The failed attempt counts too: one request for the 404 and one for the good download.
        Assert.Equal(2, Requests(CdnPath("forest")));
    }

    [Fact]
    public void Bytes_that_are_not_the_manifest_version_are_refused_and_a_damaged_cache_file_is_downloaded_again()
    {
        byte[] good = MakeBundle("forest");
        Publish(("forest", good));
        // Of the same length, so only the hash tells.
        server.File(CdnPath("forest"), MakeBundle("forest", "HELLO"));

        LoadBundleRequest download = Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem));
        Assert.True(download.failed);
        Assert.Contains("does not match its manifest", (string)download.error!);
        // The hash is checked before anything is kept, so refused bytes reach neither the cache
        // file nor memory.
        Assert.False(File.Exists(CachedFile("forest")));
        Assert.False(InMemory("forest"));

        // A cache file cut short by a crash does not count as held: the load downloads the good bytes over it.
        SimpleCache.CheckBundleDir();
        File.WriteAllBytes(CachedFile("forest"), good[..(good.Length / 2)]);
        server.File(CdnPath("forest"), good);
        // The file exists but holds only the first half of the bytes. Being cached means matching
        // the manifest, not merely being present.
        Assert.False(AssetBundleService.IsBundleCached("forest"));
        Assert.True(Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem)).successed);
        Assert.Equal(good, File.ReadAllBytes(CachedFile("forest")));
    }

    /// <summary>
    /// The ids use plain dot segments, a way up and down again, and percent-encoded dots. Taken
    /// literally from the folder 1.0.21/Platform, "../masterConfig" would lead to
    /// 1.0.21/masterConfig, which is the file created below.
    /// </summary>
    [Theory]
    [InlineData("..")]
    [InlineData("../masterConfig")]
    [InlineData("../../1.0.21/masterConfig")]
    [InlineData("%2e%2e/masterConfig")]
    public void A_bundle_id_cannot_move_the_request_out_of_the_platform_folder(string id)
    {
        // A real file server: the published master configuration is what an escaped id must not reach.
        string root = Path.Combine(Path.GetTempPath(), "glowlane-cdn-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "1.0.21", Platform));
        File.WriteAllBytes(Path.Combine(root, "1.0.21", "masterConfig"), [1, 2, 3]);
        var requests = new StringWriter();
        CdnServer.CdnServerHost cdn = StartCdn(root, requests);
        try
        {
            OnMainThread();
            BunnyCDNController.Settings.LoadUrl = cdn.address;
            var manifest = new AppManifest();
            // The hash is that of the bytes in masterConfig. If the request did reach that file,
            // the hash check would pass, so the request count below is what proves that it was not
            // reached.
            manifest.bundlesManifests.Add(new BundleManifest(id) { hash = BundleHash.Of([1, 2, 3]) });
            AssetBundleService.SetAppManifest(manifest);

            LoadBundleRequest request = Done(AssetBundleService.LoadBundleAsync(id, LoadTask.LoadIntoMemWithoutDiskCaching));

            Assert.True(request.failed);
            Assert.Equal(0, cdn.RequestCount("1.0.21/masterConfig"));
        }
        finally
        {
            StopCdn(cdn);
        }
        Directory.Delete(root, recursive: true);
        // The log is read after the server has stopped. The check is per logged line, so it also
        // holds for an id for which no request was sent at all.
        foreach (string line in requests.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries))
            Assert.StartsWith("GET /1.0.21/" + Platform + "/", line);
    }

    [Fact]
    public void A_batch_of_ten_keeps_at_most_six_loads_running_and_starts_the_last_id_first()
    {
        var bundles = Enumerable.Range(0, 10).Select(i => ("b" + i, MakeBundle("b" + i))).ToArray();
        Publish(bundles);
        // The gate starts without permits and is passed to every download, which keeps the loads
        // running together until the loop below opens it.
        var gate = new SemaphoreSlim(0);
        foreach ((string name, byte[] bytes) in bundles) server.InTwoParts(CdnPath(name), bytes, 10, gate);

        // "b3" is in the list twice, so eleven ids go in, but RequestsCount is expected to be ten.
        LoadAllRequest batch = AssetBundleService.LoadBundlesAsync(bundles.Select(b => b.Item1).Append("b3"), LoadTask.LoadIntoMem);
        int most = 0;
        var started = new List<string>();
        Glowlane.Engine.Tests.Networking.FramePump.Until(() =>
        {
            // The table is read on each frame, and new ids are noted in the order in which they
            // appear. That order is compared with the end of the list further down.
            foreach (string id in AssetBundleService.bundlesInLoading.Keys) if (!started.Contains(id)) started.Add(id);
            most = Math.Max(most, AssetBundleService.bundlesInLoading.Count);
            // Opening the gate earlier could let loads finish before six were running, and the
            // peak would be too low. The second condition covers the tail: after the first six
            // only four are left, so the count may not reach six again.
            if (AssetBundleService.bundlesInLoading.Count == 6 || batch.RequestsCount == 10) gate.Release(10);
            return batch.IsDone();
        }, seconds: 20);

        Assert.True(batch.successed, batch.ToString());
        Assert.Equal(10, batch.RequestsCount);
        Assert.Equal(6, most);
        // One load starts per frame, from the end of the list.
        Assert.Equal(["b9", "b8", "b7", "b6", "b5", "b4"], started.Take(6));
        Assert.Equal(10, started.Count);
        Assert.Equal(10, AssetBundle.GetAllLoadedAssetBundles().Count);
    }

    [Fact]
    public void An_empty_batch_succeeds_at_once()
    {
        OnMainThread();
        LoadAllRequest batch = AssetBundleService.LoadBundlesAsync([], LoadTask.LoadIntoMem);
        Assert.True(batch.successed);
        // With no parts to average, the progress is 1, so a progress bar bound to an empty batch
        // shows it as complete.
        Assert.Equal(1f, batch.Progress);
    }

    [Fact]
    public void Disposing_a_bundle_request_unloads_the_bundle()
    {
        Publish(("forest", MakeBundle("forest")));
        LoadBundleRequest request = Done(AssetBundleService.LoadBundleAsync("forest", LoadTask.LoadIntoMem));
        // Dispose clears Result, so the bundle is kept in a local to check that it was really
        // unloaded.
        AssetBundle bundle = request.Result!;

        request.Dispose();

        Assert.Null(request.Result);
        Assert.False(bundle.isLoaded);
        Assert.False(InMemory("forest"));
    }

    /// <summary>
    /// Each slash or backslash becomes one underscore and letters become lower case. Runs are not
    /// collapsed: the verbatim string in the last case holds two backslashes and gives two
    /// underscores.
    /// </summary>
    [Theory]
    [InlineData(@"Levels\Forest/Intro", "levels_forest_intro")]
    [InlineData("plain", "plain")]
    [InlineData(@"A\\B", "a__b")]
    public void Safe_bundle_ids(string id, string safe) => Assert.Equal(safe, AssetBundleService.GetSafeBundleId(id));
}
