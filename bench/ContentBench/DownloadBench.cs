using System.Diagnostics;
using GameTools.AssetBundles;
using GameTools.CDN;

namespace Glowlane.ContentBench;

/// <summary>
/// One big file through the CDN client (frames pumped on this thread) against a plain HttpClient of the same URL.
/// Rounds are interleaved and alternate which side goes first, so a drift of the machine hits both sides alike.
/// </summary>
sealed class DownloadBench(string path, string url, byte[] expected)
{
    readonly HttpClient plain = new();

    public readonly Samples client = new("CDN client, no sleep");
    public readonly Samples clientSleeping = new("CDN client, 1 ms sleep");
    public readonly Samples plainSide = new("plain HttpClient");
    public readonly Samples webRequest = new("WebRequest alone");
    public int warmupRounds;

    public void Run(int minWarmup, int maxWarmup, int measured)
    {
        // Warm up until the JIT has settled on its optimised code for both paths and timings stop moving.
        for (warmupRounds = 0; warmupRounds < maxWarmup; warmupRounds++)
        {
            Round(warmupRounds);
            if (warmupRounds + 1 >= minWarmup && client.Settled(3, 0.10) && plainSide.Settled(3, 0.10)) { warmupRounds++; break; }
        }
        client.Clear();
        clientSleeping.Clear();
        plainSide.Clear();
        webRequest.Clear();
        for (int i = 0; i < measured; i++) Round(i);
    }

    void Round(int i)
    {
        if (i % 2 == 0)
        {
            Measure(client, ViaClient, 0);
            Measure(plainSide, ViaPlain, 0);
        }
        else
        {
            Measure(plainSide, ViaPlain, 0);
            Measure(client, ViaClient, 0);
        }
        Measure(clientSleeping, ViaClient, 1);
        Measure(webRequest, ViaWebRequest, 0);
    }

    void Measure(Samples into, Func<int, byte[]?> download, int sleepMs)
    {
        // The previous run's garbage is collected outside the timing, the same for both sides.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        long before = GC.GetTotalAllocatedBytes(true);
        var clock = Stopwatch.StartNew();
        byte[]? body = download(sleepMs);
        clock.Stop();
        long allocated = GC.GetTotalAllocatedBytes(true) - before;
        if (body == null || !body.AsSpan().SequenceEqual(expected))
            throw new InvalidOperationException($"{into.name}: got {body?.Length.ToString() ?? "nothing"} bytes, not the {expected.Length} served");
        into.Add(clock.Elapsed.TotalMilliseconds, allocated);
    }

    byte[]? ViaClient(int sleepMs)
    {
        var request = new LoadRequest { debugName = "bench download" };
        return Pump.Await(BaseCDNController.Instance.DownloadFileAsync(path, false, request), sleepMs);
    }

    // The engine's request without the client's per-frame polling around it: what the client itself adds.
    byte[]? ViaWebRequest(int sleepMs)
    {
        using var web = Glowlane.Engine.WebRequest.Get(url);
        web.SendWebRequest();
        Pump.Until(() => web.isDone, sleepMs);
        return web.bytes;
    }

    // The plain side's awaits run on the thread pool (ConfigureAwait(false) inside HttpClient): blocking is fine.
    byte[]? ViaPlain(int sleepMs) => plain.GetByteArrayAsync(url).GetAwaiter().GetResult();
}
