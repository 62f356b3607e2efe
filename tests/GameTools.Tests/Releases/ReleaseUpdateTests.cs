/*
 * Runs the content startup through an update from release A to release B. Serve comes first,
 * because it points the loader at the server from which InstallA then downloads A. InstallA ends
 * by publishing B without fetching it, so the next start is the update under test. Faults are
 * armed between the two, and the result is judged by the outcome text, the cached bundle bytes and
 * the fetchedBytes counter.
 */
using GameTools.AssetBundles;
using GameTools.CDN;
using GameTools.Tests.Bundles;
using Glowlane.Engine;
using Glowlane.Engine.Tests.Networking;
using Versioning;

namespace GameTools.Tests.Releases;

/// <summary>
/// A device moving from one release to the next against real servers on loopback (the fault server and nginx): the
/// release in use stays whole until the next one is complete, a cut download resumes, a changed bundle fetches only
/// its changed chunks, and every range fault ends in a whole, checked file.
/// </summary>
public sealed class ReleaseUpdateTests : BundleServiceTest
{
    const string Big = "scene-big", Small = "menu-small";
    const int Size = 2_000_000;
    static readonly byte[] BigA = ReleaseFolder.Content(Size, 1);
    /// <summary>
    /// The same seed as BigA, so the two differ only in the span from 900,000 and have equal
    /// length; a delta can reuse the rest.
    /// </summary>
    static readonly byte[] BigB = ReleaseFolder.Content(Size, 1, changedAt: 900_000);
    static readonly byte[] SmallBytes = ReleaseFolder.Content(50_000, 3);
    static readonly string BigPath = ReleaseFolder.BundlePath(Big);

    readonly ReleaseFolder releases = new();
    ContentServer? content;

    void Serve(string kind, bool withCuts = false)
    {
        // Task.Run starts the server on a pool thread, so its continuations do not wait for a
        // context that this blocked thread may hold.
        content = Task.Run(() => ContentServer.StartAsync(kind, releases.root, withCuts)).GetAwaiter().GetResult();
        BunnyCDNController.Settings.LoadUrl = content.address;
    }

    static string Start(bool offline = false) => StartContent(offline);

    static byte[] InUse(string id) => File.ReadAllBytes(SimpleCache.GetBundlePath(id));

