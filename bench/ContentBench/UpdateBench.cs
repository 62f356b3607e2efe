using System.Diagnostics;
using GameTools;
using GameTools.AssetBundles;
using GameTools.Delta;
using Glowlane.Engine;
using Versioning;

namespace Glowlane.ContentBench;

/// <summary>
/// Updates of one 50 MiB bundle of fifty 1 MiB text assets, each a whole content start against the loopback CDN:
/// a whole download onto an empty device; the same download resumed after a cut at 90 % (the partial file the cut
/// left restored before every run); and a delta onto a device that holds the previous release, in which one asset
/// changed. Bytes fetched are what the bundle downloads received (bodies and chunk indexes).
/// </summary>
sealed class UpdateBench : IDisposable
{
    public const int Assets = 50, AssetBytes = 1024 * 1024;
    const string Id = "scene-update";

    readonly string root = Directory.CreateTempSubdirectory("glowlane-contentbench-update-").FullName;
    readonly string snapshots = Directory.CreateTempSubdirectory("glowlane-contentbench-devices-").FullName;
    readonly byte[] before, after;
    CdnServer.CdnServerHost? cdn;

    public readonly Samples whole = new("whole download");
    public readonly Samples resumed = new("resume after a cut");
    public readonly Samples delta = new("delta, 1 asset changed");
    public long size, wholeFetched, resumeFetched, deltaFetched;
    public double cutShare;

    public UpdateBench()
    {
        before = Bundle(changed: -1);
        after = Bundle(changed: Assets / 2);
        size = after.Length;
    }

    static byte[] Bundle(int changed)
    {
        var writer = new AssetBundleWriter(Id);
        for (int i = 0; i < Assets; i++) writer.AddText($"Texts/Part{i:00}", Text(i == changed ? 1000 + i : i));
        return writer.ToBytes();
    }

    static string Text(int seed)
    {
        var random = new Random(seed);
        return string.Create(AssetBytes, random, (span, r) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = i % 61 == 60 ? '\n' : (char)('a' + r.Next(26));
        });
    }

    public void Run(int rounds)
    {
        cdn = Task.Run(() => CdnServer.CdnServerHost.StartAsync(root)).GetAwaiter().GetResult();
        try
        {
            string withA = Path.Combine(snapshots, "a"), cut = Path.Combine(snapshots, "cut");
            Publish(before);
            Device(null, withA, () => Start());
            Publish(after);
            Device(null, cut, CutAtNinetyPercent);

            for (int i = 0; i < rounds + 1; i++)
            {
                // The first round of each kind warms the code paths up and is not counted.
                bool counted = i > 0;
                Device(null, null, () => Measure(counted ? whole : null, ref wholeFetched));
                Device(cut, null, () => Measure(counted ? resumed : null, ref resumeFetched));
                Device(withA, null, () => Measure(counted ? delta : null, ref deltaFetched));
            }
        }
        finally
        {
            Task.Run(() => cdn.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
    }

    void Publish(byte[] bundle)
    {
        string platform = PlatformKeys.Current.ToString();
        string folder = Path.Combine(root, VersionManager.CurrBuildVersion, platform);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, Id), bundle);
        File.WriteAllBytes(Path.Combine(folder, ChunkIndex.FileNameOf(Id)), Chunker.IndexOf(bundle).ToBytes());
        var manifest = new AppManifest();
        manifest.bundlesManifests.Add(new BundleManifest(Id) { hash = BundleHash.Of(bundle), resources = { ["scene"] = new ResourceId("Texts/Part00", "TextAsset") } });
        File.WriteAllBytes(Path.Combine(folder, AssetBundleService.AppManifestFileName), RecordIO.ToBytes(manifest));
        File.WriteAllBytes(Path.Combine(root, ConfigsLoader.ConfigsPathOnCDN), RecordIO.ToBytes(new AppData()));
        File.WriteAllBytes(Path.Combine(root, MasterConfig.masterConfigCDNPath), RecordIO.ToBytes(MasterConfig.Publishing(new AppData(), manifest)));
    }

    /// <summary>Runs <paramref name="work"/> in a fresh runtime over a data folder copied from <paramref name="from"/> (else empty), kept as <paramref name="saveAs"/>.</summary>
    static void Device(string? from, string? saveAs, Action work)
    {
        using var runtime = new IsolatedRuntime("glowlane-contentbench-");
        if (from != null) CopyFolder(from, runtime.dataFolder);
        work();
        if (saveAs != null) CopyFolder(runtime.dataFolder, saveAs);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (string file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            string target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }

    ContentStartup Fresh()
    {
        StartupBench.FreshRuntime(cdn!.address);
        return new ContentStartup();
    }

    void Start()
    {
        ContentStartup start = Fresh();
        Pump.Await(start.Run());
        if (start.mode != "online") throw new InvalidOperationException("update bench: " + start.outcome);
    }

    void Measure(Samples? into, ref long fetched)
    {
        GC.Collect();
        long bytesBefore = AssetBundleService.fetchedBytes;
        long allocated = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        Start();
        clock.Stop();
        fetched = AssetBundleService.fetchedBytes - bytesBefore;
        if (!BundleHash.FileMatches(SimpleCache.GetBundlePath(Id), BundleHash.Of(after))) throw new InvalidOperationException("update bench: the result is not the new bundle");
        into?.Add(clock.Elapsed.TotalMilliseconds, GC.GetTotalAllocatedBytes(true) - allocated);
    }

    // A start stopped once 90 % of the bundle has arrived; the partial file it leaves is the state every resume starts from.
    void CutAtNinetyPercent()
    {
        cdn!.faults.Slow(VersionManager.CurrBuildVersion + "/" + PlatformKeys.Current + "/" + Id, 64L * 1024 * 1024);
        ContentStartup start = Fresh();
        Task run = start.Run();
        Pump.Until(() => run.IsCompleted || (AssetBundleService.transfers.TryGetValue(Id, out BundleTransfer? t) && t.done >= size * 9 / 10), 0);
        start.Cancel("bench cut");
        Pump.Await(run);
        cdn.faults.ClearAll();
        string partial = SimpleCache.GetPartialPath(Id);
        cutShare = File.Exists(partial) ? (double)new FileInfo(partial).Length / size : 0;
        if (cutShare == 0) throw new InvalidOperationException("update bench: the cut left no partial file");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
        try { Directory.Delete(snapshots, true); } catch (IOException) { }
    }
}