    void InstallA(bool withIndexes)
    {
        releases.Publish(withIndexes, (Big, BigA), (Small, SmallBytes));
        Assert.Equal("startup mode=online bundles=2", Start());
        // The small bundle is the same in both releases, so the update has only the big one to
        // download.
        releases.Publish(withIndexes, (Big, BigB), (Small, SmallBytes));
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public void A_cut_update_leaves_the_old_release_in_use_offline_and_the_next_start_resumes_it(string kind)
    {
        Serve(kind, withCuts: true);
        InstallA(withIndexes: false);
        content!.Cut(BigPath, times: 1);

        Assert.StartsWith("startup mode=offline bundles=2 reason=", Start());
        Assert.Equal(BigA, InUse(Big));
        // The partial file must hold some bytes but not all, or the next start would have nothing
        // to resume.
        long held = new FileInfo(SimpleCache.GetPartialPath(Big)).Length;
        Assert.InRange(held, 1, Size - 1);
        Assert.Equal("startup mode=offline bundles=2 reason=offline mode", Start(offline: true));
        Assert.Equal(BigA, InUse(Big));

        long before = AssetBundleService.fetchedBytes;
        Assert.Equal("startup mode=online bundles=2", Start());
        Assert.Equal(BigB, InUse(Big));
        // fetchedBytes is a running total, hence the difference. If 700,000 bytes were held,
        // exactly 1,300,000 may be fetched; a restart from zero would give 2,000,000.
        Assert.Equal(Size - held, AssetBundleService.fetchedBytes - before);
        Assert.Empty(Directory.GetFiles(SimpleCache.StagingPath));
    }

    public static TheoryData<string> RangeFaults => new() { "200 instead of 206", "changed ETag", "416", "tampered range" };

    [Theory]
    [MemberData(nameof(RangeFaults))]
    public void A_resume_the_server_does_not_honour_ends_in_a_whole_checked_file(string fault)
    {
        Serve(ContentServer.Cdn);
        InstallA(withIndexes: false);
        content!.faults!.Cut(BigPath, times: 1);
        Assert.StartsWith("startup mode=offline", Start());

        // The fault is armed only after the cut has left a partial file, so it meets the request
        // that resumes it. Each strikes once, which leaves a retry a proper answer.
        switch (fault)
        {
            case "200 instead of 206": content.faults.IgnoreRange(BigPath, times: 1); break;
            case "changed ETag": content.faults.ChangeETag(BigPath, times: 1); break;
            case "416": content.faults.RefuseRange(BigPath, times: 1); break;
            case "tampered range": content.faults.Corrupt(BigPath, times: 1); break;
        }
        Assert.Equal("startup mode=online bundles=2", Start());
        Assert.Equal(BigB, InUse(Big));
    }

    [Theory]
    [MemberData(nameof(ContentServer.Kinds), MemberType = typeof(ContentServer))]
    public void A_changed_bundle_fetches_only_its_changed_chunks(string kind)
    {
        Serve(kind);
        InstallA(withIndexes: true);

        long before = AssetBundleService.fetchedBytes;
        Assert.Equal("startup mode=online bundles=2", Start());

        Assert.Equal(BigB, InUse(Big));
        long fetched = AssetBundleService.fetchedBytes - before;
        // The limit is 400,000 bytes: room for the 64 KiB change and the chunks around it, but far
        // below a whole download.
        Assert.True(fetched < Size / 5, $"{fetched} bytes fetched for a change of 64 KiB in {Size}");
    }

    [Theory]
    [InlineData("no index")]
    [InlineData("no ranges")]
    [InlineData("index of another file")]
    [InlineData("tampered ranges")]
    public void A_delta_that_cannot_work_falls_back_to_a_whole_download(string fault)
    {
        Serve(ContentServer.Cdn);
        InstallA(withIndexes: true);
        string index = BigPath + GameTools.Delta.ChunkIndex.Suffix;
        switch (fault)
        {
            case "no index": File.Delete(Path.Combine(releases.root, index)); break;
            case "no ranges": content!.faults!.IgnoreRange(BigPath); break;
            // This index is well formed but describes A, whose chunks the device already holds.
            // Following it would rebuild A, so the update has to notice that the result is not B.
            case "index of another file": File.WriteAllBytes(Path.Combine(releases.root, index), GameTools.Delta.Chunker.IndexOf(BigA).ToBytes()); break;
            case "tampered ranges": content!.faults!.Corrupt(BigPath, times: 1); break;
        }

        Assert.Equal("startup mode=online bundles=2", Start());
        Assert.Equal(BigB, InUse(Big));
    }

    [Fact]
    public void Stopping_the_start_mid_download_ends_at_once_with_the_release_in_use()
    {
        Serve(ContentServer.Cdn);
        InstallA(withIndexes: false);
        content!.faults!.Slow(BigPath, 200_000);
        FreshProcess();
        // The startup is built here rather than through Start, because the test needs the object
        // to cancel it while frames are still being pumped.
        var start = new ContentStartup();
        Task run = start.Run();
        FramePump.Until(() => start.bytesDone > 0, seconds: 20);
        Assert.Equal("downloading", start.step);
        // The total may still be -1 at this point; otherwise it is the big bundle alone, as the
        // small one is unchanged.
        Assert.True(start.bytesTotal is -1 or Size);

        start.Cancel("timeout");
        // The slow answer would take ten seconds more: the stop does not wait for it.
        FramePump.Until(() => run.IsCompleted, seconds: 5);
        Assert.Equal("startup mode=offline bundles=2 reason=timeout", start.outcome);
        Assert.Equal(BigA, InUse(Big));
    }

    public override void Dispose()
    {
        // The server stops before the folder it serves is deleted. content is null when a test
        // ended before Serve had set it.
        if (content != null) Task.Run(() => content.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        releases.Dispose();
        base.Dispose();
    }
}
